using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using PinRally.Platform.Online;
using PinRally.Server.Backend;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server.Storage;

/// <summary>
/// A real PostgreSQL stopped with SIGSTOP under a real server process: every request is answered 503 with a
/// Retry-After within the database limits (not held for as long as the database is stuck), the game takes it as
/// "try again later" and keeps its session, and once the database goes on (SIGCONT) the same calls succeed.
/// </summary>
public class DatabaseStallTests
{
    // The longest a stalled request may take: a statement's limit, then its cancel, which goes over a connection
    // of its own that the stalled server holds up as well (measured: twice the connect limit), with room for a
    // loaded machine.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(PostgresDatabase.CommandSeconds + 2 * PostgresDatabase.ConnectSeconds + 2);

    [PostgresFact]
    public void A_stalled_database_answers_503_with_retry_after_quickly_and_the_game_tries_again_later()
    {
        using var cluster = PostgresTestCluster.StartOwn(durable: false);
        string url = cluster.CreateDatabase("stall");
        string folder = Path.Combine(Path.GetTempPath(), "pinrally-stall-" + Guid.NewGuid().ToString("N"));
        using var server = ServerProcess.Start(folder, url);
        bool stopped = false;
        try
        {
            using var game = new BackendClient(server.Uri, TimeSpan.FromSeconds(15));
            var auth = new AuthClient(game);
            var guest = auth.SignInAnonymously().Session!;
            string path = "api/db/DATA_LEVEL/" + guest.UserId;
            Assert.Equal(204, game.Put(path, "{\"m_iLevel\":7}").Status);

            cluster.Signal(stop: true);
            stopped = true;
            using var http = new HttpClient { BaseAddress = server.Uri, Timeout = TimeSpan.FromSeconds(30) };
            var calls = new (HttpMethod Method, string Path, string? Body)[]
            {
                (HttpMethod.Get, path, null),
                (HttpMethod.Put, path, "{\"m_iLevel\":8}"),
                (HttpMethod.Get, "api/auth/me", null),
                (HttpMethod.Post, "api/auth/guest", "{}"),
                (HttpMethod.Post, "api/auth/login", "{\"userName\":\"nobody\",\"password\":\"secret-pw\"}"),
            };
            // All at once, as players would be: none is held past the bound.
            var answers = calls.Select(c => Task.Run<(string Path, HttpStatusCode Status, TimeSpan? Retry, TimeSpan Elapsed, string Error)>(() =>
            {
                using var req = new HttpRequestMessage(c.Method, c.Path);
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", guest.Token);
                if (c.Body != null) req.Content = new StringContent(c.Body, Encoding.UTF8, "application/json");
                var clock = Stopwatch.StartNew();
                try
                {
                    using var r = http.Send(req);
                    return (c.Path, r.StatusCode, r.Headers.RetryAfter?.Delta, clock.Elapsed, "");
                }
                catch (HttpRequestException e)
                {
                    return (c.Path, (HttpStatusCode)0, (TimeSpan?)null, clock.Elapsed, e.InnerException?.Message ?? e.Message);
                }
            })).ToArray();
            var got = answers.Select(t => t.Result).ToArray();
            string all = string.Join("; ", got.Select(g => $"{g.Path} {(int)g.Status} {g.Elapsed.TotalSeconds:F1} s {g.Error}"));
            foreach (var (p, status, retry, took, _) in got)
            {
                Assert.True(status == HttpStatusCode.ServiceUnavailable, $"{p}: {status}: {all}");
                Assert.Equal(TimeSpan.FromSeconds(StoreOutage.RetryAfterSeconds), retry);
                Assert.True(took < Bound, $"{p} took {took}: {all}");
            }

            // The game: "try again later", its session kept; a guest start is not a failed sign-in.
            var resumed = auth.Resume(guest);
            Assert.Equal(AuthFailure.Busy, resumed.Failure);
            Assert.Equal(guest.Token, game.Token);
            Assert.Equal(AuthFailure.Busy, new AuthClient(new BackendClient(server.Uri, TimeSpan.FromSeconds(15))).SignInAnonymously().Failure);
            Assert.Contains(server.ErrorLines, l => l.Contains("the database does not answer", StringComparison.Ordinal));

            cluster.Signal(stop: false);
            stopped = false;
            // A real server process on a real database: it comes back when the database does, in real time.
            var back = Stopwatch.StartNew();
            while (!auth.Resume(guest).Ok) Assert.True(back.Elapsed < TimeSpan.FromSeconds(30), "the server did not recover");
            var stored = game.Get(path);
            Assert.Equal("{\"m_iLevel\":7}", stored.Body); // the write turned away was not half made
            Assert.Equal(204, game.Put(path, "{\"m_iLevel\":9}", stored.Version).Status);
            Assert.Equal("{\"m_iLevel\":9}", game.Get(path).Body);
            // The server process writes the line from its own thread, as it notices.
            var end = Stopwatch.StartNew();
            while (!server.ErrorLines.Any(l => l.Contains("the database answers again", StringComparison.Ordinal)) && end.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
            Assert.Contains(server.ErrorLines, l => l.Contains("the database answers again", StringComparison.Ordinal));
        }
        finally
        {
            if (stopped) cluster.Signal(stop: false);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
