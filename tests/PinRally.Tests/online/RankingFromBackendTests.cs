/*
 * Checks how the game builds its ranking list, first from a real backend server and then from a
 * stub database, including rows that cannot be read. LoadRankingSignedInAs stores a session,
 * connects the game and calls LoadRanking, which reports through a callback while Until steps the
 * host. The result is left in CommonData.Instance.listRanking, so it is read only after the
 * callback has run. The two bad-row tests share s_badRows: one writes them straight into the
 * server's SQLite file, the other passes some of them through RowsDatabase.
 */
using Microsoft.Data.Sqlite;
using PinRally.Engine.Storage;
using PinRally.Platform.Online;
using PinRally.Platform.Storage;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

public class RankingFromBackendTests
{
    private static bool Until(Engine.Host.GameHost host, Func<bool> condition) => BackendTestServer.StepUntil(host, condition);

    /// <summary>The game, signed in as <paramref name="me"/> on the server, loads the ranking to its end.</summary>
    private static List<RankingItem> LoadRankingSignedInAs(GameTestWorld w, BackendTestServer server, AuthSession me)
    {
        // The session is saved before Initialize so the game starts as this player; otherwise the
        // own row would not belong to the account the test set up.
        SessionFile.InProfile(UserDataPaths.ProfileDir).Save(me);
        var g = GPGSMgr.Instance;
        g.Initialize(null);
        g.ConnectBackend(server.Address);
        g.InitMgr();

        bool done = false;
        g.LoadRanking(() => done = true);
        Assert.True(Until(w.Host!, () => done));
        return CommonData.Instance.listRanking;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ranking_lists_the_twenty_best_players_and_the_own_row(bool listed)
    {
        using var server = new BackendTestServer();
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        // Scores run from 10 to 73 in steps of 3. With 22 players, the two lowest, 10 and 13, fall
        // outside the top twenty.
        for (int i = 0; i < 22; i++)
        {
            var c = server.NewClient();
            var s = new AuthClient(c).SignInAnonymously().Session!;
            // The league score entered here is the same as the one in the row put next, and that
            // write must answer 204.
            server.EnterLeagues(s.UserId, 10 + i * 3);
            Assert.Equal(204, c.Put("api/db/DATA_RANKING/" + s.UserId, $"{{\"m_sNickName\":\"p{i}\",\"m_iScore\":{10 + i * 3},\"m_lLastTime\":0,\"m_iAvatarNumber\":{i % 5}}}").Status);
        }
        var meClient = server.NewClient();
        var me = new AuthClient(meClient).SignInAnonymously().Session!;
        // A score of 100 beats the best rival's 73, so the own row comes first whenever it is
        // listed.
        server.EnterLeagues(me.UserId, 100);
        if (listed) meClient.Put("api/db/DATA_RANKING/" + me.UserId, $"{{\"m_sNickName\":\"me\",\"m_iScore\":{100},\"m_lLastTime\":0,\"m_iAvatarNumber\":2}}");
        var list = LoadRankingSignedInAs(w, server, me);
        const int top = 20;
        // A listed player takes one of the twenty places, so the count stays 20. An unlisted one
        // is added after them, which makes 21.
        Assert.Equal(listed ? 20 : 21, list.Count);
        Assert.Equal(Enumerable.Range(1, top).Select(r => (long)r), list.Take(top).Select(r => r.m_lRank));
        // Pairs each of the twenty rows with the next one, 19 pairs in all, and requires that
        // trophies never rise down the list.
        Assert.True(list.Take(top).Zip(list.Skip(1).Take(top - 1)).All(p => p.First.m_iTrophy >= p.Second.m_iTrophy));
        if (listed)
        {
            var mine = Assert.Single(list, r => r.m_bIsMyRank);
            Assert.Equal((1L, 100), (mine.m_lRank, mine.m_iTrophy));
        }
        else
        {
            Assert.True(list[^1].m_bIsMyRank);
            // Rank 0 marks a player without a place in the ranking.
            Assert.Equal(0, list[^1].m_lRank);
            Assert.DoesNotContain(list.Take(20), r => r.m_bIsMyRank);
        }
    }

    // Rows no game writes, as an older server stored them before it checked rows.
    private static readonly string[] s_badRows =
    [
        "{\"m_iScore\":2147483647,\"m_iScore\":1}",
        "{\"m_sNickName\":\"huge\",\"m_iScore\":9000,\"m_sPad\":\"" + new string('x', 4000) + "\"}",
        "not json at all",
        "[1,2,3]",
    ];

    [Fact]
    public void Rows_a_server_stored_unchecked_are_left_out_and_the_ranking_still_completes()
    {
        using var server = new BackendTestServer();
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        for (int i = 0; i < 3; i++)
        {
            var c = server.NewClient();
            var s = new AuthClient(c).SignInAnonymously().Session!;
            server.EnterLeagues(s.UserId, 10 + i);
            Assert.Equal(204, c.Put("api/db/DATA_RANKING/" + s.UserId, $"{{\"m_sNickName\":\"p{i}\",\"m_iScore\":{10 + i},\"m_lLastTime\":0,\"m_iAvatarNumber\":1}}").Status);
        }
        // The rows go in behind the server's back because its own API checks what it stores. With
        // pooling off, disposing the connection really closes the file instead of keeping it open
        // in a pool.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(server.Folder, "backend.db"), Pooling = false }.ToString()))
        {
            db.Open();
            for (int i = 0; i < s_badRows.Length; i++)
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "INSERT INTO nodes (parent, key, json, updated) VALUES ('DATA_RANKING', @k, @j, 0);";
                cmd.Parameters.AddWithValue("@k", "ubad" + i);
                // Parameters carry the JSON unchanged, so its quotes need no escaping in the SQL.
                cmd.Parameters.AddWithValue("@j", s_badRows[i]);
                cmd.ExecuteNonQuery();
            }
        }
        var meClient = server.NewClient();
        var me = new AuthClient(meClient).SignInAnonymously().Session!;
        var list = LoadRankingSignedInAs(w, server, me);
        // The player has written no ranking row, so the own row is filtered out before comparing.
        // The rest follow their scores 12, 11 and 10; had the "huge" row with 9000 got through, it
        // would appear here as well.
        Assert.Equal(["p2", "p1", "p0"], list.Where(r => !r.m_bIsMyRank).Select(r => r.m_sName).ToArray());
    }

    /// <summary>A database answering the rows it is given, as a server that hands them out unchecked would.</summary>
    private sealed class RowsDatabase(IReadOnlyList<DatabaseChild> rows) : IRealtimeDatabase
    {
        public void SetJson(string path, string json) { }
        /// <summary>
        /// Answers from a pool thread, so the caller gets its callback asynchronously and must not
        /// count on a result when the call returns.
        /// </summary>
        public void GetJson(string path, Action<string?> onComplete) => Task.Run(() => onComplete(null));
        /// <summary>
        /// Path, sort key and limit are ignored: the rows arrive exactly as the test built them,
        /// and filtering and ordering are left to the game.
        /// </summary>
        public void QueryOrderByChildLimitToLast(string parentPath, string orderByChild, int limitToLast, Action<IReadOnlyList<DatabaseChild>> onComplete) =>
            Task.Run(() => onComplete(rows));
        public void Remove(string path) { }
    }

    [Fact]
    public void The_game_skips_a_row_it_cannot_read_and_lists_the_rest()
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        var rows = new List<DatabaseChild> { new("ua", "{\"m_sNickName\":\"low\",\"m_iScore\":3}") };
        // The rows the game itself can't read (the over-long row with a stray key reads, and is the server's to refuse).
        foreach (int i in new[] { 0, 2, 3 }) rows.Add(new DatabaseChild("ubad" + i, s_badRows[i]));
        // Placed after the unreadable rows, so it is reached only if the game carries on past
        // them. Its score of 8 must then put it ahead of "low" with 3, although it comes last
        // here.
        rows.Add(new DatabaseChild("ub", "{\"m_sNickName\":\"high\",\"m_iScore\":8}"));
        var g = GPGSMgr.Instance;
        g.Initialize(null);
        g.InitMgr();
        // The stub is set after InitMgr and before LoadRanking, so the query goes to it; no
        // backend is connected in this test.
        g.Database = new RowsDatabase(rows);

        bool done = false;
        g.LoadRanking(() => done = true);
        Assert.True(Until(w.Host!, () => done));
        var list = CommonData.Instance.listRanking;
        Assert.Equal(["high", "low"], list.Where(r => !r.m_bIsMyRank).Select(r => r.m_sName).ToArray());
    }
}
