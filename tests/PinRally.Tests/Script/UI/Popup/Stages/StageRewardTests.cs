/*
 * Claims crown rewards in the stage reward popup and checks the payout against the reward table.
 * The saved furthest stage is set before the popup opens, since it decides which steps are
 * unlocked. Goods are read before the taps and compared after a wait, together with the saved
 * claim flags and the slot's marks.
 */
namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The crown rewards of an alley: which steps can be claimed, and a claim paying once.</summary>
public class StageRewardTests
{
    [Fact]
    public void A_reached_step_is_claimed_once_and_pays_its_contents()
    {
        using var rig = new LobbyRig();
        // Four stages of the first alley cleared: the first step (3) is reached, the second (6) not.
        SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage = 502001005;
        var row = KTableHelper.GetStageRewardTable(UIPopup_StageReward.STAGE_REWARD_BASE)!;
        // These two checks guard the setup: if the table's thresholds move, the test stops here
        // and not at a misleading lock or payout failure.
        Assert.True(SaveUserData.GetCurrentStageNumber(1, 10) >= row.m_nClearCount[0]);
        Assert.True(SaveUserData.GetCurrentStageNumber(1, 10) < row.m_nClearCount[1]);
        var p = Assert.IsType<UIPopup_StageReward>(rig.Mgr.AddUIPopup("UIPopup_StageReward"));
        p.InitPopup(null, 0);
        rig.Frames(15);
        // Zero entries in the table are unused steps and get no slot.
        Assert.Equal(row.m_nClearCount.Count(c => c != 0), p.dic_Slots.Count);
        Assert.False(p.dic_Slots[0].transform.Find("Img_Lock")!.gameObject.activeSelf);
        Assert.True(p.dic_Slots[1].transform.Find("Img_Lock")!.gameObject.activeSelf);

        var contents = Util.GetTotalItemTypeValueList(row.m_nRewardID[0]);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), gems = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
        rig.Tap(p.dic_Slots[0]);
        // The repeat tap must not pay twice, and the tap on the locked second slot must not pay at
        // all.
        rig.Tap(p.dic_Slots[0]);
        rig.Tap(p.dic_Slots[1]);
        rig.Seconds(1.2f);

        Assert.True(SaveUserData.GetStageRewardData(0).lst_RewardData![0]);
        Assert.False(SaveUserData.PossibleTakeStageReward(0, 0));
        Assert.DoesNotContain(true, SaveUserData.GetStageRewardData(0).lst_RewardData!.Skip(1));
        // Adds up the entries of one kind; a kind missing from the reward gives 0, so its balance
        // must stay unchanged.
        int Sum(E_ITEM_GROUP_TYPE t) => contents.Where(c => c.m_eItemType == t).Sum(c => c.m_iCount);
        Assert.Equal(gold + Sum(E_ITEM_GROUP_TYPE.GOLD), SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(gems + Sum(E_ITEM_GROUP_TYPE.JEWEL), SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
        Assert.True(p.dic_Slots[0].transform.Find("Img_Complete")!.gameObject.activeSelf);
        Assert.False(p.m_bPress);
    }
}
