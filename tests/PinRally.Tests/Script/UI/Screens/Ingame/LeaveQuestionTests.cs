using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.match.tutorial;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The questions over a match (leave? quit?), headless: the match's own flow neither closes nor covers them, a
/// stage waits for the answer while a league match plays on beneath, and the press that answers is no throw.
/// </summary>
public class LeaveQuestionTests
{
    /// <summary>The pop-ups open, top first, with their drawing order (a question marked *).</summary>
    private static string Stack() =>
        string.Join(" | ", UIMgr.Instance._stackPopup.Select(p => $"{p.UIID}@{p.CANVAS?.sortingOrder}{(p.m_bStaysUp ? "*" : "")}"));

    [Fact]
    public void In_a_league_match_the_quit_question_stays_over_the_rivals_throw_and_cancel_closes_it()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        LeagueGiveUpTests.EnterLeagueMatch(host, LobbyBoot.BootIntoLobby(host));
        var mgr = InGameMgr.Instance;
        Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && mgr.IsMyTurn(), 30 * 60));
        Assert.True(GameAppHooks.OnCloseRequest!());
        var question = Assert.IsType<UIPopup_Quit>(UIMgr.Instance.PeekCurrentPopup());
        bool stayed = true;
        Assert.True(host.StepUntil(() => { stayed &= UIMgr.Instance.PeekCurrentPopup() == question; return mgr.GetCurrentUserInfo() is UserInfo_AI; }, 30 * 120));
        Assert.True(host.StepUntil(() => { stayed &= UIMgr.Instance.PeekCurrentPopup() == question; return mgr.CurrentPhase == E_PHASE.INPUT && mgr.IsMyTurn(); }, 30 * 120));
        Assert.True(stayed, Stack());
        var cancel = question.FindControl("btn_Cancel")!.GetComponent<RectTransform>()!.ScreenCenter();
        LobbyBoot.TapAt(host, cancel);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekExistPopup("UIPopup_Quit") == null, 60), "Cancel did not close the question: " + Stack());
    }

    [Fact]
    public void In_a_stage_the_leave_question_holds_the_rolling_throw_and_what_the_flow_opens_goes_beneath_it()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = BallCarouselTests.Started(host, 502001002);
            var mgr = InGameMgr.Instance;
            MatchOpeningTests.Throw(host);
            Assert.Equal(E_PHASE.SIMULATE, mgr.CurrentPhase);
            hud.btn_Option_onClick();
            var question = Assert.IsType<UIPopup_TwoButton>(UIMgr.Instance.PeekCurrentPopup());

            // The flow clears the screen and opens a notice of its own: the question stays, on top and in front.
            MatchScreen.CloseAllPopups();
            Assert.Same(question, UIMgr.Instance.PeekCurrentPopup());
            var notice = UIMgr.Instance.AddUIPopup("UIPopup_OneButton")!;
            Assert.Same(question, UIMgr.Instance.PeekCurrentPopup());
            Assert.True(question.CANVAS!.sortingOrder > notice.CANVAS!.sortingOrder, Stack());
            // A press where the notice's button is lands on the question's canvas: only the top modal canvas takes presses.
            Assert.Equal(2, UIMgr.Instance.PopupCount());

            // The match waits for the answer: the rolled ball is not counted however long the player thinks.
            host.StepFrames(30 * 20);
            Assert.Equal(E_PHASE.SIMULATE, mgr.CurrentPhase);
            Assert.Same(question, UIMgr.Instance.PeekCurrentPopup());

            // Cancel: the question goes, the notice beneath is closed by the next flow, the match goes on.
            LobbyBoot.TapAt(host, question.FindPath("Img_BG/btn_Left")!.gameObject.GetComponent<RectTransform>()!.ScreenCenter());
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekExistPopup("UIPopup_TwoButton") == null, 60), "Cancel did not close the question: " + Stack());
            Assert.True(host.StepUntil(() => mgr.CurrentPhase == E_PHASE.INPUT && UIMgr.Instance.PopupCount() == 0, 30 * 20),
                $"the match did not go on after Cancel: {mgr.CurrentPhase}, {Stack()}");
            Assert.False(mgr.m_cInput!.m_bTouchBall || mgr.m_cInput.m_bFire, "the press on Cancel reached the lane");
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    [Fact]
    public void In_the_tutorial_the_quit_question_holds_the_guided_steps_and_a_tap_on_it_is_no_steps_tap()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        TutorialBoot.ToRunner(host);
        var runner = TutorialBoot.Runner!;
        var mgr = InGameMgr.Instance;
        var at = (runner.CurrentStep, runner.m_iCurrentNumber, mgr.CurrentPhase);
        Assert.True(GameAppHooks.OnCloseRequest!());
        var question = Assert.IsType<UIPopup_Quit>(UIMgr.Instance.PeekCurrentPopup());

        host.StepFrames(30 * 10);
        Assert.Equal(at, (runner.CurrentStep, runner.m_iCurrentNumber, mgr.CurrentPhase));
        Assert.Same(question, UIMgr.Instance.PeekCurrentPopup());

        // The tap that answers it is the question's, not the guide's.
        LobbyBoot.TapAt(host, question.FindControl("btn_Cancel")!.GetComponent<RectTransform>()!.ScreenCenter());
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekExistPopup("UIPopup_Quit") == null, 60), "Cancel did not close the question: " + Stack());
        host.StepFrames(30 * 3);
        Assert.False(runner.m_bNext, "the tap on Cancel moved the guide on");
        Assert.Equal((at.CurrentStep, at.m_iCurrentNumber), (runner.CurrentStep, runner.m_iCurrentNumber));
    }
}
