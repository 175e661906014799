/*
 * Tests the coin flight of the matching pop-up by counting child objects and measuring distances
 * as simulated time passes. The first test follows ten coins from launch to arrival on a LobbyRig;
 * the second shows that Collect does nothing without a target or with a count of zero.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI;

/// <summary>The coins of the league search: a number of coins flies from the player's plate to the reward and is gone.</summary>
public class CoinCollectTests
{
    /// <summary>
    /// Averages the four corners, which gives the middle wherever the pivot lies.
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector2[4];
        rt.GetCanvasCorners(c);
        return (c[0] + c[1] + c[2] + c[3]) / 4f;
    }

    [Fact]
    public void Every_coin_flies_towards_the_reward_and_is_gone_once_there()
    {
        using var rig = new LobbyRig();
        var matching = Assert.IsType<UIPopup_Matching>(rig.Mgr.AddUIPopup("UIPopup_Matching"));
        rig.Frames(1);
        var from = matching.FindPath("Local_User/CoinsManager_Local")!.gameObject;
        var coins = from.GetComponent<UICoinCollect>();
        Assert.NotNull(coins);
        var target = matching.FindControl("img_Reward_Icon")!.GetComponent<RectTransform>()!;
        Assert.Same(target, coins!.m_uTarget);
        // The children present beforehand are the baseline: new coins are looked up from this
        // index on, and the count must return to it.
        int children = from.transform.childCount;

        coins.Collect(10);
        Assert.Equal(10, coins.Flying);
        Assert.Equal(children + 10, from.transform.childCount);
        var flying = Enumerable.Range(children, 10).Select(i => from.transform.GetChild(i).gameObject.GetComponent<RectTransform>()!).ToList();
        float start = Vector2.Distance(Centre(flying[0]), Centre(target));
        // After 0.6 of a flight the first coin must have covered over a fifth of the way; its
        // exact curve is left open.
        rig.Seconds(UICoinCollect.FLIGHT_TIME * 0.6f);
        Assert.True(Vector2.Distance(Centre(flying[0]), Centre(target)) < start * 0.8f, "the first coin is on its way");

        // Coins start one after another, so the wait adds a stagger for each of the ten to a full
        // flight.
        rig.Seconds(UICoinCollect.FLIGHT_TIME + 10 * UICoinCollect.STAGGER);
        Assert.Equal(0, coins.Flying);
        Assert.Equal(10, coins.Arrived);
        Assert.Equal(children, from.transform.childCount);
    }

    [Fact]
    public void Nothing_flies_without_a_target_or_a_count()
    {
        using var rig = new LobbyRig();
        var go = new GameObject("Coins");
        go.AddComponent<RectTransform>();
        var coins = go.AddComponent<UICoinCollect>();
        coins.Collect(5);
        Assert.Equal(0, coins.Flying);
        // With a target now set, the zero count alone must keep coins from flying.
        coins.m_uTarget = go.GetComponent<RectTransform>();
        coins.Collect(0);
        Assert.Equal(0, coins.Flying);
    }
}
