/*
 * Checks that the shop refuses daily products missing from the day's list, on both the gold
 * purchase and the free route. The shop page is opened in a lobby rig, the stored list is read,
 * and two table rows outside it are picked. Balances and piece counts are noted, both products are
 * tried, and the same figures must still hold.
 */
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Shop;

/// <summary>A daily product that is no longer among today's goods is not sold: no gold goes, nothing comes.</summary>
public class DailyGoodsRefusalTests
{
    [Fact]
    public void A_daily_product_not_in_todays_list_is_refused_and_costs_nothing()
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        lobby.btn_Shop_onClick();
        rig.Frames(2);
        var today = SaveUserData.GetUserData<PinRally.Shop>(E_USER_DATA.DATA_SHOP)!.lst_DailyItem!.Select(d => d.m_iItemID).ToHashSet();
        // The row's first product value must be non-zero because it is used below as the item ID
        // whose count is compared. First throws when no row fits, so a table without such a
        // product fails the test here.
        ShopTable Stale(Func<int, bool> price) => KDataTableMgr.Instance.FindEx<KShopTable>()!.Rows
            .First(r => r.m_nProductType == (int)E_SHOP_PRODUCT_TYPE.DAILY_ITEM && price(r.m_nProductPriceType) && !today.Contains(r.m_nindex)
                && new ShopItem(r.m_nindex).m_iProductValue.FirstOrDefault() != 0);
        var stale = Stale(p => p == (int)E_SHOP_PRODUCT_PRICE_TYPE.GOLD);
        var staleFree = Stale(p => p is (int)E_SHOP_PRODUCT_PRICE_TYPE.FREE or (int)E_SHOP_PRODUCT_PRICE_TYPE.AD);
        int itemID = new ShopItem(stale.m_nindex).m_iProductValue[0];
        int freeID = new ShopItem(staleFree.m_nindex).m_iProductValue[0];
        // Large balances make a shortage of gold or gems an unlikely reason for the refusal.
        SaveUserData.AddGold(100000, true);
        SaveUserData.AddJewel(100000, true);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), gems = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);
        int pieces = InventoryMgr.Instance.GetItemCount(itemID), freePieces = InventoryMgr.Instance.GetItemCount(freeID);

        var result = lobby.Purchase(stale.m_nindex);
        lobby.Buy_Shop_Free(staleFree.m_nindex);

        Assert.NotEqual(E_SHOP_PURCHASE_RESULT.DONE, result);
        Assert.Equal((gold, gems, pieces), (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL), InventoryMgr.Instance.GetItemCount(itemID)));
        Assert.Equal(freePieces, InventoryMgr.Instance.GetItemCount(freeID));
        // The cast yields null for an empty popup stack as well as for a popup of another type.
        Assert.Null(rig.Mgr.PeekCurrentPopup() as UIPopup_Reward_Direction);
    }
}
