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

    /// <summary>PBKDF2 rounds of a new password hash.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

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
