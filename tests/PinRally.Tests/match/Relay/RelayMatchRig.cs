using System.Diagnostics;
using PinRally.Server.Hosting;

namespace PinRally.Tests.match;

/// <summary>
/// A real server of this process on free ports and headless game processes, each with its own data folder,
/// started on a league stage against it with the computer's logic at each side.
/// </summary>
internal sealed class RelayMatchRig : IAsyncDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinrally-relay-league-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _started = new();
    private ServerHost? _host;

    public Uri Server => _host!.HttpUri;

    public static async Task<RelayMatchRig> StartAsync()
    {
        var rig = new RelayMatchRig();
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0, DataFolder = Path.Combine(rig._root, "server") };
        Directory.CreateDirectory(settings.DataFolder);
        rig._host = await ServerHost.StartAsync(settings);
        return rig;
    }

    /// <summary>One game process; its output is read as it comes (<see cref="Output"/>).</summary>
    public GameRun Start(string profile, int seed, IReadOnlyDictionary<string, string>? env = null)
    {
        string data = Path.Combine(_root, profile);
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PinRally.dll"));
        foreach (string a in new[] { "--headless", "--stage", "502100001", "--auto", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--server", Server.ToString().TrimEnd('/'), "--profile", profile })
            psi.ArgumentList.Add(a);
        psi.Environment["PINRALLY_DATA"] = data;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var run = new GameRun(Process.Start(psi)!);
        _started.Add(run.Process);
        return run;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (_host != null) await _host.StopAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Waits for both runs of one match to end; each must have ended well. Gives their outputs.</summary>
    public static async Task<(string A, string B)> FinishBoth(GameRun a, GameRun b)
    {
        bool endedA = await a.Finish(TimeSpan.FromSeconds(240));
        bool endedB = await b.Finish(TimeSpan.FromSeconds(60));
        Assert.True(endedA && endedB, "a relay match did not end:\n" + a.Describe("A") + b.Describe("B"));
        Assert.True(a.Process.ExitCode == 0, a.Describe("A"));
        Assert.True(b.Process.ExitCode == 0, b.Describe("B"));
        return (a.Output, b.Output);
    }

    public static List<string> Sheet(string output) => RelayLeagueMatchTests.Sheet(output);

    public static string Result(string output) => TestSupport.GamePair.Result(output);

    public static (string, string)[] OneResult => TestSupport.GamePair.OneResult;
}

/// <summary>A running game process with its output gathered line by line.</summary>
internal sealed class GameRun
{
    private readonly System.Text.StringBuilder _out = new(), _err = new();
    private readonly TaskCompletionSource _outDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Process Process { get; }

    public GameRun(Process p)
    {
        Process = p;
        p.OutputDataReceived += (_, e) => { if (e.Data == null) _outDone.TrySetResult(); else lock (_out) _out.Append(e.Data).Append('\n'); };
        p.ErrorDataReceived += (_, e) => { if (e.Data == null) _errDone.TrySetResult(); else lock (_err) _err.Append(e.Data).Append('\n'); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public string Output { get { lock (_out) return _out.ToString(); } }
    public string Errors { get { lock (_err) return _err.ToString(); } }

    /// <summary>
    /// Waits until the output holds the text; false when the process ended or the time ran out first. Real time:
    /// the process writes at its own pace.
    /// </summary>
    public async Task<bool> WaitForOutput(string text, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (Process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            await Task.Delay(50);
        }
        return false;
    }

    /// <summary>Waits for the process to end and for all its output; false when it had to be killed.</summary>
    public async Task<bool> Finish(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try { await Process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            Process.Kill(entireProcessTree: true);
            return false;
        }
        await Task.WhenAll(_outDone.Task, _errDone.Task);
        return true;
    }

    public string Describe(string name) => name + " (exit " + (Process.HasExited ? Process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "running") + "):\n" + Output + Errors;
}
