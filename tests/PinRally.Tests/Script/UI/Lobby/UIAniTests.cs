/*
 * Drives the interface tweens and the border effect frame by frame in a test world and checks
 * where they stand, when they stop and what they reset. World builds a fresh node with a
 * RectTransform; each test that uses it adds one component, sets its fields, then turns isPlay on
 * or, for the border effect, calls Advance by hand. FramesUntilStopped turns the end of a tween
 * into a frame count. Timing is judged in frames at 30 a second, so the checks allow a frame
 * either way. The last test builds its node from layout text instead.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>The interface tweens and the border effect, stepped by the engine at 30 frames a second.</summary>
public class UIAniTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// block around their steps.
    /// </summary>
    private static (GameTestWorld, GameObject) World()
    {
        var w = new GameTestWorld();
        var go = new GameObject("tweened");
        go.AddComponent<RectTransform>();
        return (w, go);
    }

    /// <summary>Frames until the tween stops by itself (at most 200).</summary>
    private static int FramesUntilStopped(GameTestWorld w, UIAni_Base a)
    {
        // The count starts at 1 because isPlay is read after the step: a tween that ends during
        // the first step returns 1. A result of -1 means it was still playing after 200 frames, so
        // callers can treat a positive number as proof that it stopped.
        for (int f = 1; f <= 200; f++)
        {
            w.Host!.StepFrames(1);
            if (!a.isPlay) return f;
        }
        return -1;
    }

    /// <summary>
    /// The expected count is 30 divided by the speed: 30 frames at speed 1, 15 at speed 2. The
    /// duration of 5 set before the first play must not stretch the measured pass, because the stop
    /// puts it back to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    public void A_pass_lasts_one_second_over_its_speed_whatever_the_duration_was(float speed, int frames)
    {
        var (w, go) = World();
        using (w)
        {
            var a = go.AddComponent<UIAni_Scale>();
            a.changeScale = new Vector3(2f, 2f, 1f);
            a.speed = speed;
            a.duration = 5f;
            a.isPlay = true;
            w.Host!.StepFrames(1);
            // A stop from outside resets the counters, the duration among them.
            a.isPlay = false;
            // The reset is looked for after one more frame, and the scale is then put back to one
            // by hand so the measured pass does not begin from a half-grown node.
            w.Host.StepFrames(1);
            Assert.Equal(1f, a.duration);
            Assert.False(a.callPlayMethod);
            go.transform.localScale = Vector3.One;
            a.isPlay = true;
            int took = FramesUntilStopped(w, a);
            // One frame of slack on each side absorbs rounding in the summed frame times; at speed
            // 2 a result of 14, 15 or 16 passes.
            Assert.InRange(took, frames - 1, frames + 1);
            // The target is reached exactly and kept: a non-looping scale snaps back only when played again.
            Assert.Equal(new Vector3(2f, 2f, 1f), go.transform.localScale);
            w.Host.StepFrames(3);
            Assert.Equal(new Vector3(2f, 2f, 1f), go.transform.localScale);
            a.isPlay = true;
            w.Host.StepFrames(1);
            // One frame covers only a small part of the pass, so X must be below 1.5, the midpoint
            // between the start of 1 and the target of 2. A tween that carried on from its target
            // would still read about 2.
            Assert.True(go.transform.localScale.X < 1.5f, "playing again starts from the start scale");
        }
    }

    /// <summary>
    /// The pause is the delay in seconds times 30 frames. A delay of 0 must never raise isDelay, so
    /// the next pass follows directly.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 30)]
    public void A_looping_tween_pauses_by_its_delay_between_passes(float delay, int pauseFrames)
    {
        var (w, go) = World();
        using (w)
        {
            var a = go.AddComponent<UIAni_Rotation>();
            a.changeRotation = new Vector3(0f, 0f, 90f);
            a.isLoop = true;
            a.delay = delay;
            a.isPlay = true;
            int frame = 0;
            // Stepping goes on until curTime is nearly 1 or the pause has begun. The next loop
            // then waits for curTime to fall back to 0, which marks the end of the pass even when
            // there is no delay to observe. Both loops are capped at 100 frames so a stuck tween
            // fails the test instead of hanging it.
            while (!a.isDelay && a.curTime < 0.99f && frame < 100) { w.Host!.StepFrames(1); frame++; }
            // Run to the end of the first pass.
            int guard = 0;
            while (a.curTime > 0f && guard++ < 100) w.Host!.StepFrames(1);
            Assert.True(a.isPlay);
            Assert.Equal(delay > 0f, a.isDelay);
            int waited = 0;
            while (a.isDelay && waited < 100) { w.Host!.StepFrames(1); waited++; }
            // A one second delay accepts 29 to 31 frames, and no delay accepts 0 or 1, with
            // Math.Max keeping the lower bound from going negative.
            Assert.InRange(waited, Math.Max(0, pauseFrames - 1), pauseFrames + 1);
            w.Host!.StepFrames(1);
            Assert.True(a.curTime > 0f, "the next pass started");
        }
    }

    [Fact]
    public void A_looping_move_goes_back_and_forth_and_a_backward_one_runs_once_to_its_start()
    {
        var (w, go) = World();
        using (w)
        {
            var rt = go.GetComponent<RectTransform>()!;
            rt.anchoredPosition3D = Vector3.Zero;
            var a = go.AddComponent<UIAni_Move>();
            a.DestPos = new Vector3(100f, 0f, 0f);
            a.isLoop = true;
            a.isPlay = true;
            float far = 0f, back = float.MaxValue;
            // A window of 32 frames holds a 30-frame pass with two to spare. By its end the node
            // may already be on its way back, so the furthest X is kept rather than the last one;
            // the second window keeps the nearest X for the same reason.
            for (int f = 0; f < 32; f++) { w.Host!.StepFrames(1); far = MathF.Max(far, rt.anchoredPosition3D.X); }
            for (int f = 0; f < 32; f++) { w.Host!.StepFrames(1); back = MathF.Min(back, rt.anchoredPosition3D.X); }
            Assert.Equal(100f, far, 1);
            Assert.Equal(0f, back, 1);
            Assert.True(a.isPlay);

            var other = new GameObject("back");
            var ort = other.AddComponent<RectTransform>();
            ort.anchoredPosition3D = new Vector3(100f, 0f, 0f);
            var b = other.AddComponent<UIAni_Move>();
            b.DestPos = new Vector3(100f, 0f, 0f);
            b.isBackward = true;
            // This frame has to run before DestPos and the position change, while the node still
            // stands at X 100, or the tween would have a different start to return to.
            w.Host!.StepFrames(1);
            // Its start is captured where it stood; standing at DestPos, it runs back to that start once.
            b.DestPos = new Vector3(-50f, 0f, 0f);
            ort.anchoredPosition3D = b.DestPos;
            b.isPlay = true;
            w.Host.StepFrames(5);
            // After five frames X must have left -50 without having reached 100, which rules out
            // both a tween that stands still and one that jumps.
            Assert.InRange(ort.anchoredPosition3D.X, -49f, 99f);
            Assert.True(FramesUntilStopped(w, b) > 0);
            Assert.Equal(100f, ort.anchoredPosition3D.X, 1);
            Assert.False(b.isBackward);
        }
    }

    [Fact]
    public void A_spring_flies_in_recoils_towards_its_start_and_settles_on_its_place()
    {
        var (w, go) = World();
        using (w)
        {
            var rt = go.GetComponent<RectTransform>()!;
            rt.anchoredPosition3D = new Vector3(0f, 0f, 0f);
            var a = go.AddComponent<UIAni_Spring>();
            a.StartPos = new Vector3(0f, -300f, 0f);
            a.isPlay = true;
            w.Host!.StepFrames(1);
            // The node stood at Y 0 before playing, so a value under -200 after one frame shows
            // that it was moved to StartPos and has covered less than a third of the way.
            Assert.True(rt.anchoredPosition3D.Y < -200f, "it starts from StartPos");
            float highest = float.MinValue;
            bool recoiled = false;
            for (int f = 0; f < 40 && a.isPlay; f++)
            {
                float before = rt.anchoredPosition3D.Y;
                w.Host.StepFrames(1);
                highest = MathF.Max(highest, rt.anchoredPosition3D.Y);
                // The flight goes upwards from -300 to 0, so a drop in Y between two frames is the
                // recoil. The 0.01 margin keeps rounding noise from counting as one.
                if (rt.anchoredPosition3D.Y < before - 0.01f) recoiled = true;
            }
            Assert.False(a.isPlay);
            Assert.True(recoiled, "no recoil towards the start");
            Assert.Equal(Vector3.Zero, rt.anchoredPosition3D);
            Assert.True(highest <= 0.01f, "it never overshoots its place");
        }
    }

    [Fact]
    public void The_border_effect_circles_its_image_and_starts_again_from_the_first_leg_when_enabled_again()
    {
        var (w, go) = World();
        using (w)
        {
            go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(100f, 50f);
            var fx = go.AddComponent<UI_Fx_Rotate>();
            // With speed 0 the stepped frame cannot move the effect, so the distances passed to
            // Advance below are the only movement.
            fx.speed = 0f;
            w.Host!.StepFrames(1);
            Assert.Equal(1, fx.m_iDir);
            var path = new List<(int, float, float)>();
            // On a 100 by 50 image the first 60 gives width 60; the second would give 120, is cut
            // to 100 and turns to leg 2, and the extra 20 is not carried into the height. Legs 3
            // and 4 run width and height back to 0 in the same way, and the last step returns to
            // leg 1.
            foreach (float s in new[] { 60f, 60f, 30f, 30f, 70f, 50f, 40f, 40f })
            {
                fx.Advance(s);
                path.Add((fx.m_iDir, fx.m_fAddWidth, fx.m_fAddHeight));
            }
            Assert.Equal(new List<(int, float, float)>
            {
                (1, 60f, 0f), (2, 100f, 0f), (2, 100f, 30f), (3, 100f, 50f), (3, 30f, 50f), (4, 0f, 50f), (4, 0f, 10f), (1, 0f, 0f),
            }, path);
            // No frame is stepped around these calls, so both the clearing on disable and the
            // return to leg 1 on enable must happen inside SetActive itself.
            go.SetActive(false);
            Assert.Equal((0, 0f, 0f, -1), (fx.m_iDir, fx.m_fAddWidth, fx.m_fAddHeight, fx.m_iFx_key));
            go.SetActive(true);
            Assert.Equal((1, 0f, 0f), (fx.m_iDir, fx.m_fAddWidth, fx.m_fAddHeight));
        }
    }

    [Fact]
    public void A_layout_element_puts_its_tween_on_the_node_with_its_settings()
    {
        using var w = new GameTestWorld();
        UIAniLayout.Register();
        var go = UILayoutLoader.FromText("""
            <Layout><Node name="root"><Node name="img_Mark"><Image sprite="btn_red"/><AniBounce play="true" loop="true" speed="2" delay="0.5" to="1.25"/></Node></Node></Layout>
            """, "test");
        Assert.NotNull(go);
        var a = go!.transform.Find("img_Mark")!.gameObject.GetComponent<UIAni_Bounce>();
        Assert.NotNull(a);
        // No frame has run yet, so these are the values the loader wrote. The single number in
        // "to" fills all three axes of the scale.
        Assert.Equal((true, true, 2f, 0.5f, new Vector3(1.25f)), (a!.isPlay, a.isLoop, a.speed, a.delay, a.changeScale));
    }
}
