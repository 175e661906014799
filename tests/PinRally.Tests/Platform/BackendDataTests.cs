/*
 * Runs the game's database and cloud-store clients against a real test server and checks who may
 * write what, how the ranking is ordered, and what happens when the backend is away. Guests are
 * signed in through the server, and callback-style calls are turned into blocking ones so that
 * each step ends before the next begins. Absence is played by a client aimed at a dead local port,
 * sharing a mirror or a file with a working one. The cloud-store tests depend on the order of
 * their synchronizations, since each one exchanges only what the other side has already sent.
 */
using System.Text.Json.Nodes;
using PinRally.Platform.Online;
using PinRally.Platform.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Platform;

public class BackendDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own
    /// server and folder.
    /// </summary>
    private readonly BackendTestServer _server = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-client-" + Guid.NewGuid().ToString("N"));

    public BackendDataTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call signs in a new anonymous account on its own client. Signing in leaves the client
    /// authorised, so its later calls act as that account.
    /// </summary>
    private (BackendClient Client, AuthSession Session) Guest()
    {
        var c = _server.NewClient();
        var s = new AuthClient(c).SignInAnonymously().Session!;
        return (c, s);
    }

    /// <summary>
    /// Blocks until the callback delivers a value, or fails after 15 seconds. TrySetResult ignores
    /// a second callback instead of throwing.
    /// </summary>
    private static T Wait<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>();
        start(v => done.TrySetResult(v));
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(15)));
        return done.Task.Result;
    }

    [Fact]
    public void A_player_writes_their_own_paths_and_is_refused_anyone_elses()
    {
        var (a, sa) = Guest();
        var (b, sb) = Guest();
        Assert.Equal(204, a.Put("api/db/DATA_GAMECONPIG/" + sa.UserId, "{\"m_iValue\":7}").Status);
        Assert.Equal(403, b.Put("api/db/DATA_GAMECONPIG/" + sa.UserId, "{\"m_iValue\":0}").Status);
        Assert.Equal(403, b.Put("api/db/DATA_RANKING/someone_else", "{\"m_iScore\":9999}").Status);
        Assert.Equal(403, b.Put("api/db/DEV_ROWS/row1", "{}").Status);
        Assert.Equal(403, b.Get("api/db/DATA_GAMECONPIG/" + sa.UserId).Status);
        Assert.Equal(403, b.Delete("api/db/DATA_GAMECONPIG/" + sa.UserId).Status);
        // The owner still reads 7, which shows that the refused write and delete from the other
        // account changed nothing.
        Assert.Equal("{\"m_iValue\":7}", a.Get("api/db/DATA_GAMECONPIG/" + sa.UserId).Body);
        Assert.Equal(400, a.Put("api/db/DATA_GAMECONPIG/" + sa.UserId, "not json").Status);
        // A client that never signed in gets 401, unlike the signed-in stranger above, who gets
        // 403.
        using var anonymous = _server.NewClient();
        Assert.Equal(401, anonymous.Put("api/db/DATA_GAMECONPIG/" + sa.UserId, "{}").Status);
    }

    [Fact]
    public void The_ranking_is_the_twenty_highest_scores_in_ascending_order()
    {
        var scores = new List<(string Id, int Score)>();
        for (int i = 0; i < 23; i++)
        {
            var (c, s) = Guest();
            // Since 37 and 50 share no factor, the 23 scores all differ: 0, 37, 24, 11, 48 and so
            // on. The three lowest, 0, 3 and 5, must fall out of the top twenty, leaving 7 to 48.
            int score = (i * 37) % 50;
            // Must come before the write: the server refuses a ranking score that the account's
            // league entries can't pay.
            _server.EnterLeagues(s.UserId, score);
            Assert.Equal(204, c.Put("api/db/DATA_RANKING/" + s.UserId, $"{{\"m_sNickName\":\"p{i}\",\"m_iScore\":{score},\"m_iAvatarNumber\":1}}").Status);
            scores.Add((s.UserId, score));
        }
        var (reader, _) = Guest();
        var db = new HttpRealtimeDatabase(reader, new SqliteRealtimeDatabase(Path.Combine(_dir, "mirror.db")));
        var rows = Wait<IReadOnlyList<DatabaseChild>>(done => db.QueryOrderByChildLimitToLast("DATA_RANKING", "m_iScore", 20, done));

        // Sorted ascending and cut from the end, so the best score is the last row. The second
        // sort key fixes the order of ties by ordinal id, though these scores have none.
        var expected = scores.OrderBy(s => s.Score).ThenBy(s => s.Id, StringComparer.Ordinal).TakeLast(20).Select(s => s.Id).ToList();
        Assert.Equal(expected, rows.Select(r => r.Key).ToList());
        Assert.Equal(scores.Max(s => s.Score), JsonNode.Parse(rows[^1].Json)!["m_iScore"]!.GetValue<int>());
    }

    [Fact]
    public void With_the_backend_down_reads_come_from_the_local_mirror()
    {
        var mirror = new SqliteRealtimeDatabase(Path.Combine(_dir, "mirror.db"));
        var (c, s) = Guest();
        var db = new HttpRealtimeDatabase(c, mirror);
        string path = "DATA_GAMECONPIG/" + s.UserId;
        // The write goes through the online database but is also kept in the mirror, where the
        // offline one below finds it.
        db.SetJson(path, "{\"m_iValue\":3}");
        Assert.Equal("{\"m_iValue\":3}", Wait<string?>(done => db.GetJson(path, done)));

        // Same mirror and token, but an address where nothing answers, so whatever is read next
        // can only be local.
        using var dead = new BackendClient(new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2)) { Token = s.Token };
        var offline = new HttpRealtimeDatabase(dead, mirror);
        Assert.Equal("{\"m_iValue\":3}", Wait<string?>(done => offline.GetJson(path, done)));
        Assert.Single(Wait<IReadOnlyList<DatabaseChild>>(done => offline.QueryOrderByChildLimitToLast("DATA_GAMECONPIG", "m_iValue", 20, done)));
    }

    [Fact]
    public void Two_machines_share_one_cloud_store_and_the_newer_value_wins()
    {
        var auth = new AuthClient(_server.NewClient());
        var s = auth.CreateAccount("two_homes", "password-1").Session!;
        long t = 1000;
        var first = HttpCloudKeyValueStore.ForAccount(auth.Backend, Path.Combine(_dir, "a"), s.UserId);
        var secondClient = _server.NewClient();
        secondClient.Token = new AuthClient(secondClient).SignIn("two_homes", "password-1").Session!.Token;
        // The counter stands in for the clock and starts at 1000, so this machine's changes carry
        // far older times than those of the first, which uses its default clock.
        var second = new HttpCloudKeyValueStore(secondClient, Path.Combine(_dir, "b", "cloud.json"), () => t++);

        // The second machine's copy was made long before (its clock reads far behind): it is the older one.
        second.SetString("DATA_GOODS", "{\"m_iGold\":0}");
        first.SetString("DATA_GOODS", "{\"m_iGold\":500}");
        Assert.True(Wait<bool>(done => first.Synchronize(done)));
        Assert.True(Wait<bool>(done => second.Synchronize(done)));
        Assert.Equal("{\"m_iGold\":500}", second.GetString("DATA_GOODS"));
        // The first store synchronizes again to prove that the second one's older 0 was not sent
        // up over the 500.
        Assert.True(Wait<bool>(done => first.Synchronize(done)));
        Assert.Equal("{\"m_iGold\":500}", first.GetString("DATA_GOODS"));

        first.SetString("DATA_GOODS", "{\"m_iGold\":900}");
        second.SetString("DATA_SHOP", "{}");
        // The second store goes first so that DATA_SHOP is on the backend when the first one
        // synchronizes; only then does the first hold the key it removes below.
        Assert.True(Wait<bool>(done => second.Synchronize(done)));
        Assert.True(Wait<bool>(done => first.Synchronize(done)));
        first.RemoveKey("DATA_SHOP");
        Assert.True(Wait<bool>(done => first.Synchronize(done)));
        // The removal has to travel like a value: if it were merely missing from the first store,
        // the second could keep its copy or send it back.
        Assert.True(Wait<bool>(done => second.Synchronize(done)));
        Assert.Equal("{\"m_iGold\":900}", second.GetString("DATA_GOODS"));
        Assert.False(second.HasKey("DATA_SHOP"));
    }

    [Fact]
    public void A_cloud_store_keeps_its_changes_on_disk_while_the_backend_is_away()
    {
        using var dead = new BackendClient(new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2)) { Token = "x" };
        string file = Path.Combine(_dir, "offline.json");
        var store = new HttpCloudKeyValueStore(dead, file);
        store.SetString("DATA_LEVEL", "{\"m_iLevel\":4}");
        // Synchronize reports true even though nothing answered; LastSyncReachedBackend is what
        // tells the two outcomes apart.
        Assert.True(Wait<bool>(done => store.Synchronize(done)));
        Assert.False(store.LastSyncReachedBackend);

        var (c, s) = Guest();
        // Opens the same file with a working client, so the value must come from disk before any
        // synchronization.
        var reopened = new HttpCloudKeyValueStore(c, file);
        Assert.Equal("{\"m_iLevel\":4}", reopened.GetString("DATA_LEVEL"));
        Assert.True(Wait<bool>(done => reopened.Synchronize(done)));
        Assert.True(reopened.LastSyncReachedBackend);
        // Starts from an empty file of its own, so the level can only reach it through the
        // backend.
        var fresh = new HttpCloudKeyValueStore(c, Path.Combine(_dir, "fresh.json"));
        Assert.True(Wait<bool>(done => fresh.Synchronize(done)));
        Assert.Equal("{\"m_iLevel\":4}", fresh.GetString("DATA_LEVEL"));
    }
}
