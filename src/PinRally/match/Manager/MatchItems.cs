namespace PinRally;

/// <summary>
/// The match's view of the items: which equipment is a ball, what a ball looks like on the lane, and the
/// status sums that tune a throw, from the inventory's items at their levels.
/// </summary>
internal static class MatchItems
{
    public const int STATUS_POWER_LEVEL = (int)E_STATUS.POWER_LEVEL;
    public const int STATUS_CURVE_LEVEL = (int)E_STATUS.CURVE_LEVEL;
    public const int STATUS_TIMING_GAUGE_SPEED = (int)E_STATUS.TIMING_GAUGE_SPEED;
    public const int STATUS_GUIDE_LENGTH = (int)E_STATUS.GUIDE_LENGTH;
    public const int STATUS_BALL_ANGLE = (int)E_STATUS.BALL_ANGLE;
    public const int STATUS_TIMING_GAUGE_SPEED_PERCENT = (int)E_STATUS.TIMING_GAUGE_SPEED_PERCENT;
    public const int STATUS_NONE = (int)E_STATUS.NONE;

    private static InventoryMgr Inventory => InventoryMgr.Instance;

    public static bool IsBall(UserEquip e) => e.m_eCategory == E_ITEM_CATEGORY.BALL;

    public static IngameBallData MakeBallData(int ballID, int skinID, int? level) =>
        level is int l ? new IngameBallData(ballID, skinID, l) : new IngameBallData(ballID, skinID);

    /// <summary>Fills a ball record from the inventory: the owned entry when there is one, else the catalogue item.</summary>
    public static void FillBallData(IngameBallData data, int? level)
    {
        var item = data.m_iItemID == 0 ? null : Inventory.GetInventoryItem(data.m_iItemID) ?? Catalogue(data.m_iItemID, null);
        if (item != null)
        {
            data.m_iObjectID = item.m_iObjectID;
            data.m_eDetailType = item.m_eItemCategoryDetail;
            data.m_iLocalID = item.m_iLocalName;
            data.m_sSpriteName = item.m_sItemSpriteName;
        }
        data.m_iLevel = level ?? (item != null && Inventory.IsInInventory(data.m_iItemID) ? item.m_iLevel : 1);
        if (data.m_iSkinID > IngameBallData.NONE_ITEM_ID && (Inventory.GetInventoryItem(data.m_iSkinID) ?? Catalogue(data.m_iSkinID, null)) is { } skin)
        {
            data.m_iSkinObjectID = skin.m_iObjectID;
            data.m_sSpriteName = skin.m_sItemSpriteName;
        }
    }

    /// <summary>
    /// Sums the status values of the items at their levels, each truncated to a whole number. Players' sums are
    /// held at each status's limit; the computer's are not.
    /// </summary>
    public static Dictionary<int, int> SumStatus(List<UserEquip> items, bool capped)
    {
        var map = new Dictionary<int, int>();
        foreach (var e in items)
        {
            var item = Catalogue(e.m_iItemID, e.m_iItemLevel);
            if (item == null) continue;
            foreach (var a in item.lst_StatusAttribute)
            {
                if (a.m_iID <= STATUS_NONE) continue;
                map.TryGetValue(a.m_iID, out int sum);
                sum += (int)a.m_fValue;
                if (capped && a.m_iStatusLimit > 0 && sum > a.m_iStatusLimit) sum = a.m_iStatusLimit;
                map[a.m_iID] = sum;
            }
        }
        return map;
    }

    /// <summary>A value status reads as its sum, a rate status as the sum x 0.01; 0 without its row.</summary>
    public static float ApplyStatus(int status, int sum)
    {
        var row = KTableHelper.GetItemStatusTable(status);
        if (row == null) return 0f;
        return (E_ITEM_STATUS_APPLY_TYPE)row.m_nApplyType switch
        {
            E_ITEM_STATUS_APPLY_TYPE.VALUE => sum,
            E_ITEM_STATUS_APPLY_TYPE.RATE => sum * 0.01f,
            _ => 0f,
        };
    }

    /// <summary>An item's aim limit for a control: its shot angle plus its angle status.</summary>
    public static float ShotAngle(UserEquip e, E_BALL_CONTROL control)
    {
        var item = Catalogue(e.m_iItemID, e.m_iItemLevel);
        if (item == null) return 0f;
        float angle = control == E_BALL_CONTROL.STRAIGHT ? item.m_iPowerShotAngle : item.m_iCurveShotAngle;
        return angle + item.GetStatusValue(STATUS_BALL_ANGLE);
    }

    public static int AddShotLevel(UserEquip e, E_BALL_CONTROL control)
    {
        var item = Catalogue(e.m_iItemID, e.m_iItemLevel);
        if (item == null) return 0;
        return control == E_BALL_CONTROL.CURVE ? item.m_iAddCurveLevel : item.m_iAddPowerLevel;
    }

    public static float CatalogueStatus(IngameBallData ball, int status) =>
        ball.m_iItemID == 0 ? 0f : Catalogue(ball.m_iItemID, ball.m_iLevel)?.GetStatusValue(status) ?? 0f;

    // Catalogue items by id and level, each built once from its table row: every throw reads them again for its aim
    // limit, shot level and status sums. A row loaded anew (the tables read again) builds its item again.
    private static readonly Dictionary<(int Id, int Level), (ItemTable Row, Item Item)> s_catalogue = new();

    /// <summary>
    /// The catalogue item at a level (held at its top level; null: as its row makes it), shared by every caller:
    /// for reading only. None without a row.
    /// </summary>
    internal static Item? Catalogue(int itemID, int? level)
    {
        var row = KTableHelper.GetItemTable(itemID);
        if (row == null) return null;
        var key = (itemID, level ?? int.MinValue);
        if (s_catalogue.TryGetValue(key, out var kept) && ReferenceEquals(kept.Row, row)) return kept.Item;
        var item = new Item();
        item.Initialize(itemID);
        if (level is int l) item.SetLevel(l);
        s_catalogue[key] = (row, item);
        return item;
    }

    public static void OnUserInitialized(UserInfo user) { }

    /// <summary>A counted roll: mission progress, and the lifetime strike or spare record.</summary>
    public static void OnRoll(E_PIN_STATE state, int pins)
    {
        SaveUserData.UpdateMissionData(state, pins);
        if (state == E_PIN_STATE.STRIKE) SaveUserData.AddRecord(E_RECORD.STRIKE, 1);
        else if (state == E_PIN_STATE.SPARE) SaveUserData.AddRecord(E_RECORD.SPARE, 1);
    }

    public static bool IsTutorialDue(int step) => SaveUserData.IsTutorial(step);

    public static void AddSingleRecord() => SaveUserData.AddRecord(E_RECORD.SINGLE, 1);
}
