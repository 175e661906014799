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
        var item = itemID == 0 ? null : InventoryMgr.Instance.GetItem(itemID);
        m_eCategory = item?.m_eItemCategory ?? E_ITEM_CATEGORY.NONE;
        m_eDetail = item?.m_eItemCategoryDetail ?? E_ITEM_CATEGORY_DETAIL.NONE;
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
