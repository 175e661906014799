namespace PinRally;

/// <summary>One content of a shop group or reward: its kind, item (or box, or nested group) ID and count.</summary>
public struct ItemTypeValue
{
    public E_ITEM_GROUP_TYPE m_eItemType;
    public int m_iItemID;
    public int m_iCount;

    public ItemTypeValue(E_ITEM_GROUP_TYPE _type, int _id, int _count)
    {
        m_eItemType = _type;
        m_iItemID = _id;
        m_iCount = _count;
    }
}
