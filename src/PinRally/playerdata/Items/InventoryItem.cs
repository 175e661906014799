using System.Globalization;

namespace PinRally;

/// <summary>
/// What an item tile shows: a flat copy of an item's fields taken when the record is built or updated, with small
/// queries that go back to the inventory for the live state (level text, piece gauge, sprites, upgrade).
/// </summary>
public class InventoryItem
{
    public int m_iItemID;
    public bool m_bItemGet;
    public E_ITEM_CATEGORY m_eItemCategory;
    public E_ITEM_CATEGORY_DETAIL m_eItemCategoryDetail;
    public E_INVENTORY_PURCHASE_TYPE m_ePurchaseType;
    public int m_iLocalID;
    public int m_iDescLocalID;
    public int m_iDropLocalID;
    public int m_iLevel;
    public int m_iCount;
    public int m_iMaxCount;
    public int m_iStatusLocal;
    public string m_sSpriteName = "";
    public int m_iPrice_Buy;
    public int m_iPurchase_Count;
    public int m_iPurchase_Limit;
    public int m_iPurchase_Limit_Initialize;
    public int m_iPrice_Sell;

    private static InventoryMgr Inventory => InventoryMgr.Instance;

    /// <summary>From the owned entry of the ID, else from a catalogue item.</summary>
    public InventoryItem(int itemID)
    {
        var item = Inventory.GetItem(itemID);
        if (item != null) Update(item);
        else m_iItemID = itemID;
    }

    public InventoryItem(Item item) => Update(item);

    /// <summary>A new catalogue item of this ID.</summary>
    public Item? item => Inventory.GetItemInfo(m_iItemID);

    private Item? Current => Inventory.GetItem(m_iItemID);

    public void Update(Item item)
    {
        m_iItemID = item.m_iItemID;
        m_bItemGet = item.m_bGetItem;
        m_eItemCategory = item.m_eItemCategory;
        m_eItemCategoryDetail = item.m_eItemCategoryDetail;
        m_ePurchaseType = item.m_ePurchaseType;
        m_iLocalID = item.m_iLocalName;
        m_iDescLocalID = item.m_iDescID;
        m_iDropLocalID = item.m_iDropLocal;
        m_iLevel = item.m_iLevel;
        m_iCount = item.m_iItemCount;
        m_iMaxCount = Inventory.MaxlevelUpMaterialCount(item);
        m_iStatusLocal = item.m_iStatusLocalID;
        m_sSpriteName = item.m_sItemSpriteName;
        m_iPrice_Buy = item.m_iPrice_Buy;
        m_iPurchase_Count = item.m_iPurchase_Count;
        m_iPurchase_Limit = item.m_iPurchase_Limit;
        m_iPurchase_Limit_Initialize = item.m_iPurchase_Limit_Initialize;
        m_iPrice_Sell = item.m_iPrice_Sell;
    }

    /// <summary>Re-reads made flag, level, count and cap from the owned entry; false when the player has none.</summary>
    public bool Update()
    {
        var owned = Inventory.GetInventoryItem(m_iItemID);
        if (owned == null) return false;
        m_bItemGet = owned.m_bGetItem;
        m_iLevel = owned.m_iLevel;
        m_iCount = owned.m_iItemCount;
        m_iMaxCount = Inventory.MaxlevelUpMaterialCount(owned);
        return true;
    }

    public bool IsUpgradeImpossible()
    {
        var i = Current;
        return i == null || i.m_iUpgradeType == 0;
    }

    public string GetLevelString()
    {
        if (IsUpgradeImpossible()) return "";
        if (IsMaxLevel()) return "Lv.Max";
        return string.Format(CultureInfo.InvariantCulture, "Lv.{0}", m_iLevel);
    }


    /// <summary>Fill of the piece gauge; full when nothing more is needed (top level), never NaN or past full.</summary>
    public float GetCount_Amount()
    {
        var i = Current;
        if (i == null) return 1f;
        int need = PiecesNeeded(i);
        if (need <= 0) return 1f;
        return Math.Clamp((float)m_iCount / need, 0f, 1f);
    }

    /// <summary>"pieces / need"; an item that needs no more pieces (top level) shows the pieces it holds alone.</summary>
    public string GetCount_String()
    {
        var i = Current;
        if (i == null) return "";
        int need = PiecesNeeded(i);
        if (need <= 0) return m_iCount.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0} / {1}", m_iCount, need);
    }

    /// <summary>
    /// The pieces the item's next step takes: making it while it is not made yet (a ball is made from more
    /// pieces than its first upgrade takes, so a full gauge must mean it can be made), else the next level;
    /// none for a made item at its top level (a starter ball is there from the start).
    /// </summary>
    private int PiecesNeeded(Item i)
    {
        if (!i.m_bGetItem && i.m_eItemCategory is E_ITEM_CATEGORY.BALL or E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS)
            return Inventory.MakeMaterialCount(i);
        return i.m_eItemCategory != E_ITEM_CATEGORY.ACTIVE && i.m_bGetItem && Inventory.IsMaxLevel(i) ? 0 : Inventory.LevelUpMaterialCount(i);
    }

    public string GetItemGradeBGSprite() => Current is { } i ? Util.GetItemGradeBGSprite(i.m_eItemGradeType) : "";
    public string GetItemGradeSprite() => Current is { } i ? Util.GetItemGradeSprite(i.m_eItemGradeType) : "";

    public string GetItemSprite() => Inventory.GetBallSkinItem(m_iItemID)?.m_sItemSpriteName ?? m_sSpriteName;

    public bool GetUpgradePossible() => Inventory.LevelUpPossible(m_iItemID);

    public bool IsAcquiredType() => Current?.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE;

    public List<ItemStatusAttribute> GetStatusList() => Current?.GetStatusList() ?? new List<ItemStatusAttribute>();

    public bool IsMaxLevel() => Inventory.IsMaxLevel(m_iItemID);

    /// <summary>True while more can be added (the count is below the item's cap).</summary>
    public bool IsMaxCount() => m_iCount < Inventory.MaxlevelUpMaterialCount(m_iItemID);
}
