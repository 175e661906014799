using Npgsql;

namespace PinRally.Server.Backend;

/// <summary>
/// One PostgreSQL database shared by every server process of a deployment: a connection pool, and schema
/// upgrades kept per component in a version table so each part of the server (the backend's tables, the relays'
/// room directory) brings its own tables up to date at start, one process at a time.
/// </summary>
public sealed class PostgresDatabase : IDisposable
{
    /// <summary>The URL schemes the "--database" setting accepts for PostgreSQL.</summary>
    public static bool IsPostgresUrl(string? setting) =>
        setting != null && (setting.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
                            || setting.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase));

    /// <summary>Longest wait to open a connection or to get one from the pool.</summary>
    public const int ConnectSeconds = 2;

    /// <summary>Longest one statement may run before it is cancelled.</summary>
    public const int CommandSeconds = 2;

    /// <summary>
    /// A statement past its limit drops its connection at once (-1: no wait for the cancel's answer, which a
    /// stalled server never sends; the server ends the statement when it sees the connection gone).
    /// </summary>
    public const int CancelMilliseconds = -1;

    /// <summary>A schema upgrade waits for another process's upgrade under the same lock, so it gets longer.</summary>
    private const int UpgradeCommandSeconds = 120;

    /// <param name="url">the database setting (see <see cref="ToConnectionString"/>)</param>
    /// <param name="commandSeconds">
    /// the statement limit; the server keeps <see cref="CommandSeconds"/>. A test that loads the store from many
    /// threads on a busy machine to check that nothing is lost gives its statements longer: there a slow statement
    /// is the machine's load, not a stalled database.
    /// </param>
    public PostgresDatabase(string url, int commandSeconds = CommandSeconds)
    {
        var builder = ToConnectionString(url);
        builder.CommandTimeout = commandSeconds;
        DataSource = NpgsqlDataSource.Create(builder);
        DatabaseName = builder.Database ?? "";
    }

    /// <summary>The pool every statement draws its connection from.</summary>
    public NpgsqlDataSource DataSource { get; }

    public string DatabaseName { get; }

    /// <summary>
    /// A connection from the pool within the connect limit. The wait is bounded here as well as by the driver's
    /// own time-out: a stalled server's listen queue fills, and a new connection's handshake then sits in the
    /// kernel's retries, which the synchronous open does not always cut short. Past the limit: a
    /// <see cref="TimeoutException"/>, which the request answers with 503.
    /// </summary>
    public NpgsqlConnection Open()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(ConnectSeconds + 1));
        try
        {
            return DataSource.OpenConnectionAsync(limit.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            throw new TimeoutException($"no database connection within {ConnectSeconds + 1} s");
        }
    }

    /// <summary>
    /// Brings a component's tables to the newest version: runs the steps after the stored version in order, in one
    /// transaction under an advisory lock, so two processes starting at once never run a step twice. Throws when
    /// the database was upgraded by a newer server than this one (its tables would be misread).
    /// </summary>
    public void Upgrade(string component, IReadOnlyList<string> steps)
    {
        using var c = DataSource.OpenConnection();
        using var tx = c.BeginTransaction();
        Exec(c, tx, "SELECT pg_advisory_xact_lock(4778001);");
        Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_versions (component TEXT PRIMARY KEY, version INTEGER NOT NULL);");
        int version;
        using (var cmd = new NpgsqlCommand("SELECT version FROM schema_versions WHERE component = @c;", c, tx))
        {
            cmd.Parameters.AddWithValue("c", component);
            version = cmd.ExecuteScalar() is int v ? v : 0;
        }
        if (version > steps.Count)
            throw new InvalidOperationException(
                $"the database's \"{component}\" tables are at version {version}, newer than this server's {steps.Count}: run a newer server");
        for (int i = version; i < steps.Count; i++) Exec(c, tx, steps[i]);
        using (var cmd = new NpgsqlCommand(
                   "INSERT INTO schema_versions (component, version) VALUES (@c, @v) ON CONFLICT (component) DO UPDATE SET version = excluded.version;", c, tx))
        {
            cmd.Parameters.AddWithValue("c", component);
            cmd.Parameters.AddWithValue("v", steps.Count);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The version of a component's tables as stored, 0 when it has none yet.</summary>
    public int VersionOf(string component)
    {
        using var c = DataSource.OpenConnection();
        using var exists = new NpgsqlCommand("SELECT to_regclass('schema_versions') IS NOT NULL;", c);
        if (exists.ExecuteScalar() is not true) return 0;
        using var cmd = new NpgsqlCommand("SELECT version FROM schema_versions WHERE component = @c;", c);
        cmd.Parameters.AddWithValue("c", component);
        return cmd.ExecuteScalar() is int v ? v : 0;
    }

    private static void Exec(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx) { CommandTimeout = UpgradeCommandSeconds };
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads "postgres://USER[:PASSWORD]@HOST[:PORT]/DATABASE[?sslmode=MODE&amp;pool=N]". A password is better kept
    /// out of the command line: Npgsql also reads it from PGPASSWORD or a password file. Throws a clear error for
    /// anything else.
    /// </summary>
    public static NpgsqlConnectionStringBuilder ToConnectionString(string url)
    {
        if (!IsPostgresUrl(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new ArgumentException("the database setting must look like postgres://USER@HOST:PORT/DATABASE");
        string database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length == 0 || database.Contains('/'))
            throw new ArgumentException("the database setting names no database: postgres://USER@HOST:PORT/DATABASE");
        var b = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = database,
            // Every request thread of a busy node may hold one connection; the server's own limit stays well under.
            MaxPoolSize = 64,
            // A database that is stopped or stalled must cost a request seconds, not as long as it is stuck:
            // opening a connection and waiting for one of the pool's, and each statement, have a short limit,
            // past which the request gets 503 (see StoreOutage).
            Timeout = ConnectSeconds,
            CommandTimeout = CommandSeconds,
            CancellationTimeout = CancelMilliseconds,
            // The backend runs a few statements over and over: prepared on the server after their second use,
            // they are parsed and planned once per connection instead of on every request.
            MaxAutoPrepare = 32,
            AutoPrepareMinUsages = 2,
            ApplicationName = "PinRally.Server",
        };
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            string[] user = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length == 2) b.Password = Uri.UnescapeDataString(user[1]);
        }
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            string key = Uri.UnescapeDataString(kv[0]);
            string value = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            switch (key)
            {
                case "sslmode":
                    if (!Enum.TryParse<SslMode>(value, true, out var mode)) throw new ArgumentException($"unknown sslmode in the database setting: {value}");
                    b.SslMode = mode;
                    break;
                case "pool":
                    if (!int.TryParse(value, out int pool) || pool is < 1 or > 1000) throw new ArgumentException($"bad pool size in the database setting: {value}");
                    b.MaxPoolSize = pool;
                    break;
                default:
                    throw new ArgumentException($"unknown option in the database setting: {key}");
            }
        }
        return b;
    }

    public void Dispose() => DataSource.Dispose();
}
