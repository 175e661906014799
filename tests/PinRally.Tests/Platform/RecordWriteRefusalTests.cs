using PinRally.Platform.Online;
using PinRally.Platform.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Platform;

/// <summary>
/// The game's database client against the real server when a write is refused: a ranking row beyond what the
/// game can pay stays local and is sent once, and a write made from an old copy is settled by the newer record.
/// </summary>
public class RecordWriteRefusalTests : IDisposable
{
    private readonly BackendTestServer _server = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-refusal-" + Guid.NewGuid().ToString("N"));

    public RecordWriteRefusalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Counts the writes that reach the backend.</summary>
    private sealed class PutCounter() : DelegatingHandler(new HttpClientHandler())
    {
        public int Puts;

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancel)
        {
            if (request.Method == HttpMethod.Put) Interlocked.Increment(ref Puts);
            return base.Send(request, cancel);
        }
    }

    private static string Row(int score, long time) => $"{{\"m_sNickName\":\"rally\",\"m_iScore\":{score},\"m_lLastTime\":{time},\"m_iAvatarNumber\":1}}";

    private static string? Read(IRealtimeDatabase db, string path)
    {
        var done = new TaskCompletionSource<string?>();
        db.GetJson(path, v => done.TrySetResult(v));
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(15)));
        return done.Task.Result;
    }

    [Fact]
    public void A_ranking_row_beyond_what_the_game_can_pay_is_refused_once_and_the_local_copy_stays()
    {
        var counter = new PutCounter();
        using var client = new BackendClient(_server.Address, TimeSpan.FromSeconds(10), counter);
        var me = new AuthClient(client).SignInAnonymously().Session!;
        var mirror = new SqliteRealtimeDatabase(Path.Combine(_dir, "mirror.db"));
        var db = new HttpRealtimeDatabase(client, mirror);
        string path = "DATA_RANKING/" + me.UserId;

        db.SetJson(path, Row(4500, 1));
        Assert.True(db.WaitIdle(TimeSpan.FromSeconds(15)));
        Assert.Equal(400, db.LastWriteStatus);
        Assert.Equal(1, counter.Puts); // refused, not sent again
        Assert.Null(Read(db, path)); // the server has nothing
        Assert.Contains("\"m_iScore\":4500", Read(mirror, path)!); // this machine keeps its value

        // After a league entry, a row the entry can pay is taken.
        _server.EnterLeagues(me.UserId, 30);
        db.SetJson(path, Row(30, 2));
        Assert.True(db.WaitIdle(TimeSpan.FromSeconds(15)));
        Assert.Equal(204, db.LastWriteStatus);
        Assert.Contains("\"m_iScore\":30", Read(db, path)!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stale_ranking_write_keeps_the_stored_row_when_it_is_newer_and_is_made_again_when_it_is_older(bool storedNewer)
    {
        using var reg = _server.NewClient();
        Assert.True(new AuthClient(reg).CreateAccount("two_sessions", "secret-pw").Ok);
        var sessions = Enumerable.Range(0, 2).Select(i =>
        {
            var c = _server.NewClient();
            Assert.True(new AuthClient(c).SignIn("two_sessions", "secret-pw").Ok);
            var kept = new List<string>();
            var mirror = new SqliteRealtimeDatabase(Path.Combine(_dir, "m" + i + ".db"));
            var db = new HttpRealtimeDatabase(c, mirror)
            {
                ResolveStale = PinRally.GPGSMgr.ResolveStaleRecord,
                StoredKept = (_, json) => { lock (kept) kept.Add(json); },
            };
            return (Db: db, Kept: kept, Mirror: mirror);
        }).ToArray();
        string uid = new AuthClient(_server.NewClient()).SignIn("two_sessions", "secret-pw").Session!.UserId;
        string path = "DATA_RANKING/" + uid;
        _server.EnterLeagues(uid, 60);

        // One session writes; the other never read the row and writes from its own copy.
        string first = Row(30, storedNewer ? 2000 : 1000), second = Row(30, storedNewer ? 1000 : 2000);
        sessions[0].Db.SetJson(path, first);
        Assert.True(sessions[0].Db.WaitIdle(TimeSpan.FromSeconds(15)));
        sessions[1].Db.SetJson(path, second);
        Assert.True(sessions[1].Db.WaitIdle(TimeSpan.FromSeconds(15)));

        Assert.Equal(storedNewer ? first : second, Read(sessions[0].Db, path));
        if (storedNewer)
        {
            Assert.Equal([first], sessions[1].Kept); // the newer stored row is taken, and the mirror has it
            Assert.Equal(first, Read(sessions[1].Mirror, path));
        }
        else Assert.Empty(sessions[1].Kept);
    }
}
