/*
 * Turns a reward source (one entry, typed values or an opened box) into a list of RewardItem
 * objects and grants it at once. Each constructor only collects entries and then calls Build,
 * which merges them and credits the result through SaveUserData and InventoryMgr. Counts already
 * held are read while collecting, before anything is credited, so the entries can show the state
 * before the grant. Sorting is separate and changes only the order.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// A bundle of rewards. Building one merges duplicate entries, credits everything to the player and
/// saves once per record touched; the reward presentation then only reads it.
/// </summary>
public class RewardList
{
    public List<RewardItem> lst_Reward = new();
    public bool IsValid;
    /// <summary>
    /// Holds the box's m_iItemBoxID, not a position; -1 means the rewards did not come from a box.
    /// </summary>
    public int m_iBoxIndex = -1;

    /// <summary>A list of one entry (free shop goods, advert rewards).</summary>
    public RewardList(RewardItem _box)
    {
        // Build replaces this entry with a merged copy, so the object passed in is not the one
        // found in lst_Reward afterwards.
        if (_box != null) lst_Reward.Add(_box);
        m_iBoxIndex = -1;
        Build();
    }

    /// <summary>A list of typed values (attendance, wheel, free box, crown rewards).</summary>
    public RewardList(List<ItemTypeValue> _lst)
    {
        if (_lst != null)
        {
            foreach (var v in _lst)
            {
                // Read before any crediting. Two entries for the same item therefore carry the
                // same held count, and the merge can keep the first one's.
                int current = GetCurrentCount(v.m_eItemType, v.m_iItemID);
                lst_Reward.Add(Util.IsGoods(v.m_eItemType)
                    ? new RewardItem(v.m_eItemType, v.m_iItemID, v.m_iCount, current)
                    : new RewardItem_Equip(v.m_eItemType, v.m_iItemID, v.m_iCount, current));
            }
        }
        m_iBoxIndex = -1;
        Build();
    }

    /// <summary>Opens a box and grants its contents and its gold.</summary>
    public RewardList(ProbabilityItemBox _box, bool _isShop)
    {
        if (_box != null)
        {
            m_iBoxIndex = _box.m_iItemBoxID;
            foreach (BoxOpenData d in _box.GetBoxOpenData())
            {
                int current = InventoryMgr.Instance.GetItemCount(d.m_iItemID);
                Item? info = InventoryMgr.Instance.GetItemInfo(d.m_iItemID);
                // An item without a catalogue entry is left out of the bundle, and its pieces are
                // not credited.
                if (info == null) continue;
                // The kind decides how the entry is credited and sorted later; everything except
                // active items and ball skins counts as equipment, balls included.
                E_ITEM_GROUP_TYPE kind = info.m_eItemCategory switch
                {
                    E_ITEM_CATEGORY.ACTIVE => E_ITEM_GROUP_TYPE.ACTIVE,
                    E_ITEM_CATEGORY.SKIN_BALL => E_ITEM_GROUP_TYPE.SKIN,
                    _ => E_ITEM_GROUP_TYPE.EQUIP,
                };
                lst_Reward.Add(new RewardItem_Equip(kind, d.m_iItemID, d.m_iCount, current));
            }
            // The amount is m_iMaxGold itself, with no draw here; a box with 0 adds no gold entry.
            if (_box.m_iMaxGold > 0)
                lst_Reward.Add(new RewardItem(E_ITEM_GROUP_TYPE.GOLD, 0, _box.m_iMaxGold, GetGoodsCount(E_ITEM_GROUP_TYPE.GOLD)));
        }
        Build();
    }

    /// <summary>
    /// Merging must come first: crediting then meets each item once, and its exchange gold is
    /// worked out for the whole amount. IsValid becomes true even for an empty list, so it says
    /// that the grant has run, not that something was granted.
    /// </summary>
    private void Build()
    {
        UpdateMerge();
        SaveReward();
        IsValid = true;
    }

    public static int GetCurrentCount(E_ITEM_GROUP_TYPE _type, int _itemID) =>
        Util.IsGoods(_type) ? GetGoodsCount(_type) : GetItemCount(_itemID);

    public static int GetGoodsCount(E_ITEM_GROUP_TYPE _type) => _type switch
    {
        E_ITEM_GROUP_TYPE.GOLD or E_ITEM_GROUP_TYPE.JEWEL or E_ITEM_GROUP_TYPE.STAMINA => SaveUserData.GetGoods(_type),
        _ => 0,
    };

    public static int GetItemCount(int _itemID) => InventoryMgr.Instance.GetItemCount(_itemID);

    /// <summary>
    /// Daily items, gloves and boots all become equipment. A product type not listed gives NONE,
    /// which SaveReward does not credit.
    /// </summary>
    public static E_ITEM_GROUP_TYPE ConvertProductTypeToItemGroupType(E_SHOP_PRODUCT_TYPE _type) => _type switch
    {
        E_SHOP_PRODUCT_TYPE.GOLD => E_ITEM_GROUP_TYPE.GOLD,
        E_SHOP_PRODUCT_TYPE.DAILY_ITEM => E_ITEM_GROUP_TYPE.EQUIP,
        E_SHOP_PRODUCT_TYPE.JEWAL => E_ITEM_GROUP_TYPE.JEWEL,
        E_SHOP_PRODUCT_TYPE.ACTIVE_ITEM => E_ITEM_GROUP_TYPE.ACTIVE,
        E_SHOP_PRODUCT_TYPE.STAMINA => E_ITEM_GROUP_TYPE.STAMINA,
        E_SHOP_PRODUCT_TYPE.SKIN => E_ITEM_GROUP_TYPE.SKIN,
        E_SHOP_PRODUCT_TYPE.GLOVE or E_SHOP_PRODUCT_TYPE.BOOTS => E_ITEM_GROUP_TYPE.EQUIP,
        _ => E_ITEM_GROUP_TYPE.NONE,
    };

    /// <summary>Merge key: one entry per currency, one per item.</summary>
    private static int MergeKey(RewardItem r) => r.m_eItemType switch
    {
        E_ITEM_GROUP_TYPE.GOLD => 1,
        E_ITEM_GROUP_TYPE.JEWEL => 2,
        E_ITEM_GROUP_TYPE.STAMINA => 3,
        _ => r.m_iItemID,
    };

    /// <summary>Folds entries with the same key into one, kept at the place the key first appeared.</summary>
    public void UpdateMerge()
    {
        // Remembers the order of first appearance, since a Dictionary promises no order. Item A,
        // gold, item A comes out as item A, gold.
        var order = new List<int>();
        var merged = new Dictionary<int, RewardItem>();
        foreach (var r in lst_Reward)
        {
            if (r == null) continue;
            int key = MergeKey(r);
            if (!merged.TryGetValue(key, out var into))
            {
                // The merged entry starts at 0 because the addition below runs for the first
                // occurrence too; starting from r's own count would count it twice.
                into = Util.IsGoods(r.m_eItemType)
                    ? new RewardItem(r.m_eItemType, r.m_iItemID, 0, r.m_iCurCount)
                    : new RewardItem_Equip(r.m_eItemType, r.m_iItemID, 0, r.m_iCurCount);
                merged[key] = into;
                order.Add(key);
            }
            else Log.Warning("Already");
            // Added in long and limited to the int range, so huge sums stop at the limit instead
            // of wrapping. Amounts 3 and 4 give one entry of 7.
            into.UpdateAddCount((int)Math.Clamp((long)into.m_iAddCount + r.m_iAddCount, int.MinValue, int.MaxValue));
            // Refreshes the unlock state with the new total: two halves may make an item that
            // neither could alone.
            into.Update();
        }
        lst_Reward = order.Select(k => merged[k]).ToList();
    }

    /// <summary>Credits every entry; each record touched is saved once, with one synchronise for the items.</summary>
    public void SaveReward()
    {
        // Currency totals are collected in long and credited after the loop, so gold rewards and
        // exchange gold from several items end in a single AddGold call. Build already calls this
        // method, and each further call credits the whole list again.
        long gold = 0, jewel = 0, stamina = 0;
        bool markGold = false, markJewel = false, markStamina = false, markItems = false;
        foreach (var r in lst_Reward)
        {
            switch (r.m_eItemType)
            {
                case E_ITEM_GROUP_TYPE.GOLD: gold += r.m_iAddCount; markGold = true; break;
                case E_ITEM_GROUP_TYPE.JEWEL: jewel += r.m_iAddCount; markJewel = true; break;
                case E_ITEM_GROUP_TYPE.STAMINA: stamina += r.m_iAddCount; markStamina = true; break;
                case E_ITEM_GROUP_TYPE.EQUIP:
                case E_ITEM_GROUP_TYPE.ACTIVE:
                case E_ITEM_GROUP_TYPE.SKIN:
                    r.UpdateExchangeGold(); // before the pieces go in, so it sees the count before the grant
                    InventoryMgr.Instance.AddCount(r.m_iItemID, r.m_iAddCount);
                    // Looked up after the pieces are added, so that whether the item can be made
                    // is judged with the grant included.
                    Item? owned = InventoryMgr.Instance.GetInventoryItem(r.m_iItemID);
                    if (owned != null)
                    {
                        // A ball skin is made on each grant without a piece check; other items are
                        // made only when they are not made yet and MakePossible agrees.
                        if (owned.m_eItemCategory == E_ITEM_CATEGORY.SKIN_BALL) owned.Make();
                        else if (!owned.m_bGetItem && InventoryMgr.Instance.MakePossible(owned)) InventoryMgr.Instance.MakeItem(r.m_iItemID);
                    }
                    int exchange = r.GetExchangeGold();
                    gold += exchange;
                    markItems = true;
                    // Items alone cause a gold save only if they were exchanged for some gold,
                    // while a gold entry causes one whatever its amount.
                    if (exchange > 0) markGold = true;
                    break;
            }
        }
        if (markGold) SaveUserData.AddGold(ClampInt(gold), true);
        if (markJewel) SaveUserData.AddJewel(ClampInt(jewel), true);
        if (markStamina) SaveUserData.UpdateStaminaCount(ClampInt(stamina), false);
        // Runs once after all items are in, however many there were; a bundle of currencies alone
        // skips both calls.
        if (markItems)
        {
            CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
            CommonData.Instance.SaveSynchronise();
        }
    }

    /// <summary>Display order: gold, gems, stamina, active items by kind, then the rest by league and detail.</summary>
    public void Sorting()
    {
        // One slot per currency is enough because UpdateMerge leaves at most one entry of each. On
        // an unmerged list the last entry would replace the earlier ones.
        RewardItem? gold = null, jewel = null, stamina = null;
        var active = new List<RewardItem>();
        var others = new List<RewardItem>();
        foreach (var r in lst_Reward)
        {
            switch (r.m_eItemType)
            {
                case E_ITEM_GROUP_TYPE.GOLD: gold = r; break;
                case E_ITEM_GROUP_TYPE.JEWEL: jewel = r; break;
                case E_ITEM_GROUP_TYPE.STAMINA: stamina = r; break;
                case E_ITEM_GROUP_TYPE.ACTIVE: active.Add(r); break;
                default: others.Add(r); break;
            }
        }
        Item? Info(RewardItem r) => InventoryMgr.Instance.GetItemInfo(r.m_iItemID);
        // The catalogue entry is looked up once per reward and carried along as the sort key. An
        // unknown item sorts as kind 0, and OrderBy is stable, so equal kinds keep their order.
        var activeSorted = active.Select(r => (r, item: Info(r))).OrderBy(p => p.item == null ? 0 : (int)p.item.m_eActiveType)
            .Select(p => p.r);
        // League comes first and the detail category only breaks ties: league 1 with detail 9
        // stands before league 2 with detail 1. Missing catalogue data counts as 0 for both.
        var othersSorted = others.Select(r => (r, item: Info(r)))
            .OrderBy(p => p.item?.m_iLeagueNumber ?? 0).ThenBy(p => p.item == null ? 0 : (int)p.item.m_eItemCategoryDetail)
            .Select(p => p.r);
        var list = new List<RewardItem>();
        if (gold != null) list.Add(gold);
        if (jewel != null) list.Add(jewel);
        if (stamina != null) list.Add(stamina);
        list.AddRange(activeSorted);
        list.AddRange(othersSorted);
        lst_Reward = list;
    }

    public void ShowLog() { }

    /// <summary>
    /// Limits a total to what the int parameters can take: 3,000,000,000 becomes 2,147,483,647,
    /// where a bare cast would give a negative number.
    /// </summary>
    private static int ClampInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}
