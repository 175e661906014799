namespace PinRally;

/// <summary>The ball carousel on the thrower's side: opened (flag, zeros) or closed with the chosen ball.</summary>
public class Packet_SelectBall
{
    public bool m_bSelectBall;
    public int m_iID;
    public int m_iSkinID;
    public int m_iLevel;

    public Packet_SelectBall() { }

    public Packet_SelectBall(IngameBallData? data, bool select)
    {
        m_bSelectBall = select;
        if (data == null) return;
        m_iID = data.m_iItemID;
        m_iSkinID = data.m_iSkinID;
        m_iLevel = data.m_iLevel;
    }
}
