using Npgsql;
using NpgsqlTypes;

namespace PinRally.Server.Backend;

/// <summary>
/// The backend's storage in PostgreSQL, for a deployment of several server processes on one database: every
/// statement parameterised, connections drawn from the pool, and everything a node must agree on with the others
/// (sessions, records, limits) kept in the database rather than in any one process. The tables are created and
/// upgraded at start.
/// </summary>
public sealed class PostgresBackendStorage : IBackendStorage, IDisposable
{
    public const string Component = "backend";

    /// <summary>The field the ranking query orders by; its index serves the query.</summary>
    public const string RankingField = "m_iScore";

    /// <summary>
    /// Each step brings the tables one version up; a released step never changes (a database that ran it must end
    /// up like a new one), new needs get new steps at the end.
    /// </summary>
    public static readonly IReadOnlyList<string> SchemaSteps =
    [
        """
        CREATE TABLE accounts (user_id TEXT PRIMARY KEY, user_name TEXT UNIQUE, salt BYTEA, hash BYTEA,
            iterations INTEGER NOT NULL DEFAULT 0, created BIGINT NOT NULL);
        CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created BIGINT NOT NULL);
        CREATE TABLE nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated BIGINT NOT NULL,
            PRIMARY KEY (parent, key));
        CREATE TABLE cloud (user_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT, stamp BIGINT NOT NULL,
            PRIMARY KEY (user_id, key));
        -- A field's value as a number for ordering: numbers as they are, a string by its leading number, true 1,
        -- anything else (missing, objects, text) 0. Never fails, so no stored row can break the ranking index.
        CREATE FUNCTION json_order_number(v JSONB) RETURNS NUMERIC LANGUAGE sql IMMUTABLE PARALLEL SAFE AS $$
            SELECT CASE jsonb_typeof(v)
                WHEN 'number' THEN (v #>> '{}')::NUMERIC
                WHEN 'boolean' THEN CASE WHEN v = 'true'::JSONB THEN 1 ELSE 0 END
                WHEN 'string' THEN COALESCE(substring(v #>> '{}' FROM '^\s*([-+]?([0-9]{1,200}(\.[0-9]{0,200})?|\.[0-9]{1,200})([eE][-+]?[0-9]{1,3})?)')::NUMERIC, 0)
                ELSE 0 END
        $$;
        CREATE INDEX nodes_ranking ON nodes (parent, json_order_number(json::JSONB -> 'm_iScore') DESC, key COLLATE "C" DESC);
        """,
    ];

    /// <summary>The ranking statement (parameters @p, the parent, and @n, the count).</summary>
    internal const string RankingQuery = "SELECT key, json FROM nodes WHERE parent = @p " +
        "ORDER BY json_order_number(json::JSONB -> 'm_iScore') DESC, key COLLATE \"C\" DESC LIMIT @n;";

    private readonly PostgresDatabase _db;
    private readonly bool _ownsDatabase;

    public PostgresBackendStorage(string url) : this(new PostgresDatabase(url), ownsDatabase: true) { }

    public PostgresBackendStorage(PostgresDatabase db, bool ownsDatabase = false)
    {
        _db = db;
        _ownsDatabase = ownsDatabase;
        try { _db.Upgrade(Component, SchemaSteps); }
        catch
        {
            if (ownsDatabase) db.Dispose();
            throw;
        }
    }

    public PostgresDatabase Database => _db;

    private NpgsqlCommand Command(NpgsqlConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(sql, c);
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    private int Write(string sql, params (string, object?)[] args)
    {
        using var c = _db.DataSource.OpenConnection();
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string, object?)[] args)
    {
        using var c = _db.DataSource.OpenConnection();
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteScalar();
    }

    private static bool IsUniqueViolation(PostgresException ex) => ex.SqlState == PostgresErrorCodes.UniqueViolation;

    public bool CreateAccount(AccountRecord a)
    {
        try
        {
            Write("INSERT INTO accounts (user_id, user_name, salt, hash, iterations, created) VALUES (@id, @name, @salt, @hash, @it, @created);",
                ("id", a.UserId), ("name", a.UserName), ("salt", a.Salt), ("hash", a.Hash), ("it", a.Iterations), ("created", a.CreatedTicks));
            return true;
        }
        catch (PostgresException ex) when (IsUniqueViolation(ex)) // the name or id exists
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
        using var c = _db.DataSource.OpenConnection();
        using var cmd = Command(c, sql, ("v", value));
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
                ("id", userId), ("name", userName), ("salt", salt), ("hash", hash), ("it", iterations)) == 1;
        }
        catch (PostgresException ex) when (IsUniqueViolation(ex))
        {
            return false;
        }
    }

    public void CreateSession(string tokenHash, string userId, long createdTicks) =>
        Write("INSERT INTO sessions (token_hash, user_id, created) VALUES (@t, @id, @c);", ("t", tokenHash), ("id", userId), ("c", createdTicks));

    public string? FindSession(string tokenHash) =>
        Scalar("SELECT user_id FROM sessions WHERE token_hash = @t;", ("t", tokenHash)) as string;

    public void DeleteSession(string tokenHash) => Write("DELETE FROM sessions WHERE token_hash = @t;", ("t", tokenHash));

    public string? GetNode(string parent, string key) =>
        Scalar("SELECT json FROM nodes WHERE parent = @p AND key = @k;", ("p", parent), ("k", key)) as string;

    public void SetNode(string parent, string key, string json) =>
        Write("INSERT INTO nodes (parent, key, json, updated) VALUES (@p, @k, @j, @u) " +
              "ON CONFLICT (parent, key) DO UPDATE SET json = excluded.json, updated = excluded.updated;",
            ("p", parent), ("k", key), ("j", json), ("u", DateTime.UtcNow.Ticks));

    public void RemoveNode(string parent, string key) =>
        Write("DELETE FROM nodes WHERE parent = @p AND key = @k;", ("p", parent), ("k", key));

    public IReadOnlyList<NodeRow> ChildrenOrderedBy(string parent, string field, int limitToLast)
    {
        var rows = new List<NodeRow>();
        if (limitToLast <= 0) return rows;
        using var c = _db.DataSource.OpenConnection();
        // The ranking field has its own statement, word for word the index's expression, so the index serves it
        // (a top-N walk instead of a sort of every row); any other field is a parameter, never statement text.
        using var cmd = field == RankingField
            ? Command(c, RankingQuery, ("p", parent), ("n", limitToLast))
            : Command(c, "SELECT key, json FROM nodes WHERE parent = @p " +
                         "ORDER BY json_order_number(json::JSONB -> @f) DESC, key COLLATE \"C\" DESC LIMIT @n;",
                ("p", parent), ("f", field), ("n", limitToLast));
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(new NodeRow(r.GetString(0), r.GetString(1)));
        rows.Reverse();
        return rows;
    }

    public IReadOnlyList<CloudEntry> GetCloud(string userId)
    {
        var list = new List<CloudEntry>();
        using var c = _db.DataSource.OpenConnection();
        using var cmd = Command(c, "SELECT key, value, stamp FROM cloud WHERE user_id = @u ORDER BY key COLLATE \"C\";", ("u", userId));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new CloudEntry(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return list;
    }

    public void PutCloudIfNewer(string userId, CloudEntry e) =>
        Write("INSERT INTO cloud (user_id, key, value, stamp) VALUES (@u, @k, @v, @s) " +
              "ON CONFLICT (user_id, key) DO UPDATE SET value = excluded.value, stamp = excluded.stamp WHERE excluded.stamp > cloud.stamp;",
            ("u", userId), ("k", e.Key), ("v", e.Value), ("s", e.Stamp));

    public void Dispose()
    {
        if (_ownsDatabase) _db.Dispose();
    }
}
