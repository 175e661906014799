using Npgsql;
using PinRally.Platform.Online;
using PinRally.Server.Backend;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server.Storage;

/// <summary>The database setting, the tables' upgrades, the ranking index, and several server processes on one database.</summary>
public class PostgresDeploymentTests
{
    [Theory]
    [InlineData("postgres://game@db.example:6543/pinrally", "db.example", 6543, "pinrally", "game", null)]
    [InlineData("postgresql://game:s%40cret@10.0.0.5/rally?sslmode=require&pool=20", "10.0.0.5", 5432, "rally", "game", "s@cret")]
    public void The_database_setting_reads_as_a_connection(string url, string host, int port, string db, string user, string? password)
    {
        var b = PostgresDatabase.ToConnectionString(url);
        Assert.Equal(host, b.Host);
        Assert.Equal(port, b.Port);
        Assert.Equal(db, b.Database);
        Assert.Equal(user, b.Username);
        Assert.Equal(password, b.Password);
        Assert.True(b.Pooling);
    }

    [Theory]
    [InlineData("postgres://game@db.example:6543/")]               // no database
    [InlineData("postgres://game@db.example/a/b")]
    [InlineData("postgres://db.example/x?sslmode=sometimes")]
    [InlineData("postgres://db.example/x?options=-c%20x")]        // no free-form options
    [InlineData("mysql://db.example/x")]
    [InlineData("Host=db;Database=x")]
    public void A_bad_database_setting_is_refused_with_the_form_it_needs(string url)
    {
        var ex = Assert.Throws<ArgumentException>(() => PostgresDatabase.ToConnectionString(url));
        Assert.Contains("database setting", ex.Message);
    }

    [Theory]
    [InlineData(new[] { "--database", "postgres://u@127.0.0.1:5432/rally" }, "postgres://u@127.0.0.1:5432/rally")]
    [InlineData(new[] { "--database", "backend.db" }, null)]
    [InlineData(new[] { "--database" }, null)]
    public void The_command_line_names_the_database(string[] args, string? database)
    {
        var s = ServerCommandLine.Parse(args, out var error);
        Assert.Equal(database, s?.Backend.Database);
        Assert.Equal(database == null, error.Contains("--database"));
    }

    [PostgresFact]
    public void Tables_are_made_once_by_servers_starting_together_and_a_newer_schema_is_refused()
    {
        string url = PostgresTestCluster.CreateDatabase("schema");
        var stores = new PostgresBackendStorage[4];
        Parallel.For(0, stores.Length, i => stores[i] = new PostgresBackendStorage(url));
        try
        {
            Assert.Equal(PostgresBackendStorage.SchemaSteps.Count, stores[0].Database.VersionOf(PostgresBackendStorage.Component));
            stores[0].SetNode("DATA_RANKING", "a", "{\"m_iScore\":1}");
            using (var again = new PostgresBackendStorage(url)) Assert.Equal("{\"m_iScore\":1}", again.GetNode("DATA_RANKING", "a"));

            using (var c = stores[0].Database.DataSource.CreateCommand("UPDATE schema_versions SET version = version + 1 WHERE component = 'backend';"))
                c.ExecuteNonQuery();
            var ex = Assert.Throws<InvalidOperationException>(() => new PostgresBackendStorage(url));
            Assert.Contains("newer", ex.Message);
            Assert.Equal("{\"m_iScore\":1}", stores[1].GetNode("DATA_RANKING", "a")); // nothing lost
        }
        finally
        {
            foreach (var s in stores) s.Dispose();
        }
    }

    [PostgresFact]
    public void A_database_from_before_the_running_owner_totals_counts_its_rows_against_the_quota()
    {
        string url = PostgresTestCluster.CreateDatabase("totals");
        using (var db = new PostgresDatabase(url))
        {
            db.Upgrade(PostgresBackendStorage.Component, PostgresBackendStorage.SchemaSteps.Take(1).ToList());
            using var c = db.DataSource.CreateCommand(
                $"INSERT INTO nodes VALUES ('DATA_PROFILE', 'u1', '\"{new string('p', 598)}\"', 0, 'u1'), " +
                $"('DATA_LEVEL', 'u1', '\"{new string('l', 298)}\"', 0, 'u1'), ('DATA_LEVEL', 'u2', '{{}}', 0, 'u2');");
            c.ExecuteNonQuery();
        }
        using var s = new PostgresBackendStorage(url);
        Assert.False(s.SetOwnedNode("DATA_GOODS", "u1", "\"" + new string('g', 198) + "\"", "u1", 1000)); // 900 held
        Assert.True(s.SetOwnedNode("DATA_GOODS", "u1", "\"" + new string('g', 98) + "\"", "u1", 1000));
        Assert.True(s.SetOwnedNode("DATA_GOODS", "u2", "\"" + new string('g', 996) + "\"", "u2", 1000));
        Assert.Equal("\"" + new string('p', 598) + "\"", s.GetNode("DATA_PROFILE", "u1"));
    }

    [PostgresFact]
    public void The_ranking_query_walks_its_index_instead_of_sorting_every_row()
    {
        using var store = new PostgresBackendStorage(PostgresTestCluster.CreateDatabase("ranking"));
        using (var c = store.Database.DataSource.CreateCommand(
                   "INSERT INTO nodes (parent, key, json, updated) SELECT 'DATA_RANKING', 'u' || i, '{\"m_iScore\":' || (i * 7919 % 100000) || '}', 0 " +
                   "FROM generate_series(1, 20000) i; ANALYZE nodes;"))
            c.ExecuteNonQuery();

        using var cmd = store.Database.DataSource.CreateCommand("EXPLAIN " + PostgresBackendStorage.RankingQuery);
        cmd.Parameters.AddWithValue("p", "DATA_RANKING");
        cmd.Parameters.AddWithValue("n", 20);
        var plan = new List<string>();
        using (var r = cmd.ExecuteReader()) while (r.Read()) plan.Add(r.GetString(0));
        string text = string.Join('\n', plan);
        Assert.Contains("nodes_ranking", text);
        Assert.DoesNotContain("Sort", text);

        var top = store.ChildrenOrderedBy("DATA_RANKING", PostgresBackendStorage.RankingField, 3);
        var expected = Enumerable.Range(1, 20000).Select(i => i * 7919 % 100000).Order().TakeLast(3);
        Assert.Equal(expected, top.Select(t => int.Parse(t.Json.Split(':')[1].TrimEnd('}'))));
    }

    [PostgresFact]
    public void Two_server_processes_on_one_database_serve_the_same_players_and_one_survives_the_other()
    {
        string url = PostgresTestCluster.CreateDatabase("nodes");
        var a = new BackendTestServer(database: url);
        using var b = new BackendTestServer(database: url);
        try
        {
            // A session made on one node is good on the other, and a write on one reads back on the other.
            using var onA = a.NewClient();
            var guest = new AuthClient(onA).SignInAnonymously().Session!;
            using var onB = b.NewClient();
            Assert.True(new AuthClient(onB).Resume(guest).Ok);
            string path = "api/db/DATA_RANKING/" + guest.UserId;
            b.EnterLeagues(guest.UserId, 321);
            Assert.Equal(204, onB.Put(path, "{\"m_iScore\":321}").Status);
            Assert.Equal("{\"m_iScore\":321}", onA.Get(path).Body);

            // An account made on one signs in on the other; signing out on one ends the session on both.
            using var regA = a.NewClient();
            Assert.True(new AuthClient(regA).CreateAccount("nodeplayer", "secret-pw").Ok);
            using var signB = b.NewClient();
            var named = new AuthClient(signB).SignIn("nodeplayer", "secret-pw").Session!;
            using var checkA = a.NewClient();
            Assert.True(new AuthClient(checkA).Resume(named).Ok);
            Assert.Equal(204, signB.Post("api/auth/signout", "{}").Status);
            Assert.False(new AuthClient(checkA).Resume(named).Ok);

            // One node gone: the other still serves the same players.
            a.Dispose();
            Assert.False(onA.Get(path).Reached);
            using var again = b.NewClient();
            Assert.True(new AuthClient(again).Resume(guest).Ok);
            Assert.Equal("{\"m_iScore\":321}", again.Get(path).Body);
            Assert.True(new AuthClient(b.NewClient()).SignIn("nodeplayer", "secret-pw").Ok);
        }
        finally
        {
            a.Dispose();
        }
    }

    [PostgresFact]
    public void A_killed_server_process_leaves_the_other_serving_its_players()
    {
        string url = PostgresTestCluster.CreateDatabase("kill");
        string folder = Path.Combine(Path.GetTempPath(), "pinrally-nodes-" + Guid.NewGuid().ToString("N"));
        using var a = ServerProcess.Start(Path.Combine(folder, "a"), url);
        using var b = ServerProcess.Start(Path.Combine(folder, "b"), url);
        try
        {
            using var onA = new BackendClient(a.Uri, TimeSpan.FromSeconds(10));
            var guest = new AuthClient(onA).SignInAnonymously().Session!;
            string path = "api/db/DATA_RANKING/" + guest.UserId;
            using (var store = new PostgresBackendStorage(url)) store.RecordLeagueEntry(guest.UserId);
            Assert.Equal(204, onA.Put(path, "{\"m_iScore\":42}").Status);

            a.Process.Kill(); // no shutdown: as a crashed machine would
            a.Process.WaitForExit(10_000);
            Assert.False(onA.Get(path).Reached);

            using var onB = new BackendClient(b.Uri, TimeSpan.FromSeconds(10));
            Assert.True(new AuthClient(onB).Resume(guest).Ok);
            var stored = onB.Get(path);
            Assert.Equal("{\"m_iScore\":42}", stored.Body);
            using (var store = new PostgresBackendStorage(url)) store.RecordLeagueEntry(guest.UserId);
            Assert.Equal(204, onB.Put(path, "{\"m_iScore\":43}", stored.Version).Status);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [PostgresFact]
    public void Throttles_and_quotas_count_across_nodes()
    {
        string url = PostgresTestCluster.CreateDatabase("limits");
        void Tight(ServerSettings s)
        {
            s.Backend.NewAccountsPerAddress = 3;
            s.Backend.SignInSlowAfter = 1000;
            s.Backend.SignInLockAfterPerAccount = 4;
            s.Backend.RecordQuotaBytes = 200;
        }
        using var a = new BackendTestServer(database: url, configure: Tight);
        using var b = new BackendTestServer(database: url, configure: Tight);

        // New accounts from one address: three in all, wherever they are made.
        using var ca = a.NewClient();
        using var cb = b.NewClient();
        var player = new AuthClient(ca).CreateAccount("limitplayer", "right-password").Session!;
        Assert.Equal(200, ca.Post("api/auth/guest", "{}").Status);
        Assert.Equal(200, cb.Post("api/auth/guest", "{}").Status);
        Assert.Equal(429, cb.Post("api/auth/guest", "{}").Status);
        Assert.Equal(429, ca.Post("api/auth/guest", "{}").Status);

        // Failed sign-ins on one name, two on each node: the fifth try is refused on both, right password or not.
        const string wrong = "{\"userName\":\"limitplayer\",\"password\":\"wrong-password\"}";
        foreach (var c in new[] { ca, cb, ca, cb }) Assert.Equal(401, c.Post("api/auth/login", wrong).Status);
        Assert.Equal(429, ca.Post("api/auth/login", "{\"userName\":\"limitplayer\",\"password\":\"right-password\"}").Status);
        Assert.Equal(429, cb.Post("api/auth/login", wrong).Status);

        // One player's record quota (200 bytes), filled on one node and then overrun on the other.
        using var pa = a.NewClient();
        using var pb = b.NewClient();
        pa.Token = pb.Token = player.Token;
        string Text(int bytes) => "\"" + new string('x', bytes - 2) + "\"";
        Assert.Equal(204, pa.Put("api/db/DATA_GAMECONPIG/" + player.UserId, Text(150)).Status);
        Assert.Equal(413, pb.Put("api/db/DATA_PROFILE/" + player.UserId, Text(60)).Status);
        Assert.Equal(204, pb.Put("api/db/DATA_PROFILE/" + player.UserId, Text(50)).Status);
    }

    [PostgresFact]
    public async Task A_server_whose_database_cannot_be_reached_fails_its_start_with_the_reason()
    {
        var settings = new ServerSettings
        {
            HttpPort = 0,
            EnableRelay = false,
            Backend = new BackendSettings { Database = PostgresTestCluster.UrlFor("no_such_database") },
        };
        var ex = await Assert.ThrowsAnyAsync<Exception>(() => ServerHost.StartAsync(settings));
        Assert.Contains("no_such_database", ex.ToString());
    }
}
