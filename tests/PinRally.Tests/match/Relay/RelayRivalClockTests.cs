using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// A league match over the relay, watched from this process's screen while a real game process plays the
/// rival: on the rival's turn the rival's countdown ring runs on the watching screen, and stops when the throw
/// is over.
/// </summary>
public sealed class RelayRivalClockTests
{
    [Fact]
    public async Task The_watching_screen_runs_the_rivals_ring_and_the_room_keeps_whose_turn_it_is()
    {
        await using var rig = await RelayMatchRig.StartAsync();
        var b = rig.Start("B", 11);
        using var w = new GameTestWorld();
        var host = w.Host!;
        try
        {
            GameOptions.Current = new GameOptions
            {
                Headless = true, StageId = 502100001, Auto = true, Seed = 3, Profile = "A",
                Server = rig.Server.ToString().TrimEnd('/'),
            };
            GameApp.Boot(host);
            bool RivalAiming() => InGameMgr.Exists && InGameMgr.Instance.IsRelayMatch && InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT
                && InGameMgr.Instance.GetCurrentUserInfo() is { m_bIsLocal: false };
            Assert.True(host.StepUntil(RivalAiming, 30 * 240), "the rival's turn never came:\n" + b.Describe("B"));
            var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
            // The developer overlay reads the relay's round trip and region while connected.
            var relay = GameAppHooks.RelayStatus?.Invoke();
            Assert.NotNull(relay);
            Assert.True(relay!.Value.RoundTripMs >= 0, "no round trip: " + relay.Value.RoundTripMs);
            Assert.Equal(NetworkMgr.REGION, relay.Value.Region);
            Assert.Equal(new[] { "Ping : " + relay.Value.RoundTripMs + " ms", "Region : kr" }, GameApp.RelayLines(relay).Select(l => l.Line));
            Assert.Equal("DISCONNECT", Assert.Single(GameApp.RelayLines(null)).Line);
            Assert.True(hud.m_bUpdateTimer, "the rival's ring did not start");
            Assert.False(hud.m_bTurnIndex, "the ring that runs is not the rival's");

            // A second or so into the rival's aiming the ring has begun to empty (unless the throw came first).
            var ring = hud.FindControl("img_E_Timer")!.GetComponent<Image>()!;
            host.StepUntil(() => !RivalAiming() || InGameMgr.Instance.m_fTurnTimer > 1f, 30 * 10);
            if (RivalAiming()) Assert.True(ring.fillAmount < 1f, "the rival's ring does not run down: " + ring.fillAmount);

            // The throw over, the ring stops and stands full again.
            Assert.True(host.StepUntil(() => !RivalAiming() && InGameMgr.Instance.CurrentPhase == E_PHASE.SCORE, 30 * 60));
            Assert.False(hud.m_bUpdateTimer);
            Assert.Equal(1f, ring.fillAmount);

            // Once the rival hands the turn over, the room says whose turn it is: this side's.
            Assert.True(host.StepUntil(() => InGameMgr.Instance.GetCurrentUserInfo() is { m_bIsLocal: true } && InGameMgr.Instance.CurrentPhase == E_PHASE.INPUT, 30 * 90),
                "the turn never came back:\n" + b.Describe("B"));
            host.StepFrames(5);
            var turn = NetworkMgr.Instance.GetRoomCustomProperties(NetworkMgr.PLAYER_TURN_INDEX);
            Assert.NotNull(turn);
            Assert.Equal(InGameMgr.Instance.m_cRule!.m_iCurrentUserIndex, Convert.ToInt32(turn, System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
