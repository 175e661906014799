using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Loading the inventory from the item record's saved list (with the starter balls and the conversions of
/// retired items) and turning it back into a list when the item record is saved.
/// </summary>
public partial class InventoryMgr
{
    /// <summary>What the last conversion pass found: the compensation it paid and whether any entry was converted.</summary>
    public int m_iLastExchangeGold;
    public int m_iLastExchangeJewel;
    public bool m_bLastExchangeApplied;

    public Dictionary<int, ExchangeItem> GetExchangeItemData_Type1() => BuildExchange<KExchangeItem_Type1, ExchangeItem_Type1>(r => r.m_nItemID, (e, r) => e.Add(r));
    public Dictionary<int, ExchangeItem> GetExchangeItemData_Type2() => BuildExchange<KExchangeItem_Type2, ExchangeItem_Type2>(r => r.m_nItemID, (e, r) => e.Add(r));
    public Dictionary<int, ExchangeItem> GetExchangeItemData_Type3() => BuildExchange<KExchangeItem_Type3, ExchangeItem_Type3>(r => r.m_nItemID, (e, r) => e.Add(r));

    private static Dictionary<int, ExchangeItem> BuildExchange<TC, TR>(Func<TR, int> id, Action<ExchangeItem, TR> add)
        where TC : ContainerBase<TR> where TR : class, IContainer<KDataRow>, new()
    {
        var map = new Dictionary<int, ExchangeItem>();
        foreach (var row in Util.TableRows<TC, TR>())
        {
            if (!map.TryGetValue(id(row), out var e)) map.Add(id(row), e = new ExchangeItem());
            add(e, row);
        }
        return map;
    }

    /// <summary>The saved list with every missing starter ball appended (made, level 1, no pieces).</summary>
    public List<SaveItemData> UpdateDefaultItemData(List<SaveItemData> list)
    {
        for (int i = 0; i < STARTER_BALL_COUNT; i++)
        {
            int id = Equip.STARTER_BALL + i;
            if (!list.Any(e => e.m_iID == id))
                list.Add(new SaveItemData { m_bGet = true, m_iID = id, m_iLevel = 1, m_iCount = 0, m_iSkinID = 0 });
        }
        return list;
    }

    /// <summary>
    /// Converts entries of retired items through the three exchange tables and merges entries that end with the
    /// same ID. The compensation is paid into the goods record in memory and the ball, glove and boots slots are
    /// emptied when a made item was converted; <see cref="Load_Inventory"/> saves all of it together.
    /// </summary>
    public List<SaveItemData> ItemArrangement(List<SaveItemData> list) => ItemArrangement(list, null);

    /// <param name="converted">
    /// The retired IDs already converted in an earlier load: their entries are left as they are. IDs this pass
    /// converts are added, so a conversion that keeps its ID (compensation only) is not paid again next load.
    /// </param>
    public List<SaveItemData> ItemArrangement(List<SaveItemData> list, ICollection<int>? converted)
    {
        var type1 = GetExchangeItemData_Type1();
        var type2 = GetExchangeItemData_Type2();
        var type3 = GetExchangeItemData_Type3();
        int gold = 0, jewels = 0;
        bool unequip = false, applied = false;
        var convertedNow = new HashSet<int>();
        foreach (var entry in list)
        {
            int oldID = entry.m_iID;
            int bonus = 0;
            if (converted != null && converted.Contains(oldID)) continue;
            if (type3.TryGetValue(oldID, out var e3) && e3.lst_ItemData.Count > 0)
            {
                jewels += e3.lst_ItemData[0].m_iBonusGem;
                gold += e3.lst_ItemData[0].m_iBonusGold;
            }
            if (entry.m_bGet && type1.TryGetValue(oldID, out var e1))
            {
                unequip = true;
                var d = e1.GetDataToLevel(entry.m_iLevel);
                if (d != null)
                {
                    entry.m_iID = d.m_iExchangeItemID;
                    entry.m_iLevel = d.m_iExchangeLevel;
                    bonus = d.m_iBonusCount;
                    gold += d.m_iBonusGold;
                }
            }
            if (!entry.m_bGet && type2.TryGetValue(oldID, out var e2))
            {
                var d = e2.GetDataToCount(entry.m_iCount);
                if (d != null)
                {
                    entry.m_iID = d.m_iExchangeItemID;
                    bonus = d.m_iExchangeCount;
                    jewels += d.m_iBonusGem;
                }
            }
            if (type1.ContainsKey(oldID) || type2.ContainsKey(oldID) || type3.ContainsKey(oldID))
            {
                entry.m_iCount = bonus;
                applied = true;
                convertedNow.Add(oldID);
            }
        }
        if (converted != null) foreach (int id in convertedNow) if (!converted.Contains(id)) converted.Add(id);

        // One entry per ID, in the order the IDs first appear; a later duplicate keeps the larger count and level.
        var order = new List<int>();
        var kept = new Dictionary<int, SaveItemData>();
        foreach (var entry in list)
        {
            if (kept.TryGetValue(entry.m_iID, out var before))
            {
                entry.m_iCount = Math.Max(entry.m_iCount, before.m_iCount);
                entry.m_iLevel = Math.Max(entry.m_iLevel, before.m_iLevel);
                kept[entry.m_iID] = entry;
            }
            else
            {
                order.Add(entry.m_iID);
                kept.Add(entry.m_iID, entry);
            }
        }
        var merged = order.Select(id => kept[id]).ToList();

        // Paid in memory here; the load saves the goods with the converted list.
        if (jewels > 0) SaveUserData.AddJewel(jewels, false);
        if (gold > 0) SaveUserData.AddGold(gold, false);
        if (unequip)
            foreach (var slot in new[] { E_EQUIP_TYPE.BALL, E_EQUIP_TYPE.GLOVE, E_EQUIP_TYPE.BOOTS })
                SaveUserData.ClearEquipItem(slot);
        m_iLastExchangeGold = gold;
        m_iLastExchangeJewel = jewels;
        m_bLastExchangeApplied = applied;
        return merged;
    }

    /// <summary>
    /// Rebuilds the inventory from the item record's list: the starter balls guaranteed, retired items converted,
    /// then one entry per item. Balls whose pieces suffice are made once every entry is in, so a save never sees a
    /// half-built inventory. When a conversion changed anything, the converted list, the compensation and the
    /// emptied slots are saved together at once, so a later load never pays the compensation again.
    /// </summary>
    public void Load_Inventory(List<SaveItemData> list)
    {
        var record = SaveUserData.GetUserData<ItemData>(E_USER_DATA.DATA_ITEM);
        var saved = ItemArrangement(UpdateDefaultItemData(list), record?.lst_ExchangedID);
        var toMake = new List<int>();
        foreach (var entry in saved)
        {
            try
            {
                var item = new Item();
                if (!item.Initialize(entry.m_iID)) continue;
                item.m_bGetItem = entry.m_bGet;
                item.SetLoadData(entry);
                if (!AddItem(item))
                {
                    Log.Warning($"InventoryMgr - item {entry.m_iID} is listed twice; the later entry is left out");
                    continue;
                }
                if (!item.m_bGetItem && item.m_eItemCategory == E_ITEM_CATEGORY.BALL && MakePossible(item)) toMake.Add(item.m_iItemID);
            }
            catch (Exception ex)
            {
                Log.Warning($"InventoryMgr - item {entry.m_iID} can't be loaded: {ex.Message}");
            }
        }
        foreach (int id in toMake) MakeFromPieces(id);

        if (m_bLastExchangeApplied || toMake.Count > 0)
        {
            var cd = CommonData.Instance;
            cd.SaveData(E_USER_DATA.DATA_ITEM, true);
            if (m_iLastExchangeGold > 0 || m_iLastExchangeJewel > 0)
            {
                cd.SaveData(E_USER_DATA.DATA_GOODS, true);
                cd.SaveData(E_USER_DATA.DATA_PROFILE, true);
            }
            cd.SaveData(E_USER_DATA.DATA_EQUIP, true);
            cd.SaveSynchronise();
        }
    }

    /// <summary>The inventory as saved entries, category by category in map order.</summary>
    public List<SaveItemData> Save_Inventory()
    {
        var list = new List<SaveItemData>();
        foreach (var inner in dic_InventoryItem.Values)
            foreach (var item in inner.Values)
                list.Add(new SaveItemData { m_bGet = item.m_bGetItem, m_iID = item.m_iItemID, m_iCount = item.m_iItemCount, m_iLevel = item.m_iLevel, m_iSkinID = item.m_iSkinID });
        // The lobby's upgrade notice follows the new counts.
        if (UIMgr.Exists) UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateUpgradeNotic();
        return list;
    }
}
