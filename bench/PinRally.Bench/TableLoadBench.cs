using System.Diagnostics;
using System.Globalization;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally.Bench;

/// <summary>
/// Start-up table loading: the time to load all 41 shipped table documents (goals: 50 ms or less cold, 10 ms or
/// less warm), each beside a plain XML read of the same texts in the same process (what the framework's reader
/// alone costs), and the memory the loaded rows keep once every XML tree has been dropped. The cold load is
/// mostly compiling: the report says how much of it went to the compiler, and how many collections the warm
/// loads from files caused (their documents are large enough to be collected apart).
/// Usage: TableLoad [runs] [asset folder holding Table/].
/// </summary>
internal static class TableLoadBench
{
    private const double GoalMs = 50.0, WarmGoalMs = 10.0;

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

        // The reference: the framework's XML reader walking every node of the same texts, nothing kept.
        var plainSw = Stopwatch.StartNew();
        PlainRead(texts.Values);
        double plainColdMs = plainSw.Elapsed.TotalMilliseconds;

        // Warm-up: the first load also pays for JIT and type loading, as the real start-up does.
        var proc = Process.GetCurrentProcess();
        TimeSpan cpu0 = proc.TotalProcessorTime;
        TimeSpan jit0 = System.Runtime.JitInfo.GetCompilationTime();
        long jitMethods0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        var sw = Stopwatch.StartNew();
        var first = new KDataTableMgr();
        first.Initialize();
        double initMs = sw.Elapsed.TotalMilliseconds;
        int failed = first.LoadAll(Source);
        double coldMs = sw.Elapsed.TotalMilliseconds;
        proc.Refresh();
        double coldCpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
        double coldJitMs = (System.Runtime.JitInfo.GetCompilationTime() - jit0).TotalMilliseconds;
        long coldJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods0;
        first = null;

        // Warm loads, from the texts in memory (the parse and the rows) and from the asset files as start-up does.
        var times = new List<double>(runs);
        var fileTimes = new List<double>(runs);
        var warmFiles = new Samples();
        var warmTexts = new Samples();
        var plain = new Samples();
        int[] collections = new int[3];
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            PlainRead(texts.Values);
            plain.Add(sw.Elapsed.TotalMilliseconds);
            var mgr = new KDataTableMgr();
            mgr.Initialize();
            sw.Restart();
            mgr.LoadAll(Source);
            times.Add(sw.Elapsed.TotalMilliseconds);
            warmTexts.Add(times[^1]);
            mgr = new KDataTableMgr();
            mgr.Initialize();
            int[] counts = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            sw.Restart();
            mgr.LoadAll();
            fileTimes.Add(sw.Elapsed.TotalMilliseconds);
            for (int g = 0; g < 3; g++) collections[g] += GC.CollectionCount(g) - counts[g];
            warmFiles.Add(fileTimes[^1]);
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
        Console.WriteLine($"  compiling during the cold load, all threads: {coldJitMs:0.0} ms for {coldJitMethods} methods");
        Console.WriteLine($"warm load from texts over {runs} runs: min {times[0]:0.00} ms, median {times[times.Count / 2]:0.00} ms, max {times[^1]:0.00} ms");
        Console.WriteLine($"warm load from files over {runs} runs: min {fileTimes[0]:0.00} ms, median {fileTimes[fileTimes.Count / 2]:0.00} ms, max {fileTimes[^1]:0.00} ms");
        Console.WriteLine($"processor time of a warm load from files, all threads: {warmCpuMs:0.0} ms; machine load average {LoadAverage()}");
        Console.WriteLine($"collections during the {runs} warm loads from files: gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}");
        Console.WriteLine($"allocated during one load (documents, parse trees, rows): {allocatedKiB:0} KiB, all but the rows dropped at once");
        Console.WriteLine($"memory held by the rows: {(after - before) / 1024.0:0.0} KiB ({(rows == 0 ? 0 : (after - before) / rows)} bytes a row)");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "cold load {0:0.00} ms\n  reference, a plain XML read of the same texts, first: {1:0.00} ms\n  ratio: {2:0.00}x", coldMs, plainColdMs, Samples.Ratio(coldMs, plainColdMs)));
        Console.WriteLine(Samples.Beside("warm load from texts in memory", warmTexts, "a plain XML read of the same texts", plain));
        Console.WriteLine(Samples.Beside("warm load from files", warmFiles, "a plain XML read of the same texts", plain));
        bool coldMet = coldMs <= GoalMs, warmMet = warmFiles.Median <= WarmGoalMs;
        Console.WriteLine($"goal cold {GoalMs:0} ms or less: {coldMs:0.00} ms {(coldMet ? "met" : "NOT met")}; warm {WarmGoalMs:0} ms or less: {warmFiles.Median:0.00} ms {(warmMet ? "met" : "NOT met")}");
        return 0;
    }

    // Other work on the machine stretches every wall-clock figure; the report says how busy it was.
    private static string LoadAverage() => Samples.LoadAverage();

    /// <summary>Reads every node and attribute of the documents with the framework's reader and keeps nothing.</summary>
    private static int PlainRead(IEnumerable<string> documents)
    {
        int nodes = 0;
        var settings = new System.Xml.XmlReaderSettings { IgnoreComments = true, IgnoreWhitespace = true };
        foreach (string text in documents)
        {
            using var reader = System.Xml.XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                nodes++;
                if (reader.HasValue) _ = reader.Value;
                if (reader.MoveToFirstAttribute()) do { _ = reader.Value; nodes++; } while (reader.MoveToNextAttribute());
            }
        }
        return nodes;
    }
}
