using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// The real program run as a process on a copy of its content (so a test may damage a table) and a data folder
/// of its own: the program's assembly and Assets are copied, the libraries and native runtimes linked from the
/// build. Each run waits at most two minutes, so a run that idles fails the test instead of hanging the suite.
/// </summary>
public sealed class GameProcessRig : IDisposable
{
    public GameProcessRig()
    {
        Root = Path.Combine(Path.GetTempPath(), "pinrally-proc-" + Guid.NewGuid().ToString("N"));
        App = Path.Combine(Root, "app");
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(App);
        string build = AppContext.BaseDirectory;
        foreach (string f in Directory.EnumerateFileSystemEntries(build))
        {
            string name = Path.GetFileName(f);
            string to = Path.Combine(App, name);
            if (name == "Assets") CopyTree(f, to);
            else if (name.StartsWith("PinRally.", StringComparison.Ordinal) && !name.StartsWith("PinRally.Tests", StringComparison.Ordinal)) File.Copy(f, to);
            else if (Directory.Exists(f)) Directory.CreateSymbolicLink(to, f);
            else File.CreateSymbolicLink(to, f);
        }
    }

    public string Root { get; }
    /// <summary>The program's folder (its content under Assets/).</summary>
    public string App { get; }
    /// <summary>The data folder the runs are given (PINRALLY_DATA).</summary>
    public string Data { get; set; }
    /// <summary>The default profile's folder in <see cref="Data"/>.</summary>
    public string Profile => Path.Combine(Data, "default");
    public string TableFolder => Path.Combine(App, "Assets", "Table");

    /// <summary>Extra environment of every run.</summary>
    public Dictionary<string, string> Environment { get; } = new(StringComparer.Ordinal);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Runs the program headless (unless <paramref name="window"/>) with the arguments; its code and outputs.</summary>
    public (int Code, string Out, string Err) Run(bool window, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(App, "PinRally.dll"));
        if (!window) psi.ArgumentList.Add("--headless");
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["PINRALLY_DATA"] = Data;
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not end: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The default profile's log of the last run ("" when there is none).</summary>
    public string ProfileLog()
    {
        string log = Path.Combine(Profile, "pinrally.log");
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    /// <summary>Every entry under the data folder whose name holds <paramref name="part"/>.</summary>
    public string[] DataEntries(string part) =>
        Directory.EnumerateFileSystemEntries(Data, "*", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p).Contains(part, StringComparison.Ordinal)).ToArray();
}
