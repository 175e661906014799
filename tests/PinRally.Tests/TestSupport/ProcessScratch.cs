using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// A test's own temporary folder and the processes it started (game windows, servers, X screens): on disposal the
/// processes still running are killed with their children and the folder goes.
/// </summary>
internal sealed class ProcessScratch : IDisposable
{
    private readonly List<int> _started = new();

    public ProcessScratch(string name) => Root = Path.Combine(Path.GetTempPath(), "pinrally-" + name + "-" + Guid.NewGuid().ToString("N"));

    public string Root { get; }

    public void Track(int processId) { lock (_started) _started.Add(processId); }

    public Process Track(Process process) { Track(process.Id); return process; }

    public int Count { get { lock (_started) return _started.Count; } }

    public bool Started(int processId) { lock (_started) return _started.Contains(processId); }

    public void Dispose()
    {
        int[] ids;
        lock (_started) ids = _started.ToArray();
        foreach (int pid in ids)
        {
            try { using var p = Process.GetProcessById(pid); if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (ArgumentException) { }
            catch (InvalidOperationException) { }
        }
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Asks again every fifth of a second until the condition holds or the time is up: for other processes,
    /// which go at their own pace in real time.
    /// </summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    /// <summary>Keeps every line a redirected process writes, as it comes; the function reads all kept so far.</summary>
    public static Func<string> Capture(Process process)
    {
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return () => { lock (output) return output.ToString(); };
    }
}
