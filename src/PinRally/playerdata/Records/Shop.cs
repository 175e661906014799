/*
 * Keeps the player's shop state and converts it to and from a snapshot in which the entries of
 * three lists have their own SaveData form. Init gives an empty shop with zero times, SetSaveData
 * overlays a stored snapshot on whatever is present, and GetSaveData builds new lists and entries
 * so that later purchases do not alter a snapshot already taken.
 */
namespace PinRally;

/// <summary>The daily shop list, one-time purchases and advert cool-downs (DATA_SHOP).</summary>
[Serializable]
public class Shop : Data
{
    public long m_lLastUpdateTime;
    public List<DailyItem>? lst_DailyItem;
    public List<int>? lst_Package;
    public List<ShopLimitedItem>? lst_Limited;
    public List<ShopLimitedItem>? lst_JewelLimited;
    public long m_lDailyItemReflashTime;
    public long m_lEquipAdTime;
    public long m_lActiveAdTime;

    [Serializable]
    public class SaveData : SData
    {
        /// <summary>
        /// Spelt m_iLastUpdateTime here but m_lLastUpdateTime in the live record, so SetSaveData
        /// and GetSaveData must pair the two names by hand.
        /// </summary>
        public long m_iLastUpdateTime;
        public List<DailyItem.SaveData>? lst_DailyItem;
        public List<int>? lst_Package;
        public List<ShopLimitedItem.SaveData>? lst_Limited;
        public List<ShopLimitedItem.SaveData>? lst_JewelLimited;
        public long m_lDailyItemReflashTime;
        public long m_lEquipAdTime;
        public long m_lActiveAdTime;
    }

    public override void Init()
    {
        m_lLastUpdateTime = 0;
        m_lDailyItemReflashTime = 0;
        m_lEquipAdTime = 0;
        m_lActiveAdTime = 0;
        lst_DailyItem = new List<DailyItem>();
        lst_Package = new List<int>();
        lst_Limited = new List<ShopLimitedItem>();
        lst_JewelLimited = new List<ShopLimitedItem>();
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_lLastUpdateTime = d.m_iLastUpdateTime;
        m_lDailyItemReflashTime = d.m_lDailyItemReflashTime;
        m_lEquipAdTime = d.m_lEquipAdTime;
        m_lActiveAdTime = d.m_lActiveAdTime;
        // Each list is replaced only when the snapshot has one. A missing list keeps the current
        // entries, while an empty one clears them; the times above are overwritten in either case.
        if (d.lst_DailyItem != null)
        {
            lst_DailyItem ??= new List<DailyItem>();
            lst_DailyItem.Clear();
            foreach (var e in d.lst_DailyItem)
                if (e != null) lst_DailyItem.Add(new DailyItem { m_iBuyCount = e.m_iBuyCount, m_iItemID = e.m_iItemID });
        }
        if (d.lst_Package != null)
        {
            lst_Package ??= new List<int>();
            lst_Package.Clear();
            lst_Package.AddRange(d.lst_Package);
        }
        if (d.lst_Limited != null) lst_Limited = Refill(lst_Limited, d.lst_Limited);
        if (d.lst_JewelLimited != null) lst_JewelLimited = Refill(lst_JewelLimited, d.lst_JewelLimited);
    }

    /// <summary>
    /// Replaces the contents of one limited list and returns it, because a list created here for a
    /// null argument reaches the field only through the caller's assignment. Null stored entries
    /// are skipped, so the result can be shorter than the source.
    /// </summary>
    private static List<ShopLimitedItem> Refill(List<ShopLimitedItem>? into, List<ShopLimitedItem.SaveData> from)
    {
        into ??= new List<ShopLimitedItem>();
        into.Clear();
        foreach (var e in from)
            if (e != null) into.Add(new ShopLimitedItem { m_iItemID = e.m_iItemID, m_lBuyTime = e.m_lBuyTime });
        return into;
    }

    /// <summary>
    /// Only the package list and the first limited list decide validity; the daily and jewel lists
    /// may be null in a valid shop, which is why GetSaveData replaces null lists itself.
    /// </summary>
    public override bool IsValid() => lst_Package != null && lst_Limited != null;

    /// <summary>
    /// A null list is written as an empty one. Loading that snapshot therefore clears the matching
    /// list instead of leaving it as it was.
    /// </summary>
    public SaveData GetSaveData() => new()
    {
        m_iLastUpdateTime = m_lLastUpdateTime,
        lst_DailyItem = (lst_DailyItem ?? new()).Select(e => new DailyItem.SaveData { m_iItemID = e.m_iItemID, m_iBuyCount = e.m_iBuyCount }).ToList(),
        lst_Package = new List<int>(lst_Package ?? new()),
        lst_Limited = (lst_Limited ?? new()).Select(e => new ShopLimitedItem.SaveData { m_iItemID = e.m_iItemID, m_lBuyTime = e.m_lBuyTime }).ToList(),
        lst_JewelLimited = (lst_JewelLimited ?? new()).Select(e => new ShopLimitedItem.SaveData { m_iItemID = e.m_iItemID, m_lBuyTime = e.m_lBuyTime }).ToList(),
        m_lDailyItemReflashTime = m_lDailyItemReflashTime,
        m_lEquipAdTime = m_lEquipAdTime,
        m_lActiveAdTime = m_lActiveAdTime,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
