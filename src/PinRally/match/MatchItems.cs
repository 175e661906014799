/*
 * Answers the match's questions about equipment straight from the item table, keeping no state of
 * its own. Ball records, status sums, aim limits and shot levels are each looked up by item id on
 * every call, and an id without a row gives a neutral result such as 0 or false. SumStatus gathers
 * raw whole-number sums by status id, and ApplyStatus turns one such sum into the number to use.
 * The last methods pass rolls, tutorial checks and single-play records on to SaveUserData.
 */
namespace PinRally;

/// <summary>
/// The match's view of the items: which equipment is a ball, what a ball looks like on the lane, and the
/// status sums that tune a throw, read from the item catalogue.
/// </summary>
internal static class MatchItems
{
    public const int STATUS_POWER_LEVEL = 601000001;
    public const int STATUS_CURVE_LEVEL = 601000002;
    public const int STATUS_TIMING_GAUGE_SPEED = 601000003;
    public const int STATUS_GUIDE_LENGTH = 601000005;
    public const int STATUS_BALL_ANGLE = 601000006;
    public const int STATUS_TIMING_GAUGE_SPEED_PERCENT = 601000007;
    /// <summary>
    /// Acts as a floor: SumStatus skips ids at or below it, so a new status needs a higher id to be
    /// counted.
    /// </summary>
    public const int STATUS_NONE = 601000000;
    public const int CATEGORY_BALL = 1;

    /// <summary>
    /// Without a row the comparison is null against 1, which is false, so unknown equipment is not
    /// a ball.
    /// </summary>
    public static bool IsBall(UserEquip e) => KTableHelper.GetItemTable(e.m_iItemID)?.m_nItemCategory == CATEGORY_BALL;

    public static IngameBallData MakeBallData(int ballID, int skinID, int? level) =>
        level is int l ? new IngameBallData(ballID, skinID, l) : new IngameBallData(ballID, skinID);

    /// <summary>
    /// Fills the record in place from the table. A null level becomes 1, and without a row the
    /// item's own fields keep what they held.
    /// </summary>
    public static void FillBallData(IngameBallData data, int? level)
    {
        var row = KTableHelper.GetItemTable(data.m_iItemID);
        data.m_iLevel = level ?? 1;
        if (row != null)
        {
            data.m_iObjectID = row.m_nObjectID;
            data.m_eDetailType = row.m_nItemCategoryDetail;
            data.m_iLocalID = row.m_nLocalize;
            data.m_sSpriteName = row.m_szSpriteName;
        }
        // Runs after the item's own fields are set, so the skin's sprite replaces the ball's while
        // the ball keeps its object id, type and name.
        if (data.m_iSkinID > IngameBallData.NONE_ITEM_ID && KTableHelper.GetItemTable(data.m_iSkinID) is { } skin)
        {
            data.m_iSkinObjectID = skin.m_nObjectID;
            data.m_sSpriteName = skin.m_szSpriteName;
        }
    }

    /// <summary>Sums the status values of the items; capped at each status's limit for players, uncapped for the computer.</summary>
    public static Dictionary<int, int> SumStatus(List<UserEquip> items, bool capped)
    {
        var map = new Dictionary<int, int>();
        foreach (var e in items)
        {
            var row = KTableHelper.GetItemTable(e.m_iItemID);
            if (row == null) continue;
            // Ids and values are parallel arrays; stopping at the shorter one ignores an id
            // without a value.
            for (int i = 0; i < row.m_nStatusId.Length && i < row.m_nStatusValue.Length; i++)
            {
                int id = row.m_nStatusId[i];
                if (id <= STATUS_NONE) continue;
                map.TryGetValue(id, out int sum);
                sum += row.m_nStatusValue[i];
                // The limit is applied after each addition, not once at the end, so order matters
                // when a value is negative: with a limit of 10, adding 7, 6 and -2 gives 7, 10, 8.
                // A limit of 0 or less means no cap.
                if (capped && KTableHelper.GetItemStatusTable(id) is { } st && st.m_nStatusLimit > 0 && sum > st.m_nStatusLimit)
                    sum = st.m_nStatusLimit;
                map[id] = sum;
            }
        }
        return map;
    }

    /// <summary>A value status reads as its sum, a rate status as the sum x 0.01; 0 without its row.</summary>
    public static float ApplyStatus(int status, int sum)
    {
        var row = KTableHelper.GetItemStatusTable(status);
        if (row == null) return 0f;
        // For a sum of 25, type 1 gives 25, type 2 gives 0.25 and other types give 0.
        return row.m_nApplyType switch { 1 => sum, 2 => sum * 0.01f, _ => 0f };
    }

    /// <summary>
    /// Adds each angle status of the item to its base angle, uncapped. Controls other than STRAIGHT
    /// take the curve angle.
    /// </summary>
    public static float ShotAngle(UserEquip e, E_BALL_CONTROL control)
    {
        var row = KTableHelper.GetItemTable(e.m_iItemID);
        if (row == null) return 0f;
        float angle = control == E_BALL_CONTROL.STRAIGHT ? row.m_nAngle_PowerShot : row.m_nAngle_CurveShot;
        for (int i = 0; i < row.m_nStatusId.Length; i++)
            if (row.m_nStatusId[i] == STATUS_BALL_ANGLE) angle += row.m_nStatusValue[i];
        return angle;
    }

    /// <summary>
    /// Only CURVE reads the curve bonus; other controls get the power bonus.
    /// </summary>
    public static int AddShotLevel(UserEquip e, E_BALL_CONTROL control)
    {
        var row = KTableHelper.GetItemTable(e.m_iItemID);
        if (row == null) return 0;
        return control == E_BALL_CONTROL.CURVE ? row.m_nInStage_Add_CurveLV : row.m_nInStage_Add_PowerLV;
    }

    /// <summary>
    /// Returns the first entry matching the status, unlike SumStatus, which adds repeated ones. The
    /// ball's level plays no part in the value.
    /// </summary>
    public static float CatalogueStatus(IngameBallData ball, int status)
    {
        var row = KTableHelper.GetItemTable(ball.m_iItemID);
        if (row == null) return 0f;
        for (int i = 0; i < row.m_nStatusId.Length; i++)
            if (row.m_nStatusId[i] == status) return row.m_nStatusValue[i];
        return 0f;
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
