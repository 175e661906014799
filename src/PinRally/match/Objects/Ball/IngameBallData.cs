namespace PinRally;

/// <summary>One ball offered in a match: the ball item, the skin it wears, its level and what to show for it.</summary>
public class IngameBallData
{
    public const int NONE_ITEM_ID = 600000000;

    public int m_iItemID;
    public int m_iSkinID;
    public E_ITEM_CATEGORY_DETAIL m_eDetailType;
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

    /// <summary>A ball from an item (the tutorial's fixed balls): its ids, kind, name and level.</summary>
    public IngameBallData(Item? item)
    {
        if (item == null) return;
        m_iItemID = item.m_iItemID;
        m_iObjectID = item.m_iObjectID;
        m_iSkinID = item.m_iSkinID;
        m_eDetailType = item.m_eItemCategoryDetail;
        m_iLocalID = item.m_iLocalName;
        m_iLevel = item.m_iLevel;
        m_sSpriteName = item.m_sItemSpriteName;
        if (HasSkin(m_iSkinID) && InventoryMgr.Instance.GetItem(m_iSkinID) is { } skin)
        {
            m_iSkinObjectID = skin.m_iObjectID;
            m_sSpriteName = skin.m_sItemSpriteName;
        }
    }

    /// <summary>A fresh catalogue item of this ball at this level (capped), wearing this skin; none for no ball.</summary>
    public Item? GetItem()
    {
        if (m_iItemID == 0) return null;
        var item = InventoryMgr.Instance.GetItemInfo(m_iItemID);
        if (item == null) return null;
        item.SetSkin(m_iSkinID);
        item.SetLevel(Math.Min(m_iLevel, item.m_iMaxLevel));
        return item;
    }

    /// <summary>The player owns this ball and it is a novice ball or at its top level.</summary>
    public bool IsMaxLevel()
    {
        var inv = InventoryMgr.Instance;
        var owned = inv.GetInventoryItem(m_iItemID);
        if (owned == null) return false;
        return owned.m_eItemCategoryDetail == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL || owned.m_iLevel >= owned.m_iMaxLevel;
    }

    public string GetLevelString()
    {
        if (InventoryMgr.Instance.GetItem(m_iItemID) is not { } item) return "";
        if (item.m_eItemCategoryDetail == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL) return "LV.1";
        if (IsMaxLevel()) return "LV.MAX";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "LV.{0}", m_iLevel);
    }

    public string GetName() => CommonData.Instance.GetLocalString(m_iLocalID);

    public string GetCategoryName() =>
        InventoryMgr.Instance.GetItem(m_iItemID) is { } item ? Util.GetCategoryGroupName(E_ITEM_CATEGORY.BALL, item.m_eItemCategoryDetail) : "";

    public (byte R, byte G, byte B, byte A) GetCategoryColor() =>
        m_iItemID == 0 || InventoryMgr.Instance.GetItem(m_iItemID) == null ? ((byte)255, (byte)255, (byte)255, (byte)255) : Util.GetCategoryDetailColor(m_eDetailType);

    private static bool HasSkin(int skin) => skin > 0 && skin != NONE_ITEM_ID;

    /// <summary>The id whose lane object is placed: the skin's when one is worn.</summary>
    public int GetItemID() => HasSkin(m_iSkinID) ? m_iSkinID : m_iItemID;

    public int GetObjectID() => HasSkin(m_iSkinObjectID) ? m_iSkinObjectID : m_iObjectID;

    public override string ToString() => $"ball {m_iItemID} skin {m_iSkinID} LV.{m_iLevel}";
}
