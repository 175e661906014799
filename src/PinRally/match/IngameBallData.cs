namespace PinRally;

/// <summary>One ball offered in a match: the ball item, the skin it wears, its level and what to show for it.</summary>
public class IngameBallData
{
    public const int NONE_ITEM_ID = 600000000;

    public int m_iItemID;
    public int m_iSkinID;
    public int m_eDetailType;
    public string m_sSpriteName = "";
    public int m_iObjectID;
    public int m_iSkinObjectID;
    public int m_iLocalID;
    public int m_iLevel;

    /// <summary>The empty record (item id 0): opens the ball choice when sent.</summary>
    public IngameBallData() { }

    public IngameBallData(int ballID, int skinID) : this(ballID, skinID, null) { }

    public IngameBallData(int ballID, int skinID, int level) : this(ballID, skinID, (int?)level) { }

    private IngameBallData(int ballID, int skinID, int? level)
    {
        if (ballID == 0) return;
        m_iItemID = ballID;
        m_iSkinID = skinID;
        MatchItems.FillBallData(this, level);
    }

    private static bool HasSkin(int skin) => skin > 0 && skin != NONE_ITEM_ID;

    /// <summary>The id whose lane object is placed: the skin's when one is worn.</summary>
    public int GetItemID() => HasSkin(m_iSkinID) ? m_iSkinID : m_iItemID;

    public int GetObjectID() => HasSkin(m_iSkinObjectID) ? m_iSkinObjectID : m_iObjectID;

    public override string ToString() => $"ball {m_iItemID} skin {m_iSkinID} LV.{m_iLevel}";
}
