namespace PinRally.Server.Backend;

/// <summary>The backend's own settings: where it keeps its storage and configuration, and the developer key.</summary>
public sealed class BackendSettings
{
    /// <summary>The SQLite file; empty means "backend.db" in the server's data folder.</summary>
    public string DatabaseFile { get; set; } = "";

    /// <summary>
    /// Where accounts and records live: empty (the default) means the embedded SQLite file above; a
    /// "postgres://USER@HOST:PORT/DATABASE" URL means that PostgreSQL database, which several server processes
    /// can share. Read from the setting PINRALLY_DATABASE when not set here.
    /// </summary>
    public string Database { get; set; } = Environment.GetEnvironmentVariable("PINRALLY_DATABASE") ?? "";

    /// <summary>The remote-configuration file; empty means "remote-config.json" in the server's data folder.</summary>
    public string RemoteConfigFile { get; set; } = "";

    /// <summary>
    /// The key a developer build sends to write rows outside the player's own paths; empty (the default) means
    /// no one may. Read from the setting PINRALLY_DEVELOPER_KEY when not set here.
    /// </summary>
    public string DeveloperKey { get; set; } = Environment.GetEnvironmentVariable("PINRALLY_DEVELOPER_KEY") ?? "";

    /// <summary>
    /// How players reach whoever runs this server (an e-mail address or a web address), shown on the support
    /// page; empty says the server has none set. Read from the setting PINRALLY_SUPPORT_CONTACT when not set here.
    /// </summary>
    public string SupportContact { get; set; } = Environment.GetEnvironmentVariable("PINRALLY_SUPPORT_CONTACT") ?? "";

    /// <summary>PBKDF2 rounds of a new password hash.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>A session not used for this long is over; the player signs in again (a guest gets a new account).</summary>
    public TimeSpan SessionIdle { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Live sessions one account keeps; a new sign-in beyond it ends the least recently used.</summary>
    public int MaxSessionsPerAccount { get; set; } = 10;

    /// <summary>The window failed sign-ins are counted in, per account name and per client address.</summary>
    public TimeSpan SignInFailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Failed sign-ins in the window (per account or per address) after which every answer is slowed.</summary>
    public int SignInSlowAfter { get; set; } = 5;

    /// <summary>
    /// Failed sign-ins in the window on one account name from one address after which that address gets 429 for
    /// the name until the window ends (other addresses are only slowed, so nobody can lock another player out).
    /// </summary>
    public int SignInLockAfterPerAccount { get; set; } = 20;

    /// <summary>Failed sign-ins in the window from one address after which it answers 429 until the window ends.</summary>
    public int SignInLockAfterPerAddress { get; set; } = 100;

    /// <summary>New accounts (guests and registrations) one address may make per window.</summary>
    public int NewAccountsPerAddress { get; set; } = 20;

    /// <summary>The window new accounts are counted in.</summary>
    public TimeSpan NewAccountWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Largest JSON text one record may hold, in UTF-8 bytes.</summary>
    public int MaxRecordBytes { get; set; } = 256 * 1024;

    /// <summary>Largest ranking row, in UTF-8 bytes.</summary>
    public int MaxRankingRowBytes { get; set; } = 512;

    /// <summary>Highest trophy count a ranking row may carry: every league at its ceiling, from the game's stage table.</summary>
    public int MaxRankingScore { get; set; } = LeagueTables.MostTrophiesInAll;

    /// <summary>
    /// Most trophies one league result pays (the highest win points of the stage table): a player's ranking row
    /// rises by at most this much for each league entry recorded since their last row.
    /// </summary>
    public int MaxTrophiesPerLeagueResult { get; set; } = LeagueTables.MostTrophiesPerResult;

    /// <summary>League entries (seats and league rooms handed out) counted per player per minute; more are not counted.</summary>
    public int MaxLeagueEntriesPerMinute { get; set; } = 4;

    /// <summary>Bytes of record text one player's database rows may hold together.</summary>
    public long RecordQuotaBytes { get; set; } = 1024 * 1024;

    /// <summary>Bytes of values one player's cloud store may hold together.</summary>
    public long CloudQuotaBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The server's data folder: the given one, else the user's data folder ("server" under it).</summary>
    public static string ResolveDataFolder(string dataFolder)
    {
        if (!string.IsNullOrEmpty(dataFolder)) return dataFolder;
        string? env = Environment.GetEnvironmentVariable("PINRALLY_DATA");
        string root;
        if (!string.IsNullOrEmpty(env)) root = env;
        else if (OperatingSystem.IsWindows()) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "PinRally");
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = Path.Combine(!string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share"), "PinRally");
        }
        return Path.Combine(root, "server");
    }
}
