/*
 * Checks the throw at three points: the pointer gesture that starts it, the stop check that ends
 * it, and the choices the computer makes for its own. The two gesture tests set GameOptions and
 * boot the whole game, then script the pointer frame by frame. The other two initialize only the
 * match manager and hand it the ball or rule it needs. Options and match context are static, so
 * the booted tests reset them through Cleanup.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>The player's throw through the touch aiming, the stop check's time limit and the computer's choices.</summary>
public class MatchFlowTests
{
    /// <summary>
    /// Resets the static values that a booted match leaves behind; otherwise the next test would
    /// start with this one's stage and options.
    /// </summary>
    private static void Cleanup()
    {
        GameOptions.Current = new GameOptions();
        MatchContext.Stage = null;
        MatchContext.GameMode = E_GAME_MODE.NONE;
    }

    [Fact]
    public void The_player_drags_pulls_back_and_releases_and_the_ball_flies()
    {
        using var w = new GameTestWorld();
        // Must be set before Boot, which is given only the host. Headless provides the window
        // whose pointer is scripted below, and the fixed seed makes the run repeatable.
        GameOptions.Current = new GameOptions { Headless = true, StageId = 502001002, Seed = 1 };
        try
        {
            GameApp.Boot(w.Host!);
            var mgr = InGameMgr.Instance;
            // INPUT alone is not enough: the ball may still be moving into place, and the touch
            // point below is computed from where it rests.
            Assert.True(w.Host!.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.ball != null && !mgr.ball.m_bDirection, 600));
            var input = ((HeadlessWindow)w.Host.Window).Scripted;
            // Throws if the ball has no position on the screen. The result counts Y from the
            // bottom, so it is flipped below: in a window 1000 high, 200 becomes 800.
            var at = MatchView.WorldToScreen(mgr.ball!.transform.position)!.Value;
            // Pixels with the origin top-left, as the pointer reports them.
            var p = new Vector2(at.X, w.Host.Window.Height - at.Y);
            float startX = mgr.ball.transform.position.X;
            input.PointerPosition = p;
            input.PointerDown = true;
            w.Host.StepFrames(2);
            // The press must have landed on the ball, or the drags that follow would move nothing.
            Assert.True(mgr.m_cInput!.TouchBall);
            // Sideways first: the ball slides across the lane.
            for (int i = 1; i <= 10; i++) { input.PointerPosition = p + new Vector2(-8f * i, 0); w.Host.StepFrames(1); }
            Assert.NotEqual(startX, mgr.ball.transform.position.X);
            // Back to the touch-down point, then pull straight down the screen.
            input.PointerPosition = p; w.Host.StepFrames(2);
            // Twelve steps end 24 pixels left and 216 down. The downward part switches the input
            // to POWER, and the small drift to the left gives the non-zero angle checked after
            // release. One frame per step lets each position be seen.
            for (int i = 1; i <= 12; i++) { input.PointerPosition = p + new Vector2(-2f * i, 18f * i); w.Host.StepFrames(1); }
            Assert.Equal(E_INPUT_TYPE.POWER, mgr.m_cInput.m_eInputType);
            Assert.True(mgr.m_cInput.GetPullDistance() > BallInput.FIRE_PULL_DISTANCE);
            // While pulling: the guide line shows the start of the curve, the band and the ghost ball follow the finger.
            Assert.True(mgr.m_cInput.m_uLineRenderer!.positionCount > 0);
            Assert.Equal(3, mgr.m_cInput.m_uPullRenderer!.positionCount);
            Assert.Equal("PullBall", mgr.m_cInput.m_uPullBall!.tag);
            input.PointerDown = false;
            w.Host.StepFrames(2);
            Assert.True(mgr.m_bFire);
            // The aiming aids live only as long as the pull, so both references must be null after
            // the release.
            Assert.Null(mgr.m_cInput.m_uLineRenderer);
            Assert.Null(mgr.m_cInput.m_uPullBall);
            Assert.Equal(E_PHASE.SIMULATE, mgr.CurrentPhase);
            // Pulled down to the left of the touch-down point: a negative aim, which sends the ball right.
            Assert.True(mgr.m_fFireAngle < 0f);
            Assert.True(mgr.m_fFireSpeed > 0f);
            // It rolls down the lane.
            Assert.True(w.Host.StepUntil(() => mgr.ball != null && mgr.ball.transform.position.Z > 5f, 90));
            // Either phase proves the throw is over, because the match moves on from SCORE to
            // READY by itself.
            Assert.True(w.Host.StepUntil(() => mgr.CurrentPhase == E_PHASE.SCORE || mgr.CurrentPhase == E_PHASE.READY, 30 * 30));
            var frame = mgr.GetCurrentUserInfo()!.GetFrameInfo(1)!;
            Assert.Single(frame.lst_Score);
            // Compares the score with the pins recorded as down, so the test does not depend on
            // how many the throw hits.
            Assert.Equal(frame.lst_downPinIndex.Count, frame.lst_Score[0]);
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void A_short_pull_cancels_and_the_player_may_try_again()
    {
        using var w = new GameTestWorld();
        GameOptions.Current = new GameOptions { Headless = true, StageId = 502001002, Seed = 1 };
        try
        {
            GameApp.Boot(w.Host!);
            var mgr = InGameMgr.Instance;
            Assert.True(w.Host!.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.ball != null && !mgr.ball.m_bDirection, 600));
            var input = ((HeadlessWindow)w.Host.Window).Scripted;
            var at = MatchView.WorldToScreen(mgr.ball!.transform.position)!.Value;
            var p = new Vector2(at.X, w.Host.Window.Height - at.Y);
            input.PointerPosition = p;
            input.PointerDown = true;
            w.Host.StepFrames(2);
            // Pulls 36 pixels straight down, against 216 in the full throw, so the release
            // cancels. The phase then stays INPUT, which leaves the player free to aim again.
            for (int i = 1; i <= 3; i++) { input.PointerPosition = p + new Vector2(0, 12f * i); w.Host.StepFrames(1); }
            input.PointerDown = false;
            w.Host.StepFrames(3);
            Assert.False(mgr.m_bFire);
            Assert.Equal(E_PHASE.INPUT, mgr.CurrentPhase);
        }
        finally { Cleanup(); }
    }

    /// <summary>Moves its object forward every frame: a ball that never comes to rest.</summary>
    private sealed class Roller : Component
    {
        /// <summary>
        /// Writes the position directly, so friction cannot stop it: 0.2 a frame is 6 units a
        /// second at 30 frames.
        /// </summary>
        public override void Update() => transform.position += new Vector3(0f, 0f, 0.2f);
    }

    /// <summary>
    /// The first row is a ball that comes to rest on its own within 0.9 to 2 seconds. The second
    /// never rests, so only MAX_ROLL_TIME can end it, with half a second of tolerance before and
    /// one after.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9, 2.0)]
    [InlineData(true, BallObject.MAX_ROLL_TIME - 0.5, BallObject.MAX_ROLL_TIME + 1.0)]
    public void A_throw_always_ends(bool keepsRolling, double notBefore, double byTime)
    {
        using var w = new GameTestWorld();
        var mgr = InGameMgr.Instance;
        mgr.Initialize(null);
        var go = new GameObject("Ball") { tag = "Ball" };
        go.transform.position = new Vector3(0f, 0.175f, 0.6f);
        var ball = go.AddComponent<BallObject>();
        ball.InitBallSetting(E_BALL_TYPE.MAIN, 0);
        mgr.ball = ball;
        ball.Fire();
        // The flag has to be raised here, since the wait below ends when it drops and would
        // otherwise succeed at once.
        mgr.SetBallMoving(E_BALL_TYPE.MAIN, true);
        // Handed to physics at once: nothing carries it along a curve.
        ball.isCalcAction = false;
        if (keepsRolling) go.AddComponent<Roller>();
        float start = Time.time;
        // Turns seconds into frames at 30 a second plus five spare: 2.0 seconds gives 65 frames.
        // The range check afterwards applies the exact limit.
        Assert.True(w.Host!.StepUntil(() => !mgr.isMainBallMoving, (int)(byTime * 30) + 5));
        float took = Time.time - start;
        Assert.InRange(took, notBefore, byTime);
    }

    [Fact]
    public void The_computer_picks_only_balls_it_has_and_aims_at_the_head_pin_without_a_key_pin()
    {
        using var w = new GameTestWorld();
        var mgr = InGameMgr.Instance;
        mgr.Initialize(null);
        mgr.Reseed(5);
        var ai = new UserInfo_AI();
        ai.lst_BallData.Add(new IngameBallData { m_iItemID = 600200001 });
        var rule = new BowlingRule();
        rule.Initialize(new List<UserInfo> { ai }, 2, 10);
        // Enter receives no player, so the rule that holds the computer player has to be in the
        // manager before the step runs.
        mgr.m_cRule = rule;
        var step = new AI_SelectBall();
        // The pick may vary between runs, so it is repeated fifty times; with one ball, index 0 is
        // the only valid answer. An empty list must give -1.
        for (int i = 0; i < 50; i++)
        {
            step.Enter(0);
            Assert.Equal(0, step.m_iSelectIndex);
        }
        ai.lst_BallData.Clear();
        step.Enter(0);
        Assert.Equal(-1, step.m_iSelectIndex);

        mgr.m_fMapHeight = 20.4f;
        Assert.Empty(mgr.GetPinInfos());
        var target = new AI_Input().GetTargetPos(0);
        Assert.Equal(0f, target.X, 4);
        // With no pins to choose from, the aim falls back to the middle of the lane at map height
        // minus 1.51034, here 18.88966.
        Assert.Equal(20.4f - 1.51034f, target.Z, 0.0001);
    }
}
