namespace PinRally.Tests.match;

/// <summary>A league match over the relay whose rival vanishes mid-match: the one who stayed is handed the win.</summary>
public sealed class RelayRivalLeftTests
{
    [Fact]
    public async Task A_rival_that_leaves_for_good_hands_the_other_the_win_after_the_silence_limit()
    {
        await using var rig = await RelayMatchRig.StartAsync();
        var a = rig.Start("A", 3);
        // B goes off the relay just after its second throw and is then killed outright: it never comes back.
        var b = rig.Start("B", 11, new Dictionary<string, string> { [RelayDropDrill.ENV] = "2:30" });
        Assert.True(await b.WaitForOutput("RelayDropDrill - dropping the connection", TimeSpan.FromSeconds(120)), b.Describe("B"));
        b.Process.Kill(entireProcessTree: true);
        Assert.True(await a.Finish(TimeSpan.FromSeconds(90)), "A did not finish:\n" + a.Describe("A"));
        string oa = a.Output;
        Assert.True(a.Process.ExitCode == 0, a.Describe("A"));
        Assert.Contains("rival found", oa);
        Assert.Contains("the rival has been silent for 10 s", oa);
        Assert.Contains("the rival has left the match", oa);
        Assert.Equal("result CLEAR", RelayMatchRig.Result(oa));
        Assert.Equal(4, RelayMatchRig.Sheet(oa).Count);
    }
}
