namespace PinRally;

/// <summary>One equipped item of a player (balls included).</summary>
public struct UserEquip
{
    public int m_iItemID;
    public int m_iSkinID;
    public int m_iItemLevel;
    public E_ITEM_CATEGORY m_eCategory;
    public E_ITEM_CATEGORY_DETAIL m_eDetail;

    public UserEquip(int itemID, int skinID, int level)
    {
        m_iItemID = itemID;
        m_iSkinID = skinID;
        m_iItemLevel = level;
        // An owned item and the catalogue's share their row's kinds.
        var row = itemID == 0 ? null : KTableHelper.GetItemTable(itemID);
        m_eCategory = row == null ? E_ITEM_CATEGORY.NONE : (E_ITEM_CATEGORY)row.m_nItemCategory;
        m_eDetail = row == null ? E_ITEM_CATEGORY_DETAIL.NONE : (E_ITEM_CATEGORY_DETAIL)row.m_nItemCategoryDetail;
    }

    /// <summary>A catalogue item of the entry at its level (capped at the item's top level), with the entry's skin.</summary>
    public readonly Item? GetItem()
    {
        if (m_iItemID == 0) return null;
        var item = InventoryMgr.Instance.GetItemInfo(m_iItemID);
        if (item == null) return null;
        item.SetSkin(m_iSkinID);
        item.SetLevel(m_iItemLevel);
        return item;
    }
}
