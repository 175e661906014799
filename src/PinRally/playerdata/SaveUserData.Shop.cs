namespace PinRally;

public static partial class SaveUserData
{
    /// <summary>The daily goods must be drawn again: there are none, or they were drawn on another day of the month.</summary>
    public static bool ResetShopDailyItem()
    {
        var shop = GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null) return false;
        if (shop.lst_DailyItem == null || shop.lst_DailyItem.Count == 0) return true;
        return !Util.CheckToday(shop.m_lLastUpdateTime);
    }

    public static int GetDailyItemCount(int _itemID)
    {
        var list = GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_DailyItem;
        if (list == null) return 0;
        foreach (var d in list) if (d != null && d.m_iItemID == _itemID) return d.m_iBuyCount;
        return 0;
    }

    /// <summary>Stamps a redraw of the daily goods. Saves.</summary>
    public static void SaveDailyItemReflashTime()
    {
        var shop = GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null) return;
        shop.m_lDailyItemReflashTime = GameClock.NowTicks;
        SaveAndSynchronise(E_USER_DATA.DATA_SHOP);
    }

    /// <summary>Time until the daily goods may be redrawn again; zero when they never were.</summary>
    public static TimeSpan GetDailyItemReflashTime()
    {
        var shop = GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null || shop.m_lDailyItemReflashTime == 0) return TimeSpan.Zero;
        return GameClock.CoolDownRemain(shop.m_lDailyItemReflashTime, Util.GetSystemValue(E_SYSTEM.SHOP_DAILYITEM_TIME));
    }

    public static bool IsBuyLimited(int _itemID) => GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_Limited?.Exists(l => l != null && l.m_iItemID == _itemID) ?? false;

    /// <summary>Records a once-only product. No save (the caller saves the shop).</summary>
    public static void BuyLimited(int _itemID)
    {
        var shop = GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null) return;
        shop.lst_Limited ??= new List<ShopLimitedItem>();
        shop.lst_Limited.Add(new ShopLimitedItem { m_iItemID = _itemID, m_lBuyTime = GameClock.NowTicks });
    }

    public static bool IsBuyLimited_Jewel(int _itemID) => GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_JewelLimited?.Exists(l => l != null && l.m_iItemID == _itemID) ?? false;

    /// <summary>Records a gem product's first purchase. Saves.</summary>
    public static void BuyLimited_Jewel(int _itemID)
    {
        var shop = GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null) return;
        shop.lst_JewelLimited ??= new List<ShopLimitedItem>();
        shop.lst_JewelLimited.Add(new ShopLimitedItem { m_iItemID = _itemID, m_lBuyTime = GameClock.NowTicks });
        SaveAndSynchronise(E_USER_DATA.DATA_SHOP);
    }

    /// <summary>A product's prerequisite is met: it has none, or the prerequisite product's first goods are in the inventory.</summary>
    public static bool IsNeedItemCheck(int _shopTableID)
    {
        ShopTable? row = KTableHelper.GetShopTable(_shopTableID);
        if (row == null) return false;
        if (row.m_nNeedGoods == 0) return true;
        ShopTable? need = KTableHelper.GetShopTable(row.m_nNeedGoods);
        if (need?.m_nGoodsValue == null || need.m_nGoodsValue.Length == 0) return false;
        return InventoryMgr.Instance.IsInInventory(need.m_nGoodsValue[0]);
    }
}
