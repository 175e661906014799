using PinRally.Engine.Core;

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

    /// <summary>
    /// Draws the day's goods for the shop page: SHOP_DAILY_ITEM_COUNT different products, each uniformly
    /// from those open to the player's league (taken in order of their opening league). With fewer open
    /// products than that, all of them are offered. Stamps and saves the draw at once, so closing the
    /// game before the next shop save can't buy a fresh draw.
    /// </summary>
    public static List<DailyItem> DrawDailyItem(IEnumerable<ShopItem> _candidates, int _leagueNumber)
    {
        var shop = GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        var drawn = new List<DailyItem>();
        if (shop == null) return drawn;
        var open = (_candidates ?? Enumerable.Empty<ShopItem>())
            .Where(c => c != null && c.m_iOpenLeague <= _leagueNumber)
            .OrderBy(c => c.m_iOpenLeague)
            .ToList();
        int count = Util.GetSystemValue(E_SYSTEM.SHOP_DAILY_ITEM_COUNT);
        if (open.Count < count)
            Log.Warning($"SaveUserData - DrawDailyItem - {open.Count} products open to league {_leagueNumber}, {count} wanted");
        for (int n = 0; n < count && open.Count > 0; n++)
        {
            int i = GameRandom.Range(0, open.Count);
            drawn.Add(new DailyItem { m_iItemID = open[i].m_iShopItemID, m_iBuyCount = 0 });
            open.RemoveAt(i);
        }
        shop.lst_DailyItem = drawn;
        shop.m_lLastUpdateTime = GameClock.NowTicks;
        SaveAndSynchronise(E_USER_DATA.DATA_SHOP);
        return drawn;
    }
}
