using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using PinRally.Platform.Online;
using PinRally.Platform.Storage;
using PinRally.Server.Backend;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server;

/// <summary>
/// The game's own rules as the real server keeps them against a player who follows the wire format but not the
/// game: the ranking rises only by what the league entries the server handed out can pay, a write made from an
/// old copy of a record never wins over one it did not see, a stranger can't lock a player out, and every cloud
/// entry not taken is named.
/// </summary>
public class FairPlayTests
{
    private static HttpClient From(string address) => AddressedHttp.From(IPAddress.Parse(address), TimeSpan.FromSeconds(20));

    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private static HttpResponseMessage Send(BackendTestServer server, HttpMethod method, string path, string? body, string? token,
        long? version = null, HttpClient? via = null)
    {
        using var req = new HttpRequestMessage(method, new Uri(server.Address, path));
        if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (version is > 0) req.Headers.IfMatch.Add(new EntityTagHeaderValue("\"" + version + "\""));
        return (via ?? s_http).Send(req);
    }

    private static string Text(HttpResponseMessage r) => r.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    private static long VersionOf(HttpResponseMessage r) => r.Headers.ETag is { } tag ? long.Parse(tag.Tag.Trim('"')) : 0;

    private static (string UserId, string Token) Guest(BackendTestServer server)
    {
        var r = Send(server, HttpMethod.Post, "api/auth/guest", "{}", null);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var o = JsonNode.Parse(Text(r))!;
        return (o["userId"]!.GetValue<string>(), o["token"]!.GetValue<string>());
    }

    private static string Row(int score) => $"{{\"m_sNickName\":\"rally\",\"m_iScore\":{score},\"m_lLastTime\":1,\"m_iAvatarNumber\":1}}";

    // A league search's seat, as the game asks for one: the server records the league entry.
    private static void TakeLeagueSeat(BackendTestServer server, string token) =>
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "api/relay/match", "{\"version\":\"1\",\"region\":\"eu\",\"tier\":1}", token).StatusCode);

    /// <summary>
    /// Writes of a player's ranking row, in order: league seats taken before the write, the score written, and
    /// whether it stands.
    /// </summary>
    public static TheoryData<string, (int Entries, int Score, bool Taken)[]> RankingWrites => new()
    {
        // A fresh guest's first write of a high score, or of any rise, with no league played.
        { "fresh guest high score", [(0, 4500, false)] },
        { "fresh guest any rise", [(0, 1, false), (0, 0, true)] },
        // One league entry pays at most one win (45 in the best league), then the entry is spent.
        { "one entry, one win", [(1, 45, true)] },
        { "one entry, a jump", [(1, 46, false), (0, 45, true)] },
        { "entry spent by the row it paid", [(1, 30, true), (0, 60, false)] },
        // Many small steps: each one needs its own entry.
        { "steps of +30 with an entry each", [(1, 30, true), (1, 60, true), (1, 90, true)] },
        { "steps of +30 without entries", [(1, 30, true), (0, 60, false), (0, 60, false)] },
        // A fall is always taken; entries add up while rows are refused.
        { "fall", [(2, 90, true), (0, 10, true), (0, 0, true)] },
        { "entries add up", [(1, 44, true), (1, 200, false), (2, 180, false), (0, 179, true)] },
        // Never above what the tables allow, however many entries.
        { "above every league's ceiling", [(101, 4500, true), (0, 4501, false)] },
    };

    [Theory]
    [MemberData(nameof(RankingWrites))]
    public void A_ranking_row_rises_only_by_what_the_recorded_league_entries_pay(string why, (int Entries, int Score, bool Taken)[] writes)
    {
        using var server = new BackendTestServer(configure: s =>
        {
            s.EnableRelay = true;
            s.RelayPort = 0;
            s.Relay.MaxSeatsPerAccountPerMinute = 1000;
            s.Backend.MaxLeagueEntriesPerMinute = 1000; // many matches' entries in one test
        });
        var (uid, token) = Guest(server);
        Assert.Equal((45, 4500), (server.Host.Settings.Backend.MaxTrophiesPerLeagueResult, server.Host.Settings.Backend.MaxRankingScore));
        string path = "api/db/DATA_RANKING/" + uid;
        long version = 0;
        int? standing = null;
        foreach (var (entries, score, taken) in writes)
        {
            for (int e = 0; e < entries; e++) TakeLeagueSeat(server, token);
            var r = Send(server, HttpMethod.Put, path, Row(score), token, version);
            Assert.True(taken == (r.StatusCode == HttpStatusCode.NoContent), $"{why}: {score} answered {r.StatusCode} {Text(r)}");
            if (taken)
            {
                version = VersionOf(r);
                standing = score;
            }
            else
            {
                Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
                // Beyond the tables the row is out of range; within them the rise is what is refused, with why.
                var answer = JsonNode.Parse(Text(r))!;
                if (score <= 4500)
                {
                    Assert.Equal("ranking-rise", answer["error"]!.GetValue<string>());
                    Assert.Contains("league match", answer["reason"]!.GetValue<string>());
                }
            }
            // The stored row is the last one taken, whatever was refused after it.
            var stored = Send(server, HttpMethod.Get, path, null, token);
            if (standing == null) Assert.Equal(HttpStatusCode.NotFound, stored.StatusCode);
            else Assert.Equal(standing, JsonNode.Parse(Text(stored))!["m_iScore"]!.GetValue<int>());
        }
    }

    [Fact]
    public void The_ranking_limits_are_the_stage_tables_own_numbers()
    {
        // The game's own reading of its stage table: the best win of any league, and every league at its ceiling.
        using var w = new GameTestWorld();
        KDataTableMgr.Instance.Initialize();
        Assert.Equal(0, KDataTableMgr.Instance.LoadAll());
        var leagues = KDataTableMgr.Instance.FindEx<KStageTable>()!.Rows.Where(r => r.m_nPlayType == (int)E_PLAY_TYPE.PVP).ToList();
        Assert.NotEmpty(leagues);
        int perResult = leagues.Max(r => r.m_nWinPoint);
        int inAll = leagues.GroupBy(r => r.m_nStageGroup).Sum(g => g.Max(r => r.m_nMaxPoint));
        Assert.Equal(perResult, LeagueTables.MostTrophiesPerResult);
        Assert.Equal(inAll, LeagueTables.MostTrophiesInAll);
        var defaults = new BackendSettings();
        Assert.Equal((perResult, inAll), (defaults.MaxTrophiesPerLeagueResult, defaults.MaxRankingScore));
    }

    [Fact]
    public void A_league_search_on_the_relay_itself_records_an_entry()
    {
        using var server = new BackendTestServer(configure: s => { s.EnableRelay = true; s.RelayPort = 0; });
        var (uid, token) = Guest(server);
        using var client = new PinRally.Platform.Relay.RelayClient();
        client.Connect(new PinRally.Platform.Relay.RelayEndpoint("127.0.0.1", server.Host.RelayPort), "1", "eu", token, "rally");
        Assert.True(Pump(client, () => client.IsConnected), "connected to the relay");
        client.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        Assert.True(Pump(client, () => client.InRoom), "in a league room");
        Assert.True(SpinUntil(() => server.Host.Backend.Storage.FreshLeagueEntries(uid) == 1), "the relay recorded the entry");
        Assert.Equal(HttpStatusCode.NoContent, Send(server, HttpMethod.Put, "api/db/DATA_RANKING/" + uid, Row(30), token).StatusCode);
        Assert.Equal(0, server.Host.Backend.Storage.FreshLeagueEntries(uid));

        // Leaving and searching again in a loop buys no more than a minute's share of entries.
        for (int i = 0; i < 8; i++)
        {
            client.LeaveRoom(false);
            Assert.True(Pump(client, () => client.State == PinRally.Platform.Relay.RelayClientState.Connected), "left the room");
            client.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
            Assert.True(Pump(client, () => client.InRoom), "in a league room again");
        }
        int share = server.Host.Settings.Backend.MaxLeagueEntriesPerMinute - 1;
        Assert.True(SpinUntil(() => server.Host.Backend.Storage.FreshLeagueEntries(uid) == share), "entries " + server.Host.Backend.Storage.FreshLeagueEntries(uid));
        // A moment for a late entry to show: the relay records them from a worker of its own, in real time.
        Thread.Sleep(300);
        Assert.Equal(share, server.Host.Backend.Storage.FreshLeagueEntries(uid));
    }

    private static bool Pump(PinRally.Platform.Relay.RelayClient c, Func<bool> done) => SpinUntil(() => { c.Service(); return done(); });

    /// <summary>Asks until the condition holds: the relay and the backend answer on their own threads, in real time.</summary>
    private static bool SpinUntil(Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (done()) return true;
            Thread.Sleep(5);
        }
        return done();
    }

    [Fact]
    public void A_write_made_from_an_old_copy_is_refused_and_the_stored_version_comes_back()
    {
        using var server = new BackendTestServer();
        var (uid, token) = Guest(server);
        string path = "api/db/DATA_GAMECONPIG/" + uid;
        var first = Send(server, HttpMethod.Put, path, "{\"m_iPlaying\":false}", token);
        Assert.Equal(HttpStatusCode.NoContent, first.StatusCode);
        Assert.Equal(1, VersionOf(first));
        // A second session that read nothing can't write over it; one that read version 1 can, once.
        var blind = Send(server, HttpMethod.Put, path, "{\"m_iPlaying\":true}", token);
        Assert.Equal(HttpStatusCode.Conflict, blind.StatusCode);
        Assert.Equal(1, JsonNode.Parse(Text(blind))!["version"]!.GetValue<long>());
        Assert.Equal(HttpStatusCode.NoContent, Send(server, HttpMethod.Put, path, "{\"m_iPlaying\":true}", token, 1).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, Send(server, HttpMethod.Put, path, "{\"m_iPlaying\":false}", token, 1).StatusCode);
        var read = Send(server, HttpMethod.Get, path, null, token);
        Assert.Equal(("{\"m_iPlaying\":true}", 2L), (Text(read), VersionOf(read)));
        // A removal names its version too.
        Assert.Equal(HttpStatusCode.Conflict, Send(server, HttpMethod.Delete, path, null, token, 1).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, Send(server, HttpMethod.Delete, path, null, token, 2).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, Send(server, HttpMethod.Get, path, null, token).StatusCode);
        // A tag that is not a version of ours is refused, and makes nothing.
        Assert.Equal(HttpStatusCode.BadRequest, SendTag(server, path, token, "\"v1\"").StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, Send(server, HttpMethod.Get, path, null, token).StatusCode);
    }

    private static HttpResponseMessage SendTag(BackendTestServer server, string path, string token, string tag)
    {
        using var req = new HttpRequestMessage(HttpMethod.Put, new Uri(server.Address, path)) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        req.Headers.TryAddWithoutValidation("If-Match", tag);
        return s_http.Send(req);
    }

    [PostgresFact]
    public void Concurrent_increments_of_one_record_from_two_sessions_on_two_nodes_end_at_the_exact_total()
    {
        string url = PostgresTestCluster.CreateDatabase("versions");
        using var a = new BackendTestServer(database: url);
        using var b = new BackendTestServer(database: url);
        using (var reg = a.NewClient()) Assert.True(new AuthClient(reg).CreateAccount("counter_one", "secret-pw").Ok);
        var sessions = new[] { a, b }.Select(node =>
        {
            var c = node.NewClient();
            return (Node: node, Client: c, Session: new AuthClient(c).SignIn("counter_one", "secret-pw").Session!);
        }).ToArray();
        string path = "api/db/DATA_GAMECONPIG/" + sessions[0].Session.UserId;
        const int perSession = 60;
        int conflicts = 0;
        Parallel.ForEach(sessions, s =>
        {
            for (int i = 0; i < perSession; i++)
            {
                while (true)
                {
                    var read = s.Client.Get(path);
                    int n = read.Ok ? JsonNode.Parse(read.Body)!["n"]!.GetValue<int>() : 0;
                    var write = s.Client.Put(path, "{\"n\":" + (n + 1) + "}", read.Ok ? read.Version : 0);
                    if (write.Ok) break;
                    Assert.Equal(409, write.Status);
                    Interlocked.Increment(ref conflicts);
                }
            }
        });
        var end = sessions[0].Client.Get(path);
        Assert.Equal(2 * perSession, JsonNode.Parse(end.Body)!["n"]!.GetValue<int>());
        Assert.Equal(2 * perSession, end.Version);
        Assert.True(conflicts > 0, "the two sessions never met: the test proved nothing");
        foreach (var s in sessions) s.Client.Dispose();
    }

    [PostgresFact]
    public void The_games_database_client_reloads_a_stale_record_and_applies_its_change_again_on_two_nodes()
    {
        string url = PostgresTestCluster.CreateDatabase("restale");
        using var a = new BackendTestServer(database: url);
        using var b = new BackendTestServer(database: url);
        string dir = Path.Combine(Path.GetTempPath(), "pinrally-restale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var reg = a.NewClient()) Assert.True(new AuthClient(reg).CreateAccount("counter_two", "secret-pw").Ok);
            var dbs = new[] { a, b }.Select((node, i) =>
            {
                var c = node.NewClient();
                Assert.True(new AuthClient(c).SignIn("counter_two", "secret-pw").Ok);
                // The change is "one more": made again on whatever copy is stored.
                return new HttpRealtimeDatabase(c, new SqliteRealtimeDatabase(Path.Combine(dir, "mirror" + i + ".db")))
                {
                    // Two sessions doing nothing but writing one record: give each write all the tries it needs.
                    MaxStaleRounds = 1000,
                    ResolveStale = (_, stored, _) => "{\"n\":" + (JsonNode.Parse(stored)!["n"]!.GetValue<int>() + 1) + "}",
                };
            }).ToArray();
            string uid = new AuthClient(a.NewClient()).SignIn("counter_two", "secret-pw").Session!.UserId;
            string path = "DATA_GAMECONPIG/" + uid;
            const int perClient = 25;
            Parallel.ForEach(dbs, db =>
            {
                for (int i = 0; i < perClient; i++)
                {
                    using var read = new ManualResetEventSlim();
                    string? text = null;
                    db.GetJson(path, t => { text = t; read.Set(); });
                    Assert.True(read.Wait(TimeSpan.FromSeconds(20)));
                    int n = text == null ? 0 : JsonNode.Parse(text)!["n"]!.GetValue<int>();
                    db.SetJson(path, "{\"n\":" + (n + 1) + "}");
                }
                Assert.True(db.WaitIdle(TimeSpan.FromSeconds(60)));
            });
            using var check = a.NewClient();
            Assert.True(new AuthClient(check).SignIn("counter_two", "secret-pw").Ok);
            Assert.Equal(2 * perClient, JsonNode.Parse(check.Get("api/db/" + path).Body)!["n"]!.GetValue<int>());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_stranger_guessing_a_players_name_does_not_lock_the_player_out()
    {
        using var server = new BackendTestServer(configure: s =>
        {
            s.Backend.SignInSlowAfter = 15;
            s.Backend.SignInLockAfterPerAccount = 5;
            s.Backend.SignInLockAfterPerAddress = 50;
        });
        using var stranger = From("127.0.0.2");
        using var owner = From("127.0.0.3");
        string Login(HttpClient via, string password) =>
            Send(server, HttpMethod.Post, "api/auth/login", $"{{\"userName\":\"target_two\",\"password\":\"{password}\"}}", null, via: via).StatusCode.ToString();
        Assert.Equal(HttpStatusCode.OK, Send(server, HttpMethod.Post, "api/auth/register", "{\"userName\":\"target_two\",\"password\":\"right-pass\"}", null).StatusCode);
        for (int i = 0; i < 5; i++) Assert.Equal("Unauthorized", Login(stranger, "wrong-" + i));
        // The guesser's own address is locked on the name, the right password included ...
        Assert.Equal("TooManyRequests", Login(stranger, "right-pass"));
        // ... while the player, from an address with no failures, still signs in (slowed at most).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("OK", Login(owner, "right-pass"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"answered after {clock.ElapsedMilliseconds} ms");
        // Guessing from many addresses never locks the name either; past a few failures it only slows it.
        for (int a = 4; a < 7; a++)
        {
            using var another = From("127.0.0." + a);
            for (int i = 0; i < 5; i++) Login(another, "wrong-" + i);
        }
        clock.Restart();
        Assert.Equal("OK", Login(owner, "right-pass"));
        // 15 failures on the name since the owner last signed in: slowed, not locked.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(240), TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void Every_cloud_entry_not_taken_is_named_with_its_reason()
    {
        using var server = new BackendTestServer();
        var (_, token) = Guest(server);
        var entries = new JsonArray { new JsonObject { ["key"] = "INVENTED", ["value"] = "x", ["stamp"] = 10 } };
        // More entries than one call stores: kept-aside copies of one record, all keys the game writes.
        for (int i = 0; i < BackendService.MaxCloudEntries + 6; i++)
            entries.Add(new JsonObject { ["key"] = "DATA_LEVEL.unreadable." + (1000 + i), ["value"] = "v" + i, ["stamp"] = 10 });
        var r = Send(server, HttpMethod.Post, "api/cloud", new JsonObject { ["entries"] = entries, ["since"] = 0 }.ToJsonString(), token);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var answer = JsonNode.Parse(Text(r))!;
        var refusals = answer["refusals"]!.AsArray().ToDictionary(n => n!["key"]!.GetValue<string>(), n => n!["reason"]!.GetValue<string>());
        var refused = answer["refused"]!.AsArray().Select(n => n!.GetValue<string>()).ToHashSet();
        var stored = Send(server, HttpMethod.Post, "api/cloud", "{\"entries\":[],\"since\":0}", token);
        var keptKeys = JsonNode.Parse(Text(stored))!["entries"]!.AsArray().Select(n => n!["key"]!.GetValue<string>()).ToHashSet();
        // Each entry sent is either stored or named, never both, never neither.
        foreach (var e in entries)
        {
            string key = e!["key"]!.GetValue<string>();
            Assert.True(keptKeys.Contains(key) ^ refused.Contains(key), key + (keptKeys.Contains(key) ? " stored and refused" : " neither stored nor refused"));
        }
        // The first so many entries of a call are looked at (the invented key among them), the rest named to come again.
        Assert.Equal(BackendService.MaxCloudEntries - 1, keptKeys.Count);
        Assert.Equal(refused, refusals.Keys.ToHashSet());
        Assert.Equal(8, refused.Count);
        Assert.Equal("not-a-record", refusals["INVENTED"]);
        Assert.All(refusals.Where(p => p.Key != "INVENTED"), p => Assert.Equal(CloudRefusal.TooMany, p.Value));
    }
}

/// <summary>Stores made before record versions and league entries: upgraded at start, every row kept and readable.</summary>
public class RecordVersionUpgradeTests
{
    [Fact]
    public void A_sqlite_store_from_before_versions_keeps_its_rows_at_their_first_version()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pinrally-upgrade-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "backend.db");
        try
        {
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated INTEGER NOT NULL, " +
                                  "owner TEXT, PRIMARY KEY (parent, key)); INSERT INTO nodes VALUES ('DATA_RANKING', 'u1', '{\"m_iScore\":99999}', 1, 'u1');";
                cmd.ExecuteNonQuery();
            }
            var store = new SqliteBackendStorage(file);
            Assert.Equal(new StoredNode("{\"m_iScore\":99999}", 1), store.ReadNode("DATA_RANKING", "u1"));
            // The old row is written over only from its version, and a fall from it is taken.
            var fall = new NodeWrite("DATA_RANKING", "u1", "{\"m_iScore\":10}") { OwnerId = "u1", ExpectedVersion = 1, Rise = new RankingRise(10, 45, 4500) };
            Assert.Equal(new NodePut(NodePutOutcome.Stored, 2), store.PutNode(fall));
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [PostgresFact]
    public void A_postgres_database_at_the_first_schema_is_upgraded_with_its_rows_readable()
    {
        string url = PostgresTestCluster.CreateDatabase("upgrade");
        using (var db = new PostgresDatabase(url))
        {
            db.Upgrade(PostgresBackendStorage.Component, PostgresBackendStorage.SchemaSteps.Take(1).ToList());
            using var cmd = db.DataSource.CreateCommand("INSERT INTO nodes (parent, key, json, updated, owner) VALUES ('DATA_PROFILE', 'u1', '{\"a\":1}', 1, 'u1');");
            cmd.ExecuteNonQuery();
        }
        using var store = new PostgresBackendStorage(url);
        Assert.Equal(PostgresBackendStorage.SchemaSteps.Count, store.Database.VersionOf(PostgresBackendStorage.Component));
        Assert.Equal(new StoredNode("{\"a\":1}", 1), store.ReadNode("DATA_PROFILE", "u1"));
        Assert.Equal(NodePutOutcome.Stale, store.PutNode(new NodeWrite("DATA_PROFILE", "u1", "{}") { OwnerId = "u1", ExpectedVersion = NodeWrite.Absent }).Outcome);
        Assert.True(store.PutNode(new NodeWrite("DATA_PROFILE", "u1", "{\"a\":2}") { OwnerId = "u1", ExpectedVersion = 1 }).Stored);
        Assert.Equal(0, store.FreshLeagueEntries("u1"));
    }
}
