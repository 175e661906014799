namespace PinRally;

/// <summary>One item and its pieces from opening a box.</summary>
public struct BoxOpenData
{
    public int m_iItemID;
    public int m_iCount;

    public BoxOpenData(int _itemID, int _count) { m_iItemID = _itemID; m_iCount = _count; }
}
