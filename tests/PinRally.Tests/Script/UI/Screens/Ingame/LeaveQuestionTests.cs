using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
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
}
