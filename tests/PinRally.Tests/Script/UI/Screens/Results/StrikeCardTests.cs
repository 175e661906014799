/*
 * Drives the strike event's stage card directly, without playing a match. Enter puts the event,
 * the stage and the number of stages cleared into the shared CommonData and the save data; Card
 * then opens the popup, which a test starts with InitStart or InitFinish, or hands a list of
 * prizes. Enter has to come first, because the card takes its stage from that shared state. The
 * bar's arithmetic is tested separately through the static ProgressRatio.
 */
namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The strike stage card on its own: the track and its bar, the last stage, and how each kind of prize is paid.</summary>
public class StrikeCardTests
{
    private const int CLASSIC = 509000001;

    /// <summary>
    /// The stage index counts from 0, while cleared is a number of stages: playing the third stage
    /// with two behind it is Enter(2, 2). The stage list is returned so that tests can take the
    /// track's length from it.
    /// </summary>
    private static List<EventStageInfo> Enter(int stageIndex, int cleared)
    {
        var info = EventInfo.Find(CLASSIC)!;
        var stages = info.GetEventStageInfo();
        SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!.m_iClearCount = cleared;
        var common = CommonData.Instance;
        common.m_eGameMode = E_GAME_MODE.STRIKE;
        common.m_cEventInfo = info;
        common.m_cEventStageInfo = stages[stageIndex];
        return stages;
    }

    private static UIPopup_Finish_Strike_Clear Card(LobbyRig rig) =>
        Assert.IsType<UIPopup_Finish_Strike_Clear>(rig.Mgr.AddUIPopup("UIPopup_Finish_Strike_Clear"));

    /// <summary>
    /// Slots count from 1, so slot 3 is the control img_clear_03.
    /// </summary>
    private static bool Marked(UIBase card, int slot) => card.FindControl(string.Format("img_clear_0{0}", slot))!.activeSelf;

    private static float Bar(UIBase card) =>
        card.FindPath("Window/Clear_Stage/Clear_progress_bg/Clear_progress_bar")!.gameObject.GetComponent<PinRally.Engine.UI.Image>()!.fillAmount;

    /// <summary>
    /// A clear of stage 3 marks slots 1 to 3 and previews stage 4, but the bar stands at 2 of 5,
    /// because the first stage sits at its empty end. A fail puts the bar one step lower, at 1 of
    /// 5, and failing stage 1 holds it at 0 instead of going negative.
    /// </summary>
    [Theory]
    // stage played (1-based), cleared before, result: marked slots, previewed stage, bar in fifths
    [InlineData(3, 2, null, new[] { 1, 2 }, 3, 2)]
    [InlineData(3, 2, E_STAGE_CLEAR_TYPE.CLEAR, new[] { 1, 2, 3 }, 4, 2)]
    [InlineData(3, 2, E_STAGE_CLEAR_TYPE.FAIL, new[] { 1, 2 }, 3, 1)]
    [InlineData(1, 0, E_STAGE_CLEAR_TYPE.FAIL, new int[0], 1, 0)]
    public void The_track_marks_the_stages_cleared_previews_the_next_prize_and_fills_to_the_progress(int played, int cleared, E_STAGE_CLEAR_TYPE? result, int[] marked, int preview, int fifths)
    {
        using var rig = new LobbyRig();
        var stages = Enter(played - 1, cleared);
        var card = Card(rig);
        // A null result stands for the card shown before a stage is played; the others show it
        // after one.
        if (result is { } r) card.InitFinish(r, false); else card.InitStart();
        rig.Frames(2);
        // Goes through all the slots, so a slot marked by mistake fails as well as one left
        // unmarked.
        for (int slot = 1; slot <= stages.Count; slot++) Assert.Equal(marked.Contains(slot), Marked(card, slot));
        Assert.True(card.m_uRewardPreview!.gameObject.activeSelf);
        // The preview is moved under the slot it belongs to, so its parent's name tells which
        // stage's prize is shown.
        Assert.Equal(string.Format("btn_Stage_Slot_0{0}", preview), card.m_uRewardPreview.parent!.gameObject.name);
        // Six stages leave five gaps, so 2 fifths is 2 / 5 = 0.4. The cast keeps the division from
        // being done in integers, which would give 0.
        Assert.Equal(fifths / (float)(stages.Count - 1), Bar(card), 3);
    }

    [Fact]
    public void Clearing_the_last_stage_leaves_only_the_way_back_to_the_lobby()
    {
        using var rig = new LobbyRig();
        // Index 5 is the sixth and last stage, with the five before it cleared. Finishing it must
        // raise the saved count to the full number of stages.
        var stages = Enter(5, 5);
        var card = Card(rig);
        card.InitFinish(E_STAGE_CLEAR_TYPE.CLEAR, false);
        rig.Frames(2);
        Assert.Equal(stages.Count, SaveUserData.GetEventClearCount());
        Assert.Null(card.m_cNextStage);
        Assert.False(card.FindControl("btn_End")!.activeSelf);
        Assert.False(card.m_uRewardPreview!.gameObject.activeSelf);
        Assert.Equal(UIShared.Text(900000671), card.GetLabelTxt("txt_Open_Name")!.text);
        rig.Tap(card, "btn_Open");
        // The return is sent after a delay, so time has to run before the message is looked for.
        // By then the event and the game mode must be gone from the shared data too.
        rig.Seconds(1.2f);
        Assert.Single(rig.Sent(SceneMsgID.INGAME_RETURN_LOBBY));
        Assert.Null(CommonData.Instance.m_cEventInfo);
        Assert.Equal(E_GAME_MODE.NONE, CommonData.Instance.m_eGameMode);
    }

    /// <summary>
    /// The ratio is taken over the gaps between stages: 3 reached of 6 gives 3 / 5 = 0.6. One stage
    /// has no gap and counts as full once reached, no stages give 0, and -1 and 9 are held to 0 and
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 1f)]
    [InlineData(-1, 6, 0f)]
    [InlineData(3, 6, 0.6f)]
    [InlineData(9, 6, 1f)]
    public void The_bar_never_divides_by_zero_and_stays_on_its_track(int reached, int stages, float want) =>
        Assert.Equal(want, UIPopup_Finish_Strike_Clear.ProgressRatio(reached, stages), 3);

    [Fact]
    public void Prizes_pay_goods_as_amounts_a_ball_of_the_league_and_surplus_pieces_as_gold()
    {
        using var rig = new LobbyRig();
        Enter(0, 0);
        var card = Card(rig);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), gems = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
        int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);
        // A glove already owned at its cap: its piece is paid out in gold.
        var glove = InventoryMgr.Instance.GetItemInfo(600300001)!;
        // One piece is added first so that the glove has an inventory entry, whose count can then
        // be raised to its cap.
        InventoryMgr.Instance.AddCount(glove.m_iItemID, 1);
        var owned = InventoryMgr.Instance.GetInventoryItem(glove.m_iItemID)!;
        owned.m_iItemCount = InventoryMgr.Instance.CountCap(owned);
        // The gold for one surplus piece is asked for before paying, and must be above zero or the
        // gold check below would prove nothing about the exchange.
        int surplus = (int)InventoryMgr.Instance.ExchangeGold(glove.m_iItemID, 1);
        Assert.True(surplus > 0);
        var league = InventoryMgr.Instance.GetLeagueItem(SaveUserData.GetLastLeagueNumber());

        card.SaveItemTypeValue_Event(new List<ItemTypeValue>
        {
            new(E_ITEM_GROUP_TYPE.GOLD, 0, 300), new(E_ITEM_GROUP_TYPE.JEWEL, 0, 7), new(E_ITEM_GROUP_TYPE.STAMINA, 0, 4),
            new(E_ITEM_GROUP_TYPE.LEAGUE_ITEM, 0, 3), new(E_ITEM_GROUP_TYPE.EQUIP, glove.m_iItemID, 1),
        });

        Assert.Equal(gold + 300 + surplus, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(gems + 7, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
        Assert.Equal(stamina + 4, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
        Assert.Equal(surplus, (int)card.m_iExchangeGold);
        // The league prize names no item. It must appear in the reward list as one piece of
        // equipment from the current league, with all 3 pieces on that same ball.
        var ball = Assert.Single(card.lst_Reward, r => league.Contains(r.m_iItemID));
        Assert.Equal((E_ITEM_GROUP_TYPE.EQUIP, 3), (ball.m_eItemType, ball.m_iCount));
        Assert.Equal(3, InventoryMgr.Instance.GetItemCount(ball.m_iItemID));
        // Looks in the saved text, so a stamina gain held only in memory would fail.
        Assert.Contains("\"m_iStamina\":" + (stamina + 4), LobbyBoot.Saved(E_USER_DATA.DATA_STAMINA));
        CommonData.Instance.ClearEvent();
    }
}
