using System.Diagnostics;
using System.Globalization;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally.Bench;

/// <summary>
/// Start-up table loading: the time to load all 41 shipped table documents (goals: 50 ms or less cold, 10 ms or
/// less warm), each beside a plain XML read of the same texts on as many threads as the load uses (what the
/// framework's reader alone costs); the cold figures are fresh processes, one load each, and the memory the loaded rows keep once every XML tree has been dropped. The cold load is
/// mostly compiling: the report says how much of it went to the compiler, and how many collections the warm
/// loads from files caused (their documents are large enough to be collected apart).
/// Usage: TableLoad [runs] [asset folder holding Table/].
/// </summary>
internal static class TableLoadBench
{
    private const double GoalMs = 50.0, WarmGoalMs = 10.0;

    /// <summary>Threads the game's load reads on: the calling thread and up to a dozen reading ahead.</summary>
    private static int LoadThreads => Math.Clamp(Environment.ProcessorCount - 1, 0, 12) + 1;

    public static void Register()
    {
        Program.Register("TableLoad", "load all 41 table documents: time and memory the rows hold", Run);
        Program.Register("TableCold", "(used by TableLoad) one cold table load or plain read in this fresh process", Cold);
    }

    /// <summary>
    /// One fresh process, one figure: "load" loads every table from the asset files as start-up does; "plain"
    /// reads the same files with the framework's XML reader on as many threads. Prints the milliseconds.
    /// </summary>
    private static int Cold(string[] args)
    {
        if (args.Length > 1) AssetRegistry.AssetRoot = Path.GetFullPath(args[1]);
        Log.ConsoleEnabled = false;
        var sw = Stopwatch.StartNew();
        if (args.Length > 0 && args[0] == "plain")
        {
            var paths = KDataTableMgr.TableNames.Select(n => AssetRegistry.ResolveTextFile(KTableFile.PathPrefix + n)).OfType<string>().ToArray();
            PlainReadParallel(paths.Select(File.ReadAllText));
        }
        else
        {
            var mgr = new KDataTableMgr();
            mgr.Initialize();
            mgr.LoadAll();
        }
        Console.WriteLine(sw.Elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Cold figures: each run a fresh process, the load and the plain read alternated.</summary>
    private static (Samples Load, Samples Plain) ColdRuns(int runs)
    {
        string bench = Path.Combine(AppContext.BaseDirectory, "PinRally.Bench.dll");
        var load = new Samples(runs);
        var plain = new Samples(runs);
        double One(string mode)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{bench}\" TableCold {mode} \"{AssetRegistry.AssetRoot}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string last = output.Trim().Split('\n').LastOrDefault() ?? "";
            return double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) ? ms : double.NaN;
        }
        for (int i = 0; i < runs; i++)
        {
            double a = One("load"), b = One("plain");
            if (!double.IsNaN(a)) load.Add(a);
            if (!double.IsNaN(b)) plain.Add(b);
        }
        return (load, plain);
    }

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
        var plainFiles = new Samples();
        // The files the load reads, for a reference that reads them too.
        var files = KDataTableMgr.TableNames.Select(n => AssetRegistry.ResolveTextFile(KTableFile.PathPrefix + n)).OfType<string>().ToArray();
        int[] collections = new int[3];
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            PlainReadParallel(texts.Values);
            plain.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            PlainReadFilesParallel(files);
            plainFiles.Add(sw.Elapsed.TotalMilliseconds);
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
            "first load in this process {0:0.00} ms (it already ran the plain read; the cold figure below is a fresh process)", coldMs));
        var (coldLoads, coldPlain) = ColdRuns(Math.Clamp(runs / 4, 3, 7));
        string threads = $"on {LoadThreads} threads, as the load reads";
        Console.WriteLine(Samples.Beside("cold load from files, each a fresh process", coldLoads, $"a plain XML read of the same files {threads}, each a fresh process", coldPlain));
        Console.WriteLine(Samples.Beside("warm load from texts in memory", warmTexts, $"a plain XML read of the same texts {threads}", plain));
        Console.WriteLine(Samples.Beside("warm load from files", warmFiles, $"a plain XML read of the same files {threads}", plainFiles));
        bool coldMet = coldLoads.Median <= GoalMs, warmMet = warmFiles.Median <= WarmGoalMs;
        Console.WriteLine($"goal cold {GoalMs:0} ms or less: median {coldLoads.Median:0.00} ms {(coldMet ? "met" : "missed")}; warm {WarmGoalMs:0} ms or less: median {warmFiles.Median:0.00} ms {(warmMet ? "met" : "missed")}");
        return 0;
    }

    // Other work on the machine stretches every wall-clock figure; the report says how busy it was.
    private static string LoadAverage() => Samples.LoadAverage();

    /// <summary>The plain read spread over as many threads as the game's load uses.</summary>
    private static void PlainReadParallel(IEnumerable<string> documents) =>
        Parallel.ForEach(documents, new ParallelOptions { MaxDegreeOfParallelism = LoadThreads }, text => PlainRead([text]));

    /// <summary>The plain read of the files themselves (each read from disk, as the load reads them), on as many threads.</summary>
    private static void PlainReadFilesParallel(IEnumerable<string> paths) =>
        Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = LoadThreads }, path => PlainRead([File.ReadAllText(path)]));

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
