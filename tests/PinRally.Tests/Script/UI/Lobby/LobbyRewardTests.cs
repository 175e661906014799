/*
 * Checks that rewards are paid once and presented in the right order, by pressing the lobby's own
 * buttons and reading both the labels and the saved records. The first test fills the mission box,
 * claims it and tries again; the other two step the reward pop-up frame by frame, once as an
 * ordinary list and once as the tutorial's. Expected balances are noted before a press and
 * compared after it, so payment is told apart from mere display.
 */
using System.Globalization;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The mission box and the reward presentation, through the real lobby scene.</summary>
public class LobbyRewardTests
{
    /// <summary>
    /// A fixed midday keeps the daily missions from rolling over to a new day while the test runs.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private static string Label(UIBase ui, string control) => ui.GetLabelTxt(control)!.text;
    /// <summary>
    /// Each use reads the records afresh, so a balance to compare against must be copied to a local
    /// before the press.
    /// </summary>
    private static int Gold => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);

    [Fact]
    public void Six_finished_missions_fill_the_mission_box_and_its_claim_pays_once()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        GameClock.Freeze(Noon);
        try
        {
            var lobby = LobbyBoot.Enter(host, LobbyBoot.Settled);
            var daily = lobby.dic_MissionBox[E_MISSION_CATEGORY.MISSION];
            Assert.Equal(6, daily.Count);
            Assert.Equal("0/6", Label(lobby, "txt_Mission_Count"));
            Assert.False(lobby.isMissionBoxOpen);
            var mission = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;
            // Mission types and levels count from 1 and the lists from 0: type 1 at level 1 is
            // lst_Mission[0] and levels[0]. Each count is set to exactly what its level asks for.
            foreach (var (type, levels) in daily)
            {
                var saved = mission.lst_Mission[type - 1];
                saved.m_iCurCount = levels[saved.m_iCurLevel - 1].m_iCompleteCount;
            }
            // The counts were written straight into the records, so the lobby is entered again to
            // build its labels and box from them.
            lobby = LobbyBoot.Reenter(host);
            Assert.Equal("6/6", Label(lobby, "txt_Mission_Count"));
            Assert.True(lobby.isMissionBoxOpen);
            Assert.True(lobby.FindControl("img_MissionBox_exclamationMark")!.activeSelf);

            // The missions pop-up offers the full box and takes it on the lobby.
            LobbyBoot.Press(lobby, "btn_StageAchieve");
            var missions = Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.PeekCurrentPopup());
            Assert.Equal("6/6", Label(missions, "txt_Mission_Count"));
            Assert.False(missions.FindControl("btn_OFF")!.activeSelf);
            Assert.Equal(CommonData.Instance.GetLocalString(UIPopup_Mission_Info.TEXT_OPEN_BOX), Label(missions, "txt_RewardOn"));
            int gold = Gold;
            LobbyBoot.Press(missions, "btn_On");
            var shown = Assert.IsType<UIPopup_Reward_Direction>(UIMgr.Instance.PeekCurrentPopup());
            Assert.True(shown.RewardCount > 0);
            Assert.True(Gold > gold, "the chest's gold was not paid");
            Assert.Equal(0, SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!.m_iMissionBoxCount);
            Assert.All(mission.lst_Mission, m => Assert.True(m.isGet));
            Assert.Contains("\"m_iMissionBoxCount\":0", LobbyBoot.Saved(E_USER_DATA.DATA_BOX));
            // Splitting at the marker gives one part more than there are markers: six claimed
            // missions make seven parts, less one is six.
            Assert.Equal(6, LobbyBoot.Saved(E_USER_DATA.DATA_MISSION).Split("\"isGet\":true").Length - 1);
            Assert.Equal("0/6", Label(lobby, "txt_Mission_Count"));
            Assert.False(lobby.FindControl("img_MissionBox_exclamationMark")!.activeSelf);

            // A second press and a second visit pay nothing more.
            UIMgr.Instance.PopAllUIPopup();
            host.StepFrames(2);
            // The balance after the claim is the mark for the rest of the test; opening the pop-up
            // again must not move it.
            int paid = Gold;
            LobbyBoot.Press(lobby, "btn_MissionBox");
            missions = Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.PeekCurrentPopup());
            Assert.True(missions.FindControl("btn_OFF")!.activeSelf);
            Assert.False(missions.FindControl("btn_On")!.activeSelf);
            // At 0/6 the button says what is left to do, not that anything is complete.
            Assert.Equal(CommonData.Instance.GetLocalString(UIPopup_Mission_Info.TEXT_FINISH_ALL), Label(missions, "txt_RewardOFF"));
            Assert.DoesNotContain("complete", Label(missions, "txt_RewardOFF"), StringComparison.OrdinalIgnoreCase);
            lobby = LobbyBoot.Reenter(host);
            Assert.Equal("0/6", Label(lobby, "txt_Mission_Count"));
            LobbyBoot.Press(lobby, "btn_MissionBox");
            Assert.IsType<UIPopup_Mission_Info>(UIMgr.Instance.PeekCurrentPopup());
            Assert.Equal(paid, Gold);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void A_list_of_gold_a_new_ball_and_a_duplicate_plays_card_by_card_and_the_skip_ends_it()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        LobbyBoot.Enter(host, LobbyBoot.Settled);
        // Counted as the pop-up does, gold is 1 and the pieces are 4 and 3, so 8 in all. Once gold
        // and a four-piece card have entered, the label would show 8 - 1 - 4 = 3.
        var list = new RewardList(new List<ItemTypeValue>
        {
            new(E_ITEM_GROUP_TYPE.EQUIP, 600201101, 4),
            new(E_ITEM_GROUP_TYPE.GOLD, 0, 300),
            new(E_ITEM_GROUP_TYPE.EQUIP, PinRally.Equip.STARTER_BALL, 3),
        });
        // The presentation only shows rewards. The balance is noted before it starts and must be
        // the same at the result and after closing.
        int granted = Gold;
        // The starter ball is already as good as it gets: its pieces turn into gold.
        Assert.True(list.lst_Reward.Sum(r => r.GetExchangeGold()) > 0);

        SceneMgr.Instance.SendSceneEvent(SceneMsgID.REWARD_DIRECTION_CENTER, list);
        var p = Assert.IsType<UIPopup_Reward_Direction>(UIMgr.Instance.PeekCurrentPopup());
        // Gold was given second but has to lead the list. The checks below rely on this, reading
        // index 0 as the gold card and 1 and 2 as the equipment.
        Assert.Equal(E_ITEM_GROUP_TYPE.GOLD, list.lst_Reward[0].m_eItemType);
        // Presses during the first second do nothing.
        LobbyBoot.Press(p, "btn_Touch");
        host.StepFrames(3);
        Assert.Equal((0, false), (p.m_iIndex, p.m_bComplete));

        // A pair is added only when the index or step differs from the last one seen, so a step
        // lasting many frames appears once and the list reads as the order of steps.
        var seen = new List<(int Index, string? Step)>();
        Assert.True(host.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != (p.m_iIndex, p.CurrentStep)) seen.Add((p.m_iIndex, p.CurrentStep));
            return p.m_iIndex == 1 && p.CurrentStep == nameof(UIPopup_Reward_Direction.WaitEnter);
        }, 30 * 10));
        // The gold card counts up and ends; no unlock, no end wait.
        var gold = seen.Where(s => s.Index == 0).Select(s => s.Step).ToList();
        // Anything recorded for index 0 before its first WaitEnter is passed over, and the four
        // steps from there must follow each other with nothing between.
        Assert.Equal(new[] { "WaitEnter", "Counting", "WaitFinal", "Final" }, gold.SkipWhile(s => s != "WaitEnter").Take(4));
        // Cards left: a currency counts one, pieces one each; the two cards that entered are off.
        Assert.Equal((1 + 4 + 3 - 1 - list.lst_Reward[1].GetItemCount()).ToString(CultureInfo.InvariantCulture), Label(p, "txt_Count"));
        Assert.Equal(list.lst_Reward[1].GetName(), Label(p, "txt_Item_Name"));

        // Skipping the second card brings the third at once; skipping that one ends the cards.
        LobbyBoot.Press(p, "btn_Next");
        Assert.Equal(2, p.m_iIndex);
        host.StepFrames(2);
        Assert.Equal(list.lst_Reward[2].GetName(), Label(p, "txt_Item_Name"));
        LobbyBoot.Press(p, "btn_Touch");
        Assert.True(p.m_bComplete);
        // Completion is set by the press itself, while the result is up only after a frame has
        // run.
        host.StepFrames(1);
        Assert.True(p.m_bResultShown);
        Assert.False(p.FindControl("btn_Next")!.activeSelf);
        Assert.Equal(p.lst_Result.Count, p.lst_ResultSlot.Count);
        var first = p.lst_Result[0];
        Assert.Equal(E_ITEM_GROUP_TYPE.GOLD, first.m_eItemType);
        // The result merges all gold into one entry: the 300 given plus whatever the surplus
        // pieces were exchanged for.
        Assert.Equal(300 + list.lst_Reward.Sum(r => r.GetExchangeGold()), first.m_iAddCount);
        Assert.Equal(CommonData.Instance.GetLocalString(900000017), Label(p, "txt_Touch"));
        Assert.Equal(granted, Gold);

        LobbyBoot.Press(p, "btn_Touch");
        Assert.Null(UIMgr.Instance.PeekCurrentPopup());
        // The press that closes the pop-up must also let go of its root object; the frames after
        // it check that nothing is paid late.
        Assert.Null(p.UIROOT);
        host.StepFrames(3);
        Assert.Equal(granted, Gold);
    }

    [Fact]
    public void The_tutorial_presentation_guides_its_first_two_cards_cannot_be_skipped_and_its_last_press_returns_to_the_lobby()
    {
        using var rig = new LobbyRig();
        rig.Frames(20);
        rig.Mgr.PopAllUIPopup();
        var list = new RewardList(new List<ItemTypeValue>
        {
            new(E_ITEM_GROUP_TYPE.GOLD, 0, 100),
            new(E_ITEM_GROUP_TYPE.JEWEL, 0, 5),
            new(E_ITEM_GROUP_TYPE.STAMINA, 0, 2),
        });
        var p = Assert.IsType<UIPopup_Reward_Direction>(rig.Mgr.AddUIPopup("UIPopup_Reward_Direction"));
        // The tutorial list is handed to the pop-up directly instead of through the scene event
        // the other test uses.
        p.Init_Tutorial(list);
        var guided = new HashSet<E_TUTORIAL>();
        bool skipped = false;
        // The loop ends as soon as the result is shown; the limit of 900 frames only stops a
        // presentation that hangs.
        for (int f = 0; f < 30 * 30 && !p.m_bResultShown; f++)
        {
            rig.Frames(1);
            if (p.m_cTutorial != null) guided.Add(p.m_eTutorial);
            // Midway, one frame tries each way out: next, touch and closing the pop-up. It counts
            // as skipped if the card index moved or the pop-up is no longer on top.
            if (f == 45)
            {
                int index = p.m_iIndex;
                p.btn_Next_onClick();
                p.btn_Touch_onClick();
                rig.Mgr.PopUIPopup(false);
                skipped = p.m_iIndex != index || rig.Mgr.PeekCurrentPopup() != p;
            }
        }
        Assert.True(p.m_bResultShown);
        Assert.False(skipped, "the tutorial presentation was skipped or closed");
        // There are three cards but only two guides. The set gathers them frame by frame without
        // an order, so it is sorted before comparing.
        Assert.Equal(new[] { E_TUTORIAL.REWARD_DIRECTION_1, E_TUTORIAL.REWARD_DIRECTION_2 }, guided.Order());
        // The same touch that was refused during the cards is accepted once the result is up, and
        // must send the return to the lobby exactly once.
        LobbyBoot.Press(p, "btn_Touch");
        Assert.Null(rig.Mgr.PeekCurrentPopup());
        Assert.Single(rig.Sent(SceneMsgID.INGAME_RETURN_LOBBY));
    }
}
