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
        CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created BIGINT NOT NULL,
            last_used BIGINT NOT NULL);
        CREATE INDEX sessions_by_user ON sessions (user_id, last_used);
        CREATE INDEX sessions_by_use ON sessions (last_used);
        CREATE TABLE nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated BIGINT NOT NULL,
            owner TEXT, PRIMARY KEY (parent, key));
        CREATE INDEX nodes_by_owner ON nodes (owner) WHERE owner IS NOT NULL;
        CREATE TABLE cloud (user_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT, stamp BIGINT NOT NULL,
            seq BIGINT NOT NULL, PRIMARY KEY (user_id, key));
        CREATE INDEX cloud_by_seq ON cloud (user_id, seq);
        CREATE TABLE counters (key TEXT PRIMARY KEY, window_start BIGINT NOT NULL, count INTEGER NOT NULL);
        CREATE INDEX counters_by_start ON counters (window_start);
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
        // Record versions (rows stored before are at their first) and the league entries a ranking row may
        // rise by: every entry handed out, and how many of them the last row taken has spent.
        """
        ALTER TABLE nodes ADD COLUMN version BIGINT NOT NULL DEFAULT 1;
        CREATE TABLE league_entries (user_id TEXT PRIMARY KEY, entries BIGINT NOT NULL, counted BIGINT NOT NULL DEFAULT 0);
        """,
        // Each owner's bytes of record text, kept by a trigger in the same transaction as every change of a node,
        // so the quota check reads one row instead of adding up the owner's rows; filled from the rows once.
        """
        CREATE TABLE owner_bytes (owner TEXT PRIMARY KEY, bytes BIGINT NOT NULL);
        INSERT INTO owner_bytes (owner, bytes) SELECT owner, SUM(octet_length(json)) FROM nodes WHERE owner IS NOT NULL GROUP BY owner;
        CREATE FUNCTION nodes_owner_bytes() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            IF TG_OP IN ('UPDATE', 'DELETE') AND OLD.owner IS NOT NULL THEN
                UPDATE owner_bytes SET bytes = bytes - octet_length(OLD.json) WHERE owner = OLD.owner;
            END IF;
            IF TG_OP IN ('INSERT', 'UPDATE') AND NEW.owner IS NOT NULL THEN
                INSERT INTO owner_bytes (owner, bytes) VALUES (NEW.owner, octet_length(NEW.json))
                    ON CONFLICT (owner) DO UPDATE SET bytes = owner_bytes.bytes + excluded.bytes;
            END IF;
            RETURN NULL;
        END $$;
        CREATE TRIGGER nodes_owner_bytes AFTER INSERT OR UPDATE OF json, owner OR DELETE ON nodes
            FOR EACH ROW EXECUTE FUNCTION nodes_owner_bytes();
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
        using var c = _db.Open();
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string, object?)[] args)
    {
        using var c = _db.Open();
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
        using var c = _db.Open();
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

    /// <summary>
    /// Runs a few statements as one transaction, first taking a lock on one account's (or owner's) rows of one kind,
    /// so a check and the write after it can't interleave with another node's for the same account.
    /// </summary>
    private T Locked<T>(LockKind kind, string id, Func<NpgsqlConnection, NpgsqlTransaction, T> work)
    {
        using var c = _db.Open();
        using var tx = c.BeginTransaction();
        using (var l = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k, hashtext(@id));", c, tx))
        {
            l.Parameters.AddWithValue("k", (int)kind);
            l.Parameters.AddWithValue("id", id);
            l.ExecuteNonQuery();
        }
        T result = work(c, tx);
        tx.Commit();
        return result;
    }

    private enum LockKind { Sessions = 47781, OwnedNodes = 47782, Cloud = 47783 }

    private NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(c, sql, args);
        cmd.Transaction = tx;
        return cmd;
    }

    public void CreateSession(string tokenHash, string userId, long createdTicks, int maxPerAccount) =>
        Locked(LockKind.Sessions, userId, (c, tx) =>
        {
            using (var cmd = Command(c, tx, "INSERT INTO sessions (token_hash, user_id, created, last_used) VALUES (@t, @id, @c, @c);",
                       ("t", tokenHash), ("id", userId), ("c", createdTicks)))
                cmd.ExecuteNonQuery();
            using (var trim = Command(c, tx,
                       "DELETE FROM sessions WHERE user_id = @id AND token_hash <> @t AND token_hash NOT IN " +
                       "(SELECT token_hash FROM sessions WHERE user_id = @id AND token_hash <> @t ORDER BY last_used DESC, created DESC LIMIT @n);",
                       ("id", userId), ("t", tokenHash), ("n", Math.Max(1, maxPerAccount) - 1)))
                trim.ExecuteNonQuery();
            return 0;
        });

    public string? UseSession(string tokenHash, long nowTicks, long idleTicks)
    {
        using var c = _db.Open();
        string userId;
        long lastUsed;
        using (var cmd = Command(c, "SELECT user_id, last_used FROM sessions WHERE token_hash = @t;", ("t", tokenHash)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            userId = r.GetString(0);
            lastUsed = r.GetInt64(1);
        }
        if (nowTicks - lastUsed >= idleTicks)
        {
            using var del = Command(c, "DELETE FROM sessions WHERE token_hash = @t;", ("t", tokenHash));
            del.ExecuteNonQuery();
            return null;
        }
        // One write a minute at most per session: a busy player's requests stay reads.
        if (nowTicks - lastUsed > TimeSpan.TicksPerMinute)
        {
            using var touch = Command(c, "UPDATE sessions SET last_used = @n WHERE token_hash = @t AND last_used < @n;", ("t", tokenHash), ("n", nowTicks));
            touch.ExecuteNonQuery();
        }
        return userId;
    }

    public void DeleteSession(string tokenHash) => Write("DELETE FROM sessions WHERE token_hash = @t;", ("t", tokenHash));

    public IReadOnlySet<string> LiveSessions(IReadOnlyCollection<string> tokenHashes, long nowTicks, long idleTicks)
    {
        var live = new HashSet<string>(StringComparer.Ordinal);
        if (tokenHashes.Count == 0) return live;
        using var c = _db.Open();
        using var cmd = Command(c, "SELECT token_hash FROM sessions WHERE token_hash = ANY(@t) AND last_used > @b;",
            ("t", tokenHashes.ToArray()), ("b", nowTicks - idleTicks));
        using var r = cmd.ExecuteReader();
        while (r.Read()) live.Add(r.GetString(0));
        return live;
    }

    public int DeleteSessionsIdleSince(long usedBeforeTicks) =>
        Write("DELETE FROM sessions WHERE last_used < @b;", ("b", usedBeforeTicks));

    // One statement: every node counting against the same key meets at the row, so the count holds across nodes.
    public int AddToCounter(string key, long nowTicks, long windowTicks) =>
        Convert.ToInt32(Scalar(
            "INSERT INTO counters (key, window_start, count) VALUES (@k, @n, 1) ON CONFLICT (key) DO UPDATE SET " +
            "count = CASE WHEN @n - counters.window_start >= @w THEN 1 ELSE counters.count + 1 END, " +
            "window_start = CASE WHEN @n - counters.window_start >= @w THEN @n ELSE counters.window_start END " +
            "RETURNING count;",
            ("k", key), ("n", nowTicks), ("w", windowTicks)), System.Globalization.CultureInfo.InvariantCulture);

    public int ReadCounter(string key, long nowTicks, long windowTicks) =>
        Scalar("SELECT count FROM counters WHERE key = @k AND @n - window_start < @w;", ("k", key), ("n", nowTicks), ("w", windowTicks)) is int n ? n : 0;

    public void ClearCounter(string key) => Write("DELETE FROM counters WHERE key = @k;", ("k", key));

    public void DeleteCountersStartedBefore(long startedBeforeTicks) =>
        Write("DELETE FROM counters WHERE window_start < @b;", ("b", startedBeforeTicks));

    public string? GetNode(string parent, string key) =>
        Scalar("SELECT json FROM nodes WHERE parent = @p AND key = @k;", ("p", parent), ("k", key)) as string;

    public void SetNode(string parent, string key, string json) => PutNode(new NodeWrite(parent, key, json));

    public bool SetOwnedNode(string parent, string key, string json, string ownerId, long quotaBytes) =>
        PutNode(new NodeWrite(parent, key, json) { OwnerId = ownerId, QuotaBytes = quotaBytes }).Stored;

    public StoredNode? ReadNode(string parent, string key)
    {
        using var c = _db.Open();
        using var cmd = Command(c, "SELECT json, version FROM nodes WHERE parent = @p AND key = @k;", ("p", parent), ("k", key));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredNode(r.GetString(0), r.GetInt64(1)) : null;
    }

    public NodePut PutNode(NodeWrite w) => w.Rise != null && w.OwnerId != null ? PutRankingRow(w) : PutPlainNode(w);

    // One round trip: the batch runs as one implicit transaction, so the owner's lock is held from the checks
    // through the write, and the write happens only when the version and the quota allow it. The last statement
    // reads the version as it stands, which tells a stale write from one over the quota.
    private NodePut PutPlainNode(NodeWrite w)
    {
        using var c = _db.Open();
        using var batch = new NpgsqlBatch(c);
        var lockOwner = new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(@kind, hashtext(@o));");
        lockOwner.Parameters.AddWithValue("kind", (int)LockKind.OwnedNodes);
        lockOwner.Parameters.AddWithValue("o", w.OwnerId ?? "");
        var write = new NpgsqlBatchCommand(
            "INSERT INTO nodes (parent, key, json, updated, owner, version) SELECT @p, @k, @j, @u, @o, 1 " +
            "WHERE (@ev IN (-1, 0) OR EXISTS (SELECT 1 FROM nodes WHERE parent = @p AND key = @k)) " +
            "AND COALESCE((SELECT bytes FROM owner_bytes WHERE owner = @o), 0) " +
            "- COALESCE((SELECT octet_length(json) FROM nodes WHERE parent = @p AND key = @k AND owner = @o), 0) + @len <= @q " +
            "ON CONFLICT (parent, key) DO UPDATE SET json = excluded.json, updated = excluded.updated, " +
            "owner = COALESCE(excluded.owner, nodes.owner), version = nodes.version + 1 WHERE @ev = -1 OR nodes.version = @ev RETURNING version;");
        write.Parameters.AddWithValue("p", w.Parent);
        write.Parameters.AddWithValue("k", w.Key);
        write.Parameters.AddWithValue("j", w.Json);
        write.Parameters.AddWithValue("u", DateTime.UtcNow.Ticks);
        write.Parameters.Add(new NpgsqlParameter("o", NpgsqlDbType.Text) { Value = (object?)w.OwnerId ?? DBNull.Value });
        write.Parameters.AddWithValue("len", (long)System.Text.Encoding.UTF8.GetByteCount(w.Json));
        write.Parameters.AddWithValue("q", w.QuotaBytes);
        write.Parameters.AddWithValue("ev", w.ExpectedVersion);
        var now = new NpgsqlBatchCommand("SELECT version FROM nodes WHERE parent = @p AND key = @k;");
        now.Parameters.AddWithValue("p", w.Parent);
        now.Parameters.AddWithValue("k", w.Key);
        batch.BatchCommands.Add(lockOwner);
        batch.BatchCommands.Add(write);
        batch.BatchCommands.Add(now);
        using var r = batch.ExecuteReader();
        r.NextResult();
        long? written = r.Read() ? r.GetInt64(0) : null;
        r.NextResult();
        long version = r.Read() ? r.GetInt64(0) : NodeWrite.Absent;
        if (written is { } v1) return new NodePut(NodePutOutcome.Stored, v1);
        bool versionHeld = w.ExpectedVersion == NodeWrite.AnyVersion || w.ExpectedVersion == version;
        return new NodePut(versionHeld ? NodePutOutcome.OverQuota : NodePutOutcome.Stale, version);
    }

    // A ranking row reads the stored score and the owner's league entries before it writes, all under the
    // owner's lock and with the entries' row locked, so an entry recorded meanwhile is either spent or kept.
    private NodePut PutRankingRow(NodeWrite w) =>
        Locked(LockKind.OwnedNodes, w.OwnerId!, (c, tx) =>
        {
            string? storedJson = null;
            long version = NodeWrite.Absent;
            using (var stored = Command(c, tx, "SELECT json, version FROM nodes WHERE parent = @p AND key = @k FOR UPDATE;", ("p", w.Parent), ("k", w.Key)))
            using (var r = stored.ExecuteReader())
                if (r.Read()) (storedJson, version) = (r.GetString(0), r.GetInt64(1));
            if (w.ExpectedVersion != NodeWrite.AnyVersion && w.ExpectedVersion != version) return new NodePut(NodePutOutcome.Stale, version);
            long entries = 0, counted = 0;
            using (var le = Command(c, tx, "SELECT entries, counted FROM league_entries WHERE user_id = @o FOR UPDATE;", ("o", w.OwnerId)))
            using (var r = le.ExecuteReader())
                if (r.Read()) (entries, counted) = (r.GetInt64(0), r.GetInt64(1));
            long score = RankingRise.ScoreOf(storedJson);
            if (!w.Rise!.Allows(score, entries - counted)) return new NodePut(NodePutOutcome.RiseTooHigh, version, score, entries - counted);
            using (var used = Command(c, tx,
                       "SELECT COALESCE((SELECT bytes FROM owner_bytes WHERE owner = @o), 0) - " +
                       "COALESCE((SELECT octet_length(json) FROM nodes WHERE parent = @p AND key = @k AND owner = @o), 0);",
                       ("o", w.OwnerId), ("p", w.Parent), ("k", w.Key)))
                if (Convert.ToInt64(used.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) + System.Text.Encoding.UTF8.GetByteCount(w.Json) > w.QuotaBytes)
                    return new NodePut(NodePutOutcome.OverQuota, version);
            using (var cmd = Command(c, tx,
                       "INSERT INTO nodes (parent, key, json, updated, owner, version) VALUES (@p, @k, @j, @u, @o, @v) " +
                       "ON CONFLICT (parent, key) DO UPDATE SET json = excluded.json, updated = excluded.updated, owner = excluded.owner, version = excluded.version;",
                       ("p", w.Parent), ("k", w.Key), ("j", w.Json), ("u", DateTime.UtcNow.Ticks), ("o", w.OwnerId), ("v", version + 1)))
                cmd.ExecuteNonQuery();
            if (entries > counted)
                using (var spend = Command(c, tx, "UPDATE league_entries SET counted = @e WHERE user_id = @o;", ("e", entries), ("o", w.OwnerId)))
                    spend.ExecuteNonQuery();
            return new NodePut(NodePutOutcome.Stored, version + 1);
        });

    public NodePut RemoveNodeAt(string parent, string key, long version)
    {
        using var c = _db.Open();
        using var cmd = Command(c,
            "WITH gone AS (DELETE FROM nodes WHERE parent = @p AND key = @k AND version = @v RETURNING 1) " +
            "SELECT (SELECT COUNT(*) FROM gone), (SELECT version FROM nodes WHERE parent = @p AND key = @k);",
            ("p", parent), ("k", key), ("v", version));
        using var r = cmd.ExecuteReader();
        r.Read();
        if (r.GetInt64(0) > 0 || r.IsDBNull(1)) return new NodePut(NodePutOutcome.Stored, NodeWrite.Absent);
        return new NodePut(NodePutOutcome.Stale, r.GetInt64(1));
    }

    public void RecordLeagueEntry(string userId) =>
        Write("INSERT INTO league_entries (user_id, entries, counted) VALUES (@u, 1, 0) " +
              "ON CONFLICT (user_id) DO UPDATE SET entries = league_entries.entries + 1;", ("u", userId));

    public long FreshLeagueEntries(string userId) =>
        Scalar("SELECT entries - counted FROM league_entries WHERE user_id = @u;", ("u", userId)) is long n ? n : 0;

    public void RemoveNode(string parent, string key) =>
        Write("DELETE FROM nodes WHERE parent = @p AND key = @k;", ("p", parent), ("k", key));

    public IReadOnlyList<NodeRow> ChildrenOrderedBy(string parent, string field, int limitToLast)
    {
        var rows = new List<NodeRow>();
        if (limitToLast <= 0) return rows;
        using var c = _db.Open();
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

    public IReadOnlyList<CloudEntry> GetCloud(string userId, long afterSeq = 0)
    {
        var list = new List<CloudEntry>();
        using var c = _db.Open();
        using var cmd = Command(c, "SELECT key, value, stamp, seq FROM cloud WHERE user_id = @u AND seq > @a ORDER BY key COLLATE \"C\";",
            ("u", userId), ("a", afterSeq));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new CloudEntry(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    public long CloudSeq(string userId) =>
        Convert.ToInt64(Scalar("SELECT COALESCE(MAX(seq), 0) FROM cloud WHERE user_id = @u;", ("u", userId)), System.Globalization.CultureInfo.InvariantCulture);

    public CloudPut PutCloudIfNewer(string userId, CloudEntry e, long quotaBytes) =>
        Locked(LockKind.Cloud, userId, (c, tx) =>
        {
            using (var stored = Command(c, tx, "SELECT stamp FROM cloud WHERE user_id = @u AND key = @k;", ("u", userId), ("k", e.Key)))
                if (stored.ExecuteScalar() is long stamp && stamp >= e.Stamp) return CloudPut.NotNewer;
            if (e.Value != null)
            {
                using var used = Command(c, tx,
                    "SELECT COALESCE(SUM(octet_length(value)), 0) FROM cloud WHERE user_id = @u AND key <> @k AND value IS NOT NULL;",
                    ("u", userId), ("k", e.Key));
                long bytes = Convert.ToInt64(used.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
                if (bytes + System.Text.Encoding.UTF8.GetByteCount(e.Value) > quotaBytes) return CloudPut.OverQuota;
            }
            using var cmd = Command(c, tx,
                "INSERT INTO cloud (user_id, key, value, stamp, seq) VALUES (@u, @k, @v, @s, " +
                "(SELECT COALESCE(MAX(seq), 0) + 1 FROM cloud WHERE user_id = @u)) " +
                "ON CONFLICT (user_id, key) DO UPDATE SET value = excluded.value, stamp = excluded.stamp, seq = excluded.seq;",
                ("u", userId), ("k", e.Key), ("v", e.Value), ("s", e.Stamp));
            cmd.ExecuteNonQuery();
            return CloudPut.Stored;
        });

    public void Dispose()
    {
        if (_ownsDatabase) _db.Dispose();
    }
}
