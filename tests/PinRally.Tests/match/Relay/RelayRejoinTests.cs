namespace PinRally.Tests.match;

/// <summary>
/// A league match over the relay in which one player's connection is cut mid-match: it rejoins, the throws
/// either side missed are sent again, and both screens finish with the same sheet.
/// </summary>
public sealed class RelayRejoinTests
{
    [Fact]
    public async Task A_player_dropped_mid_match_rejoins_and_both_finish_with_the_same_sheet()
    {
        await using var rig = await RelayMatchRig.StartAsync();
        // Each loses its connection once and stays off the relay for 4 s: long enough for the other's waiting
        // notice, short of the 10 s after which the other would be handed the match. B drops just after its own
        // third throw (what it sends meanwhile must reach A later); A drops just after B's fifth throw has come
        // in (what B sends meanwhile must reach A later).
        var a = rig.Start("A", 3, new Dictionary<string, string> { [RelayDropDrill.ENV] = "r5:4" });
        var b = rig.Start("B", 11, new Dictionary<string, string> { [RelayDropDrill.ENV] = "3:4" });
        var (oa, ob) = await RelayMatchRig.FinishBoth(a, b);
        Assert.Contains("rival found", oa);
        foreach (string o in new[] { oa, ob })
        {
            Assert.Contains("RelayDropDrill - dropping the connection", o);
            Assert.Contains("reconnected to the match", o);
        }
        string both = a.Describe("A") + b.Describe("B");
        Assert.False((oa + ob).Contains("rival has left", StringComparison.Ordinal), both);
        // B sent again, once for each drop, the throw events the dropped side had missed.
        Assert.True(System.Text.RegularExpressions.Regex.Matches(ob, "sent the rival [1-9][0-9]* throw events again").Count >= 2, b.Describe("B"));
        var sheetA = RelayMatchRig.Sheet(oa);
        var sheetB = RelayMatchRig.Sheet(ob);
        Assert.Equal(4, sheetA.Count);
        Assert.Equal(sheetA, sheetB);
        Assert.Contains((RelayMatchRig.Result(oa), RelayMatchRig.Result(ob)), RelayMatchRig.OneResult);
    }
}
