/*
 * Tests drive the backend storage directly, passing in the times, session caps, windows and byte
 * limits, so expiry and quota edges are exact and nothing waits on a real clock. The first class
 * runs on whatever store its constructor is given, or on a new SQLite file when given none. The
 * second writes a file with an older table layout by raw SQL, then opens it through the storage
 * class and checks that the old rows obey the same rules. Within a test the calls build on one
 * another, so their order matters.
 */
using PinRally.Server.Backend;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server;

/// <summary>
/// The storage's own rules for sessions, counters, quotas and change numbers, on a real SQLite file (and, through
/// the class derived for it, on PostgreSQL).
/// </summary>
public class BackendStorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-storage-" + Guid.NewGuid().ToString("N"));
    private readonly IBackendStorage _s;

    /// <summary>
    /// The test runner uses this constructor; a derived class hands its own store to the protected
    /// one and so runs the same tests on it.
    /// </summary>
    public BackendStorageTests() : this(null) { }

    protected BackendStorageTests(IBackendStorage? store) => _s = store ?? new SqliteBackendStorage(Path.Combine(_dir, "backend.db"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after use, which can make the delete
        // fail, so the pools are emptied first. A directory that was never made also ends in the
        // caught exception, since DirectoryNotFoundException is an IOException.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private const long Minute = TimeSpan.TicksPerMinute;

    [StoreFact]
    public void Sessions_expire_when_idle_and_the_least_recently_used_go_beyond_the_cap()
    {
        long t0 = 1_000 * Minute;
        _s.CreateSession("a", "u1", t0, 2);
        _s.CreateSession("b", "u1", t0 + 1, 2);
        Assert.Equal("u1", _s.UseSession("a", t0 + 5 * Minute, 60 * Minute)); // "a" is now the more recently used
        // The cap of 2 is applied here: "a" was last used at minute 5 and "b" one tick after t0,
        // so "b" goes although it was created later.
        _s.CreateSession("c", "u1", t0 + 6 * Minute, 2);
        Assert.Null(_s.UseSession("b", t0 + 7 * Minute, 60 * Minute));
        Assert.Equal("u1", _s.UseSession("a", t0 + 7 * Minute, 60 * Minute));
        Assert.Equal("u1", _s.UseSession("c", t0 + 7 * Minute, 60 * Minute));
        // Idle for the whole lifetime: gone, and stays gone.
        Assert.Null(_s.UseSession("c", t0 + 67 * Minute, 60 * Minute));
        // Minute 8 is only one minute after the last good use, so a null here shows that the
        // expired session was removed, not merely judged by the time passed in.
        Assert.Null(_s.UseSession("c", t0 + 8 * Minute, 60 * Minute));
        _s.CreateSession("d", "u2", t0, 5);
        // Only "d", last used at t0, is older than the limit; "a" was used at minute 7 and stays,
        // hence a count of 1.
        Assert.Equal(1, _s.DeleteSessionsIdleSince(t0 + 1));
        Assert.Null(_s.UseSession("d", t0 + 1, 60 * Minute));
    }

    [StoreFact]
    public void Counters_count_within_their_window_and_start_again_after_it()
    {
        Assert.Equal(0, _s.ReadCounter("k", 0, 10));
        Assert.Equal(1, _s.AddToCounter("k", 100, 10));
        Assert.Equal(2, _s.AddToCounter("k", 105, 10));
        Assert.Equal(2, _s.ReadCounter("k", 109, 10));
        // The window runs from the first add at 100 and ends before 110. The add at 105 does not
        // extend it, or this would still read 2.
        Assert.Equal(0, _s.ReadCounter("k", 110, 10));
        Assert.Equal(1, _s.AddToCounter("k", 110, 10));
        Assert.Equal(1, _s.AddToCounter("other", 110, 10));
        _s.ClearCounter("k");
        Assert.Equal(0, _s.ReadCounter("k", 111, 10));
        _s.DeleteCountersStartedBefore(111);
        // Its window from 110 would still be open at 111, so the zero comes from the deletion and
        // not from expiry.
        Assert.Equal(0, _s.ReadCounter("other", 111, 10));
    }

    [StoreFact]
    public void Owned_nodes_stay_within_the_owners_quota_and_a_refused_write_changes_nothing()
    {
        Assert.True(_s.SetOwnedNode("A", "u1", "\"" + new string('x', 48) + "\"", "u1", 100)); // 50 bytes
        Assert.True(_s.SetOwnedNode("B", "u1", "\"" + new string('y', 38) + "\"", "u1", 100)); // 40 bytes
        Assert.False(_s.SetOwnedNode("C", "u1", "\"" + new string('z', 18) + "\"", "u1", 100)); // 20 more: over
        Assert.Null(_s.GetNode("C", "u1"));
        // Replacing a node counts only the new text.
        Assert.True(_s.SetOwnedNode("A", "u1", "\"" + new string('w', 58) + "\"", "u1", 100));
        // Same parent but another key and owner: exactly 100 bytes fit, because u1's full quota
        // does not count against u2.
        Assert.True(_s.SetOwnedNode("A", "u2", "\"" + new string('v', 98) + "\"", "u2", 100));
        // Multi-byte text counts in bytes.
        Assert.False(_s.SetOwnedNode("C", "u3", "\"" + new string('é', 50) + "\"", "u3", 100));
    }

    [StoreFact]
    public void Cloud_entries_get_rising_change_numbers_keep_the_newer_and_respect_the_quota()
    {
        Assert.Equal(CloudPut.Stored, _s.PutCloudIfNewer("u1", new CloudEntry("A", "aaaa", 10), 10));
        Assert.Equal(CloudPut.Stored, _s.PutCloudIfNewer("u1", new CloudEntry("B", "bbbb", 10), 10));
        // The values alone would come to 4 + 4 + 3 = 11, over the limit of 10.
        Assert.Equal(CloudPut.OverQuota, _s.PutCloudIfNewer("u1", new CloudEntry("C", "ccc", 10), 10));
        // An equal stamp is not newer, so the entry already stored wins.
        Assert.Equal(CloudPut.NotNewer, _s.PutCloudIfNewer("u1", new CloudEntry("A", "old", 10), 10));
        long seq = _s.CloudSeq("u1");
        // Two stored writes give 2; the refused ones used up no number.
        Assert.Equal(2, seq);
        Assert.Equal(CloudPut.Stored, _s.PutCloudIfNewer("u1", new CloudEntry("A", null, 11), 10)); // a removal always fits
        var changed = _s.GetCloud("u1", seq);
        var a = Assert.Single(changed);
        Assert.Equal(("A", (string?)null, 11L, 3L), (a.Key, a.Value, a.Stamp, a.Seq));
        // The removed "A" is still listed, with a null value, so a reader can learn of the
        // removal.
        Assert.Equal(2, _s.GetCloud("u1").Count);
        Assert.Empty(_s.GetCloud("u2"));
        Assert.Equal(0, _s.CloudSeq("u2"));
    }
}

/// <summary>A SQLite store made before sessions expired and change numbers were kept, opened by this server.</summary>
public class SqliteStoreUpgradeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-upgrade-" + Guid.NewGuid().ToString("N"));
    private const long Minute = TimeSpan.TicksPerMinute;

    /// <summary>
    /// SQLite creates a missing file but not a missing directory, and OldFile opens its file before
    /// any store exists.
    /// </summary>
    public SqliteStoreUpgradeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A store file as an older server left it, made by the given statements.</summary>
    private string OldFile(string name, string sql)
    {
        string file = Path.Combine(_dir, name);
        // Without pooling, disposing the connection really closes the file before the store under
        // test opens it.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
        return file;
    }

    [Fact]
    public void A_store_from_before_expiry_and_quotas_keeps_its_sessions_and_rows()
    {
        // These tables have no last-use time, no node owner and no cloud change number, so opening
        // the store has to supply them.
        string file = OldFile("old.db",
                "CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created INTEGER NOT NULL);" +
                "CREATE TABLE nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (parent, key));" +
                "CREATE TABLE cloud (user_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT, stamp INTEGER NOT NULL, PRIMARY KEY (user_id, key));" +
                $"INSERT INTO sessions VALUES ('old', 'u1', {100 * Minute});" +
                "INSERT INTO nodes VALUES ('DATA_PROFILE', 'u1', '{}', 0);" +
                "INSERT INTO cloud VALUES ('u1', 'DATA_LEVEL', 'x', 5);");
        var s = new SqliteBackendStorage(file);
        // An old session counts as used when it was made.
        Assert.Equal("u1", s.UseSession("old", 130 * Minute, 60 * Minute));
        // The use at minute 130 renewed the session, yet 170 idle minutes exceed the 60 allowed,
        // so old sessions expire too.
        Assert.Null(s.UseSession("old", 300 * Minute, 60 * Minute));
        Assert.Equal("{}", s.GetNode("DATA_PROFILE", "u1"));
        var entry = Assert.Single(s.GetCloud("u1"));
        Assert.Equal(("DATA_LEVEL", "x", 5L), (entry.Key, entry.Value, entry.Stamp));
        Assert.Equal(CloudPut.Stored, s.PutCloudIfNewer("u1", new CloudEntry("DATA_LEVEL", "y", 6), 100));
        // Asking from one below the latest number must return just the entry written above,
        // whatever number the old row was given.
        Assert.Single(s.GetCloud("u1", s.CloudSeq("u1") - 1));
    }

    [Fact]
    public void A_store_from_before_the_running_owner_totals_counts_its_rows_against_the_quota()
    {
        string file = OldFile("totals.db",
                "CREATE TABLE nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated INTEGER NOT NULL, owner TEXT, PRIMARY KEY (parent, key));" +
                $"INSERT INTO nodes VALUES ('DATA_PROFILE', 'u1', '\"{new string('p', 598)}\"', 0, 'u1');" +
                $"INSERT INTO nodes VALUES ('DATA_LEVEL', 'u1', '\"{new string('l', 298)}\"', 0, 'u1');" +
                "INSERT INTO nodes VALUES ('DATA_LEVEL', 'u2', '{}', 0, 'u2');");
        var s = new SqliteBackendStorage(file);
        Assert.False(s.SetOwnedNode("DATA_GOODS", "u1", "\"" + new string('g', 198) + "\"", "u1", 1000)); // 900 held
        // 600 + 300 + 100 is exactly 1000, which is still allowed; the refused 200 bytes left
        // nothing counted.
        Assert.True(s.SetOwnedNode("DATA_GOODS", "u1", "\"" + new string('g', 98) + "\"", "u1", 1000));
        // 998 bytes plus the 2 of the old '{}' row fill u2's quota exactly, so totals are kept per
        // owner.
        Assert.True(s.SetOwnedNode("DATA_GOODS", "u2", "\"" + new string('g', 996) + "\"", "u2", 1000));
        // The stored rows read as they were.
        Assert.Equal("\"" + new string('p', 598) + "\"", s.GetNode("DATA_PROFILE", "u1"));
    }
}
