/*
 * Checks that spending stamina or asking for gems succeeds without a popup when the balance covers
 * it, and otherwise fails and opens a notice on the rig's popup stack.
 */
using PinRally.Tests.Script.UI;

namespace PinRally.Tests.playerdata;

public class SpendingDialogTests
{
    [Fact]
    public void Stamina_and_gems_are_spent_only_when_there_is_enough_otherwise_the_notice_opens()
    {
        using var w = new PlayerDataWorld();
        SaveUserData.Init();
        SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina = 5;
        SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iJewel = 10;
        using var rig = new UITestRig(SceneID.INGAME);

        Assert.True(Util.UseStamina(3));
        Assert.Equal(2, SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina);
        Assert.Equal(0, rig.Mgr.PopupCount());

        Assert.False(Util.UseStamina(3));
        Assert.Equal(2, SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina);
        Assert.IsType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
        // Clears the stamina notice, or the next popup count could not be 0.
        rig.Mgr.PopAllUIPopup();

        // The limit is inclusive: 10 of 10 gems is enough, 11 is not.
        Assert.True(Util.CheckJewel(10));
        Assert.Equal(0, rig.Mgr.PopupCount());
        Assert.False(Util.CheckJewel(11));
        Assert.IsType<UIPopup_TwoButton>(rig.Mgr.PeekCurrentPopup());
    }
}
