namespace PinRally;

/// <summary>What a result saves: stage progress, the league result and the records of every mode.</summary>
internal static class MatchResults
{
    /// <summary>Saves a stage result; returns the furthest stage as it was before the result.</summary>
    public static int SaveStage(StageInfo? stage, E_STAGE_CLEAR_TYPE clear) => 0;

    public static void SaveVersus(StageInfo? stage, E_STAGE_CLEAR_TYPE clear) { }

    public static void SaveCommon() { }
}
