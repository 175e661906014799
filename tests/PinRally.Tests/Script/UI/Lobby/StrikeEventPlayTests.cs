/*
 * Drives the strike event through booted scenes, using taps on the controls and waits on scene or
 * popup state. OpenEntryCard leads from the lobby to the event's card, WaitForMatch holds until
 * the wanted stage is in play, and AssertFixedBall compares the match with the stage's data. The
 * tests force results through GameResult, or leave the match, then check goods, clear counts and
 * saved text. They cover a cleared stage leading to the next, a stage given up, and a practice run
 * bought with an advert.
 */
using PinRally.Tests.TestSupport;
using static PinRally.Tests.Script.UI.Lobby.PlayLoopTests;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The strike event played through the real scenes: lobby, event page, entry card, match with the stage's ball, result card, next stage.</summary>
public class StrikeEventPlayTests
{
    /// <summary>From the lobby's event button to the entry card of the running event.</summary>
    private static UIPopup_Strike OpenEntryCard(Engine.Host.GameHost host, UI_Lobby lobby)
    {
        // The lobby must be the current screen with no popup left above it, because the waits and
        // casts here look at the top popup. The event page gets up to 90 frames to appear, while
        // the entry card must be there right after the tap.
        Tap(lobby.FindControl("btn_Event")!);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Event_Page, 90));
        var page = (UIPopup_Event_Page)UIMgr.Instance.PeekCurrentPopup()!;
        Assert.NotNull(page.FindPath("Scroll View/Viewport/Content/Event_Soon"));
        Tap(page.FindPath("Scroll View/Viewport/Content/EVENT_0/btn_Event_Mode")!.gameObject);
        return Assert.IsType<UIPopup_Strike>(UIMgr.Instance.PeekCurrentPopup());
    }

    /// <summary>Until a new match (not <paramref name="previous"/>'s) plays that event stage with a ball in hand.</summary>
    private static void WaitForMatch(Engine.Host.GameHost host, int stageNumber, BowlingRule? previous = null) =>
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame
            && InGameMgr.Instance.m_cRule != null && InGameMgr.Instance.m_cRule != previous
            && CommonData.Instance.m_cEventStageInfo?.m_iStageNumber == stageNumber && InGameMgr.Instance.GetCurrentUserInfo()?.GetSelectBall() != null, 30 * 20));

    /// <summary>
    /// The ball in hand must be the stage's own in ID and level, and the sole ball the player
    /// brought, so the player's usual choice has no say. The stage ID is checked in both CommonData
    /// and the match rule, which must agree.
    /// </summary>
    private static void AssertFixedBall(EventStageInfo stage)
    {
        var player = InGameMgr.Instance.GetCurrentUserInfo()!;
        var ball = player.GetSelectBall()!;
        Assert.Equal((stage.m_iBallIndex, stage.m_iBallLevel), (ball.m_iItemID, ball.m_iLevel));
        Assert.Equal(stage.m_iBallIndex, Assert.Single(player.GetIngameBallData()).m_iItemID);
        Assert.Equal(stage.m_iStageIndex, CommonData.Instance.STAGE_INFO!.m_iStageID);
        Assert.Equal(stage.m_iStageIndex, InGameMgr.Instance.m_cRule!.m_cStageInfo!.m_iStageID);
    }

    [Fact]
    public void A_strike_stage_entered_from_the_lobby_is_played_with_its_ball_paid_once_saved_and_opens_the_next_stage()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = BootIntoLobby(host);
        // Balances are read before the event is entered, so they serve as the base for the entry
        // cost and the reward.
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);

        var entry = OpenEntryCard(host, lobby);
        var info = entry.m_cEventInfo!;
        Assert.Equal(info.m_iID, SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!.m_iCurrentEventID);
        Assert.True(info.GetRemainTime() > TimeSpan.Zero);
        // The card's content holds one child per stage of the event.
        Assert.Equal(info.GetEventStageInfo().Count, entry.FindPath("img_Background/Scroll View/Viewport/Content")!.childCount);
        var first = entry.GetCurrentEventStage()!;
        Assert.Equal(1, first.m_iStageNumber);
        Tap(entry.FindControl("btn_Enter")!);

        WaitForMatch(host, 1);
        Assert.Equal(E_GAME_MODE.STRIKE, CommonData.Instance.m_eGameMode);
        // A fresh event starts free: the first stage costs nothing.
        Assert.Equal(stamina, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
        AssertFixedBall(first);

        // The stage opens on its card; putting it away hands the turn to the player.
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_Strike_Clear, 30 * 10));
        var start = (UIPopup_Finish_Strike_Clear)UIMgr.Instance.PeekCurrentPopup()!;
        // DRAW marks the card shown at the start of a stage, as opposed to the CLEAR result later
        // shown on the same popup type.
        Assert.Equal(E_STAGE_CLEAR_TYPE.DRAW, start.m_eClearType);
        Assert.False(start.FindControl("btn_End")!.activeSelf);
        // Showing the opening card must not count as a clear.
        Assert.Equal(0, SaveUserData.GetEventClearCount());
        Tap(start.FindControl("btn_Open")!);
        Assert.Null(UIMgr.Instance.PeekCurrentPopup());

        // The objective counts racks cleared against the stage's target.
        var objective = new ClearObjective(CommonData.Instance.STAGE_INFO!);
        Assert.Equal((0, first.m_cStageInfo.m_iClearCondition), objective.GetProgress());
        // Setting the current frame's pin count to 0 makes it a cleared rack without a throw.
        // Progress then moves from 0 to 1 against the same target.
        InGameMgr.Instance.GetCurrentUserInfo()!.GetCurrentFrameInfo()!.m_iPinCount = 0;
        Assert.Equal((1, first.m_cStageInfo.m_iClearCondition), objective.GetProgress());
        // The expected name is built from the localized text, with its [n1] mark replaced by the
        // stage number.
        Assert.Equal(UIShared.Text(900000669).Replace("[n1]", "1"), objective.GetStageName());

        InGameMgr.Instance.GameResult(E_GAME_MODE.STRIKE, E_STAGE_CLEAR_TYPE.CLEAR, false);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_Strike_Clear, 30 * 5));
        var card = (UIPopup_Finish_Strike_Clear)UIMgr.Instance.PeekCurrentPopup()!;
        // A stage may list several rewards of one kind, so they are added up. Rewards of 100 and
        // 200 gold make 300 expected.
        int rewardGold = first.GetReward().Where(r => r.m_eRewardType == E_ITEM_GROUP_TYPE.GOLD).Sum(r => r.m_iRewardValue);
        int rewardStamina = first.GetReward().Where(r => r.m_eRewardType == E_ITEM_GROUP_TYPE.STAMINA).Sum(r => r.m_iRewardValue);
        Assert.True(rewardGold > 0);
        // Stamina is read after the reward and checked as a lower bound, while gold must match
        // exactly. The reading then becomes the base for the charge-free entry to stage two.
        int paidGold = gold + rewardGold, paidStamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);
        Assert.Equal(paidGold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.True(paidStamina >= stamina + rewardStamina);
        Assert.Equal(1, SaveUserData.GetEventClearCount());
        Assert.True(SaveUserData.GetPreEventStageClear());
        // The saved text itself is searched, so the clear and the gold must already have been
        // written when the card is showing.
        Assert.Contains("\"m_iClearCount\":1", LobbyBoot.Saved(E_USER_DATA.DATA_EVENT));
        Assert.Contains("\"m_iGameMoney\":" + paidGold, LobbyBoot.Saved(E_USER_DATA.DATA_GOODS));
        Assert.Equal(2, card.m_cNextStage!.m_iStageNumber);
        Assert.NotEmpty(card.lst_Reward);

        // The same result shown again pays and counts nothing more.
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_FINISH_STRIKE, E_STAGE_CLEAR_TYPE.CLEAR, false);
        // The card is taken again because showing the result may have put a new popup on top, and
        // the tap below must reach the current one.
        card = Assert.IsType<UIPopup_Finish_Strike_Clear>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(paidGold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(1, SaveUserData.GetEventClearCount());

        host.StepFrames(10);
        // The finished match's rule is kept so that the wait below cannot be satisfied by the
        // match just played.
        var played = InGameMgr.Instance.m_cRule;
        Tap(card.FindControl("btn_Open")!);
        WaitForMatch(host, 2, played);
        AssertFixedBall(info.GetEventStageInfo()[1]);
        // Going on after a clear costs no stamina, so the balance still equals the one read after
        // the reward.
        Assert.Equal(paidStamina, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
    }

    [Fact]
    public void Leaving_a_strike_stage_is_recorded_as_given_up_and_the_next_entry_costs_the_retry()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = BootIntoLobby(host);
        var entry = OpenEntryCard(host, lobby);
        // The retry cost is read from the event, so the charge is checked against its data and not
        // a fixed number.
        int retry = entry.m_cEventInfo!.m_iReplayCost;
        Tap(entry.FindControl("btn_Enter")!);
        WaitForMatch(host, 1);
        host.StepFrames(5);

        var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
        // Leaving goes through the option button and its two-button question, whose right button
        // confirms.
        hud.btn_Option_onClick();
        var ask = Assert.IsType<UIPopup_TwoButton>(UIMgr.Instance.PeekCurrentPopup());
        Tap(ask.FindPath("Img_BG/btn_Right")!.gameObject);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null, 30 * 20));
        Assert.Equal(0, SaveUserData.GetEventClearCount());
        // Giving up leaves the clear count at 0 and the previous-stage flag false, and that flag
        // is also looked for in the saved text.
        Assert.False(SaveUserData.GetPreEventStageClear());
        Assert.Contains("\"m_bPreStageClear\":false", LobbyBoot.Saved(E_USER_DATA.DATA_EVENT));

        host.StepFrames(30);
        // Closing popups can bring up others, so this repeats, with two frames between rounds,
        // until none is left. A popup still open would hide the entry card from the checks.
        while (UIMgr.Instance.PeekCurrentPopup() != null) { UIMgr.Instance.PopAllUIPopup(); host.StepFrames(2); }
        // Read after the return to the lobby and just before the second entry, so the difference
        // below is the retry cost alone. With 10 stamina and a cost of 3, 7 must remain.
        int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);
        entry = OpenEntryCard(host, UIMgr.Instance.GetCurrentUI<UI_Lobby>()!);
        Assert.True(entry.FindPath("img_Background/btn_Enter/Continue")!.gameObject.activeSelf);
        Tap(entry.FindControl("btn_Enter")!);
        Assert.Equal(stamina - retry, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
        // The stage given up is played again: the number is still 1.
        WaitForMatch(host, 1);
    }

    [Fact]
    public void A_practice_run_for_an_advert_costs_nothing_counts_nothing_and_brings_the_player_back_to_the_event()
    {
        // The advert length is static and outlives this test, so the old value is kept and put
        // back in the finally block even when an assertion fails.
        float seconds = GPGSMgr.AdvertSeconds;
        GPGSMgr.AdvertSeconds = 0.2f;
        try
        {
            using var w = new GameTestWorld();
            var host = w.Host!;
            var lobby = BootIntoLobby(host);
            int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA), gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
            var entry = OpenEntryCard(host, lobby);
            int eventId = entry.m_cEventInfo!.m_iID;
            Tap(entry.FindControl("btn_AD")!);

            WaitForMatch(host, 1);
            Assert.Equal(E_GAME_MODE.STRIKE_PRACTICE, CommonData.Instance.m_eGameMode);
            Assert.True(CommonData.Instance.m_bStrikeModePratics);
            // Practice uses the same stage and fixed ball as a paid entry, though the game mode
            // differs.
            AssertFixedBall(entry.GetCurrentEventStage()!);
            InGameMgr.Instance.GameResult(E_GAME_MODE.STRIKE_PRACTICE, E_STAGE_CLEAR_TYPE.CLEAR, false);

            // A practice result leads back to the lobby with the event's card open, so both are
            // awaited together.
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Strike && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null, 30 * 20));
            Assert.Equal(eventId, ((UIPopup_Strike)UIMgr.Instance.PeekCurrentPopup()!).m_cEventInfo!.m_iID);
            // The practice flag must be lowered again on return, or the next real entry could be
            // taken for practice.
            Assert.False(CommonData.Instance.m_bStrikeModePratics);
            Assert.Equal(0, SaveUserData.GetEventClearCount());
            // Compared with the balances from before the entry, so neither an entry cost nor a
            // stage reward may have been booked.
            Assert.Equal((stamina, gold), (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA), SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD)));
        }
        finally { GPGSMgr.AdvertSeconds = seconds; }
    }
}
