using System.Diagnostics;
using System.Text.RegularExpressions;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>
/// The real program run as a process, on a copy of its content: a start-up that fails tells the caller with a
/// non-zero exit code (headless at once, a window once it closes) and never idles; damaged stores in the data
/// folder are set aside and the run goes on to finish its match.
/// </summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinrally-exit-" + Guid.NewGuid().ToString("N"));
    private readonly string _app;
    private readonly string _data;

    public ProgramExitTests()
    {
        _app = Path.Combine(_root, "app");
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_app);
        // The program finds its content beside its own assembly: copy that assembly and the content, and link
        // the rest (libraries and native runtimes) from the build.
        string build = AppContext.BaseDirectory;
        foreach (string f in Directory.EnumerateFileSystemEntries(build))
        {
            string name = Path.GetFileName(f);
            string to = Path.Combine(_app, name);
            if (name == "Assets") CopyTree(f, to);
            else if (name.StartsWith("PinRally.", StringComparison.Ordinal) && !name.StartsWith("PinRally.Tests", StringComparison.Ordinal)) File.Copy(f, to);
            else if (Directory.Exists(f)) Directory.CreateSymbolicLink(to, f);
            else File.CreateSymbolicLink(to, f);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private void BreakFirstSoundIndex()
    {
        string table = Path.Combine(_app, "Assets", "Table", "SoundTable.xml");
        string xml = File.ReadAllText(table);
        File.WriteAllText(table, new Regex("<index>(\\d+)</index>").Replace(xml, "<index>$1x</index>", 1));
    }

    private (int Code, string Out, string Err) Run(bool window, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(_app, "PinRally.dll"));
        if (!window) psi.ArgumentList.Add("--headless");
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["PINRALLY_DATA"] = _data;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A generous bound so a run that idles fails the test instead of hanging the suite.
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the run did not end: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static TheoryData<string, string[]> BrokenStarts() => new()
    {
        { "a number of frames", new[] { "--frames", "30" } },
        { "a stage played by the computer", new[] { "--stage", "502001002", "--auto", "--seed", "1" } },
        { "no frame limit", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(BrokenStarts))]
    public void A_broken_table_ends_a_headless_run_with_a_non_zero_code(string @case, string[] args)
    {
        BreakFirstSoundIndex();
        var (code, _, err) = Run(window: false, args);
        Assert.True(code == Program.StartupFailedExitCode, $"{@case}: exit {code}");
        Assert.Contains("table \"SoundTable\", row at position 1", err);
        Assert.Contains("column \"index\"", err);
    }

    [WindowFact]
    public void A_broken_table_keeps_its_message_in_the_window_and_exits_non_zero_when_closed()
    {
        WindowDisplay.Require();
        BreakFirstSoundIndex();
        string shot = Path.Combine(_root, "failed.png");
        var (code, _, err) = Run(window: true, "--frames", "20", "--screenshot", shot);
        Assert.Equal(Program.StartupFailedExitCode, code);
        Assert.Contains("KDataTableMgr Init fail!!", err);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 0, "the failure screen was not drawn");
    }

    public static TheoryData<string, Action<string>> DamagedData() => new()
    {
        { "realtime database of junk", d => File.WriteAllBytes(Path.Combine(d, "realtime.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()) },
        { "realtime database that is a folder", d => Directory.CreateDirectory(Path.Combine(d, "realtime.db")) },
        { "preference store that is a folder", d => Directory.CreateDirectory(Path.Combine(d, "default", "prefs.json")) },
        { "preference store with a repeated key", d =>
            {
                Directory.CreateDirectory(Path.Combine(d, "default"));
                File.WriteAllText(Path.Combine(d, "default", "prefs.json"), "{\"NewInstall\":{\"t\":\"i\",\"v\":\"1\"},\"NewInstall\":{\"t\":\"i\",\"v\":\"2\"}}");
            } },
    };

    [Theory]
    [MemberData(nameof(DamagedData))]
    public void A_damaged_store_is_set_aside_and_the_league_match_is_played(string @case, Action<string> damage)
    {
        damage(_data);
        var (code, stdout, err) = Run(window: false, "--stage", "502100001", "--auto", "--seed", "2");
        Assert.True(code == 0, $"{@case}: exit {code}\n{err}");
        Assert.Contains("result ", stdout);
        string[] kept = Directory.EnumerateFileSystemEntries(_data, "*", SearchOption.AllDirectories)
            .Where(p => p.Contains(".unreadable-", StringComparison.Ordinal) || p.Contains(".corrupt-", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(kept);
    }
}
