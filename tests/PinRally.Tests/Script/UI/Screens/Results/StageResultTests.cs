/*
 * Checks the single-stage result popup against the player's saved goods, level and inventory. A
 * test sets the current stage through LobbyPlay, opens UIPopup_Finish with Open, then taps
 * controls or calls the popup's advert methods and compares the balances with values copied
 * beforehand. The stage must be set before the popup opens, because opening is what pays the stage
 * reward. The last test goes in through GameScene's stage-end event instead, so it also covers the
 * wait before the popup appears.
 */
using PinRally.Engine.Storage;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The stage result: what it pays on opening, the reward cards and the doubling advert.</summary>
public class StageResultTests
{
    private const int FirstStage = 502001001;

    private static StageInfo Stage(int id)
    {
        var s = new StageInfo();
        Assert.True(s.Initialize(id));
        return s;
    }

    /// <summary>
    /// Read from the save data on each use, so a test copies Gold and Gems into locals before the
    /// step it measures.
    /// </summary>
    private static int Gold => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
    private static int Gems => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
    /// <summary>
    /// Level and experience are compared as one pair, so a level-up that happens to leave the
    /// experience figure unchanged still counts as a change.
    /// </summary>
    private static (int, int) LevelExp()
    {
        var l = SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!;
        return (l.m_iLevel, l.m_iLevelExp);
    }

    /// <summary>
    /// Adds the popup through the UI manager, starts it with the given result and the saved final
    /// stage, then runs 15 frames so that controls can be read and tapped. Any payment for the
    /// result has been made by the time this returns.
    /// </summary>
    private static UIPopup_Finish Open(LobbyRig rig, E_STAGE_CLEAR_TYPE clear)
    {
        var p = Assert.IsType<UIPopup_Finish>(rig.Mgr.AddUIPopup("UIPopup_Finish"));
        p.Init(clear, SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage);
        rig.Frames(15);
        return p;
    }

    [Theory]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR)]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL)]
    [InlineData(E_STAGE_CLEAR_TYPE.DRAW)]
    public void A_result_pays_the_stage_gold_and_experience_on_a_clear_once(E_STAGE_CLEAR_TYPE clear)
    {
        using var rig = new LobbyRig();
        var stage = Stage(FirstStage);
        LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
        // Copied after the stage is set and before the popup opens, so the difference is what the
        // result itself paid.
        int gold = Gold;
        var exp = LevelExp();

        var p = Open(rig, clear);
        bool cleared = clear == E_STAGE_CLEAR_TYPE.CLEAR;
        Assert.Equal(gold + (cleared ? stage.m_iRewardGold : 0), Gold);
        // On a clear the pair must differ from the earlier one; on a fail or a draw it must be
        // identical.
        Assert.Equal(!cleared, LevelExp() == exp);
        Assert.Equal(cleared ? "+ " + stage.m_iRewardGold : "+ 0", p.GetLabelTxt("txt_Gold_Value")!.text);
        // On a clear the ways on wait for a card; on a fail leaving and the free retry are there at once.
        Assert.Equal(!cleared, p.FindControl("btn_Exit")!.activeSelf);
        Assert.Equal(!cleared, p.FindControl("btn_AD")!.activeSelf);

        // The same result shown again pays nothing more.
        var afterFirst = (Gold, LevelExp());
        // The first popup is removed but the stage is not set again, so the second opening is for
        // the same played stage.
        rig.Mgr.PopAllUIPopup();
        Open(rig, clear);
        Assert.Equal(afterFirst, (Gold, LevelExp()));
    }

    [Fact]
    public void The_first_card_is_free_the_next_need_an_advert_and_each_card_pays_once()
    {
        using var rig = new LobbyRig();
        LobbyPlay.SetStage(Stage(FirstStage), E_GAME_MODE.NONE);
        var p = Open(rig, E_STAGE_CLEAR_TYPE.CLEAR);
        // Taken after opening, when the stage gold is already in, so later differences come from
        // the cards alone.
        int gold = Gold, gems = Gems;

        rig.Tap(p, "btn_Stage_Item_01");
        var first = Assert.Single(p.dic_SelectReward);
        // Picked cards are keyed by the number in the button name: btn_Stage_Item_01 gives key 1.
        Assert.Equal(1, first.Key);
        AssertPaid(first.Value.m_stData, gold, gems);
        Assert.True(p.FindControl("btn_Exit")!.activeSelf);
        Assert.True(p.FindControl("btn_Next")!.activeSelf);
        Assert.Empty(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));

        // The picked card ignores taps; another card asks for the card advert instead of paying.
        gold = Gold; gems = Gems;
        rig.Tap(p, "btn_Stage_Item_01");
        rig.Tap(p, "btn_Stage_Item_02");
        Assert.Single(p.dic_SelectReward);
        Assert.Equal((gold, gems), (Gold, Gems));
        // The message carries the tapped card's index as its reward value, here 2, and the same
        // number is handed to RewardAD once the advert has been watched.
        var ad = Assert.IsType<StructAD>(Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW)).P1);
        Assert.Equal((E_AD_REWARD_TYPE.STAGE_BONUS, 2), (ad.m_iRewardType, ad.m_iRewardValue));

        // The advert watched: that card is drawn and paid, and today's allowance shrinks by one.
        int left = p.GetDailyCount();
        p.RewardAD(2);
        Assert.Equal(2, p.dic_SelectReward.Count);
        // The balances copied before the taps still serve here, since the check above showed that
        // the taps changed nothing.
        AssertPaid(p.dic_SelectReward[2].m_stData, gold, gems);
        Assert.Equal(left - 1, PlayerPrefs.GetInt(UIPopup_Finish.DAILY_KEY));

        // With the allowance used up, the last card stays closed.
        PlayerPrefs.SetInt(UIPopup_Finish.DAILY_KEY, 0);
        // With no allowance left both routes are tried on card 0, the advert's reward and then a
        // tap. The count stays at 2, and the only advert request is still the earlier one for card
        // 2.
        p.RewardAD(0);
        rig.Tap(p, "btn_Stage_Item_00");
        Assert.Equal(2, p.dic_SelectReward.Count);
        Assert.Single(rig.Sent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW));
    }

    [Fact]
    public void The_double_advert_pays_every_picked_card_twice_and_later_cards_doubled()
    {
        using var rig = new LobbyRig();
        LobbyPlay.SetStage(Stage(FirstStage), E_GAME_MODE.NONE);
        var p = Open(rig, E_STAGE_CLEAR_TYPE.CLEAR);
        int gold = Gold, gems = Gems;
        // Picks two cards directly, without the advert request that a tap on the second one would
        // raise.
        p.SelectRewardObject(0);
        p.SelectRewardObject(1);
        var before = p.dic_SelectReward.Values.Select(c => c.m_stData).ToList();

        p.RewardAD_Double();
        // The second call must change nothing: a card of 10 has to end at 20, not 40.
        p.RewardAD_Double();
        p.SelectRewardObject(2);

        var shown = p.dic_SelectReward.Values.Select(c => c.m_stData).ToList();
        // Only the two cards picked before the advert have an earlier count to compare. They are
        // paired by position, so the third card has to come after them in the dictionary's order.
        for (int i = 0; i < before.Count; i++) Assert.Equal(before[i].m_iCount * 2, shown[i].m_iCount);
        int Sum(E_STAGE_REWARD_TYPE t) => shown.Where(d => d.m_eType == t).Sum(d => d.m_iCount);
        // The starting gold predates the picks, so the total must equal the doubled counts. A gold
        // card of 100 pays 100 when picked and 100 more after the advert, while the third card
        // pays its doubled count at once.
        Assert.Equal(gold + Sum(E_STAGE_REWARD_TYPE.GOLD), Gold);
        Assert.Equal(gems + Sum(E_STAGE_REWARD_TYPE.JEWEL), Gems);
        Assert.False(p.FindControl("btn_AD")!.activeSelf);
    }

    [Fact]
    public void The_match_scene_opens_the_result_on_the_stage_end_event_and_pays_it_once()
    {
        using var rig = new LobbyRig(SceneID.INGAME);
        var stage = Stage(FirstStage);
        LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
        int gold = Gold;
        var scene = new GameScene();

        // The display plays its clear effect first, then opens the result.
        for (int i = 0; i < 2; i++)
        {
            // Sent twice for the same stage. The starting gold is copied before the loop, so the
            // second pass fails if the stage is paid again, and the popup count fails if a second
            // result is stacked on the first.
            scene.OnEvent((uint)SceneMsgID.INGAME_UI_FINISH_STAGE, E_STAGE_CLEAR_TYPE.CLEAR, stage.m_iStageID);
            rig.Seconds(5f);
            var p = Assert.IsType<UIPopup_Finish>(rig.Mgr.PeekCurrentPopup());
            Assert.Equal(E_STAGE_CLEAR_TYPE.CLEAR, p.m_eClearType);
            Assert.Equal(1, rig.Mgr.PopupCount());
            Assert.Equal(gold + stage.m_iRewardGold, Gold);
        }
    }

    /// <summary>A gold or gem card adds exactly its count; an item card adds its pieces.</summary>
    private static void AssertPaid(StageRewardData card, int goldBefore, int gemsBefore)
    {
        // A card with a count of zero would pass the sums below without paying anything, so it is
        // ruled out first.
        Assert.True(card.m_iCount > 0);
        switch (card.m_eType)
        {
            case E_STAGE_REWARD_TYPE.GOLD: Assert.Equal((goldBefore + card.m_iCount, gemsBefore), (Gold, Gems)); break;
            case E_STAGE_REWARD_TYPE.JEWEL: Assert.Equal((goldBefore, gemsBefore + card.m_iCount), (Gold, Gems)); break;
            // The other card types must leave both currencies alone; the item named by m_iValue
            // must then be in the inventory.
            default:
                Assert.Equal((goldBefore, gemsBefore), (Gold, Gems));
                Assert.NotNull(InventoryMgr.Instance.GetInventoryItem(card.m_iValue));
                break;
        }
    }
}
