using System.Text.Json.Nodes;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>
/// Bad input met by the real program, each case in a fresh data folder: options it can't honour are refused with
/// exit code 2 and the allowed form, a folder where a save's temporary file goes is moved aside and the save lands,
/// and a clock set back between runs neither counts a day twice nor loses the later time.
/// </summary>
public sealed class BadInputProcessTests : IDisposable
{
    private readonly GameProcessRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, string> BadProfileNames() => new()
    {
        { "punctuation only", "!!!" },
        { "300 characters", new string('p', 300) },
        { "a path", "../other" },
        { "empty", "" },
        { "a letter outside a-z", "spieler\u00e4" },
    };

    [Theory]
    [MemberData(nameof(BadProfileNames))]
    public void A_profile_name_the_data_folder_cant_hold_is_refused(string @case, string name)
    {
        var (code, _, err) = _rig.Run(false, "--profile", name, "--frames", "5");
        Assert.True(code == 2, $"{@case}: exit {code}");
        Assert.Contains("can't name a profile folder; use 1 to 64 letters (a-z, A-Z), digits, '-' or '_'", err);
        // Nothing was started: no profile folder, not even the default one.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_rig.Data));
    }

    [Fact]
    public void A_profile_name_of_the_allowed_form_is_its_own_folder()
    {
        string name = "Bowler_" + new string('x', 50) + "-7";
        var (code, _, err) = _rig.Run(false, "--profile", name, "--frames", "5");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(_rig.Data, name, "prefs.json")));
        Assert.False(Directory.Exists(_rig.Profile));
    }

    [Fact]
    public void A_folder_named_like_the_saves_temporary_file_is_moved_aside_and_the_save_lands()
    {
        string tmp = Path.Combine(_rig.Profile, "prefs.json.tmp");
        Directory.CreateDirectory(tmp);
        File.WriteAllText(Path.Combine(tmp, "note.txt"), "mine");

        var (code, stdout, err) = _rig.Run(false, "--stage", "502001002", "--auto", "--seed", "1");
        Assert.True(code == 0, err);
        Assert.Contains("result ", stdout);
        Assert.False(Directory.Exists(tmp));
        string aside = Assert.Single(_rig.DataEntries("prefs.json.tmp.corrupt-"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "note.txt")));
        Assert.Contains("DATA_SINGLE", File.ReadAllText(Path.Combine(_rig.Profile, "prefs.json")));
        string log = _rig.ProfileLog();
        Assert.Contains("moved aside as '" + aside + "'", log);
        Assert.DoesNotContain("can't be written", log);
    }

    private int DailyLogins()
    {
        string file = Path.Combine(_rig.Profile, "analytics.jsonl");
        return File.Exists(file) ? File.ReadLines(file).Count(l => JsonNode.Parse(l)!["name"]!.GetValue<string>() == "DailyLogin") : 0;
    }

    private void StartAt(string utc)
    {
        _rig.Environment["PINRALLY_CLOCK"] = utc;
        var (code, _, err) = _rig.Run(false, "--frames", "60");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_clock_set_back_a_day_counts_no_day_twice_and_keeps_the_later_time()
    {
        StartAt("2026-06-10T12:00:00Z");
        StartAt("2026-06-11T12:00:00Z");
        Assert.Equal(1, DailyLogins());

        StartAt("2026-06-10T12:00:00Z");
        Assert.Contains("GameClock - the system clock (2026-06-10 12:00:00Z) is 24 h 0 min behind", _rig.ProfileLog());
        StartAt("2026-06-11T12:05:00Z");
        Assert.Equal(1, DailyLogins());
        Assert.DoesNotContain("behind the latest time", _rig.ProfileLog());

        StartAt("2026-06-12T12:00:00Z");
        Assert.Equal(2, DailyLogins());
    }
}
