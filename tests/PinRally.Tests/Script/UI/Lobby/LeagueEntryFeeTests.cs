/*
 * Plays two league matches in a row from the lobby and compares the gold before and after entering
 * each. EnterLeague goes from the lobby button to a running match, and BackToLobby ends that match
 * by a result or by giving up and returns the new lobby. They must alternate, since each starts
 * where the other stops. The save data and managers are singletons that live through both matches,
 * which is how the tutorial flag set by the first affects the second.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// A new player's first league match (the guide's own) is free; once it is played, whether finished or given up,
/// the guide is done and the very next league match entered from the lobby charges its entry fee, in the same run.
/// </summary>
public class LeagueEntryFeeTests
{
    /// <summary>
    /// Returns the stage chosen for this match, whose m_iAdmission is the fee to expect. The lobby
    /// must have no pop-up in the way, because the group and matching windows are looked for on top
    /// of the stack.
    /// </summary>
    private static StageInfo EnterLeague(UI_Lobby lobby, Engine.Host.GameHost host)
    {
        LobbyBoot.Tap(lobby, "btn_PVP");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        LobbyBoot.Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        Assert.IsType<UIPopup_Matching>(UIMgr.Instance.PeekCurrentPopup());
        var league = CommonData.Instance.STAGE_INFO!;
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
        return league;
    }

    /// <summary>
    /// The lobby from before the match must not be used again; callers take the one returned here.
    /// </summary>
    private static UI_Lobby BackToLobby(Engine.Host.GameHost host, bool giveUp)
    {
        UIBase result;
        if (giveUp)
        {
            UIMgr.Instance.GetCurrentUI<UI_Ingame>()!.GiveUp();
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP_GiveUp, 30 * 5));
        }
        else
        {
            // The match is not played out: a cleared versus result is reported directly, which
            // brings up the finish pop-up.
            InGameMgr.Instance.GameResult(E_GAME_MODE.VERSUS, E_STAGE_CLEAR_TYPE.CLEAR, true);
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP, 30 * 5));
        }
        result = UIMgr.Instance.PeekCurrentPopup()!;
        host.StepFrames(15);
        LobbyBoot.Tap(result, "btn_Lobby");
        // The scene id alone is not enough: the lobby UI must exist and the fade must be gone
        // before buttons are tapped.
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null
            && UIMgr.Instance.PeekCurrentPopup() is not UIPopup_Fade, 30 * 20));
        host.StepFrames(5);
        // Whatever opens on arrival is cleared, so that the next EnterLeague finds its own windows
        // on top.
        UIMgr.Instance.PopAllUIPopup();
        host.StepFrames(1);
        return UIMgr.Instance.GetCurrentUI<UI_Lobby>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_guides_league_match_is_free_and_the_next_one_charges_its_fee_in_the_same_run(bool giveUpTheFirst)
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        // Just out of the lobby guide: its flag is set, the whole tutorial not yet, no league match played.
        var lobby = LobbyBoot.BootIntoLobby(host, () =>
        {
            // Both values matter: an unfinished tutorial and a match count of zero make the coming
            // match the guide's own.
            SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bComplete = false;
            SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_iMultiPlayCount = 0;
        });
        Assert.False(SaveUserData.IsTutorialComplete());

        int before = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        var league = EnterLeague(lobby, host);
        Assert.True(league.m_iAdmission > 0, "the league row charges nothing: the check below would prove nothing");
        Assert.Equal(before, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));

        lobby = BackToLobby(host, giveUpTheFirst);
        Assert.True(SaveUserData.IsTutorialComplete(), "a league match played leaves the tutorial complete at once");
        Assert.Contains("\"m_bComplete\":true", LobbyBoot.Saved(E_USER_DATA.DATA_TUTORIAL));

        // Gold is read afresh, so anything the first match's result did to it stays out of the fee
        // sum.
        int between = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        var second = EnterLeague(lobby, host);
        Assert.Equal(between - second.m_iAdmission, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
    }
}
