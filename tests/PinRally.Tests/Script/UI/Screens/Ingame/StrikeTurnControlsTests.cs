using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// A strike stage is thrown with its own fixed ball: the change-ball button never shows, neither when the turn
/// starts nor after a touch on the ball that throws nothing. A plain stage offers it at both times.
/// </summary>
public class StrikeTurnControlsTests
{
    [Theory]
    [InlineData(502500101, false)]
    [InlineData(502001002, true)]
    public void The_change_ball_button_shows_only_where_the_ball_may_be_changed(int stageId, bool offered)
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = MatchOpeningTests.Boot(host, stageId)!;
            Assert.NotNull(hud);
            var mgr = InGameMgr.Instance;
            Assert.True(host.StepUntil(() => !hud.m_bLockStageState, 30 * 10), "the opening did not end");
            if (!offered)
            {
                // The strike stage's start card comes first; its button begins the turn.
                Assert.Equal(E_GAME_MODE.STRIKE, MatchContext.GameMode);
                Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_Strike_Clear, 30 * 5), "no start card");
                host.StepFrames(30);
                MatchOpeningTests.Tap(host, UIMgr.Instance.PeekCurrentPopup()!.FindControl("btn_Open")!);
                Assert.True(host.StepUntil(() => UIMgr.Instance.PopupCount() == 0, 30 * 5), "the start card stayed");
            }
            // A plain stage opens the ball choice first: the first tile is taken.
            if (offered)
            {
                Assert.True(host.StepUntil(() => !hud.m_bBallDirection && hud.lst_IngameBall.Count > 0, 120), "the turn did not open the ball choice");
                MatchOpeningTests.Tap(host, hud.lst_IngameBall[0].m_ugRoot!);
                Assert.True(host.StepUntil(() => hud.lst_IngameBall.Count == 0 && !hud.m_bBallDirection, 90));
            }
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.ball is { } b && !b.m_bDirection
                && hud.FindPath("Center/Input/InputPosition")!.gameObject.activeSelf, 30 * 10), "the throw did not come");
            host.StepFrames(5);
            var change = hud.FindControl("btn_ChangeBall")!;
            Assert.Equal(offered, change.activeInHierarchy);

            // A touch on the ball let go where it was: nothing is thrown, the turn goes on.
            TouchBall(host, mgr);
            host.StepFrames(30);
            Assert.False(mgr.m_bFire, "a touch with no pull threw the ball");
            Assert.Equal(E_PHASE.INPUT, mgr.CurrentPhase);
            Assert.Equal(offered, change.activeInHierarchy);
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    private static void TouchBall(GameHost host, InGameMgr mgr)
    {
        var cam = CameraMgr.Instance.BaseCamera!;
        var input = ((HeadlessWindow)host.Window).Scripted;
        var p = cam.WorldToScreenPoint(mgr.ball!.transform.position);
        input.PointerPosition = new Vector2(p.X, host.Window.Height - p.Y);
        input.PointerDown = true;
        host.StepFrames(4);
        input.PointerDown = false;
        host.StepFrames(1);
    }
}
