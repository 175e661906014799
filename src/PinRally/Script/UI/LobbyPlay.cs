namespace PinRally;

/// <summary>
/// What the lobby's screens hand to the next match and read back from the last one: the stage in play, the
/// game mode and the versus players, kept where the match reads them.
/// </summary>
public static class LobbyPlay
{
    public static StageInfo? Stage
    {
        get => MatchContext.Stage;
        set => MatchContext.Stage = value;
    }

    public static E_GAME_MODE GameMode
    {
        get => MatchContext.GameMode;
        set => MatchContext.GameMode = value;
    }

    /// <summary>The two players of a league match: the local player first, then the rival.</summary>
    public static List<UserInfo> VersusUsers => MatchContext.VersusUsers;

    /// <summary>The versus tutorial match is running.</summary>
    public static bool TutorialMulti => CommonData.Instance.m_bTutorialMulti;
}
