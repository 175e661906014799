using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Platform.Storage;

/// <summary>
/// The realtime database kept in a SQLite file. Every value sits at its path (parent path and key); the JSON text
/// is stored as written, so 64-bit numbers inside it come back exactly. All work runs in order on one worker
/// thread, so a read issued after a write sees it; completions are called on that thread.
/// Every statement is parameterised and every path segment is checked before it is used.
/// </summary>
public sealed class SqliteRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    private readonly string _connectionString;
    private readonly BlockingCollection<Action> _work = new();
    private readonly object _workerLock = new();
    private Thread? _worker;
    private bool _disposed;
    private int _pending;

    public SqliteRealtimeDatabase(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
        }.ToString();
        OpenOrRecover();
    }

    /// <summary>Where an unreadable database was moved, when one was found.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>False while the database can't be opened at all (a folder that can't be written); reads then find nothing.</summary>
    public bool Available { get; private set; }

    /// <summary>
    /// Opens the database and checks it. One that is not a database, is damaged or truncated, or is a folder is
    /// moved aside whole (with its journal files), reported, and a fresh one is started: play goes on with
    /// the records the other stores hold. Never throws.
    /// </summary>
    private void OpenOrRecover()
    {
        if (Directory.Exists(FilePath))
        {
            SetAside("it is a folder");
        }
        else
        {
            string? fault = TryInitialise(out bool writeFault);
            if (fault == null) { Available = true; return; }
            if (writeFault && File.Exists(FilePath))
            {
                // A full disk (or one gone read-only) is no damage: the file and every record in it stay; the
                // writes that fail wait and are tried again. The table may not have been made (a first run on a
                // full disk leaves an empty file): it is made before any later work, once the disk takes it.
                Log.Error($"RealtimeDatabase - '{FilePath}' can't be written ({fault}); kept as it is, writes are tried again");
                StorageFaults.Report(StorageFaults.Database, fault);
                _notReady = !HasTable();
                Available = true;
                return;
            }
            if (!File.Exists(FilePath))
            {
                // Nothing there to keep: the folder itself can't take a database.
                Log.Error($"RealtimeDatabase - '{FilePath}' can't be opened ({fault}); playing on without it");
                StorageFaults.Report(StorageFaults.Database, fault);
                Available = false;
                return;
            }
            SetAside(fault);
        }
        string? again = TryInitialise(out _);
        Available = again == null;
        if (again != null)
        {
            Log.Error($"RealtimeDatabase - a fresh database at '{FilePath}' can't be made ({again}); playing on without it");
            StorageFaults.Report(StorageFaults.Database, again);
        }
    }

    /// <summary>Creates the table when needed and checks the file; the fault, or null when the database is sound.</summary>
    private string? TryInitialise(out bool writeFault)
    {
        writeFault = false;
        try
        {
            if (FaultForTests?.Invoke(FilePath, "open") is { } injected) throw injected;
            using var c = Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, " +
                    "updated INTEGER NOT NULL, PRIMARY KEY (parent, key));");
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            string? check = cmd.ExecuteScalar() as string;
            return check == "ok" ? null : "damaged: " + check;
        }
        catch (SqliteException ex)
        {
            writeFault = IsWriteFault(ex);
            return ex.Message;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>A fault the disk would give, put in by tests (the file's path and "open" or "write" in, the fault out).</summary>
    internal static Func<string, string, SqliteException?>? FaultForTests { get; set; }

    /// <summary>
    /// Set while the database could not be made ready (its table made, its journal set) on a disk that would not
    /// take it: reads answer nothing and writes are kept, without a line each, until a try every few seconds
    /// succeeds.
    /// </summary>
    private volatile bool _notReady;
    private DateTime _readyRetryAt;

    /// <summary>How long after a failed try the database is made ready again at the earliest.</summary>
    public TimeSpan ReadyRetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>True once the database's table is there (false while a disk that won't take writes keeps it from being made).</summary>
    public bool Ready => !_notReady;

    /// <summary>True when the file already holds the table (read only: nothing is written to find out).</summary>
    private bool HasTable()
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'nodes';";
            return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
        }
        catch (SqliteException) { return false; }
        finally { SqliteConnection.ClearAllPools(); }
    }

    /// <summary>On the worker: makes the database ready when it was not, at most once per retry interval.</summary>
    private void EnsureReady()
    {
        if (!_notReady || DateTime.UtcNow < _readyRetryAt) return;
        if (TryInitialise(out _) != null)
        {
            _readyRetryAt = DateTime.UtcNow + ReadyRetryInterval;
            return;
        }
        _notReady = false;
        Log.Info($"RealtimeDatabase - '{FilePath}' made now that the disk takes writes");
        StorageFaults.Recovered(StorageFaults.Database);
    }

    /// <summary>Writes that failed on a disk that would not take them, by path: each is tried again before later work.</summary>
    private readonly Dictionary<string, string> _unsaved = new();

    /// <summary>Writes that are waiting to be tried again.</summary>
    public int UnsavedCount { get { lock (_unsaved) return _unsaved.Count; } }

    private void Write(string parent, string key, string json)
    {
        if (FaultForTests?.Invoke(FilePath, "write") is { } injected) throw injected;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO nodes (parent, key, json, updated) VALUES ($parent, $key, $json, $updated) " +
                          "ON CONFLICT (parent, key) DO UPDATE SET json = excluded.json, updated = excluded.updated;";
        cmd.Parameters.AddWithValue("$parent", parent);
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$json", json);
        cmd.Parameters.AddWithValue("$updated", DateTime.UtcNow.Ticks);
        cmd.ExecuteNonQuery();
    }

    /// <summary>One write; on a disk that won't take it, kept to be tried again rather than lost.</summary>
    private void WriteOrKeep(string path, string json)
    {
        var (parent, key) = Locate(path);
        if (_notReady)
        {
            lock (_unsaved) _unsaved[path] = json;
            return;
        }
        try
        {
            Write(parent, key, json);
            lock (_unsaved) _unsaved.Remove(path);
            if (StorageFaults.Recovered(StorageFaults.Database)) Log.Info($"RealtimeDatabase - '{FilePath}' saved again");
        }
        catch (SqliteException ex) when (IsWriteFault(ex))
        {
            bool first;
            lock (_unsaved) { first = !_unsaved.ContainsKey(path); _unsaved[path] = json; }
            if (first) Log.Warning($"RealtimeDatabase - write of '{path}' failed ({ex.Message}); kept to be tried again");
            StorageFaults.Report(StorageFaults.Database, ex.Message);
        }
    }

    /// <summary>The writes kept after a failure, tried again in the order they failed.</summary>
    private void RetryUnsaved()
    {
        if (_notReady) return;
        KeyValuePair<string, string>[] waiting;
        lock (_unsaved)
        {
            if (_unsaved.Count == 0) return;
            waiting = _unsaved.ToArray();
        }
        foreach (var (path, json) in waiting)
        {
            WriteOrKeep(path, json);
            if (UnsavedCount >= waiting.Length) return; // the disk still won't take them: no use trying the rest now
        }
    }

    /// <summary>True for the errors of a file that is not a sound database (so a fresh one is the way on).</summary>
    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is 11 /* corrupt */ or 26 /* not a database */;

    /// <summary>True for the errors of a disk or folder that won't take a write.</summary>
    private static bool IsWriteFault(SqliteException ex) =>
        ex.SqliteErrorCode is 8 /* read-only */ or 10 /* I/O */ or 13 /* full */ or 14 /* can't open */;

    /// <summary>Moves the database file (and its journal files) aside under one new name.</summary>
    private void SetAside(string why)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = FilePath + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = FilePath + ".unreadable-" + stamp + "-" + n;
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            foreach (string journal in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + journal)) File.Move(FilePath + journal, aside + journal);
            CorruptCopyPath = aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CorruptCopyPath = null;
            why += "; it could not be moved aside: " + ex.Message;
        }
        Log.Error($"RealtimeDatabase - '{FilePath}' can't be read ({why}); kept as '{CorruptCopyPath}', starting a fresh one");
    }

    /// <summary>
    /// A statement failed on the worker: a damaged file is set aside for a fresh one, a disk that won't take
    /// writes is reported (the game tells the player and keeps playing).
    /// </summary>
    private void OnFault(SqliteException ex, string what)
    {
        if (IsDamage(ex))
        {
            SetAside(ex.Message);
            Available = TryInitialise(out _) == null;
            return;
        }
        Log.Warning($"RealtimeDatabase - {what} failed: {ex.Message}");
        if (IsWriteFault(ex)) StorageFaults.Report(StorageFaults.Database, ex.Message);
    }

    /// <summary>The database file in the user's data folder (shared by the profiles of this machine).</summary>
    public static SqliteRealtimeDatabase InDataRoot(string dataRoot) => new(Path.Combine(dataRoot, "realtime.db"));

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

    private static (string Parent, string Key) Locate(string path)
    {
        string[] parts = DatabasePath.Split(path);
        return parts.Length == 1 ? ("", parts[0]) : (string.Join('/', parts, 0, parts.Length - 1), parts[^1]);
    }

    private void Enqueue(Action a)
    {
        lock (_workerLock)
        {
            if (_disposed) throw new ObjectDisposedException(nameof(SqliteRealtimeDatabase));
            Interlocked.Increment(ref _pending);
            _work.Add(a);
            // One worker at a time; it ends after a quiet spell and the next request starts another.
            if (_worker == null)
            {
                _worker = new Thread(Run) { IsBackground = true, Name = "RealtimeDatabase" };
                _worker.Start();
            }
        }
    }

    private void Run()
    {
        while (true)
        {
            if (!_work.TryTake(out var a, TimeSpan.FromSeconds(2)))
            {
                lock (_workerLock)
                {
                    if (_work.Count > 0) continue;
                    _worker = null;
                    return;
                }
            }
            try
            {
                EnsureReady();
                RetryUnsaved();
                a();
            }
            catch (SqliteException ex) { OnFault(ex, "write"); }
            catch (Exception ex) { Log.Warning($"RealtimeDatabase - {ex.GetType().Name}: {ex.Message}"); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    public void SetJson(string path, string json)
    {
        Locate(path); // a bad path is refused here, on the caller's thread
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("empty JSON", nameof(json));
        Enqueue(() => WriteOrKeep(path, json));
    }

    public void GetJson(string path, Action<string?> onComplete)
    {
        var (parent, key) = Locate(path);
        Enqueue(() =>
        {
            string? result = null;
            // Until the database is made there is nothing in it to find.
            if (_notReady) { onComplete(null); return; }
            try
            {
                using var c = Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT json FROM nodes WHERE parent = $parent AND key = $key;";
                cmd.Parameters.AddWithValue("$parent", parent);
                cmd.Parameters.AddWithValue("$key", key);
                result = cmd.ExecuteScalar() as string;
            }
            catch (SqliteException ex) { OnFault(ex, "read"); }
            // Whatever went wrong, the caller hears back: a read that never answers stalls whoever waits on it.
            catch (Exception ex) { Log.Warning($"RealtimeDatabase - read failed: {ex.GetType().Name}: {ex.Message}"); }
            onComplete(result);
        });
    }

    public void QueryOrderByChildLimitToLast(string parentPath, string orderByChild, int limitToLast,
        Action<IReadOnlyList<DatabaseChild>> onComplete)
    {
        DatabasePath.Split(parentPath);
        if (!DatabasePath.IsValidSegment(orderByChild)) throw new ArgumentException("bad child name", nameof(orderByChild));
        if (limitToLast <= 0) throw new ArgumentOutOfRangeException(nameof(limitToLast));
        string jsonPath = "$." + orderByChild;
        Enqueue(() =>
        {
            var rows = new List<DatabaseChild>();
            if (_notReady) { onComplete(rows); return; }
            try
            {
                using var c = Open();
                using var cmd = c.CreateCommand();
                // The highest values first, then turned round so the caller receives them in ascending order.
                cmd.CommandText = "SELECT key, json FROM nodes WHERE parent = $parent AND json_valid(json) " +
                                  "ORDER BY json_extract(json, $field) DESC, key DESC LIMIT $limit;";
                cmd.Parameters.AddWithValue("$parent", parentPath);
                cmd.Parameters.AddWithValue("$field", jsonPath);
                cmd.Parameters.AddWithValue("$limit", limitToLast);
                using var r = cmd.ExecuteReader();
                while (r.Read()) rows.Add(new DatabaseChild(r.GetString(0), r.GetString(1)));
                rows.Reverse();
            }
            catch (SqliteException ex)
            {
                OnFault(ex, "query");
                rows.Clear();
            }
            catch (Exception ex)
            {
                Log.Warning($"RealtimeDatabase - query failed: {ex.GetType().Name}: {ex.Message}");
                rows.Clear();
            }
            onComplete(rows);
        });
    }

    public void Remove(string path)
    {
        var (parent, key) = Locate(path);
        Enqueue(() =>
        {
            // A removal after a write still waiting drops that write: it would bring the record back.
            lock (_unsaved) _unsaved.Remove(path);
            if (_notReady) return;
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM nodes WHERE parent = $parent AND key = $key;";
            cmd.Parameters.AddWithValue("$parent", parent);
            cmd.Parameters.AddWithValue("$key", key);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Waits until every queued operation has run (quit, tests); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Thread? worker;
        lock (_workerLock)
        {
            if (_disposed) return;
            _disposed = true;
            worker = _worker;
        }
        if (worker != null && Thread.CurrentThread != worker) WaitIdle(TimeSpan.FromSeconds(5));
        SqliteConnection.ClearAllPools();
    }
}
