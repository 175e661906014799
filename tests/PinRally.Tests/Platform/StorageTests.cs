/*
 * Tests two stores of player data: the path-keyed JSON database of PlayerDataWorld and the
 * file-backed cloud key-value store. Reads and synchronising answer through callbacks, which Wait
 * turns into plain return values, while the ranking test drains the main thread queue itself until
 * its callback has run. Each database test builds its own world, and the cloud test works in a
 * folder with a random name that it deletes at the end.
 */
using PinRally.Engine.Core;
using PinRally.Platform.Storage;
using PinRally.Tests.playerdata;

namespace PinRally.Tests.Platform;

public class StorageTests
{
    /// <summary>
    /// Starts the call on the test thread and blocks until its callback sets the event, for ten
    /// seconds at most. It never drains MainThreadQueue, so a callback that is posted there would
    /// time out here.
    /// </summary>
    private static T Wait<T>(Action<Action<T>> start)
    {
        T result = default!;
        using var done = new ManualResetEventSlim();
        start(r => { result = r; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "no completion");
        return result;
    }

    [Theory]
    [InlineData("DATA_RANKING/../secret")]
    [InlineData("DATA_RANKING//x")]
    [InlineData("DATA_RANKING/x'; DROP TABLE nodes;--")]
    [InlineData("DATA_RANKING/a b")]
    [InlineData("DATA_RANKING/ü")]
    [InlineData("")]
    [InlineData("DATA_RANKING/")]
    public void Bad_path_segments_never_reach_the_database(string path)
    {
        using var w = new PlayerDataWorld();
        Assert.Throws<ArgumentException>(() => w.Database.SetJson(path, "{}"));
        // The exception must come out of the call itself: the callback ignores its answer, so an
        // error handed over there would go unseen.
        Assert.Throws<ArgumentException>(() => w.Database.GetJson(path, _ => { }));
        Assert.Throws<ArgumentException>(() => DatabasePath.Join("DATA_RANKING", path));
        // Length is a rule of its own: 129 plain letters hold no forbidden character and are still
        // refused.
        Assert.False(DatabasePath.IsValidSegment(new string('a', 129)));
    }

    [Fact]
    public void The_database_keeps_json_text_exactly_and_removes_it()
    {
        using var w = new PlayerDataWorld();
        // The number is the largest long, which a double can't hold exactly, so the text would
        // change if it were parsed and written again on the way. The apostrophe and the escaped
        // quotes must survive as well.
        const string json = "{\"m_lLastTime\":9223372036854775807,\"m_sNickName\":\"O'Brien \\\"x\\\"\"}";
        w.Database.SetJson("DATA_RANKING/u1", json);
        Assert.Equal(json, Wait<string?>(cb => w.Database.GetJson("DATA_RANKING/u1", cb)));
        w.Database.Remove("DATA_RANKING/u1");
        Assert.Null(Wait<string?>(cb => w.Database.GetJson("DATA_RANKING/u1", cb)));
    }

    [Theory]
    [InlineData(25, 3, false)]
    [InlineData(25, 24, true)]
    [InlineData(5, 2, true)]
    public void The_ranking_lists_the_highest_scores_first_with_the_players_own_row(int rows, int myRow, bool mineListed)
    {
        using var w = new PlayerDataWorld();
        w.Common.InitUserData();
        w.Common.SetSaveType_Guest();
        SaveUserData.m_iID = "me";
        // Scores rise with i, so row i ranks at rows - i. With 25 rows, row 3 scores 30 and comes
        // 22nd, while row 24 scores 240 and comes first.
        for (int i = 0; i < rows; i++)
        {
            string key = i == myRow ? "me" : "p" + i;
            w.Database.SetJson("DATA_RANKING/" + key, $"{{\"m_sNickName\":\"n{i}\",\"m_iScore\":{i * 10},\"m_lLastTime\":0,\"m_iAvatarNumber\":{i % 4}}}");
        }
        // Another parent's rows are never mixed in.
        w.Database.SetJson("DATA_PROFILE/p99", "{\"m_iScore\":100000}");
        bool done = false;
        w.Online.LoadRanking(() => done = true);
        // The ranking is read on a worker thread and its answer posted to the main thread's queue, when it comes.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done) { Assert.True(DateTime.UtcNow < until); MainThreadQueue.Drain(); Thread.Sleep(2); }

        var list = w.Common.listRanking;
        // A player outside the listed ranks gets one extra row, so the list then holds one more
        // than this number.
        int listed = Math.Min(rows, CommonData.FIND_RANK_COUNT);
        Assert.Equal(listed + (mineListed ? 0 : 1), list.Count);
        Assert.Equal(Enumerable.Range(1, listed).Select(r => (long)r), list.Take(listed).Select(r => r.m_lRank));
        Assert.Equal(Enumerable.Range(0, listed).Select(k => (rows - 1 - k) * 10), list.Take(listed).Select(r => r.m_iTrophy));
        var mine = Assert.Single(list, r => r.m_bIsMyRank);
        // An own row added beyond the listed ones carries rank 0 and not its real place: row 3 of
        // 25 shows 0, while row 2 of 5 shows 3.
        Assert.Equal(mineListed ? rows - myRow : 0, mine.m_lRank);
        Assert.Equal(myRow * 10, mine.m_iTrophy);
        // The own row becomes the local ranking record.
        Assert.Equal(myRow * 10, SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)!.m_iScore);
    }

    [Fact]
    public void The_cloud_store_synchronises_on_a_worker_thread_and_survives_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pinrally-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "cloud-store.json");
            var store = new FileCloudKeyValueStore(path);
            store.SetString("DATA_GOODS", "{\"m_iGameMoney\":5}");
            store.SetString("DATA_LEVEL", "{}");
            store.RemoveKey("DATA_LEVEL");
            int testThread = Environment.CurrentManagedThreadId;
            // The thread id is read inside the callback, so it names the thread that delivers the
            // answer.
            var (ok, thread) = Wait<(bool, int)>(cb => store.Synchronize(r => cb((r, Environment.CurrentManagedThreadId))));
            Assert.True(ok);
            Assert.NotEqual(testThread, thread);

            // A second store on the same path knows only what the file holds, which stands for a
            // restart. The key removed before synchronising must not come back.
            var again = new FileCloudKeyValueStore(path);
            Assert.Equal(new[] { "DATA_GOODS" }, again.Keys);
            Assert.Equal("{\"m_iGameMoney\":5}", again.GetString("DATA_GOODS"));

            again.Online = false;
            Assert.False(Wait<bool>(cb => again.Synchronize(cb)));

            // The closing brace is missing, so the JSON can't be parsed. The store must then open
            // empty, keep the damaged text in a copy and log the failure; the log capture starts
            // first so that it hears the constructor too.
            File.WriteAllText(path, "{\"DATA_GOODS\": 12");
            using var log = new LogCapture();
            var broken = new FileCloudKeyValueStore(path);
            Assert.Empty(broken.Keys);
            Assert.NotNull(broken.CorruptCopyPath);
            Assert.Equal("{\"DATA_GOODS\": 12", File.ReadAllText(broken.CorruptCopyPath!));
            Assert.True(log.Contains("can't be read"));
        }
        finally
        {
            // Runs after a failed assertion too. A folder that is locked or was never made raises
            // an IOException, which is swallowed so that it doesn't hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
