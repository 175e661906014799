/*
 * Keeps the player's item entries in memory and answers questions about them and about the item
 * table. Entries sit in dic_InventoryItem by category and then by ID, and most lookups go through
 * GetInventoryItem, which finds the category in the item table first. Where an ID has no entry,
 * GetItem builds a detached Item from the table, so changes made to that one never reach the
 * inventory. Piece and gold costs come from CostRow, and CountCap, ExchangeGold and the make and
 * level checks build on them. Count changes here stay in memory until a caller saves, while
 * MakeItem and AllItemGet write the item record themselves.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Owns the player's items for the whole run: one Item per item the player has an entry for (made, or only
/// pieces), with the rules on counts and caps, making, levelling and the gold for surplus pieces, plus the
/// catalogue questions the screens ask. The owner of a change saves the item record afterwards; the inventory
/// saves by itself only when it makes or levels an item.
/// </summary>
public partial class InventoryMgr : KMonoPersistSingleton<InventoryMgr>
{
    public const int STARTER_BALL_COUNT = 6;

    /// <summary>
    /// Outer key is the category, inner key the item ID. An inner map is created when the first
    /// item of its category is added, so a missing category means no entries yet.
    /// </summary>
    public OrderedDictionary<E_ITEM_CATEGORY, OrderedDictionary<int, Item>> dic_InventoryItem = new();

    /// <summary>
    /// Returns false before touching the entries when Validate refuses the parent; otherwise it
    /// starts from an empty inventory, dropping what was held.
    /// </summary>
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        dic_InventoryItem = new();
        return true;
    }

    public void Terminate() => Release();

    public void DeleteAllItem() => dic_InventoryItem.Clear();

    // ---------------- lookups ----------------

    public ItemTable? GetTableItemInfo(int itemID)
    {
        var row = KTableHelper.GetItemTable(itemID);
        if (row == null) Log.Warning(string.Format("Not Found Target Item = {0}", itemID));
        return row;
    }

    /// <summary>The row's category, 0 when the item table has no row.</summary>
    public int GetItemCategory(int itemID) => KTableHelper.GetItemTable(itemID)?.m_nItemCategory ?? 0;

    /// <summary>
    /// An ID without a table row counts as BALL. That matches the default category of an Item whose
    /// Initialize found no row, so such an entry is looked up in the same inner map it was stored
    /// in.
    /// </summary>
    private static E_ITEM_CATEGORY CategoryOf(int itemID)
    {
        var row = KTableHelper.GetItemTable(itemID);
        return row == null ? E_ITEM_CATEGORY.BALL : (E_ITEM_CATEGORY)row.m_nItemCategory;
    }

    /// <summary>
    /// Null for ID 0 and for an ID with no entry. A result does not mean the item is made, since a
    /// pieces-only entry is returned too; check m_bGetItem for that.
    /// </summary>
    public Item? GetInventoryItem(int itemID)
    {
        if (itemID == 0) return null;
        return dic_InventoryItem.TryGetValue(CategoryOf(itemID), out var inner) && inner.TryGetValue(itemID, out var item) ? item : null;
    }

    /// <summary>
    /// The result of Initialize is ignored, so an ID without a table row still gives an Item, with
    /// its ID set and default fields. Null comes back for ID 0 alone.
    /// </summary>
    public Item? GetItemInfo(int itemID)
    {
        if (itemID == 0) return null;
        var item = new Item();
        item.Initialize(itemID);
        return item;
    }

    /// <summary>
    /// Prefers the live entry with the player's level and skin, then falls back to a detached level
    /// 1 item. Use GetInventoryItem when the result is to be changed.
    /// </summary>
    public Item? GetItem(int itemID) => itemID == 0 ? null : GetInventoryItem(itemID) ?? GetItemInfo(itemID);

    /// <summary>
    /// True for a pieces-only entry as well; the overload taking an Item also demands that the
    /// passed item itself is marked as made.
    /// </summary>
    public bool IsInInventory(int itemID) => GetInventoryItem(itemID) != null;

    public bool IsInInventory(Item item) => item.m_bGetItem && GetInventoryItem(item.m_iItemID) != null;

    /// <summary>
    /// Gives -1 when there is no entry, which keeps that case apart from an entry whose count is 0.
    /// </summary>
    public int GetItemCount(int itemID) => GetInventoryItem(itemID)?.m_iItemCount ?? -1;

    /// <summary>
    /// An existing category returns the live inner map, so edits change the inventory. A missing
    /// one returns a new empty map that is not attached to it.
    /// </summary>
    public OrderedDictionary<int, Item> GetInventoryItemCategory(E_ITEM_CATEGORY category) =>
        dic_InventoryItem.TryGetValue(category, out var inner) ? inner : new OrderedDictionary<int, Item>();

    public int GetSkinID(int ballID) => ballID == 0 ? 0 : GetItem(ballID)?.m_iSkinID ?? 0;

    /// <summary>
    /// Both the item and its worn skin need an entry here, or the result is null. GetBallSkinItem
    /// is the looser form: it falls back to table items for both. Skin 0 and NO_ITEM each mean that
    /// no skin is worn.
    /// </summary>
    public Item? GetInventoryItem_Skin(int itemID)
    {
        var owned = GetInventoryItem(itemID);
        if (owned == null || owned.m_iSkinID == 0 || owned.m_iSkinID == Item.NO_ITEM) return null;
        return GetInventoryItem(owned.m_iSkinID);
    }

    public Item? GetBallSkinItem(int itemID)
    {
        var item = GetItem(itemID);
        if (item == null || item.m_iSkinID == 0 || item.m_iSkinID == Item.NO_ITEM) return null;
        return GetItem(item.m_iSkinID);
    }

    public string GetItemSpriteName(int itemID) => itemID == 0 ? "" : GetItemInfo(itemID)?.m_sItemSpriteName ?? "";

    public bool IsMaxLevel(int itemID)
    {
        var owned = GetInventoryItem(itemID);
        return owned != null && IsMaxLevel(owned);
    }

    /// <summary>
    /// Novice balls count as being at top level whatever their level is, which keeps them out of
    /// levelling.
    /// </summary>
    public bool IsMaxLevel(Item item) =>
        item.m_eItemCategoryDetail == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL || item.m_iLevel >= item.m_iMaxLevel;

    // ---------------- counts, making and levelling ----------------

    /// <summary>Adds the item under its category unless an entry with its ID is already there.</summary>
    public bool AddItem(Item item)
    {
        if (GetInventoryItem(item.m_iItemID) != null) return false;
        if (!dic_InventoryItem.TryGetValue(item.m_eItemCategory, out var inner))
        {
            inner = new OrderedDictionary<int, Item>();
            dic_InventoryItem.Add(item.m_eItemCategory, inner);
        }
        inner.Add(item.m_iItemID, item);
        return true;
    }

    /// <summary>The owned entry of the ID, or a new not-made entry made from the table.</summary>
    public Item AddItem(int itemID)
    {
        var owned = GetInventoryItem(itemID);
        if (owned != null) return owned;
        var item = new Item();
        item.Initialize(itemID);
        AddItem(item);
        return item;
    }

    /// <summary>
    /// Creates a not-made entry first when the ID has none. A skin is added one at a time whatever
    /// count is passed. Pieces over the cap are cut off silently, so read ExchangeGold before
    /// calling this if the surplus is to be paid.
    /// </summary>
    public bool AddCount(int itemID, int count)
    {
        var item = GetInventoryItem(itemID) ?? AddItem(itemID);
        if (item.m_eItemCategory == E_ITEM_CATEGORY.SKIN_BALL) count = 1;
        return AddCount(item, count);
    }

    public bool AddCount(Item? item, int count)
    {
        if (item == null) return false;
        // With 58 held, 5 added and a cap of 60, the count becomes 60 and 3 pieces are lost.
        item.m_iItemCount = Math.Min(item.m_iItemCount + count, CountCap(item));
        return true;
    }

    /// <summary>
    /// Stops at zero and still returns true when fewer were held: removing 5 from 3 leaves 0. False
    /// means there is no entry. The entry stays in the inventory at count 0.
    /// </summary>
    public bool RemoveCount(int itemID, int count)
    {
        var item = GetInventoryItem(itemID);
        if (item == null) return false;
        item.m_iItemCount = Math.Max(0, item.m_iItemCount - count);
        return true;
    }

    /// <summary>The most an entry may hold: the stock cap for active items, else the pieces still needed to make and max it.</summary>
    public int CountCap(Item item)
    {
        if (item.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE) return Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT);
        // Making is counted for an entry not yet made only. If making takes 10 pieces and the
        // remaining levels 20 and 30, the cap is 60 before making and 50 after it, and it shrinks
        // further as the level rises.
        return (item.m_bGetItem ? 0 : MakeMaterialCount(item)) + MaxlevelUpMaterialCount(item);
    }

    /// <summary>
    /// The key is a fixed base plus the item's basic value plus level times its upgrade step. With
    /// basic 100, step 10 and level 3 the key is 611000130. The callers turn a missing row into a
    /// cost of 0.
    /// </summary>
    private static UpgradeCostTable? CostRow(Item item, int level) =>
        KTableHelper.GetUpgradeCostTable(611000000 + item.m_iItemBasicLv + level * item.m_iUpgradeLv);

    public int MakeMaterialCount(Item item) => CostRow(item, item.m_iLevel)?.m_nOpen_Piece ?? 0;

    public int LevelUpMaterialCount(Item item) =>
        item.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE ? Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT) : CostRow(item, item.m_iLevel)?.m_nCost_Piece ?? 0;

    /// <summary>
    /// Sums the pieces from the current level up to, but not including, the top level: level 1 with
    /// top level 4 adds the rows of levels 1, 2 and 3. The sum ends at the first missing row, and
    /// an item at its top level gives 0. A skin gives 1.
    /// </summary>
    public int MaxlevelUpMaterialCount(Item item)
    {
        if (item.m_eItemCategory == E_ITEM_CATEGORY.SKIN_BALL) return 1;
        int sum = 0;
        for (int level = item.m_iLevel; level < item.m_iMaxLevel; level++)
        {
            var row = CostRow(item, level);
            if (row == null) break;
            sum += row.m_nCost_Piece;
        }
        return sum;
    }

    /// <summary>
    /// Also answers for an ID without an entry, counting from level 1 of a detached item. Active
    /// items return their stock cap, as they are not levelled with pieces.
    /// </summary>
    public int MaxlevelUpMaterialCount(int itemID)
    {
        var item = GetItem(itemID);
        if (item == null) return 0;
        return item.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE ? Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT) : MaxlevelUpMaterialCount(item);
    }

    public int LevelupCost(Item item) => CostRow(item, item.m_iLevel)?.m_nCost_Gold ?? 0;

    public int LevelupCost(int itemID)
    {
        var item = itemID == 0 ? null : GetItem(itemID);
        return item == null ? 0 : LevelupCost(item);
    }

    /// <summary>
    /// The category pattern is tested as a whole before the count, so skins and active items are
    /// refused however many are held.
    /// </summary>
    public bool MakePossible(Item item) =>
        item.m_eItemCategory is E_ITEM_CATEGORY.BALL or E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS &&
        item.m_iItemCount >= MakeMaterialCount(item);

    /// <summary>Makes an owned entry from its own pieces and saves the item record.</summary>
    public bool MakeItem(int itemID)
    {
        // A missing entry or too few pieces ends here, before anything is written.
        if (!MakeFromPieces(itemID)) return false;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        CommonData.Instance.SaveSynchronise();
        return true;
    }

    private bool MakeFromPieces(int itemID)
    {
        var item = GetInventoryItem(itemID);
        if (item == null) return false;
        // The need is read before Make runs, because the cost row depends on the level and Make
        // changes the level.
        int need = MakeMaterialCount(item), have = item.m_iItemCount;
        if (have < need)
        {
            Log.Warning(string.Format("<color=yellow>Not Enought Material Item Count. Need Count = {0}, Current Count = {1}</color>", need, have));
            return false;
        }
        item.m_iItemCount = Math.Max(0, have - need);
        item.Make();
        // Make sets the level without refreshing the statuses, so they are recomputed here for the
        // new level.
        item.SetStatusAttrubuteValue(item.m_iLevel);
        return true;
    }

    /// <summary>
    /// For an entry not yet made this tests the pieces for making instead, so true means the item
    /// can be made or levelled. Gold is not looked at; LevelupCost gives that separately.
    /// </summary>
    public bool LevelUpPossible(Item item)
    {
        if (item.m_eItemCategoryDetail == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL) return false;
        if (item.m_iLevel >= item.m_iMaxLevel) return false;
        if (item.m_eItemCategory is E_ITEM_CATEGORY.ACTIVE or E_ITEM_CATEGORY.SKIN_BALL) return false;
        return item.m_bGetItem ? item.m_iItemCount >= LevelUpMaterialCount(item) : item.m_iItemCount >= MakeMaterialCount(item);
    }

    public bool LevelUpPossible(int itemID)
    {
        var item = GetInventoryItem(itemID);
        return item != null && LevelUpPossible(item);
    }

    public bool LevelUpPossible_All() => GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Values.Any(LevelUpPossible);

    /// <summary>The gold paid for the pieces of an add that would pass the entry's cap; changes nothing.</summary>
    public float ExchangeGold(int itemID, int incoming)
    {
        var item = GetInventoryItem(itemID);
        if (item == null) return 0f;
        int surplus = incoming + item.m_iItemCount - CountCap(item);
        return surplus > 0 ? (float)item.m_iPrice_Sell * surplus : 0f;
    }

    // ---------------- for the match ----------------

    /// <summary>The local player's equipment for a match: the six balls (an empty bag slot holds its starter ball), then the equipment slots.</summary>
    public List<UserEquip> GetUserEquipList()
    {
        var list = new List<UserEquip>();
        var equip = SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        // Without an equipment record the list is empty, not null.
        if (equip == null) return list;
        foreach (int id in equip.GetBall_ID().Concat(equip.GetList_EquipID()))
        {
            if (id == 0 || id == Item.NO_ITEM) continue;
            // An equipped ID with no entry still goes in, as a table item at level 1 with no skin.
            var item = GetItem(id);
            if (item != null) list.Add(new UserEquip(id, item.m_iSkinID, item.m_iLevel));
        }
        return list;
    }

    /// <summary>The rival's equipment from the parallel item, skin and level lists of its player information.</summary>
    public List<UserEquip> GetUserEquipList(IReadOnlyList<int> itemID, IReadOnlyList<int> skinID, IReadOnlyList<int> level)
    {
        var list = new List<UserEquip>();
        // The shortest list sets the length, so lists of 6, 6 and 5 give 5 entries and the
        // unmatched tail is dropped.
        int n = Math.Min(itemID.Count, Math.Min(skinID.Count, level.Count));
        for (int i = 0; i < n; i++) list.Add(new UserEquip(itemID[i], skinID[i], level[i]));
        return list;
    }

    /// <summary>
    /// Returns -1 when the inventory has no active items at all and 0 when it has some but none of
    /// this type. The count is not checked, so an entry with no stock left can be returned.
    /// </summary>
    public int GetActiveItemID(E_ITEM_ACTIVE_TYPE activeType)
    {
        var actives = GetInventoryItemCategory(E_ITEM_CATEGORY.ACTIVE);
        if (actives.Count == 0) return -1;
        foreach (var item in actives.Values)
            if (item.m_eActiveType == activeType) return item.m_iItemID;
        return 0;
    }

    public bool ActiveItemEnable() => GetInventoryItemCategory(E_ITEM_CATEGORY.ACTIVE).Values.Any(i => i.m_iItemCount > 0);

    /// <summary>
    /// Reads the table, not the player's entries. If several rows match, the last one wins. Its
    /// first status is in hundredths, so 50 gives 0.5, which is also the result when there is no
    /// such item or status.
    /// </summary>
    public float GetAddBallInterval()
    {
        Item? last = null;
        foreach (var item in CatalogueItems())
            if (item.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE && item.m_eActiveType == E_ITEM_ACTIVE_TYPE.BALL_DOUBLE) last = item;
        var s = last?.GetStatus(0);
        return s == null ? 0.5f : s.m_fValue * 0.01f;
    }

    // ---------------- catalogue ----------------

    private static IEnumerable<Item> CatalogueItems()
    {
        foreach (var row in Util.TableRows<KItemTable, ItemTable>())
        {
            var item = new Item();
            item.Initialize(row.m_nindex);
            yield return item;
        }
    }

    public OrderedDictionary<E_ITEM_CATEGORY, OrderedDictionary<int, Item>> GetAllItem()
    {
        var all = new OrderedDictionary<E_ITEM_CATEGORY, OrderedDictionary<int, Item>>();
        foreach (var item in CatalogueItems())
        {
            if (!all.TryGetValue(item.m_eItemCategory, out var inner)) all.Add(item.m_eItemCategory, inner = new());
            // If two rows share an ID, the first is kept.
            inner.TryAdd(item.m_iItemID, item);
        }
        return all;
    }

    public OrderedDictionary<int, Item>? GetItemCategory(E_ITEM_CATEGORY category) =>
        GetAllItem().TryGetValue(category, out var inner) ? inner : null;

    public OrderedDictionary<int, Item>? GetItemCategoryList(E_ITEM_CATEGORY category) => Catalogue(i => i.m_eItemCategory == category);

    public OrderedDictionary<int, Item>? GetItemGradeList(E_ITEM_GRADE grade) => Catalogue(i => i.m_eItemGradeType == grade);

    /// <summary>
    /// Null means the item table was not found; an empty map means that no item passed the filter.
    /// </summary>
    private static OrderedDictionary<int, Item>? Catalogue(Func<Item, bool> filter)
    {
        if (KDataTableMgr.Instance.FindEx<KItemTable>() == null) return null;
        var map = new OrderedDictionary<int, Item>();
        foreach (var item in CatalogueItems())
            if (filter(item)) map.TryAdd(item.m_iItemID, item);
        return map;
    }

    /// <summary>The catalogue balls available up to a league (league 2 counts as league 1; novice balls excluded).</summary>
    public List<int> GetLeagueItem(int leagueNumber)
    {
        if (leagueNumber == 2) leagueNumber = 1;
        return CatalogueItems()
            .Where(i => i.m_eItemCategory == E_ITEM_CATEGORY.BALL && i.m_eItemCategoryDetail != E_ITEM_CATEGORY_DETAIL.NOVICE_BALL && i.m_iLeagueNumber <= leagueNumber)
            .Select(i => i.m_iItemID).ToList();
    }

    public List<InventoryItem> GetLobbyInventoryData() => CatalogueItems().Select(i => new InventoryItem(i)).ToList();

    /// <summary>Developer action: every catalogue item except active items made at level 1 with the pieces for its top level.</summary>
    public void AllItemGet()
    {
        foreach (var item in CatalogueItems())
        {
            if (item.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE) continue;
            // AddItem refuses an ID that already has an entry, so the old one is removed first.
            // Its level, count and worn skin go with it.
            if (dic_InventoryItem.TryGetValue(item.m_eItemCategory, out var inner)) inner.Remove(item.m_iItemID);
            item.m_bGetItem = true;
            // The level must be set before the count, because the pieces are summed from the
            // current level upwards.
            item.m_iLevel = 1;
            item.m_iItemCount = MaxlevelUpMaterialCount(item);
            item.SetStatusAttrubuteValue(1);
            AddItem(item);
        }
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        CommonData.Instance.SaveSynchronise();
    }
}
