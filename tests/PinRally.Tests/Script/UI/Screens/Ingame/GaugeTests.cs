/*
 * Tests the shot gauge, the swinging needle and the turn timer of UI_Ingame without playing a
 * match. Hud() builds a rig with a fresh InGameMgr and known ranges, and each test disposes that
 * rig. Pull() places the finger, then the test calls the update methods itself with chosen time
 * steps, or lets the rig's frames run them. Results are read both from the display and from
 * InGameMgr, which receives the speed, spin and hit angle.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Tests.Script.UI;

public class GaugeTests
{
    /// <summary>
    /// The longest pull in screen pixels; Pull() multiplies it by a share to get the finger's
    /// travel.
    /// </summary>
    private const float MaxPull = 350f;

    /// <summary>
    /// InGameMgr is reset first so that no state from another test remains. The largest pull is
    /// given to both the manager and the needle, so a share of 1 means the full range for each. The
    /// caller owns the returned rig and must dispose it.
    /// </summary>
    private static (UITestRig Rig, UI_Ingame Hud) Hud()
    {
        var rig = new UITestRig();
        InGameMgr.ResetInstance();
        var mgr = InGameMgr.Instance;
        mgr.m_fMaxBallFireDis = MaxPull;
        var hud = rig.Mgr.GetCurrentUI<UI_Ingame>()!;
        Assert.True(hud.OnEnter());
        hud.minSpeed = 8f; hud.maxSpeed = 14f;
        hud.needlePullMaxRange = MaxPull;
        // The ball stands at (270, 200) on screen (origin bottom-left); the finger went down on it.
        hud.m_vMouseStartPosition = new Vector3(270f, 200f, 0f);
        hud.m_vInputStartPosition = new Vector3(0f, 200f, 0f);
        return (rig, hud);
    }

    /// <summary>Touches the ball, then pulls the finger straight down by a share of the largest pull.</summary>
    private static void Pull(UITestRig rig, float share)
    {
        // The start positions count Y from the bottom and the pointer from the top, hence h - y.
        // Half a pull ends at 200 - 175 = 25 above the bottom edge; a full one ends at -150, which
        // is below the window.
        float h = rig.Host.Window.Height;
        rig.Input.PointerPosition = new Vector2(270f, h - 200f);
        rig.Input.PointerDown = true;
        rig.Frames(1);
        rig.Input.PointerPosition = new Vector2(270f, h - (200f - share * MaxPull));
        rig.Frames(1);
    }

    /// <summary>
    /// Speed runs linearly from 8 to 14: a share of 0.75 gives 8 + 0.75 * 6 = 12.5. The middle band
    /// begins exactly at 0.5 and the top band is already lit at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, E_BALL_POWER.POWER_MIN)]
    [InlineData(0.4999f, 10.9994f, E_BALL_POWER.POWER_MIN)]
    [InlineData(0.5f, 11f, E_BALL_POWER.POWER_MID)]
    [InlineData(0.75f, 12.5f, E_BALL_POWER.POWER_MAX)]
    [InlineData(1f, 14f, E_BALL_POWER.POWER_MAX)]
    [InlineData(1.5f, 14f, E_BALL_POWER.POWER_MAX)]  // beyond the largest pull the speed stays at the top
    public void The_pull_sets_speed_and_spin_across_the_shot_range_and_lights_its_band(float share, float speed, E_BALL_POWER band)
    {
        var (rig, hud) = Hud();
        using (rig)
        {
            Pull(rig, share);
            hud.UpdateBallPower();
            var mgr = InGameMgr.Instance;
            // At two decimals 10.9994 and 11 look alike, so it is the band that tells the shares
            // 0.4999 and 0.5 apart.
            Assert.Equal(speed, mgr.m_fFireSpeed, 2);
            Assert.Equal(speed, mgr.m_fFireSpin, 2);
            Assert.Equal(speed, hud.m_fBallSpeed, 2);
            Assert.Equal(speed, hud.m_fBallSpin, 2);
            Assert.Equal(band, hud.eBallPower);
            Assert.Equal(band == E_BALL_POWER.POWER_MAX, hud.m_uMaxPowerEffect!.activeSelf);
            var bands = new[] { hud.gaugeMinImg!, hud.gaugeMidImg!, hud.gaugeMaxImg! };
            // Exactly one of the three band images may be lit.
            Assert.Equal(new[] { band == E_BALL_POWER.POWER_MIN, band == E_BALL_POWER.POWER_MID, band == E_BALL_POWER.POWER_MAX }, bands.Select(b => b.gameObject.activeSelf));
        }
    }

    // Needle at 100 deg/s with no pull (200 at the full pull); after t seconds from the start of the arc.
    [Theory]
    [InlineData(0f, 0f, 0.1f, -70f, E_BALL_HITRATE_STATE.BAD)]
    [InlineData(0f, 0f, 0.6f, -20f, E_BALL_HITRATE_STATE.NICE)]
    [InlineData(0f, 0f, 0.9f, 10f, E_BALL_HITRATE_STATE.NICE)]
    [InlineData(0f, 0f, 0.85f, 5f, E_BALL_HITRATE_STATE.PERPECT)]
    [InlineData(0f, 0f, 0.75f, -5f, E_BALL_HITRATE_STATE.PERPECT)]
    [InlineData(0f, 0f, 0.8f, 0f, E_BALL_HITRATE_STATE.PERPECT)]
    [InlineData(0f, 50f, 0.5f, -5f, E_BALL_HITRATE_STATE.PERPECT)]  // the rival's needle item: 1.5 times as fast
    [InlineData(1f, 0f, 0.4f, 0f, E_BALL_HITRATE_STATE.PERPECT)]    // the full pull doubles the speed
    [InlineData(0f, 0f, 1.0f, 20f, E_BALL_HITRATE_STATE.NICE)]
    [InlineData(0f, 0f, 1.2f, 40f, E_BALL_HITRATE_STATE.BAD)]
    public void The_needle_swings_with_the_pull_and_its_error_is_judged(float share, float judgementRate, float seconds, float hitrate, E_BALL_HITRATE_STATE judged)
    {
        var (rig, hud) = Hud();
        using (rig)
        {
            hud.minNeedleSpeed = 100; hud.maxNeedleSpeed = 200; hud.needleSpeedRate = 0f;
            hud.m_fJudgementRate = judgementRate;
            Pull(rig, share);
            hud.ResetNeedle();
            // Rounded, since a quotient such as 0.85 / 0.05 may fall just below 17 in floating
            // point and a plain cast would lose a step.
            int steps = (int)MathF.Round(seconds / 0.05f);
            for (int i = 0; i < steps; i++) hud.StepNeedle(null, null, Vector3.Zero, 0.05f);
            // The arc starts at -80, so 0.6 s at 100 degrees a second gives -80 + 60 = -20. The
            // item row gives -80 + 150 * 0.5 = -5.
            Assert.Equal(hitrate, hud.m_fHitrate, 2);
            Assert.Equal(hitrate * 0.75f, hud.GetJudgeHitRate(), 2);
            // Scaled to the half arc with the sign turned: 5 degrees becomes -0.0625, judged
            // perfect, while 20 becomes -0.25, still nice, and 40 becomes -0.5, bad.
            Assert.Equal(hitrate / -80f, InGameMgr.Instance.m_fAngleHitRate, 3);
            Assert.Equal(judged, InGameMgr.JudgeHitRate(InGameMgr.Instance.m_fAngleHitRate));
        }
    }

    /// <summary>
    /// The arc is 160 degrees long, from -80 to 80. The frame that crosses the end reports its raw
    /// angle, 162 - 80 = 82, but the next one starts from 160: 160 - 5 - 80 = 75. Turning back from
    /// 162 would give 77.
    /// </summary>
    [Fact]
    public void A_frame_past_the_end_reports_the_overshoot_then_turns_back()
    {
        var (rig, hud) = Hud();
        using (rig)
        {
            hud.minNeedleSpeed = 100; hud.maxNeedleSpeed = 200; hud.needleSpeedRate = 0.5f; // 50 deg/s
            Pull(rig, 0f);
            hud.ResetNeedle();
            for (int i = 0; i < 31; i++) hud.StepNeedle(null, null, Vector3.Zero, 0.1f); // 155 degrees
            Assert.Equal(75f, hud.m_fHitrate, 2);
            hud.StepNeedle(null, null, Vector3.Zero, 0.14f);                            // 162: past the end
            Assert.Equal(82f, hud.m_fHitrate, 2);
            hud.StepNeedle(null, null, Vector3.Zero, 0.1f);                             // back from 160
            Assert.Equal(75f, hud.m_fHitrate, 2);
        }
    }

    /// <summary>
    /// Here the rig's frames drive the gauge rather than direct calls. Once it is hidden, the band
    /// goes back to NONE and the needle's value must stay the same over further frames.
    /// </summary>
    [Fact]
    public void Showing_the_gauge_reads_the_shot_range_and_hiding_it_stops_the_needle()
    {
        var (rig, hud) = Hud();
        using (rig)
        {
            hud.SetVisible_InputPower(true);
            Assert.True(hud.m_bNeedleBraker);
            Assert.True(hud.FindPath("Center/Input/InputPower")!.gameObject.activeSelf);
            rig.Frames(3);
            Assert.NotEqual(E_BALL_POWER.NONE, hud.eBallPower);
            hud.SetVisible_InputPower(false);
            rig.Frames(2);
            Assert.False(hud.FindPath("Center/Input/InputPower")!.gameObject.activeSelf);
            Assert.Equal(E_BALL_POWER.NONE, hud.eBallPower);
            float frozen = hud.m_fHitrate;
            rig.Frames(3);
            Assert.Equal(frozen, hud.m_fHitrate);
        }
    }

    /// <summary>
    /// The fill is 1 - t / 22, so 11 s leaves 0.5 and 21.9 s about 0.005. From 22 s on it keeps the
    /// last value set below the limit and doesn't drop to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(11f, 0.5f)]
    [InlineData(21.9f, 1f - 21.9f / 22f)]
    [InlineData(22f, 1f - 21.9f / 22f)]  // at the limit the fill no longer changes
    [InlineData(30f, 1f - 21.9f / 22f)]
    public void The_turn_timer_empties_as_the_turn_runs_and_stops_at_its_limit(float seconds, float fill)
    {
        var (rig, hud) = Hud();
        using (rig)
        {
            hud.m_fMaxTurnTime = 22f;
            hud.StartTurn(true);
            var img = hud.FindControl("img_Timer")!.GetComponent<Engine.UI.Image>()!;
            Assert.Equal(1f, img.fillAmount);
            // The match's clock runs up to the moment; the display follows it frame by frame.
            foreach (float t in new[] { 0f, 11f, 21.9f, 22f, 30f }.Where(t => t <= seconds))
            {
                InGameMgr.Instance.m_fTurnTimer = t;
                hud.UpdateTimer();
            }
            Assert.Equal(fill, img.fillAmount, 3);
            // Ending the turn fills the timer again, whatever was left of it.
            hud.EndTurn(true);
            Assert.Equal(1f, img.fillAmount);
        }
    }
}
