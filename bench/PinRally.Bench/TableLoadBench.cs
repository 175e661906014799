using System.Diagnostics;
using System.Globalization;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally.Bench;

/// <summary>
/// Start-up table loading: the time to load all 41 shipped table documents (goal: 50 ms or less) and the
/// memory the loaded rows keep once every XML tree has been dropped.
/// Usage: TableLoad [runs] [asset folder holding Table/].
/// </summary>
internal static class TableLoadBench
{
    private const double GoalMs = 50.0;

    public static void Register() =>
        Program.Register("TableLoad", "load all 41 table documents: time and memory the rows hold", Run);

    private static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 20;
        if (args.Length > 1) AssetRegistry.AssetRoot = Path.GetFullPath(args[1]);
        Log.ConsoleEnabled = false;

        // Read the documents once so the figures are the parse and the rows, not the disk cache warming up.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        long bytes = 0;
        foreach (string name in KDataTableMgr.TableNames)
        {
            string? text = AssetRegistry.LoadText(KTableFile.PathPrefix + name);
            if (text == null) continue;
            texts[KTableFile.PathPrefix + name] = text;
            bytes += text.Length * 2L;
        }
        Console.WriteLine($"table documents: {texts.Count} of {KDataTableMgr.TableNames.Count} found under {AssetRegistry.AssetRoot}");
        foreach (string name in KDataTableMgr.TableNames.Where(n => !texts.ContainsKey(KTableFile.PathPrefix + n)))
            Console.WriteLine($"  missing: {name}");
        string? Source(string path) => texts.TryGetValue(path, out string? t) ? t : null;

        // Warm-up: the first load also pays for JIT and type loading, as the real start-up does.
        var proc = Process.GetCurrentProcess();
        TimeSpan cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        var first = new KDataTableMgr();
        first.Initialize();
        double initMs = sw.Elapsed.TotalMilliseconds;
        int failed = first.LoadAll(Source);
        double coldMs = sw.Elapsed.TotalMilliseconds;
        proc.Refresh();
        double coldCpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
        first = null;

        // Warm loads, from the texts in memory (the parse and the rows) and from the asset files as start-up does.
        var times = new List<double>(runs);
        var fileTimes = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var mgr = new KDataTableMgr();
            mgr.Initialize();
            sw.Restart();
            mgr.LoadAll(Source);
            times.Add(sw.Elapsed.TotalMilliseconds);
            mgr = new KDataTableMgr();
            mgr.Initialize();
            sw.Restart();
            mgr.LoadAll();
            fileTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        fileTimes.Sort();
        // Processor time of one warm load on every thread: the work itself, whatever else the machine runs.
        proc.Refresh();
        TimeSpan cpu1 = proc.TotalProcessorTime;
        long allocated0 = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < runs; i++)
        {
            var mgr = new KDataTableMgr();
            mgr.Initialize();
            mgr.LoadAll();
        }
        proc.Refresh();
        double warmCpuMs = (proc.TotalProcessorTime - cpu1).TotalMilliseconds / runs;
        double allocatedKiB = (GC.GetTotalAllocatedBytes(true) - allocated0) / 1024.0 / runs;

        // Memory the rows hold: what stays reachable from a loaded manager after a full collection.
        long before = GC.GetTotalMemory(true);
        var kept = new KDataTableMgr();
        kept.Initialize();
        kept.LoadAll(Source);
        long after = GC.GetTotalMemory(true);
        int rows = kept.Containers.Sum(c => c.Count);
        GC.KeepAlive(kept);

        Console.WriteLine($"documents: {bytes / 1024.0:0.0} KiB of text, {rows} rows, {failed} tables failed to load");
        Console.WriteLine($"cold load (first, with JIT): {coldMs:0.00} ms, of which {initMs:0.00} ms making the containers; processor time {coldCpuMs:0.0} ms");
        Console.WriteLine($"warm load from texts over {runs} runs: min {times[0]:0.00} ms, median {times[times.Count / 2]:0.00} ms, max {times[^1]:0.00} ms");
        Console.WriteLine($"warm load from files over {runs} runs: min {fileTimes[0]:0.00} ms, median {fileTimes[fileTimes.Count / 2]:0.00} ms, max {fileTimes[^1]:0.00} ms");
        Console.WriteLine($"processor time of a warm load from files, all threads: {warmCpuMs:0.0} ms; machine load average {LoadAverage()}");
        Console.WriteLine($"allocated during one load (documents, parse trees, rows): {allocatedKiB:0} KiB, all but the rows dropped at once");
        Console.WriteLine($"memory held by the rows: {(after - before) / 1024.0:0.0} KiB ({(rows == 0 ? 0 : (after - before) / rows)} bytes a row)");
        bool met = coldMs <= GoalMs && fileTimes[fileTimes.Count / 2] <= GoalMs;
        Console.WriteLine($"goal: all tables in {GoalMs:0} ms or less (cold and median): {(met ? "met" : "NOT met")}");
        return 0;
    }

    // Other work on the machine stretches every wall-clock figure; the report says how busy it was.
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
