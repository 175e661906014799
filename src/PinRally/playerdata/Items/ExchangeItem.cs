/*
 * Groups the exchange-table rows of one retired item so that InventoryMgr can pick the conversion
 * matching a saved entry's level or piece count.
 */
namespace PinRally;

/// <summary>The conversions of one retired item, in table order.</summary>
public class ExchangeItem
{
    /// <summary>
    /// Order matters: ItemArrangement pays type 3 compensation from the first entry alone.
    /// </summary>
    public List<ExchangeItemData> lst_ItemData = new();

    public void Add(ExchangeItem_Type1 row) => lst_ItemData.Add(new ExchangeItemData
    {
        m_iItemID = row.m_nItemID, m_iLevel = row.m_nUpgrade_Level, m_iExchangeItemID = row.m_nExchangeItemID,
        m_iExchangeLevel = row.m_nExchangeLevel, m_iBonusCount = row.m_nBonusCount, m_iBonusGold = row.m_nAddGold,
    });

    /// <summary>
    /// Level stays 0 here, so these rows are looked up by count.
    /// </summary>
    public void Add(ExchangeItem_Type2 row) => lst_ItemData.Add(new ExchangeItemData
    {
        m_iItemID = row.m_nItemID, m_iCount = row.m_nCount, m_iExchangeItemID = row.m_nExchangeItemID,
        m_iExchangeCount = row.m_nExchangeCount, m_iBonusGem = row.m_nBonusGem,
    });

    public void Add(ExchangeItem_Type3 row) => lst_ItemData.Add(new ExchangeItemData
    {
        m_iItemID = row.m_nItemID, m_iExchangeItemID = row.m_nExchangeItemID, m_iBonusGold = row.m_nBonusGold, m_iBonusGem = row.m_nBonusGem,
    });

    /// <summary>
    /// Exact match; without one the result is null and ItemArrangement keeps the entry's ID and
    /// level.
    /// </summary>
    public ExchangeItemData? GetDataToLevel(int level) => lst_ItemData.FirstOrDefault(d => d.m_iLevel == level);
    /// <summary>
    /// With rows for 5 and 10 pieces, a count of 7 gives null.
    /// </summary>
    public ExchangeItemData? GetDataToCount(int count) => lst_ItemData.FirstOrDefault(d => d.m_iCount == count);
    public ExchangeItemData? GetDataToID(int itemID) => lst_ItemData.FirstOrDefault(d => d.m_iItemID == itemID);
}
