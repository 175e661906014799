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

    /// <summary>Where the deck ends behind a pin's place: the ground straight down first falls away there.</summary>
    private static float PitEdge(Vector3 place)
    {
        int world = 1 << PinRally.Engine.Physics.LayerMask.NameToLayer("World");
        float Ground(float z) =>
            PinRally.Engine.Physics.Physics.Raycast(new Vector3(place.X, 3f, z), -Vector3.UnitY, out var hit, 10f, world) ? hit.point.Y : float.NegativeInfinity;
        float deck = Ground(place.Z);
        Assert.True(deck > -1f, "no deck under the pin");
        for (float z = place.Z; z < place.Z + 5f; z += 0.01f)
            if (Ground(z) < deck - 0.3f) return z;
        throw new InvalidOperationException("the deck has no end behind the pin");
    }

    /// <summary>
    /// A pin that goes off the end of the deck standing up (it never tilts and lands in the pit well within a unit of
    /// its place) is down by the drop alone: it is counted for the throw like a pin that fell over.
    /// </summary>
    [Fact]
    public void A_pin_that_drops_off_the_deck_without_tilting_is_counted_for_the_throw()
    {
        using var w = new GameTestWorld();
        GameOptions.Current = new GameOptions { Headless = true, StageId = 502001002, Auto = true, Seed = 3 };
        try
        {
            GameApp.Boot(w.Host!);
            Assert.True(w.Host!.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.CurrentPhase == E_PHASE.SIMULATE && InGameMgr.Instance.m_bFire, 30 * 60),
                "the computer did not throw");
            var mgr = InGameMgr.Instance;
            // The back corner pin, stood again just past the deck's end over the pit, as if the rack had been set there.
            var (id, pin) = mgr.GetPinInfos().OrderByDescending(p => p.Value.transform.position.Z).ThenBy(p => p.Key).First();
            var place = new Vector3(pin.transform.position.X, pin.transform.position.Y, PitEdge(pin.transform.position) + MatchObjects.PIN_RADIUS + 0.1f);
            pin.m_vStartPosition = place;
            pin.transform.position = place;
            pin.transform.rotation = Quaternion.Identity;
            // Landed in the pit, before the ball comes anywhere near: down by the drop and nothing else.
            Assert.True(w.Host.StepUntil(() => pin.transform.position.Y < place.Y - 0.3f, 30 * 3), "the pin did not drop into the pit: " + pin.transform.position);
            w.Host.StepFrames(3);
            Assert.True(Tilt(pin.transform) < 5f, $"the pin tipped over ({Tilt(pin.transform):F0} degrees): the drop is not what this shows");
            Assert.True(Vector3.Distance(pin.transform.position, place) < PinObject.OUT_DISTANCE, "the pin slid out of its place: the drop is not what this shows");
            Assert.Contains(id, mgr.listDownPinsIndex);
            // And it stays counted when the throw's pins are counted.
            Assert.True(w.Host.StepUntil(() => mgr.CurrentPhase == E_PHASE.SIMULATE_END, 30 * 30), "the throw did not end");
            Assert.Contains(id, mgr.listDownPinsIndex);
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
