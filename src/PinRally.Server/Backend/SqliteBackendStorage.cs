using Microsoft.Data.Sqlite;

namespace PinRally.Server.Backend;

/// <summary>
/// The backend's storage in one SQLite file: every statement parameterised, writes one at a time (SQLite has
/// one writer anyway), reads on pooled connections in write-ahead-log mode.
/// </summary>
public sealed class SqliteBackendStorage : IBackendStorage
{
    private readonly string _connectionString;
    private readonly object _writeLock = new();

    public SqliteBackendStorage(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
            Pooling = true,
        }.ToString();
        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL;");
        Exec(c, "CREATE TABLE IF NOT EXISTS accounts (user_id TEXT PRIMARY KEY, user_name TEXT UNIQUE, salt BLOB, hash BLOB, " +
                "iterations INTEGER NOT NULL DEFAULT 0, created INTEGER NOT NULL);");
        Exec(c, "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created INTEGER NOT NULL);");
        Exec(c, "CREATE TABLE IF NOT EXISTS nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated INTEGER NOT NULL, " +
                "PRIMARY KEY (parent, key));");
        Exec(c, "CREATE TABLE IF NOT EXISTS cloud (user_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT, stamp INTEGER NOT NULL, " +
                "PRIMARY KEY (user_id, key));");
    }

    public string FilePath { get; }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    private int Write(string sql, params (string, object?)[] args)
    {
        lock (_writeLock)
        {
            using var c = Open();
            using var cmd = Command(c, sql, args);
            return cmd.ExecuteNonQuery();
        }
    }

    public bool CreateAccount(AccountRecord a)
    {
        try
        {
            Write("INSERT INTO accounts (user_id, user_name, salt, hash, iterations, created) VALUES (@id, @name, @salt, @hash, @it, @created);",
                ("@id", a.UserId), ("@name", a.UserName), ("@salt", a.Salt), ("@hash", a.Hash), ("@it", a.Iterations), ("@created", a.CreatedTicks));
            return true;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 19) // constraint: the name or id exists
        {
            return false;
        }
    }

    public AccountRecord? FindAccount(string userId) =>
        ReadAccount("SELECT user_id, user_name, salt, hash, iterations, created FROM accounts WHERE user_id = @v;", userId);

    public AccountRecord? FindAccountByName(string userName) =>
        ReadAccount("SELECT user_id, user_name, salt, hash, iterations, created FROM accounts WHERE user_name = @v;", userName);

    private AccountRecord? ReadAccount(string sql, string value)
    {
        using var c = Open();
        using var cmd = Command(c, sql, ("@v", value));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new AccountRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1),
            r.IsDBNull(2) ? null : (byte[])r[2], r.IsDBNull(3) ? null : (byte[])r[3], r.GetInt32(4), r.GetInt64(5));
    }

    public bool SetCredentials(string userId, string userName, byte[] salt, byte[] hash, int iterations)
    {
        try
        {
            return Write("UPDATE accounts SET user_name = @name, salt = @salt, hash = @hash, iterations = @it WHERE user_id = @id AND user_name IS NULL;",
                ("@id", userId), ("@name", userName), ("@salt", salt), ("@hash", hash), ("@it", iterations)) == 1;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 19)
        {
            return false;
        }
    }

    public void CreateSession(string tokenHash, string userId, long createdTicks) =>
        Write("INSERT INTO sessions (token_hash, user_id, created) VALUES (@t, @id, @c);", ("@t", tokenHash), ("@id", userId), ("@c", createdTicks));

    public string? FindSession(string tokenHash)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT user_id FROM sessions WHERE token_hash = @t;", ("@t", tokenHash));
        return cmd.ExecuteScalar() as string;
    }

    public void DeleteSession(string tokenHash) => Write("DELETE FROM sessions WHERE token_hash = @t;", ("@t", tokenHash));

    public string? GetNode(string parent, string key)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT json FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key));
        return cmd.ExecuteScalar() as string;
    }

    public void SetNode(string parent, string key, string json) =>
        Write("INSERT INTO nodes (parent, key, json, updated) VALUES (@p, @k, @j, @u) " +
              "ON CONFLICT (parent, key) DO UPDATE SET json = excluded.json, updated = excluded.updated;",
            ("@p", parent), ("@k", key), ("@j", json), ("@u", DateTime.UtcNow.Ticks));

    public void RemoveNode(string parent, string key) =>
        Write("DELETE FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key));

    public IReadOnlyList<NodeRow> ChildrenOrderedBy(string parent, string field, int limitToLast)
    {
        var rows = new List<NodeRow>();
        if (limitToLast <= 0) return rows;
        using var c = Open();
        // The field name is a parameter inside the JSON path, never part of the statement's text.
        using var cmd = Command(c,
            "SELECT key, json FROM nodes WHERE parent = @p AND json_valid(json) " +
            "ORDER BY CAST(COALESCE(json_extract(json, '$.' || @f), 0) AS REAL) DESC, key DESC LIMIT @n;",
            ("@p", parent), ("@f", "\"" + field + "\""), ("@n", limitToLast));
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(new NodeRow(r.GetString(0), r.GetString(1)));
        rows.Reverse();
        return rows;
    }

    public IReadOnlyList<CloudEntry> GetCloud(string userId)
    {
        var list = new List<CloudEntry>();
        using var c = Open();
        using var cmd = Command(c, "SELECT key, value, stamp FROM cloud WHERE user_id = @u ORDER BY key;", ("@u", userId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new CloudEntry(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return list;
    }

    public void PutCloudIfNewer(string userId, CloudEntry e) =>
        Write("INSERT INTO cloud (user_id, key, value, stamp) VALUES (@u, @k, @v, @s) " +
              "ON CONFLICT (user_id, key) DO UPDATE SET value = excluded.value, stamp = excluded.stamp WHERE excluded.stamp > cloud.stamp;",
            ("@u", userId), ("@k", e.Key), ("@v", e.Value), ("@s", e.Stamp));
}
