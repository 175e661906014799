namespace PinRally;

/// <summary>
/// Where the match finds the stage in play and the game mode: the game-wide data holder's, once it is up.
/// Kept in one place so the rules and frames read the same values the match was built with.
/// </summary>
internal static class MatchContext
{
    private static StageInfo? s_stage;
    private static E_GAME_MODE s_mode;

    public static StageInfo? Stage { get => s_stage; set => s_stage = value; }
    public static E_GAME_MODE GameMode { get => s_mode; set => s_mode = value; }
}
