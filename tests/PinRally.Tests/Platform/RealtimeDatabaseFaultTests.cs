/*
 * Checks how the SQLite-backed database tells damage from a full disk, and that reads get an
 * answer in both cases. Damaged files are put in place first; a shared routine then opens the
 * database and expects the old content aside and a working new file. Full-disk tests instead leave
 * the file alone and use a static fault hook, switched by a local flag, to make access fail and
 * then succeed again. That hook and the fault record are shared state, so tests must clear them
 * when they end.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Storage;

namespace PinRally.Tests.Platform;

/// <summary>
/// A realtime database file that is damaged, cut short or not a file at all: it is moved aside whole and
/// reported, a fresh database takes its place, and every read still answers.
/// </summary>
public sealed class RealtimeDatabaseFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-rtdb-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, "realtime.db");

    public RealtimeDatabaseFaultTests()
    {
        Directory.CreateDirectory(_dir);
        StorageFaults.Reset();
    }

    public void Dispose()
    {
        StorageFaults.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string? Read(IRealtimeDatabase db, string path)
    {
        // Null is a proper answer, meaning no record, so the starting text is something a read
        // wouldn't give. The callback stores its result before it sets the event, so the waiting
        // thread sees it.
        string? result = "no answer";
        using var done = new ManualResetEventSlim();
        db.GetJson(path, r => { result = r; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the read never answered");
        return result;
    }

    /// <summary>A sound database holding one record, closed, as a previous run leaves it.</summary>
    private void MakeGoodDatabase()
    {
        using var db = new SqliteRealtimeDatabase(DbPath);
        // 200 records of over 200 characters each come to more than 40 KB, so the file spans many
        // pages and cutting it in half loses real content.
        for (int i = 0; i < 200; i++) db.SetJson($"DATA_RANKING/p{i}", $"{{\"m_iScore\":{i},\"m_sNickName\":\"{new string('n', 200)}\"}}");
        // Writes are queued, so the database is closed only after they have been carried out.
        Assert.True(db.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Neither byte pattern begins with the header SQLite expects. The zeros matter because a file
    /// of length zero would count as a new, empty database, while 4096 zero bytes don't.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage() => new()
    {
        { "junk", p => File.WriteAllBytes(p, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 + 7)).ToArray()) },
        { "empty header of zeros", p => File.WriteAllBytes(p, new byte[4096]) },
        { "a folder", p => Directory.CreateDirectory(p) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_database_is_set_aside_and_a_fresh_one_is_started(string @case, Action<string> damage)
    {
        damage(DbPath);
        AssertRecovers(@case);
    }

    [Fact]
    public void A_database_cut_short_is_set_aside_and_a_fresh_one_is_started()
    {
        MakeGoodDatabase();
        // The side files could hold pages that make up for the missing half, so they go first.
        // File.Delete doesn't throw if one isn't there.
        foreach (string journal in new[] { "-wal", "-shm" }) File.Delete(DbPath + journal);
        byte[] whole = File.ReadAllBytes(DbPath);
        File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
        AssertRecovers("cut short");
    }

    private void AssertRecovers(string @case)
    {
        // Taken before the database opens, because opening moves whatever lies at the path aside.
        bool wasFolder = Directory.Exists(DbPath);
        byte[]? before = wasFolder ? null : File.ReadAllBytes(DbPath);
        using var logs = new LogCapture();
        using var db = new SqliteRealtimeDatabase(DbPath);

        Assert.True(db.Available, @case);
        Assert.NotNull(db.CorruptCopyPath);
        if (before != null) Assert.Equal(before, File.ReadAllBytes(db.CorruptCopyPath!));
        else Assert.True(Directory.Exists(db.CorruptCopyPath!));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("starting a fresh one"));

        // Play goes on: reads answer, writes land in the fresh file.
        Assert.Null(Read(db, "DATA_PROFILE/me"));
        db.SetJson("DATA_PROFILE/me", "{\"m_iLevel\":2}");
        Assert.Equal("{\"m_iLevel\":2}", Read(db, "DATA_PROFILE/me"));
        Assert.True(File.Exists(DbPath));
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_database_leaves_reads_answering_empty()
    {
        // A file where the data folder should be: no database can be made there at all.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        using var logs = new LogCapture();
        using var db = new SqliteRealtimeDatabase(Path.Combine(blocked, "realtime.db"));
        Assert.False(db.Available);
        Assert.True(StorageFaults.IsFailing(StorageFaults.Database));
        // Writing without a database must not throw; the value is simply not there when read back.
        db.SetJson("DATA_PROFILE/me", "{}");
        Assert.Null(Read(db, "DATA_PROFILE/me"));
        // Starts with one row so that an empty list afterwards can only come from the callback.
        var rows = new List<DatabaseChild> { new("x", "{}") };
        using var done = new ManualResetEventSlim();
        db.QueryOrderByChildLimitToLast("DATA_RANKING", "m_iScore", 5, r => { rows = r.ToList(); done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Empty(rows);
    }

    /// <summary>
    /// SQLite's result code for a full disk; it goes into the thrown exception as its error code.
    /// </summary>
    private const int SqliteFull = 13;

    /// <summary>The database's file acts as on a full disk while <paramref name="full"/> holds.</summary>
    private void FullWhile(Func<bool> full)
    {
        // The hook is compared by exact path text, so the path is made absolute here; other
        // databases are left alone.
        string path = Path.GetFullPath(DbPath);
        // The condition is asked again on each call, so a test frees the disk by flipping its
        // local variable while the database stays open.
        SqliteRealtimeDatabase.FaultForTests = (file, _) =>
            full() && file == path ? new Microsoft.Data.Sqlite.SqliteException("database or disk is full", SqliteFull) : null;
    }

    [Fact]
    public void A_full_disk_keeps_the_database_reports_the_failed_write_and_tries_it_again()
    {
        // Made before the fault is set, since its writes would otherwise fail too.
        MakeGoodDatabase();
        byte[] before = File.ReadAllBytes(DbPath);
        bool full = true;
        FullWhile(() => full);
        try
        {
            using var logs = new LogCapture();
            using var db = new SqliteRealtimeDatabase(DbPath);
            // Not damage: nothing is moved aside, every record is still there.
            Assert.Null(db.CorruptCopyPath);
            Assert.True(db.Available);
            Assert.Empty(Directory.GetFiles(_dir, "realtime.db.unreadable*"));
            Assert.Equal(before.Length, new FileInfo(DbPath).Length);
            Assert.DoesNotContain(logs.Lines, l => l.Line.Contains("starting a fresh one"));
            Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("can't be written"));
            // Reading still works while writes fail: record p7 was written with score 7.
            Assert.Contains("\"m_iScore\":7", Read(db, "DATA_RANKING/p7")!);

            // The ranking score written while the disk is full is reported, kept, and saved once there is room.
            db.SetJson("DATA_RANKING/me", "{\"m_iScore\":42}");
            // Idle means that no work is under way, not that everything was saved; the failed
            // write is held and counted as unsaved.
            Assert.True(db.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.Equal(1, db.UnsavedCount);
            Assert.True(StorageFaults.IsFailing(StorageFaults.Database));
            Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("'DATA_RANKING/me' failed") && l.Line.Contains("tried again"));
            Assert.Null(Read(db, "DATA_RANKING/me"));

            full = false;
            // No second SetJson is made: the held write has been saved by the time this read
            // answers, and the count falls from 1 to 0.
            Assert.Equal("{\"m_iScore\":42}", Read(db, "DATA_RANKING/me"));
            Assert.Equal(0, db.UnsavedCount);
            Assert.False(StorageFaults.IsFailing(StorageFaults.Database));
        }
        finally
        {
            // Cleared even when an assertion fails, or the static hook would stay in force for
            // later tests.
            SqliteRealtimeDatabase.FaultForTests = null;
        }
    }

    [Fact]
    public void A_first_run_on_a_full_disk_says_so_once_and_makes_the_database_when_there_is_room()
    {
        // What a full disk leaves of a first run: an empty file and no table.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        bool full = true;
        FullWhile(() => full);
        try
        {
            using var logs = new LogCapture();
            // A zero interval lets the database try to make its table again without waiting, which
            // also makes the single log line below a harder promise to keep.
            using var db = new SqliteRealtimeDatabase(DbPath) { ReadyRetryInterval = TimeSpan.Zero };
            Assert.False(db.Ready);
            // Twenty reads with no table must each answer null and not add to the log.
            for (int i = 0; i < 20; i++) Assert.Null(Read(db, "DATA_RANKING/p1"));
            db.SetJson("DATA_RANKING/me", "{\"m_iScore\":42}");
            Assert.True(db.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.Equal(1, db.UnsavedCount);
            Assert.Null(db.CorruptCopyPath);
            Assert.True(StorageFaults.IsFailing(StorageFaults.Database));
            Assert.DoesNotContain(logs.Lines, l => l.Line.Contains("no such table"));
            Assert.Single(logs.Lines, l => l.Line.Contains("database or disk is full"));

            full = false;
            // Here the table has to be made first, then the held score saved, and only then can
            // the read find 42.
            Assert.Equal("{\"m_iScore\":42}", Read(db, "DATA_RANKING/me"));
            Assert.True(db.Ready);
            Assert.Equal(0, db.UnsavedCount);
            Assert.False(StorageFaults.IsFailing(StorageFaults.Database));
            Assert.Contains(logs.Lines, l => l.Line.Contains("made now that the disk takes writes"));
            Assert.DoesNotContain(logs.Lines, l => l.Line.Contains("no such table"));
        }
        finally
        {
            SqliteRealtimeDatabase.FaultForTests = null;
        }
    }
}
