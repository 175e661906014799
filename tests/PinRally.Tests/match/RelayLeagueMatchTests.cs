namespace PinRally.Tests.match;

/// <summary>
/// Two real game processes, each with its own data folder, started together on a league stage against one real
/// server of this process (free ports): they meet on the relay, play each other with the computer's logic at
/// each side, both finish and print the same frame sheet.
/// </summary>
public sealed class RelayLeagueMatchTests
{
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
    }
}
