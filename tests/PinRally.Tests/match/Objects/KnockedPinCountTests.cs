using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// Whole stages played headless by the computer with the real ball and rack physics: whenever a throw's pins are
/// counted, every pin that lies tipped over, has slid from its place or has left the deck is among those counted,
/// including pins knocked by a strike too quick for its contact to be reported (they fly into the pit untouched,
/// as far as the contacts tell).
/// </summary>
public class KnockedPinCountTests
{
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>Down as anyone watching the lane would say: tipped, slid away or off the deck.</summary>
    private static bool LooksDown(PinObject pin)
    {
        var t = pin.transform;
        return Tilt(t) > 15f || Vector3.Distance(t.position, pin.ORIGINALPOSITION) > 1.2f || pin.ORIGINALPOSITION.Y - t.position.Y > 0.3f;
    }

    // Seeds whose throws sent pins off the deck with no contact reported for them.
    [Theory]
    [InlineData(502001002, 3)]
    [InlineData(502001002, 4)]
    [InlineData(502001001, 5)]
    [InlineData(502100001, 1)]
    public void Every_pin_down_or_off_the_deck_when_a_throw_is_counted_is_counted(int stageId, int seed)
    {
        using var w = new GameTestWorld();
        GameOptions.Current = new GameOptions { Headless = true, StageId = stageId, Auto = true, Seed = seed };
        try
        {
            GameApp.Boot(w.Host!);
            var missed = new List<string>();
            int throws = 0, knocked = 0;
            E_PHASE last = E_PHASE.NONE;
            for (int frame = 0; frame < 30 * 60 * 20 && !(InGameMgr.Exists && InGameMgr.Instance.LastResult != null); frame++)
            {
                w.Host!.Frame();
                if (!InGameMgr.Exists) continue;
                var mgr = InGameMgr.Instance;
                var phase = mgr.CurrentPhase;
                // The pins are counted as the throw's end is entered: look at the lane right then.
                if (phase == E_PHASE.SIMULATE_END && last != E_PHASE.SIMULATE_END && mgr.m_bFire)
                {
                    throws++;
                    foreach (var (id, pin) in mgr.GetPinInfos())
                    {
                        if (pin == null || !pin.IsAlive || pin.isReceive || !LooksDown(pin)) continue;
                        knocked++;
                        if (!mgr.listDownPinsIndex.Contains(id))
                            missed.Add($"throw {throws}: pin {id} at {pin.transform.position}, tilted {Tilt(pin.transform):F0} degrees");
                    }
                }
                last = phase;
            }
            Assert.True(InGameMgr.Instance.LastResult != null, "the stage did not finish");
            Assert.True(throws > 0 && knocked > 0, $"nothing was knocked down in {throws} throws");
            Assert.True(missed.Count == 0, string.Join("\n", missed) + "\n" + DirectStageLaunch.FrameSheet(InGameMgr.Instance));
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
