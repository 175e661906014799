using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// A stand-alone server process (the real program) on free ports, with its own data folder and, given one, a
/// database; what it writes to its error stream is kept for the test to read.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly List<string> _errors = new();

    private ServerProcess(Process p, Uri uri)
    {
        Process = p;
        Uri = uri;
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.Add(e.Data); };
        p.BeginErrorReadLine();
    }

    public Process Process { get; }
    public Uri Uri { get; }

    /// <summary>The lines the server has written to its error stream so far.</summary>
    public string[] ErrorLines { get { lock (_errors) return _errors.ToArray(); } }

    public static ServerProcess Start(string data, string? database = null, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "PinRally.Server.dll"), "--http", "127.0.0.1:0",
                     "--relay", "127.0.0.1:0", "--data", data })
            psi.ArgumentList.Add(arg);
        if (database != null) { psi.ArgumentList.Add("--database"); psi.ArgumentList.Add(database); }
        foreach (string arg in extra) psi.ArgumentList.Add(arg);
        var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result?.Contains("http://", StringComparison.Ordinal) != true)
        {
            p.Kill();
            throw new InvalidOperationException("server did not start: " + line.Result + p.StandardError.ReadToEnd());
        }
        string url = line.Result[line.Result.IndexOf("http://", StringComparison.Ordinal)..].Split(',')[0].Trim();
        return new ServerProcess(p, new Uri(url));
    }

    public void Dispose()
    {
        try { if (!Process.HasExited) { Process.Kill(); Process.WaitForExit(10_000); } }
        catch (InvalidOperationException) { }
        Process.Dispose();
    }
}
