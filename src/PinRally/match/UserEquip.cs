namespace PinRally;

/// <summary>One equipped item of a player (balls included).</summary>
public struct UserEquip
{
    public int m_iItemID;
    public int m_iSkinID;
    public int m_iItemLevel;

    public UserEquip(int itemID, int skinID, int level)
    {
        m_iItemID = itemID;
        m_iSkinID = skinID;
        m_iItemLevel = level;
    }
}
