/*
 * Plays short stretches of real matches in a headless host and checks what a finger on the screen
 * or an obstacle on the lane does to the ball. Each test makes its own GameTestWorld, starts a
 * stage by id through BallCarouselTests.Started, then takes turns between moving the scripted
 * pointer and stepping frames. The match is reached through the InGameMgr singleton, so the
 * finally block ends it first and the world is disposed of after that.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;
using PinRally.Tests.Script.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>The player's finger on the ball in a running match: the pulled ghost ball and the second ball's place.</summary>
public class AimingTouchTests
{
    private static InGameMgr Mgr => InGameMgr.Instance;

    /// <summary>
    /// Projects the ball through the base camera and flips Y, because the pointer counts from the
    /// other edge of the window: in a window 600 high, a screen Y of 100 becomes a pointer Y of
    /// 500. It needs a started match, as both the camera and the ball must exist.
    /// </summary>
    private static Vector2 OnBall(GameHost host)
    {
        var p = CameraMgr.Instance.BaseCamera!.WorldToScreenPoint(Mgr.ball!.transform.position);
        return new Vector2(p.X, host.Window.Height - p.Y);
    }

    [Fact]
    public void The_pulled_ghost_ball_shakes_with_the_pull_and_the_ball_itself_does_not()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            BallCarouselTests.Started(host, 502001002);
            var input = ((HeadlessWindow)host.Window).Scripted;
            var start = OnBall(host);
            input.PointerPosition = start;
            input.PointerDown = true;
            host.StepFrames(2);
            // Ten steps of 24 pixels with a frame after each end 240 pixels down from the touch,
            // so the match sees a gradual drag and not one jump.
            for (int i = 1; i <= 10; i++) { input.PointerPosition = start + new Vector2(0, 24f * i); host.StepFrames(1); }
            host.StepFrames(3);
            var ghost = Mgr.m_cInput!.m_uPullBall;
            Assert.NotNull(ghost);
            var shakes = ghost!.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.material.GetFloat(BallInput.SHAKE_PROPERTY)).ToList();
            // Assert.All passes on an empty list, so the ghost must be shown to have renderers
            // first.
            Assert.NotEmpty(shakes);
            Assert.All(shakes, s => Assert.True(s > 0f, "the ghost ball does not shake: " + s));
            Assert.All(Mgr.ball!.gameObject.GetComponentsInChildren<MeshRenderer>(true),
                r => Assert.Equal(0f, r.sharedMaterial?.GetFloat(BallInput.SHAKE_PROPERTY) ?? 0f));
            input.PointerDown = false;
            host.StepFrames(2);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void The_second_ball_keeps_its_gap_while_the_player_slides_the_ball_sideways()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            BallCarouselTests.Started(host, 502100001);
            Mgr.AddBall();
            Assert.NotNull(Mgr.itemBall);
            float gap = Mgr.GetAddballInterval();
            Assert.Equal(gap, Mgr.itemBall!.transform.position.X - Mgr.ball!.transform.position.X, 3);

            var input = ((HeadlessWindow)host.Window).Scripted;
            var start = OnBall(host);
            input.PointerPosition = start;
            input.PointerDown = true;
            host.StepFrames(2);
            // Read after the press has been handled, so a shift caused by the touch itself would
            // not pass for the slide.
            float x0 = Mgr.ball.transform.position.X;
            for (int i = 1; i <= 8; i++) { input.PointerPosition = start + new Vector2(-10f * i, 0); host.StepFrames(1); }
            Assert.NotEqual(x0, Mgr.ball.transform.position.X, 3); // the slide happened
            // Only the size of the gap is compared here, so the second ball may stand on either
            // side after the slide.
            Assert.Equal(gap, MathF.Abs(Mgr.itemBall.transform.position.X - Mgr.ball.transform.position.X), 3);
            input.PointerDown = false;
            host.StepFrames(2);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}

/// <summary>A thrown ball that runs into an obstacle on the lane.</summary>
public class ObstacleHitTests
{
    [Fact]
    public void A_ball_stopped_by_an_obstacle_keeps_its_spin_about_the_up_axis()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            BallCarouselTests.Started(host, 502001002);
            var mgr = InGameMgr.Instance;
            var at = mgr.ball!.transform.position;
            // Four units down the lane from the ball and at the same X, so that the throw runs
            // into it.
            var block = MatchObjects.CreateObstacle(300300001, new Vector3(at.X, 0f, at.Z + 4f), Vector3.One, Vector3.Zero);
            Assert.NotNull(block);
            Script.UI.MatchOpeningTests.Throw(host);
            var ball = mgr.ball!;
            Assert.True(host.StepUntil(() => ball.isShowFxObstacle, 30 * 10), "the ball never met the obstacle");
            var spin = ball.rigidbody!.angularVelocity;
            // The roll about its right axis and, as large, a turn about the up axis.
            Assert.True(MathF.Abs(spin.Y) > 0.5f * MathF.Abs(spin.X), "no spin about the up axis: " + spin);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
