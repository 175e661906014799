namespace PinRally.Tests.match;

/// <summary>
/// Two real game processes, each with its own data folder, started together on a league stage against one real
/// server of this process (free ports): they meet on the relay, play each other with the computer's logic at
/// each side, both finish and print the same frame sheet.
/// </summary>
public sealed class RelayLeagueMatchTests
{
    /// <summary>The balls, pins and obstacles a screen printed it shared with the rival ("shared") or took from it ("seen").</summary>
    internal static int[] Objects(string output, string what)
    {
        string line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("relay objects " + what + ":", StringComparison.Ordinal)) ?? "";
        Assert.True(line.Length > 0, "no relay object report in:\n" + output);
        var words = line.Split(' ');
        return new[] { "balls", "pins", "obstacles" }.Select(k => int.Parse(words[Array.IndexOf(words, k) + 1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    [Fact]
    public async Task Two_players_meet_on_the_relay_and_both_finish_with_the_same_sheet()
    {
        await using var rig = await RelayMatchRig.StartAsync();
        var a = rig.Start("A", 3);
        var b = rig.Start("B", 11);
        var (oa, ob) = await RelayMatchRig.FinishBoth(a, b);
        Assert.Contains("rival found", oa);
        Assert.Contains("rival found", ob);
        var sheetA = RelayMatchRig.Sheet(oa);
        var sheetB = RelayMatchRig.Sheet(ob);
        Assert.Equal(4, sheetA.Count);
        Assert.Equal(sheetA, sheetB);
        // Each screen records its own side of the one result: a win on one is a loss on the other.
        Assert.Contains((RelayMatchRig.Result(oa), RelayMatchRig.Result(ob)), RelayMatchRig.OneResult);
        // The rival's balls and pins reached each screen as copies: everything one shared, the other took.
        Assert.Equal(Objects(oa, "shared"), Objects(ob, "seen"));
        Assert.Equal(Objects(ob, "shared"), Objects(oa, "seen"));
        Assert.True(Objects(oa, "shared")[1] >= 10 && Objects(ob, "shared")[1] >= 10, "each screen racks at least one frame of pins");
        Assert.True(Objects(oa, "shared")[0] >= 1 && Objects(ob, "shared")[0] >= 1, "each screen rolls at least one ball");
    }
}
