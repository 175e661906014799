using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Equip;

/// <summary>A ball not yet made shows how far its pieces are from making it, and is made once they get there.</summary>
public class PieceGaugeTests
{
    private static InventoryMgr Inv => InventoryMgr.Instance;

    [Fact]
    public void A_ball_collected_from_chests_shows_its_make_need_and_is_made_by_the_chest_that_completes_it()
    {
        int ball = 0, need = 0;
        using var rig = new LobbyRig(beforeScreen: () =>
        {
            ball = Inv.GetLobbyInventoryData().First(i => i.m_eItemCategory == E_ITEM_CATEGORY.BALL && Inv.GetInventoryItem(i.m_iItemID) == null
                && i.m_eItemCategoryDetail is E_ITEM_CATEGORY_DETAIL.BALANCE_BALL or E_ITEM_CATEGORY_DETAIL.CURVE_BALL).m_iItemID;
            var entry = Inv.AddItem(ball)!;
            need = Inv.MakeMaterialCount(entry);
            // More pieces than the first upgrade takes, fewer than making the ball takes.
            entry.m_iItemCount = Inv.LevelUpMaterialCount(entry) + 1;
            Assert.True(entry.m_iItemCount < need, "the content no longer makes a ball from more pieces than its first upgrade");
        });
        rig.Frames(10);
        rig.Mgr.PopAllUIPopup();
        int have = Inv.GetItemCount(ball);

        var p = (UIPopup_Inventory_Item_Info)rig.Mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
        p.Init(new InventoryItem(ball), 0);
        rig.Frames(15);
        Assert.Equal($"{have} / {need}", p.GetLabelTxt("txt_ItemCount")!.text);
        Assert.True(new InventoryItem(ball).GetCount_Amount() < 1f, "a full gauge on a ball that cannot be made yet");
        rig.Mgr.PopAllUIPopup();

        // The chest that brings the missing pieces makes the ball: it can be equipped.
        new RewardList(new RewardItem_Equip(E_ITEM_GROUP_TYPE.EQUIP, ball, need - have, have));
        var made = Inv.GetInventoryItem(ball)!;
        Assert.True(made.m_bGetItem);
        Assert.Equal(0, made.m_iItemCount);
        p = (UIPopup_Inventory_Item_Info)rig.Mgr.AddUIPopup("UIPopup_Inventory_Item_Info")!;
        p.Init(new InventoryItem(ball), 0);
        rig.Frames(15);
        Assert.True(p.GetButton("btn_Equip")!.interactable);
        Assert.Equal($"0 / {Inv.LevelUpMaterialCount(made)}", p.GetLabelTxt("txt_ItemCount")!.text);
    }
}
