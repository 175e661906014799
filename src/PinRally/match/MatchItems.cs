namespace PinRally;

/// <summary>
/// The match's view of the player's items: which equipment is a ball, what a ball looks like on the lane, and
/// the status sums that tune a throw. Reads the item catalogue and the inventory.
/// </summary>
internal static class MatchItems
{
    public const int STATUS_POWER_LEVEL = 601000001;
    public const int STATUS_CURVE_LEVEL = 601000002;
    public const int STATUS_TIMING_GAUGE_SPEED = 601000003;
    public const int STATUS_GUIDE_LENGTH = 601000005;
    public const int STATUS_BALL_ANGLE = 601000006;
    public const int STATUS_TIMING_GAUGE_SPEED_PERCENT = 601000007;

    public static bool IsBall(UserEquip e) => e.m_iItemID > 600200000 && e.m_iItemID < 600300000;

    public static IngameBallData MakeBallData(int ballID, int skinID, int? level) =>
        level is int l ? new IngameBallData(ballID, skinID, l) : new IngameBallData(ballID, skinID);

    public static void FillBallData(IngameBallData data, int? level)
    {
        data.m_iLevel = level ?? 1;
    }

    public static Dictionary<int, int> SumStatus(List<UserEquip> items, bool capped) => new();

    public static float ApplyStatus(int status, int sum) => sum;

    public static float ShotAngle(UserEquip e, E_BALL_CONTROL control) => 0f;

    public static void OnUserInitialized(UserInfo user) { }

    public static void OnRoll(E_PIN_STATE state, int pins) { }
}
