/*
 * Builds an item from its table row and keeps the player's changes to it. Initialize comes first,
 * as it sets the category, level limit, cost keys and status list that the other methods read;
 * SetLoadData can then lay a saved entry over it. Status values depend on the level, so
 * SetStatusAttrubuteValue has to follow a level change: SetLoadData, SetLevel and LevelUp call it,
 * while Make leaves it to the caller. Previews of other levels go through StatusAt, which works on
 * copies and leaves the item as it is.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// An item in memory: a copy of its item-table row plus the player's state for it (level, count, worn skin,
/// made or not) and its status values at its level. Also used as a throw-away catalogue item (level 1, count 0).
/// </summary>
public class Item
{
    /// <summary>
    /// A second marker for an empty slot next to 0; the inventory tests for both before it looks up
    /// a worn skin or an equipped item.
    /// </summary>
    public const int NO_ITEM = 600000000;

    public E_ITEM_CATEGORY m_eItemCategory = E_ITEM_CATEGORY.BALL;
    public E_ITEM_CATEGORY_DETAIL m_eItemCategoryDetail;
    public E_ITEM_TYPE m_eItemType = E_ITEM_TYPE.EQUIP;
    public E_ITEM_GRADE m_eItemGradeType;
    public E_ITEM_ACTIVE_TYPE m_eActiveType;
    public E_INVENTORY_PURCHASE_TYPE m_ePurchaseType;
    public int m_iItemID;
    public int m_iSkinID;
    public int m_iLevel;
    /// <summary>
    /// The level Make puts the item at. Initialize copies it from the row but starts m_iLevel at 1
    /// regardless.
    /// </summary>
    public int m_iStartLevel;
    public int m_iLocalName;
    /// <summary>
    /// Stock for an active item, pieces for making and levelling a ball, glove or pair of boots.
    /// </summary>
    public int m_iItemCount;
    public int m_iMaxLevel;
    public string m_sItemSpriteName = "";
    public int m_iDropLocal;
    public int m_iStatusLocalID;
    public int m_iObjectID;
    public int m_iUpgradeObjectID;
    public int m_iDescID;
    public int m_iLeagueNumber;
    public int m_iPowerShotAngle;
    public int m_iCurveShotAngle;
    public int m_iAddPowerLevel;
    public int m_iAddCurveLevel;
    public int m_iBallPound;
    public string m_sTrailIcon = "";
    public int m_iMinNeedSpeed;
    public int m_iMaxNeedSpeed;
    /// <summary>
    /// Together with m_iUpgradeLv and the level this forms the key of the upgrade cost row, so
    /// changing either one changes the item's piece and gold costs.
    /// </summary>
    public int m_iItemBasicLv;
    public int m_iUpgradeLv;
    /// <summary>
    /// Picks the block of upgrade rows in UpgradeBase, except for curve, power and balance balls,
    /// which have fixed blocks.
    /// </summary>
    public int m_iUpgradeType;
    public int m_iPrice_Buy;
    public int m_iPurchase_Count;
    public int m_iPurchase_Limit;
    public int m_iPurchase_Limit_Initialize;
    public int m_iPrice_Sell;
    public int m_iDC_Type;
    public int m_iDC_Value_1;
    /// <summary>
    /// The current values, base plus bonus, once SetStatusAttrubuteValue has run; straight after
    /// Initialize they are the base values alone.
    /// </summary>
    public List<ItemStatusAttribute> lst_StatusAttribute = new();
    /// <summary>
    /// False for an entry that holds only pieces. It decides whether the inventory counts pieces
    /// for making or for the next level.
    /// </summary>
    public bool m_bGetItem;

    // ---- read-only views ----
    public E_ITEM_CATEGORY ItemCategory => m_eItemCategory;
    public E_ITEM_CATEGORY_DETAIL CategoryDetail => m_eItemCategoryDetail;
    public E_ITEM_TYPE ItemType => m_eItemType;
    public E_ITEM_GRADE ItemGradeType => m_eItemGradeType;
    public E_ITEM_ACTIVE_TYPE ItemActiveType => m_eActiveType;
    public E_INVENTORY_PURCHASE_TYPE PurchaseType => m_ePurchaseType;
    public int ID => m_iItemID;
    public int SKIN_ID => m_iSkinID;
    public int LEVEL => m_iLevel;
    public int LOCAL_NAME => m_iLocalName;
    public int COUNT => m_iItemCount;
    public int MAX_LEVEL => m_iMaxLevel;
    public string SPRITE_NAME => m_sItemSpriteName;
    public int DROP_LOCAL => m_iDropLocal;
    public int StatusLocal => m_iStatusLocalID;
    public int OBJECT_ID => m_iObjectID;
    public int UPGRADE_OBJECT_ID => m_iUpgradeObjectID;
    public int DescLocal => m_iDescID;
    public int LEAGUE_NUMBER => m_iLeagueNumber;
    public int PowerShotAngle => m_iPowerShotAngle;
    public int CurveShotAngle => m_iCurveShotAngle;
    public int AddPowerLevel => m_iAddPowerLevel;
    public int AddCurveLevel => m_iAddCurveLevel;
    public int MinNeedSpeed => m_iMinNeedSpeed;
    public int MaxNeedSpeed => m_iMaxNeedSpeed;
    public int ItemBasicLv => m_iItemBasicLv;
    public int UpgradeLv => m_iUpgradeLv;
    public int UpgradeType => m_iUpgradeType;
    public int Price_Buy => m_iPrice_Buy;
    public int Purchase_Count => m_iPurchase_Count;
    public int Purchase_Limit => m_iPurchase_Limit;
    public int Purchase_Limit_Initialize => m_iPurchase_Limit_Initialize;
    public int Price_Sell => m_iPrice_Sell;
    public int DC_Type => m_iDC_Type;
    public int DC_Value_1 => m_iDC_Value_1;

    /// <summary>Fills the item from its table row at level 1, count 0, not made; false (keeping the ID) without a row.</summary>
    public bool Initialize(int itemID)
    {
        m_iItemID = itemID;
        var row = KTableHelper.GetItemTable(itemID);
        if (row == null) return false;
        m_eItemCategory = (E_ITEM_CATEGORY)row.m_nItemCategory;
        m_eItemCategoryDetail = (E_ITEM_CATEGORY_DETAIL)row.m_nItemCategoryDetail;
        m_eItemType = (E_ITEM_TYPE)row.m_nItemType;
        m_eItemGradeType = (E_ITEM_GRADE)row.m_nItemGrade;
        m_eActiveType = (E_ITEM_ACTIVE_TYPE)row.m_nActiveType;
        m_ePurchaseType = (E_INVENTORY_PURCHASE_TYPE)row.m_nPurchase_Type;
        m_iLocalName = row.m_nLocalize;
        m_iStartLevel = row.m_nUpgrade_Initial;
        m_iMaxLevel = row.m_nUpgrade_MAX;
        m_sItemSpriteName = row.m_szSpriteName ?? "";
        m_iDropLocal = row.m_nDropLocal;
        m_iStatusLocalID = row.m_nStatusIdLocal;
        m_iObjectID = row.m_nObjectID;
        m_iUpgradeObjectID = 0;
        m_iDescID = row.m_nDescLocal;
        m_iLeagueNumber = row.m_nLeagueNumber;
        m_iPowerShotAngle = row.m_nAngle_PowerShot;
        m_iCurveShotAngle = row.m_nAngle_CurveShot;
        m_iAddPowerLevel = row.m_nInStage_Add_PowerLV;
        m_iAddCurveLevel = row.m_nInStage_Add_CurveLV;
        m_iBallPound = row.m_nBallPound;
        m_sTrailIcon = row.m_szTrailIconName ?? "";
        m_iMinNeedSpeed = row.m_nNeedleSpeed_Min;
        m_iMaxNeedSpeed = row.m_nNeedleSpeed_Max;
        m_iItemBasicLv = row.m_nItemLV;
        m_iUpgradeLv = row.m_nUpgradeLV;
        m_iUpgradeType = row.m_nUpgrade_Type;
        m_iPrice_Buy = row.m_nPrice_Buy;
        m_iPurchase_Count = row.m_nPurchase_Count;
        m_iPurchase_Limit = row.m_nPurchase_Limit;
        m_iPurchase_Limit_Initialize = row.m_nPurchase_Limit_Initialize;
        m_iPrice_Sell = row.m_nPrice_Sell;
        m_iDC_Type = row.m_nDC_Type;
        m_iDC_Value_1 = row.m_nDC_Value_1;
        m_iLevel = 1;
        m_iItemCount = 0;
        m_bGetItem = false;
        m_iSkinID = 0;
        // A new list keeps a second call from appending to the earlier statuses.
        lst_StatusAttribute = new List<ItemStatusAttribute>();
        // Keys and values are paired by index, so the shorter array sets the number of pairs.
        int n = Math.Min(row.m_nStatusId.Length, row.m_nStatusValue.Length);
        for (int i = 0; i < n; i++)
        {
            var attr = new ItemStatusAttribute();
            // Pairs with the empty key or without a status row are left out, so the list can be
            // shorter than the row's arrays.
            if (attr.Initialize(row.m_nStatusId[i], row.m_nStatusValue[i])) lst_StatusAttribute.Add(attr);
        }
        return true;
    }

    /// <summary>Applies a saved entry; gloves, boots and skins are always made.</summary>
    public void SetLoadData(SaveItemData saved)
    {
        m_bGetItem = saved.m_bGet;
        m_iLevel = saved.m_iLevel;
        m_iItemCount = saved.m_iCount;
        m_iSkinID = saved.m_iSkinID;
        if (m_eItemCategory is E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS or E_ITEM_CATEGORY.SKIN_BALL) m_bGetItem = true;
        // Comes last because the values follow from the level just loaded.
        SetStatusAttrubuteValue(m_iLevel);
    }

    /// <summary>
    /// Spends no pieces and does not refresh the statuses. The inventory takes the pieces off
    /// beforehand and calls SetStatusAttrubuteValue afterwards.
    /// </summary>
    public void Make()
    {
        m_bGetItem = true;
        m_iLevel = m_iStartLevel;
    }

    /// <summary>
    /// Limited at the top only: asking for 12 with a top level of 10 gives 10, while a low value is
    /// taken as it is.
    /// </summary>
    public void SetLevel(int level)
    {
        m_iLevel = Math.Min(level, m_iMaxLevel);
        SetStatusAttrubuteValue(m_iLevel);
    }

    /// <summary>
    /// Spends no pieces or gold; it only moves the level. Level 4 plus 3 with a top level of 5 ends
    /// at 5.
    /// </summary>
    public void LevelUp(int count)
    {
        m_iLevel = Math.Min(m_iLevel + count, m_iMaxLevel);
        SetStatusAttrubuteValue(m_iLevel);
    }

    public void SetCount(int count) => m_iItemCount = count;
    public void SetSkin(int itemID) => m_iSkinID = itemID;

    /// <summary>Adds stock or pieces with the cap of the item's type; spending all of a consumable's stock un-makes it.</summary>
    public void AddItemCount(int count)
    {
        int cap;
        if (m_eItemType == E_ITEM_TYPE.CONSUMEABLE)
        {
            // Set first and taken back below if nothing is left: a stock of 1 with -1 added ends
            // at 0 and not made, and a later add makes it owned again.
            m_bGetItem = true;
            m_iItemCount += count;
            if (m_iItemCount <= 0) m_bGetItem = false;
            cap = Util.GetSystemValue(E_SYSTEM.ACTIVE_MAX_COUNT);
        }
        else
        {
            m_iItemCount += count;
            // A skin is held once. A type not named here has a cap of 0, so a positive count is
            // brought back to 0.
            cap = m_eItemType switch
            {
                E_ITEM_TYPE.EQUIP => Util.GetSystemValue(E_SYSTEM.EQUIP_MAX_COUNT),
                E_ITEM_TYPE.SKIN => 1,
                _ => 0,
            };
        }
        if (m_iItemCount >= cap) m_iItemCount = cap;
        // Sent on each call, even when the cap left the count unchanged.
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UDATE_UPGRADEITEM_NOTIC);
    }

    /// <summary>An active item takes effect in the match, for the player named (the obstacle lands on that lane).</summary>
    public void Activate(string targetName)
    {
        if (SoundMgr.Exists) SoundMgr.Instance.PlaySFX(400100029, 0.5f);
        var mgr = InGameMgr.Instance;
        switch (m_eActiveType)
        {
            case E_ITEM_ACTIVE_TYPE.BALL_SIZE_DOWN: mgr.BallSize(0.5f, false); break;
            case E_ITEM_ACTIVE_TYPE.BALL_SIZE_UP: mgr.BallSize(1.5f, true); break;
            case E_ITEM_ACTIVE_TYPE.SHIELD:
                // Without a current user the shield is skipped silently.
                if (mgr.GetCurrentUserInfo() is { } user) user.m_bShield = true;
                break;
            case E_ITEM_ACTIVE_TYPE.SIGHT_COVER: SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_SIGHT_COVER, true); break;
            case E_ITEM_ACTIVE_TYPE.REVERSE: mgr.SetReverse(true); break;
            case E_ITEM_ACTIVE_TYPE.OBSTACLE:
                // The tutorial uses a fixed row and ignores the name. Elsewhere the obstacle is
                // used only if the current user is the one named.
                if (InGameMgr.InTutorialScene) mgr.UseObstacleItem_Tutorial(InGameMgr.TUTORIAL_OBSTACLE_ROW);
                else if (mgr.GetCurrentUserInfo()?.m_sName == targetName) mgr.UseObstacleItem();
                break;
            case E_ITEM_ACTIVE_TYPE.BALL_DOUBLE: mgr.AddBall(); break;
            case E_ITEM_ACTIVE_TYPE.ITEM_LOCK: SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_ITEM_LOCK, true); break;
            case E_ITEM_ACTIVE_TYPE.JUDGEMENT_SPEED_UP: SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_JUDGEMENT_SPEED, 60); break;
        }
    }

    public List<ItemStatusAttribute> GetStatusList() => lst_StatusAttribute;

    /// <summary>
    /// An index outside the list gives null instead of throwing, so callers can probe for a status
    /// by position.
    /// </summary>
    public ItemStatusAttribute? GetStatus(int index) =>
        index >= 0 && index < lst_StatusAttribute.Count ? lst_StatusAttribute[index] : null;

    public float GetStatusValue(E_STATUS statusID) => GetStatusValue((int)statusID);

    /// <summary>
    /// Returns the first status with the key. A 0 can mean either that the item lacks the status or
    /// that its value is 0.
    /// </summary>
    public float GetStatusValue(int statusID)
    {
        foreach (var s in lst_StatusAttribute)
            if (s.m_iID == statusID) return s.m_fValue;
        return 0f;
    }

    /// <summary>Recomputes every status for a level: the row's base value plus the upgrade row's bonus.</summary>
    public void SetStatusAttrubuteValue(int level)
    {
        // A missing row is thrown and caught in this same method, so it ends as a warning and the
        // statuses keep their earlier values.
        try
        {
            var row = KTableHelper.GetItemTable(m_iItemID) ?? throw new InvalidOperationException($"no item row {m_iItemID}");
            for (int i = 0; i < lst_StatusAttribute.Count; i++)
            {
                var s = lst_StatusAttribute[i];
                // Starts from the row's base value, not from the current one, so repeated calls do
                // not pile up bonuses: base 10 with bonus 4 gives 14 each time.
                s.m_fValue = BaseValue(row, i) + GetLvUpStatusValue(m_eItemCategoryDetail, s.m_iID, level);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning("ITEM STATUS " + ex.Message);
        }
    }

    /// <summary>
    /// A position past the end of the row's values counts as 0.
    /// </summary>
    private static float BaseValue(ItemTable row, int i) => i < row.m_nStatusValue.Length ? row.m_nStatusValue[i] : 0f;

    /// <summary>
    /// The level is added to this base to form the upgrade row's key. Upgrade type 5 at level 3
    /// reads row 610005003, and a curve ball at level 3 reads 610003003 whatever its upgrade type.
    /// Blocks are 1000 apart, so levels must stay below 1000.
    /// </summary>
    private int UpgradeBase(E_ITEM_CATEGORY_DETAIL detail) => detail switch
    {
        E_ITEM_CATEGORY_DETAIL.CURVE_BALL => 610003000,
        E_ITEM_CATEGORY_DETAIL.POWER_BALL => 610002000,
        E_ITEM_CATEGORY_DETAIL.BALANCE_BALL => 610004000,
        _ => 610000000 + m_iUpgradeType * 1000,
    };

    /// <summary>The upgrade bonus of one status at one level: the last entry of the upgrade row with that key.</summary>
    public float GetLvUpStatusValue(E_ITEM_CATEGORY_DETAIL detail, int statusID, int level)
    {
        // No upgrade row for the level means no bonus, and the status stays at its base value.
        var up = KTableHelper.GetUpgradeTable(UpgradeBase(detail) + level);
        if (up == null) return 0f;
        float bonus = 0f;
        int n = Math.Min(up.m_nStatusId.Length, up.m_fStatusValue.Length);
        // There is no early exit, so with keys 7, 9, 7 and values 1, 2, 3 the bonus for key 7 is
        // 3.
        for (int i = 0; i < n; i++)
            if (up.m_nStatusId[i] == statusID) bonus = up.m_fStatusValue[i];
        return bonus;
    }

    /// <summary>
    /// Computes the statuses for any level on copies, so a screen can compare levels without
    /// changing the item. Null means the item has no table row; the list-returning callers turn
    /// that into an empty list.
    /// </summary>
    private List<ItemStatusAttribute>? StatusAt(int level)
    {
        var row = KTableHelper.GetItemTable(m_iItemID);
        if (row == null) return null;
        var list = new List<ItemStatusAttribute>();
        for (int i = 0; i < lst_StatusAttribute.Count; i++)
        {
            var copy = new ItemStatusAttribute(lst_StatusAttribute[i]);
            copy.m_fValue = BaseValue(row, i) + GetLvUpStatusValue(m_eItemCategoryDetail, copy.m_iID, level);
            list.Add(copy);
        }
        return list;
    }

    /// <summary>
    /// At the top level the next level is the current one, so the preview shows no gain.
    /// </summary>
    public List<ItemStatusAttribute> GetItemStatus_NextLevel() => StatusAt(Math.Min(m_iLevel + 1, m_iMaxLevel)) ?? new();

    public ItemStatusAttribute? GetItemStatus_NextLevel(int index)
    {
        var list = StatusAt(Math.Min(m_iLevel + 1, m_iMaxLevel));
        return list != null && index >= 0 && index < list.Count ? list[index] : null;
    }

    public List<ItemStatusAttribute> GetItemMaxStatusList() => StatusAt(m_iMaxLevel) ?? new();

    public ItemStatusAttribute? GetItemMaxStatus(int index)
    {
        var list = StatusAt(m_iMaxLevel);
        return list != null && index >= 0 && index < list.Count ? list[index] : null;
    }
}
