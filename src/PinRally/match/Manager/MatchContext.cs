namespace PinRally;

/// <summary>
/// Where the match finds the stage in play and the game mode: the game-wide data holder's, once it is up.
/// Kept in one place so the rules and frames read the same values the match was built with.
/// </summary>
internal static class MatchContext
{
    public static StageInfo? Stage { get => CommonData.Instance.STAGE_INFO; set => CommonData.Instance.STAGE_INFO = value; }
    public static E_GAME_MODE GameMode { get => CommonData.Instance.m_eGameMode; set => CommonData.Instance.m_eGameMode = value; }

    private static Func<UserInfo>? s_makeLocal;

    /// <summary>The players of a versus match in turn order (the local player first, then the rival).</summary>
    public static List<UserInfo> VersusUsers
    {
        get => CommonData.Instance.lst_VersusUserInfo ??= new List<UserInfo>();
        set => CommonData.Instance.lst_VersusUserInfo = value;
    }

    /// <summary>How the local player of a single match is made (profile name and equipment).</summary>
    public static Func<UserInfo>? LocalPlayerFactory { get => s_makeLocal; set => s_makeLocal = value; }

    public static UserInfo MakeLocalPlayer()
    {
        if (s_makeLocal != null) return s_makeLocal();
        var u = new UserInfo();
        u.Initialize(0, "Player", new List<UserEquip>(), 0);
        return u;
    }
}
