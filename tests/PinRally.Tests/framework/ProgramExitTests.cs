/*
 * Damages a working copy of the game's files or data folder, starts the game on it through the
 * rig, and judges the run by its exit code, its output streams and what is left on disk. The
 * damage has to be done before Run, since the process reads the files as it starts. xUnit builds a
 * new instance of the class for each test case, so each case has its own rig, and Dispose ends it.
 */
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
    private readonly GameProcessRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Appends an x to the digits of the first index only (12 becomes 12x): the XML stays well
    /// formed, but the value no longer reads as a number. In the replacement, $1 is the captured
    /// digits and the x after it is literal. If nothing matched, the file would be written back
    /// unchanged and the start-up would not fail.
    /// </summary>
    private void BreakFirstSoundIndex()
    {
        string table = Path.Combine(_rig.App, "Assets", "Table", "SoundTable.xml");
        string xml = File.ReadAllText(table);
        File.WriteAllText(table, new Regex("<index>(\\d+)</index>").Replace(xml, "<index>$1x</index>", 1));
    }

    private (int Code, string Out, string Err) Run(bool window, params string[] args) => _rig.Run(window, args);

    /// <summary>
    /// The label only names the case in a failure message; the array is the command line. The last
    /// row passes no frame limit, so that run ends only if the failed start-up itself ends the
    /// process.
    /// </summary>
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
        string shot = Path.Combine(_rig.Root, "failed.png");
        // The frame limit closes the window, so the test needs nobody to shut it.
        var (code, _, err) = Run(window: true, "--frames", "20", "--screenshot", shot);
        Assert.Equal(Program.StartupFailedExitCode, code);
        Assert.Contains("KDataTableMgr Init fail!!", err);
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 0, "the failure screen was not drawn");
    }

    /// <summary>
    /// Each action receives the data folder and plants one kind of damage there before the game
    /// first opens it.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedData() => new()
    {
        { "realtime database of junk", d => File.WriteAllBytes(Path.Combine(d, "realtime.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()) },
        { "realtime database that is a folder", d => Directory.CreateDirectory(Path.Combine(d, "realtime.db")) },
        { "preference store that is a folder", d => Directory.CreateDirectory(Path.Combine(d, "default", "prefs.json")) },
        { "preference store with a repeated key", d =>
            {
                // WriteAllText does not create missing folders, so the parent has to exist first.
                Directory.CreateDirectory(Path.Combine(d, "default"));
                File.WriteAllText(Path.Combine(d, "default", "prefs.json"), "{\"NewInstall\":{\"t\":\"i\",\"v\":\"1\"},\"NewInstall\":{\"t\":\"i\",\"v\":\"2\"}}");
            } },
    };

    [Theory]
    [MemberData(nameof(DamagedData))]
    public void A_damaged_store_is_set_aside_and_the_league_match_is_played(string @case, Action<string> damage)
    {
        damage(_rig.Data);
        var (code, stdout, err) = Run(window: false, "--stage", "502100001", "--auto", "--seed", "2");
        Assert.True(code == 0, $"{@case}: exit {code}\n{err}");
        Assert.Contains("result ", stdout);
        // Entries are listed rather than files because some cases put a folder where a file
        // belongs, and the search goes into subfolders because the preference store lies under
        // "default". Either marker in the path counts.
        string[] kept = Directory.EnumerateFileSystemEntries(_rig.Data, "*", SearchOption.AllDirectories)
            .Where(p => p.Contains(".unreadable-", StringComparison.Ordinal) || p.Contains(".corrupt-", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(kept);
    }
}
