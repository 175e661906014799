namespace PinRally;

/// <summary>The table lookups the match makes around a stage: lane size, shot rows and system values.</summary>
internal static class StageTables
{
    public const float DEFAULT_MAP_HEIGHT = 20.4f;
    public const int STRAIGHT_SHOT_BASE = 510001000;
    public const int CURVE_SHOT_BASE = 510002000;

    /// <summary>Lane length of a stage: the map's far end less its near end; 20.4 without a map row.</summary>
    public static float GetMapHeight(StageInfo? stage)
    {
        var w = stage == null ? null : KTableHelper.GetWorldTable(stage.m_iMapID);
        return w == null ? DEFAULT_MAP_HEIGHT : w.m_fMaxZ - w.m_fMinZ;
    }

    public static float GetMapWidth(StageInfo? stage) => stage?.GetMapWidth() ?? 0f;

    public static int ShotRowID(E_BALL_CONTROL control, int status) =>
        status + (control == E_BALL_CONTROL.CURVE ? CURVE_SHOT_BASE : STRAIGHT_SHOT_BASE);

    public static StageShotStatusTable? GetShotRow(E_BALL_CONTROL control, int status) =>
        KTableHelper.GetStageShotStatusTable(ShotRowID(control, status));

    /// <summary>A numeric setting of the system table; -1 when its row is missing.</summary>
    public static int SystemValue(E_SYSTEM key)
    {
        var row = KTableHelper.GetSystemTable(key);
        if (row == null)
        {
            PinRally.Engine.Core.Log.Error("Not Found SystemTable. Key = " + key);
            return -1;
        }
        return row.m_nvalue;
    }
}
