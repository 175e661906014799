/*
 * Keeps accounts, sessions, JSON nodes, cloud entries, counters and league entries in one SQLite
 * file. The constructor limits access to the file, checks it for damage and brings its tables up
 * to date before any other call can run. Reads open a pooled connection of their own and take no
 * lock. Writes go through Batched, which queues each as a delegate; the thread that gets the write
 * lock runs the queue in shared transactions, and each caller returns only once its own write is
 * committed, refused or failed. Checks such as quotas and versions run inside the write's
 * transaction, so nothing changes between check and statement.
 */
using Microsoft.Data.Sqlite;
using PinRally.Server.Hosting;

namespace PinRally.Server.Backend;

/// <summary>
/// The backend's storage in one SQLite file: every statement parameterised, writes one at a time (SQLite has
/// one writer anyway), reads on pooled connections in write-ahead-log mode.
/// </summary>
public sealed class SqliteBackendStorage : IBackendStorage
{
    /// <summary>
    /// Built only after the folder and file are prepared, since the first open would otherwise
    /// create the file itself.
    /// </summary>
    private readonly string _connectionString;
    /// <summary>
    /// Held by the thread that is draining the queue. It guards _steps as well as the turn to
    /// write.
    /// </summary>
    private readonly object _writeLock = new();

    /// <summary>
    /// Used as a mask as well as a mode: any bit outside it means that group or others have some
    /// access.
    /// </summary>
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Opens (or makes) the store. A file that is not a database, is damaged (SQLite's quick check runs first,
    /// before anything is written), is a folder, or can't be written stops the start with a
    /// <see cref="ServerStartException"/> naming it; the file is left exactly as it was.
    /// </summary>
    public SqliteBackendStorage(string filePath)
    {
        // Made absolute once, so a later change of the working directory can't point the store at
        // another file.
        FilePath = Path.GetFullPath(filePath);
        // A root path has no parent and gives null here, but the folder check just below stops the
        // start before that null is used.
        string folder = Path.GetDirectoryName(FilePath)!;
        if (Directory.Exists(FilePath))
            throw new ServerStartException($"PinRally server: the database {FilePath} is a folder; move that folder away or give another data folder with --data");
        PrepareFolderAndFile(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
            Pooling = true,
        }.ToString();
        // The order matters: the quick check has to pass before CreateSchema, whose first
        // statement can already change the file.
        try
        {
            using var c = Open();
            CheckIntact(c);
            CreateSchema(c);
        }
        catch (SqliteException ex)
        {
            // The connection has only gone back to the pool by now; clearing the pools closes it,
            // so the failed start keeps no handle on the file the operator is told to move or
            // restore.
            SqliteConnection.ClearAllPools();
            throw StartFault(ex);
        }
        // Done after the schema because write-ahead-log mode makes the -wal and -shm files beside
        // the database, and they hold the same data. A file that isn't there is skipped.
        KeepPrivate(FilePath);
        KeepPrivate(FilePath + "-wal");
        KeepPrivate(FilePath + "-shm");
    }

    // The store holds password hashes and session hashes: only the server's own user may read it. The folder
    // loses any access for others; it is never widened (a folder the operator made read-only stays so).
    private void PrepareFolderAndFile(string folder)
    {
        // An IO or access failure in here becomes one start error that names the database and what
        // to do, except for tightening an existing folder, which has its own catch.
        try
        {
            if (!Directory.Exists(folder))
            {
                // The overload that takes a Unix mode isn't supported on Windows, so there the
                // folder takes its parent's permissions.
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, OwnerOnlyFolder);
            }
            else if (!OperatingSystem.IsWindows())
            {
                // Best effort: a folder that can't be changed at all is reported by the open below.
                try
                {
                    var mode = File.GetUnixFileMode(folder);
                    // Masking can only take bits away: 0755 becomes 0700, and a read-only 0555
                    // becomes 0500 rather than gaining write. A folder already within the mask
                    // isn't touched.
                    if ((mode & ~OwnerOnlyFolder) != 0) File.SetUnixFileMode(folder, mode & OwnerOnlyFolder);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            // SQLite accepts an empty file as a new database, so making it beforehand doesn't
            // disturb the open. CreateNew fails if the file appears in between, and that is
            // reported as a start error.
            if (!OperatingSystem.IsWindows() && !File.Exists(FilePath))
            {
                // Made empty with its mode first, so the database is never readable by others, not even briefly.
                using var f = new FileStream(FilePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnlyFile });
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerStartException(
                $"PinRally server: can't write the database {FilePath} in its folder ({ex.Message.TrimEnd('.')}); make the folder writable or give another data folder with --data", ex);
        }
    }

    /// <summary>
    /// Limits an existing file to its owner's read and write, for example 0644 to 0600. A failure
    /// is ignored, so the start goes on with the mode the file had.
    /// </summary>
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~OwnerOnlyFile) != 0) File.SetUnixFileMode(path, OwnerOnlyFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // Before any write: a damaged file must reach the operator as it is, not after the server has added to it.
    private void CheckIntact(SqliteConnection c)
    {
        // The quick check answers with a single row "ok" for a sound file and with rows describing
        // the problems otherwise; the first of them is enough for the message.
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        using var r = cmd.ExecuteReader();
        string? first = r.Read() ? r.GetString(0) : "no answer";
        if (first != "ok")
            throw new ServerStartException(
                $"PinRally server: the database {FilePath} is damaged ({OneLine(first)}); it was left as it is: restore it from a backup, or move it away to start with an empty store");
    }

    /// <summary>
    /// Sorts SQLite's primary result codes by what the operator can do: 26 is not a database, 11 is
    /// corrupt, and 3, 8 and 14 are permission, read-only and can't open. Any other code, such as a
    /// busy file, gets the general message.
    /// </summary>
    private ServerStartException StartFault(SqliteException ex) => ex.SqliteErrorCode switch
    {
        26 => new ServerStartException(
            $"PinRally server: {FilePath} is not a database (damaged, cut short or another kind of file); it was left as it is: restore it from a backup, or move it away to start with an empty store", ex),
        11 => new ServerStartException(
            $"PinRally server: the database {FilePath} is damaged ({OneLine(ex.Message)}); it was left as it is: restore it from a backup, or move it away to start with an empty store", ex),
        3 or 8 or 14 => new ServerStartException(
            $"PinRally server: can't write the database {FilePath} or its journal ({OneLine(ex.Message)}); make its folder writable or give another data folder with --data", ex),
        _ => new ServerStartException($"PinRally server: can't open the database {FilePath} ({OneLine(ex.Message)})", ex),
    };

    /// <summary>
    /// Makes a text fit inside a bracketed message: "disk full." followed by a line break becomes
    /// "disk full". Null becomes an empty text.
    /// </summary>
    private static string OneLine(string? text) => (text ?? "").ReplaceLineEndings(" ").Trim().TrimEnd('.');

    /// <summary>
    /// Runs at every start, so each step has to do nothing on a file that already has it. Columns
    /// are added before the indexes and triggers that name them, because CREATE TABLE IF NOT EXISTS
    /// leaves an older table as it was.
    /// </summary>
    private static void CreateSchema(SqliteConnection c)
    {
        // The mode is stored in the file and can't be changed inside a transaction, so it is set
        // on its own. It lets readers go on while a batch commits.
        Exec(c, "PRAGMA journal_mode=WAL;");
        // An account may have no name yet: UNIQUE lets many rows hold NULL but refuses a second
        // row with the same name, which CreateAccount and SetCredentials rely on.
        Exec(c, "CREATE TABLE IF NOT EXISTS accounts (user_id TEXT PRIMARY KEY, user_name TEXT UNIQUE, salt BLOB, hash BLOB, " +
                "iterations INTEGER NOT NULL DEFAULT 0, created INTEGER NOT NULL);");
        Exec(c, "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created INTEGER NOT NULL, " +
                "last_used INTEGER NOT NULL DEFAULT 0);");
        // The version column isn't listed here; the AddColumn call further down adds it to new and
        // old files alike.
        Exec(c, "CREATE TABLE IF NOT EXISTS nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated INTEGER NOT NULL, " +
                "owner TEXT, PRIMARY KEY (parent, key));");
        Exec(c, "CREATE TABLE IF NOT EXISTS cloud (user_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT, stamp INTEGER NOT NULL, " +
                "seq INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (user_id, key));");
        Exec(c, "CREATE TABLE IF NOT EXISTS counters (key TEXT PRIMARY KEY, window_start INTEGER NOT NULL, count INTEGER NOT NULL);");
        // Files from before expiry, quotas and change numbers lack their columns; an old session counts as used
        // when it was made.
        if (AddColumn(c, "sessions", "last_used", "INTEGER NOT NULL DEFAULT 0"))
            Exec(c, "UPDATE sessions SET last_used = created;");
        // Older rows get a NULL owner, so they count towards nobody's quota.
        AddColumn(c, "nodes", "owner", "TEXT");
        // Rows from before record versions are at their first.
        AddColumn(c, "nodes", "version", "INTEGER NOT NULL DEFAULT 1");
        // entries counts what was recorded and counted how many of those a stored ranking write
        // has used up; the difference is what is still fresh.
        Exec(c, "CREATE TABLE IF NOT EXISTS league_entries (user_id TEXT PRIMARY KEY, entries INTEGER NOT NULL, counted INTEGER NOT NULL DEFAULT 0);");
        // Entries from before change numbers count as the first change, so a caller with none yet gets them.
        if (AddColumn(c, "cloud", "seq", "INTEGER NOT NULL DEFAULT 0"))
            Exec(c, "UPDATE cloud SET seq = 1;");
        // Has to follow the owner column above, since both the first fill and the triggers read
        // it.
        AddOwnerBytes(c);
        Exec(c, "CREATE INDEX IF NOT EXISTS sessions_by_user ON sessions (user_id, last_used);");
        // Leaves out rows without an owner, so shared nodes add nothing to the index.
        Exec(c, "CREATE INDEX IF NOT EXISTS nodes_by_owner ON nodes (owner) WHERE owner IS NOT NULL;");
        Exec(c, "CREATE INDEX IF NOT EXISTS cloud_by_seq ON cloud (user_id, seq);");
    }

    /// <summary>
    /// Each owner's bytes of record text, kept by triggers in the same transaction as every change of a node, so
    /// the quota check reads one row instead of adding up the owner's rows under the write lock. A file from
    /// before the total gets it filled from its rows once.
    /// </summary>
    private static void AddOwnerBytes(SqliteConnection c)
    {
        using (var has = c.CreateCommand())
        {
            has.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'owner_bytes';";
            // The table, its first fill and its triggers are committed together, so finding the
            // table means the triggers are there too. Running the fill again would fail on the
            // existing owners.
            if (Convert.ToInt64(has.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0) return;
        }
        // All or nothing: a stop halfway leaves no owner_bytes table, and the next start does the
        // whole step again.
        using var tx = c.BeginTransaction();
        // The cast to BLOB makes length count bytes rather than characters, so "é" counts as 2.
        // The update trigger takes the old text off the old owner and adds the new text to the new
        // one: replacing 100 bytes with 120 for the same owner raises the total by 20, and a
        // change of owner moves the bytes across.
        foreach (string sql in new[]
        {
            "CREATE TABLE owner_bytes (owner TEXT PRIMARY KEY, bytes INTEGER NOT NULL);",
            "INSERT INTO owner_bytes (owner, bytes) SELECT owner, SUM(length(CAST(json AS BLOB))) FROM nodes WHERE owner IS NOT NULL GROUP BY owner;",
            "CREATE TRIGGER IF NOT EXISTS nodes_bytes_insert AFTER INSERT ON nodes WHEN new.owner IS NOT NULL BEGIN " +
            "INSERT INTO owner_bytes (owner, bytes) VALUES (new.owner, length(CAST(new.json AS BLOB))) " +
            "ON CONFLICT (owner) DO UPDATE SET bytes = bytes + excluded.bytes; END;",
            "CREATE TRIGGER IF NOT EXISTS nodes_bytes_delete AFTER DELETE ON nodes WHEN old.owner IS NOT NULL BEGIN " +
            "UPDATE owner_bytes SET bytes = bytes - length(CAST(old.json AS BLOB)) WHERE owner = old.owner; END;",
            "CREATE TRIGGER IF NOT EXISTS nodes_bytes_update AFTER UPDATE OF json, owner ON nodes BEGIN " +
            "UPDATE owner_bytes SET bytes = bytes - length(CAST(old.json AS BLOB)) WHERE owner = old.owner; " +
            "INSERT INTO owner_bytes (owner, bytes) SELECT new.owner, length(CAST(new.json AS BLOB)) WHERE new.owner IS NOT NULL " +
            "ON CONFLICT (owner) DO UPDATE SET bytes = bytes + excluded.bytes; END;",
        })
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>
    /// True only when the column was added just now, which tells the caller to fill the existing
    /// rows once. On later starts it returns false, so real values aren't overwritten by that fill.
    /// </summary>
    private static bool AddColumn(SqliteConnection c, string table, string column, string type)
    {
        using (var info = c.CreateCommand())
        {
            info.CommandText = "SELECT COUNT(*) FROM pragma_table_info(@t) WHERE name = @c;";
            info.Parameters.AddWithValue("@t", table);
            info.Parameters.AddWithValue("@c", column);
            if (Convert.ToInt64(info.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0) return false;
        }
        // A statement of this kind can't take names as parameters, so they are put into the text;
        // pass only constants from this class. A NOT NULL column needs a default here, or SQLite
        // refuses to add it.
        Exec(c, $"ALTER TABLE {table} ADD COLUMN {column} {type};");
        return true;
    }

    public string FilePath { get; }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// </summary>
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

    /// <summary>
    /// For reads, and for writes that run a statement once. Null is sent as DBNull, since the
    /// library refuses a parameter without a value. Inside a transaction the caller must also set
    /// Transaction, or executing throws.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, after the commit. SetCredentials uses that number to
    /// tell whether its condition matched.
    /// </summary>
    private int Write(string sql, params (string, object?)[] args) => Batched((c, tx) => Step(c, tx, sql, args).ExecuteNonQuery());

    /// <summary>
    /// Keyed by the statement's text and null between batches. It has no lock of its own, so touch
    /// it only from work that runs under the write lock.
    /// </summary>
    private Dictionary<string, SqliteCommand>? _steps;

    /// <summary>
    /// A statement of the batch being run, prepared once a batch and given its parameters anew each time: a batch
    /// runs the same few statements for every write in it, and preparing them (the upsert with its triggers most)
    /// was most of a write's time under the lock. Only the writer holding the lock runs a batch.
    /// </summary>
    private SqliteCommand Step(SqliteConnection c, SqliteTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        // Made on first use, so a batch whose writes never call Step pays nothing for it.
        var steps = _steps ??= new Dictionary<string, SqliteCommand>(StringComparer.Ordinal);
        if (!steps.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            // Ties the command to this batch's connection and transaction, which is why the cache
            // can't outlive the batch.
            cmd.Transaction = tx;
            steps[sql] = cmd;
        }
        // The previous write's values must go, or the names would be added twice. A reader from
        // the same statement has to be closed before it is used again, and callers must not
        // dispose the command, as RunTogether does that.
        cmd.Parameters.Clear();
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd;
    }

    /// <summary>One write waiting for its turn, and what became of it.</summary>
    private sealed class QueuedWrite(Func<SqliteConnection, SqliteTransaction, object?> work)
    {
        /// <summary>
        /// May run twice, once in a batch that is undone and once alone, so it must change nothing
        /// outside the transaction it is given. It must not call Write or Batched either: that
        /// would open a second connection, which would wait for the lock this one holds.
        /// </summary>
        public readonly Func<SqliteConnection, SqliteTransaction, object?> Work = work;
        /// <summary>
        /// Set only after Result or Error has been filled in, so the waiting thread can read them
        /// without a lock.
        /// </summary>
        public readonly ManualResetEventSlim Finished = new(false);
        public object? Result;
        public Exception? Error;
    }

    /// <summary>
    /// First in, first out, so the writes of a batch run in the order they were queued.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<QueuedWrite> _queued = new();
    /// <summary>
    /// Bounds how long one transaction lasts and how much a single failure undoes: 600 waiting
    /// writes go as 256, 256 and 88.
    /// </summary>
    private const int MaxWritesPerCommit = 256;

    /// <summary>
    /// Runs a write (its checks and statements) as one step. SQLite has one writer, and one at a time every
    /// write queued behind every other's statements, commit and hand-over of the lock: instead each writer
    /// queues its work, and whichever finds the write lock free runs all that are queued in one transaction and
    /// commits once, then wakes their writers together. Should one of them fail, the batch is undone and each
    /// runs again alone, so a failure stays its own write's.
    /// </summary>
    private T Batched<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // Wraps the result as object so that writes of different result types can share one queue;
        // the cast at the end turns it back.
        var mine = new QueuedWrite((c, tx) => work(c, tx));
        _queued.Enqueue(mine);
        while (!mine.Finished.IsSet)
        {
            if (Monitor.TryEnter(_writeLock))
            {
                // Goes on until the queue is empty, so this thread may also run writes that arrive
                // after its own is finished.
                try { while (!_queued.IsEmpty) RunQueued(); }
                finally { Monitor.Exit(_writeLock); }
                continue; // a write queued while the lock was being let go is run by the next pass
            }
            // Whoever holds the lock runs this write too; the short wait only covers a hand-over just missed.
            mine.Finished.Wait(TimeSpan.FromMilliseconds(20));
        }
        mine.Finished.Dispose();
        // Throws the exception caught on the running thread with its type and stack kept, so a
        // caller can still catch a SqliteException by its code.
        if (mine.Error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(mine.Error);
        return (T)mine.Result!;
    }

    /// <summary>
    /// Call only with the write lock held. It takes the queue's head as one batch and always wakes
    /// the batch's writers.
    /// </summary>
    private void RunQueued()
    {
        var batch = new List<QueuedWrite>();
        while (batch.Count < MaxWritesPerCommit && _queued.TryDequeue(out var w)) batch.Add(w);
        if (batch.Count == 0) return;
        try
        {
            // Say the second of three writes breaks a constraint: the first is undone and the
            // third hasn't run. Then all three run alone in the same order, the first and third
            // are stored, and only the second gets the error.
            if (!RunTogether(batch))
                foreach (var w in batch) RunTogether([w]);
        }
        finally
        {
            // In the finally so that no writer is left waiting, whatever went wrong above.
            foreach (var w in batch) w.Finished.Set();
        }
    }

    // One transaction for the writes; false (all undone) when one of several failed, so each can run alone.
    private bool RunTogether(List<QueuedWrite> writes)
    {
        // Commands left from another batch would belong to a connection that is already closed.
        _steps = null;
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            // With several writes, the first failure returns false and disposing the uncommitted
            // transaction rolls everything back. With a single write the filter doesn't match, so
            // its exception reaches the outer catch and becomes its own error.
            foreach (var w in writes)
            {
                try { w.Result = w.Work(c, tx); }
                catch (Exception e) when (writes.Count > 1 && e is not OutOfMemoryException) { return false; }
            }
            tx.Commit();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reached when a lone write fails, or when opening, beginning or committing fails for
            // the whole group. Every write in it gets the error, and true means they aren't tried
            // again.
            foreach (var w in writes) w.Error = e;
            return true;
        }
        finally
        {
            if (_steps != null) foreach (var cmd in _steps.Values) cmd.Dispose();
            _steps = null;
        }
    }

    public bool CreateAccount(AccountRecord a)
    {
        // The constraints decide, not a lookup beforehand, so two requests for the same name can't
        // both succeed. Other database errors go on to the caller.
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

    /// <summary>
    /// Both callers list the same columns in the same order, and the reads below go by position;
    /// change them together. Returns null when no row matches.
    /// </summary>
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
            // The condition on a NULL name means credentials can be set once only. No row changes
            // when the account is missing or already has a name, which gives false; a name taken
            // by another account gives false through the constraint below.
            return Write("UPDATE accounts SET user_name = @name, salt = @salt, hash = @hash, iterations = @it WHERE user_id = @id AND user_name IS NULL;",
                ("@id", userId), ("@name", userName), ("@salt", salt), ("@hash", hash), ("@it", iterations)) == 1;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 19)
        {
            return false;
        }
    }

    /// <summary>
    /// Adds the session and trims the account's older ones in one transaction, so the limit holds
    /// even when several logins arrive together.
    /// </summary>
    public void CreateSession(string tokenHash, string userId, long createdTicks, int maxPerAccount) => Batched((c, tx) =>
    {
        using (var cmd = Command(c, "INSERT INTO sessions (token_hash, user_id, created, last_used) VALUES (@t, @id, @c, @c);",
                   ("@t", tokenHash), ("@id", userId), ("@c", createdTicks)))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        // Keeps the new session first and then the most recently used. With a limit of 2 and
        // sessions last used at 10 and 20, adding one at 30 deletes the one at 10. The new session
        // stays even if another has a later time, and a limit below 1 counts as 1.
        using (var trim = Command(c,
                   "DELETE FROM sessions WHERE user_id = @id AND token_hash <> @t AND token_hash NOT IN " +
                   "(SELECT token_hash FROM sessions WHERE user_id = @id ORDER BY (token_hash = @t) DESC, last_used DESC, created DESC LIMIT @n);",
                   ("@id", userId), ("@t", tokenHash), ("@n", Math.Max(1, maxPerAccount))))
        {
            trim.Transaction = tx;
            trim.ExecuteNonQuery();
        }
        // Batched needs a result; the value isn't used.
        return 0;
    });

    /// <summary>
    /// Gives the session's user, or null when it is unknown or has been idle too long, in which
    /// case it is deleted as well. The update's condition on last_used keeps a slower request with
    /// an earlier time from moving it back.
    /// </summary>
    public string? UseSession(string tokenHash, long nowTicks, long idleTicks)
    {
        string? userId;
        long lastUsed;
        // The reader and connection are closed before any write below, so this call doesn't hold a
        // read open while it waits for its turn.
        using (var c = Open())
        using (var cmd = Command(c, "SELECT user_id, last_used FROM sessions WHERE token_hash = @t;", ("@t", tokenHash)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            userId = r.GetString(0);
            lastUsed = r.GetInt64(1);
        }
        // Reaching the limit exactly already ends the session: with 30 minutes allowed, one last
        // used 30 minutes ago is gone. LiveSessions draws the line at the same point.
        if (nowTicks - lastUsed >= idleTicks)
        {
            DeleteSession(tokenHash);
            return null;
        }
        // One write a minute at most per session: reads stay reads while a player is busy.
        if (nowTicks - lastUsed > TimeSpan.TicksPerMinute)
            Write("UPDATE sessions SET last_used = @n WHERE token_hash = @t AND last_used < @n;", ("@t", tokenHash), ("@n", nowTicks));
        return userId;
    }

    public void DeleteSession(string tokenHash) => Write("DELETE FROM sessions WHERE token_hash = @t;", ("@t", tokenHash));

    /// <summary>
    /// Returns those of the given hashes whose sessions are still within the idle time. It only
    /// reads, so asking doesn't keep a session alive.
    /// </summary>
    public IReadOnlySet<string> LiveSessions(IReadOnlyCollection<string> tokenHashes, long nowTicks, long idleTicks)
    {
        var live = new HashSet<string>(StringComparer.Ordinal);
        if (tokenHashes.Count == 0) return live;
        using var c = Open();
        // The hashes travel as one JSON array in a single parameter, so the statement stays the
        // same for any number of them and doesn't meet SQLite's limit on parameters.
        using var cmd = Command(c, "SELECT token_hash FROM sessions WHERE token_hash IN (SELECT value FROM json_each(@t)) AND last_used > @b;",
            ("@t", new System.Text.Json.Nodes.JsonArray(tokenHashes.Select(h => (System.Text.Json.Nodes.JsonNode?)h).ToArray()).ToJsonString()), ("@b", nowTicks - idleTicks));
        using var r = cmd.ExecuteReader();
        while (r.Read()) live.Add(r.GetString(0));
        return live;
    }

    /// <summary>
    /// Returns how many sessions were removed. One last used exactly at the given time stays.
    /// </summary>
    public int DeleteSessionsIdleSince(long usedBeforeTicks) =>
        Write("DELETE FROM sessions WHERE last_used < @b;", ("@b", usedBeforeTicks));

    /// <summary>
    /// Counts one more use and returns the new count in one statement. With a window of 60 started
    /// at 100, a call at 130 gives 2, while a call at 160 starts a new window at 160 with 1. Both
    /// CASE expressions see the row as it was before the update, so their order doesn't matter.
    /// </summary>
    public int AddToCounter(string key, long nowTicks, long windowTicks) => Batched((c, tx) =>
    {
        using var cmd = Command(c,
            "INSERT INTO counters (key, window_start, count) VALUES (@k, @n, 1) ON CONFLICT (key) DO UPDATE SET " +
            "count = CASE WHEN @n - counters.window_start >= @w THEN 1 ELSE counters.count + 1 END, " +
            "window_start = CASE WHEN @n - counters.window_start >= @w THEN @n ELSE counters.window_start END " +
            "RETURNING count;",
            ("@k", key), ("@n", nowTicks), ("@w", windowTicks));
        cmd.Transaction = tx;
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>
    /// Reads without counting. A window that has run out reads as 0 even while its row is still
    /// stored, in step with the restart in AddToCounter.
    /// </summary>
    public int ReadCounter(string key, long nowTicks, long windowTicks)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT count FROM counters WHERE key = @k AND @n - window_start < @w;",
            ("@k", key), ("@n", nowTicks), ("@w", windowTicks));
        // SQLite integers arrive as long; a missing row gives null, which fails the pattern and
        // becomes 0.
        return cmd.ExecuteScalar() is long n ? (int)n : 0;
    }

    public void ClearCounter(string key) => Write("DELETE FROM counters WHERE key = @k;", ("@k", key));

    public void DeleteCountersStartedBefore(long startedBeforeTicks) =>
        Write("DELETE FROM counters WHERE window_start < @b;", ("@b", startedBeforeTicks));

    public string? GetNode(string parent, string key)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT json FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key));
        return cmd.ExecuteScalar() as string;
    }

    public void SetNode(string parent, string key, string json) => PutNode(new NodeWrite(parent, key, json));

    /// <summary>
    /// Tells only whether the node was stored; use PutNode where the reason for a refusal matters.
    /// </summary>
    public bool SetOwnedNode(string parent, string key, string json, string ownerId, long quotaBytes) =>
        PutNode(new NodeWrite(parent, key, json) { OwnerId = ownerId, QuotaBytes = quotaBytes }).Stored;

    /// <summary>
    /// Gives the text and version from one row, so the version can go back as ExpectedVersion in a
    /// later PutNode to detect a change in between.
    /// </summary>
    public StoredNode? ReadNode(string parent, string key)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT json, version FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredNode(r.GetString(0), r.GetInt64(1)) : null;
    }

    /// <summary>
    /// Checks the version, then the rise, then the quota, and writes only if all of them pass. A
    /// refusal is an ordinary result, not an exception, so it doesn't undo the other writes in the
    /// batch.
    /// </summary>
    public NodePut PutNode(NodeWrite w) => Batched((c, tx) =>
    {
        string? storedJson = null;
        // Stands for a row that doesn't exist; a new node is stored one above it.
        long version = NodeWrite.Absent;
        using (var r = Step(c, tx, "SELECT json, version FROM nodes WHERE parent = @p AND key = @k;", ("@p", w.Parent), ("@k", w.Key)).ExecuteReader())
        {
            if (r.Read()) (storedJson, version) = (r.GetString(0), r.GetInt64(1));
        }
        // With version 4 stored and 3 expected, the answer is Stale with 4, so the caller learns
        // what to read again. Expecting Absent makes the write create-only, and AnyVersion skips
        // the check.
        if (w.ExpectedVersion != NodeWrite.AnyVersion && w.ExpectedVersion != version) return new NodePut(NodePutOutcome.Stale, version);
        long entries = 0, counted = 0;
        if (w.Rise != null && w.OwnerId != null)
        {
            // A user without a row has no entries, so both numbers stay 0. The score handed to the
            // rise check comes from the text stored now, not from the one being written.
            using var r = Step(c, tx, "SELECT entries, counted FROM league_entries WHERE user_id = @o;", ("@o", w.OwnerId)).ExecuteReader();
            if (r.Read()) (entries, counted) = (r.GetInt64(0), r.GetInt64(1));
            long score = RankingRise.ScoreOf(storedJson);
            if (!w.Rise.Allows(score, entries - counted)) return new NodePut(NodePutOutcome.RiseTooHigh, version, score, entries - counted);
        }
        if (w.OwnerId != null)
        {
            // The owner's running total, less the row being replaced.
            var used = Step(c, tx,
                "SELECT COALESCE((SELECT bytes FROM owner_bytes WHERE owner = @o), 0) - " +
                "COALESCE((SELECT length(CAST(json AS BLOB)) FROM nodes WHERE parent = @p AND key = @k AND owner = @o), 0);",
                ("@o", w.OwnerId), ("@p", w.Parent), ("@k", w.Key));
            // The row being replaced is taken off only if this owner holds it. With a total of
            // 900, a replaced row of 200 and a quota of 1000, a new text of 300 bytes just fits
            // and one of 301 is refused.
            long bytes = Convert.ToInt64(used.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            if (bytes + System.Text.Encoding.UTF8.GetByteCount(w.Json) > w.QuotaBytes) return new NodePut(NodePutOutcome.OverQuota, version);
        }
        // When the row exists this becomes an update, so the update trigger adjusts the owner's
        // total. A write without an owner keeps the owner the row had.
        Step(c, tx,
            "INSERT INTO nodes (parent, key, json, updated, owner, version) VALUES (@p, @k, @j, @u, @o, @v) " +
            "ON CONFLICT (parent, key) DO UPDATE SET json = excluded.json, updated = excluded.updated, " +
            "owner = COALESCE(excluded.owner, nodes.owner), version = excluded.version;",
            ("@p", w.Parent), ("@k", w.Key), ("@j", w.Json), ("@u", DateTime.UtcNow.Ticks), ("@o", w.OwnerId), ("@v", version + 1)).ExecuteNonQuery();
        // Uses up the fresh entries only once the node is written: with 5 entries and 3 counted, 2
        // were fresh and none are left. Refusals return earlier and leave them for the next try.
        // Entries are above 0 only when an owner was given.
        if (w.Rise != null && entries > counted)
        {
            Step(c, tx, "UPDATE league_entries SET counted = @e WHERE user_id = @o;", ("@e", entries), ("@o", w.OwnerId)).ExecuteNonQuery();
        }
        return new NodePut(NodePutOutcome.Stored, version + 1);
    });

    /// <summary>
    /// Deletes the node only if it still has the given version; otherwise returns Stale with the
    /// version stored now.
    /// </summary>
    public NodePut RemoveNodeAt(string parent, string key, long version) => Batched((c, tx) =>
    {
        long stored;
        using (var cmd = Command(c, "SELECT version FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key)))
        {
            cmd.Transaction = tx;
            stored = cmd.ExecuteScalar() is long v ? v : NodeWrite.Absent;
        }
        // A node already gone counts as removed whatever version was given, so repeating a removal
        // succeeds.
        if (stored == NodeWrite.Absent) return new NodePut(NodePutOutcome.Stored, NodeWrite.Absent);
        if (stored != version) return new NodePut(NodePutOutcome.Stale, stored);
        using (var del = Command(c, "DELETE FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key)))
        {
            del.Transaction = tx;
            del.ExecuteNonQuery();
        }
        return new NodePut(NodePutOutcome.Stored, NodeWrite.Absent);
    });

    /// <summary>
    /// The first entry makes the row with 1 entry and none counted; later ones raise entries only,
    /// so what was used up stays recorded.
    /// </summary>
    public void RecordLeagueEntry(string userId) =>
        Write("INSERT INTO league_entries (user_id, entries, counted) VALUES (@u, 1, 0) " +
              "ON CONFLICT (user_id) DO UPDATE SET entries = league_entries.entries + 1;", ("@u", userId));

    /// <summary>
    /// The same difference PutNode hands to the rise check, read outside any write, so it can
    /// change before a following put.
    /// </summary>
    public long FreshLeagueEntries(string userId)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT entries - counted FROM league_entries WHERE user_id = @u;", ("@u", userId));
        return cmd.ExecuteScalar() is long n ? n : 0;
    }

    /// <summary>
    /// Removes the node whatever its version; one that isn't there is no error. The delete trigger
    /// lowers its owner's total.
    /// </summary>
    public void RemoveNode(string parent, string key) =>
        Write("DELETE FROM nodes WHERE parent = @p AND key = @k;", ("@p", parent), ("@k", key));

    /// <summary>
    /// Gives the children with the highest values of a field, lowest first. Rows that aren't valid
    /// JSON are left out, and a missing field counts as 0. The quotes around the name make a name
    /// with a dot one key rather than a path.
    /// </summary>
    public IReadOnlyList<NodeRow> ChildrenOrderedBy(string parent, string field, int limitToLast)
    {
        var rows = new List<NodeRow>();
        // Needed because SQLite reads a negative LIMIT as no limit and would return every child.
        if (limitToLast <= 0) return rows;
        using var c = Open();
        // The field name is a parameter inside the JSON path, never part of the statement's text.
        using var cmd = Command(c,
            "SELECT key, json FROM nodes WHERE parent = @p AND json_valid(json) " +
            "ORDER BY CAST(COALESCE(json_extract(json, '$.' || @f), 0) AS REAL) DESC, key DESC LIMIT @n;",
            ("@p", parent), ("@f", "\"" + field + "\""), ("@n", limitToLast));
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(new NodeRow(r.GetString(0), r.GetString(1)));
        // The query takes the top rows in descending order so that LIMIT keeps the right ones:
        // values 5, 9 and 7 with a limit of 2 come as 9, 7 and are returned as 7, 9.
        rows.Reverse();
        return rows;
    }

    /// <summary>
    /// Returns entries changed after the given change number, including those whose value is null.
    /// Numbers start at 1, so the default of 0 returns all of them.
    /// </summary>
    public IReadOnlyList<CloudEntry> GetCloud(string userId, long afterSeq = 0)
    {
        var list = new List<CloudEntry>();
        using var c = Open();
        using var cmd = Command(c, "SELECT key, value, stamp, seq FROM cloud WHERE user_id = @u AND seq > @a ORDER BY key;",
            ("@u", userId), ("@a", afterSeq));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new CloudEntry(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// The user's latest change number, or 0 without entries; GetCloud with this number returns
    /// only what changes later.
    /// </summary>
    public long CloudSeq(string userId)
    {
        using var c = Open();
        using var cmd = Command(c, "SELECT COALESCE(MAX(seq), 0) FROM cloud WHERE user_id = @u;", ("@u", userId));
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stores an entry only if its stamp is later than the stored one, so copies arriving out of
    /// order can't bring back an older value.
    /// </summary>
    public CloudPut PutCloudIfNewer(string userId, CloudEntry e, long quotaBytes) => Batched((c, tx) =>
    {
        using (var stored = Command(c, "SELECT stamp FROM cloud WHERE user_id = @u AND key = @k;", ("@u", userId), ("@k", e.Key)))
        {
            stored.Transaction = tx;
            // An equal stamp is refused too, so sending the same entry twice gives NotNewer and no
            // new change number. Without a stored row the result is null and the entry goes on.
            if (stored.ExecuteScalar() is long stamp && stamp >= e.Stamp) return CloudPut.NotNewer;
        }
        // A null value takes no room, so it is accepted even when the user is over the quota.
        if (e.Value != null)
        {
            // Leaves out the key being written, since its old value is about to be replaced, and
            // counts bytes to match the UTF-8 count below.
            using var used = Command(c,
                "SELECT COALESCE(SUM(length(CAST(value AS BLOB))), 0) FROM cloud WHERE user_id = @u AND key <> @k AND value IS NOT NULL;",
                ("@u", userId), ("@k", e.Key));
            used.Transaction = tx;
            long bytes = Convert.ToInt64(used.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            if (bytes + System.Text.Encoding.UTF8.GetByteCount(e.Value) > quotaBytes) return CloudPut.OverQuota;
        }
        // Each stored change takes the user's highest number plus one. With a at 1 and b at 2,
        // writing a again moves it to 3, and a caller who has seen 2 gets only a. This class never
        // deletes cloud rows, so the highest number doesn't fall back and get used again.
        using (var cmd = Command(c,
                   "INSERT INTO cloud (user_id, key, value, stamp, seq) VALUES (@u, @k, @v, @s, " +
                   "(SELECT COALESCE(MAX(seq), 0) + 1 FROM cloud WHERE user_id = @u)) " +
                   "ON CONFLICT (user_id, key) DO UPDATE SET value = excluded.value, stamp = excluded.stamp, seq = excluded.seq;",
                   ("@u", userId), ("@k", e.Key), ("@v", e.Value), ("@s", e.Stamp)))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        return CloudPut.Stored;
    });
}
