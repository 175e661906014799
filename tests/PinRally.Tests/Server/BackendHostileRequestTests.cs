/*
 * Drives the HTTP backend end to end and checks both the status it answers and what it kept
 * afterwards. A test opens a Rig, which starts a server with limits lowered to suit that test,
 * obtains a token through Guest or Register, and sends its requests through Rig.Send. Refused
 * record writes are followed by a read that must answer 404, so a right status with a stored
 * record still fails. The order of requests matters in the throttle, quota and session tests,
 * because each request can change the server's counts for the next one.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server;

/// <summary>
/// Requests a hostile player could send, raw, to the real server on a free port: every one is refused with the
/// right status and leaves nothing behind; the throttles, expiry, caps and quotas hold.
/// </summary>
public class BackendHostileRequestTests
{
    /// <summary>
    /// Shared by the tests, so it carries no default headers: token and host are set on the single
    /// request, and one test's sign-in cannot reach another's.
    /// </summary>
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// Owns one server for the length of a test. The configure callback adjusts the settings handed
    /// to that server, which is how a test gets a limit small enough to reach in a few requests.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly BackendTestServer Server;
        public Rig(Action<ServerSettings>? configure = null) => Server = new BackendTestServer(configure: configure);
        public void Dispose() => Server.Dispose();

        /// <summary>
        /// A null argument leaves its header or body out, which is how a request without sign-in is
        /// made. Error statuses come back as ordinary responses rather than exceptions, so callers
        /// have to check StatusCode themselves. If-Match is added without validation, so the client
        /// does not reject or reshape the text given.
        /// </summary>
        public HttpResponseMessage Send(HttpMethod method, string path, byte[]? body = null, string? token = null, string? host = null, string? ifMatch = null)
        {
            using var req = new HttpRequestMessage(method, new Uri(Server.Address, path));
            if (ifMatch != null) req.Headers.TryAddWithoutValidation("If-Match", ifMatch);
            if (body != null) req.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (host != null) req.Headers.Host = host;
            return s_http.Send(req);
        }

        /// <summary>
        /// Encodes the text as UTF-8 and passes it on. Bodies that are not valid UTF-8 must use the
        /// byte overload, since a string cannot carry them unchanged.
        /// </summary>
        public HttpResponseMessage Send(HttpMethod method, string path, string body, string? token = null, string? ifMatch = null) =>
            Send(method, path, Encoding.UTF8.GetBytes(body), token, ifMatch: ifMatch);

        public static string Text(HttpResponseMessage r) => r.Content.ReadAsStringAsync().GetAwaiter().GetResult();

        /// <summary>
        /// Opens a new account on every call, so it counts towards NewAccountsPerAddress. Fails the
        /// test here if the account is refused.
        /// </summary>
        public (string UserId, string Token) Guest()
        {
            var r = Send(HttpMethod.Post, "api/auth/guest", "{}");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var o = JsonNode.Parse(Text(r))!;
            return (o["userId"]!.GetValue<string>(), o["token"]!.GetValue<string>());
        }

        /// <summary>
        /// Name and password are pasted into the JSON without escaping, so pass only text free of
        /// quotes and backslashes. Returns the bare status, because callers expect refusals as well
        /// as successes.
        /// </summary>
        public HttpStatusCode Login(string name, string password) =>
            Send(HttpMethod.Post, "api/auth/login", $"{{\"userName\":\"{name}\",\"password\":\"{password}\"}}").StatusCode;

        /// <summary>
        /// Creates the account and returns the token of the session that registration opens. That
        /// session counts towards the account's session cap, just as a later login does.
        /// </summary>
        public string Register(string name, string password)
        {
            var r = Send(HttpMethod.Post, "api/auth/register", $"{{\"userName\":\"{name}\",\"password\":\"{password}\"}}");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return JsonNode.Parse(Text(r))!["token"]!.GetValue<string>();
        }
    }

    /// <summary>
    /// Pairs of a label, shown when the case fails, and a row that breaks one rule. The score
    /// 2147483647 still fits a 32-bit integer, so it has to be refused by range and not by a parse
    /// failure. The long nickname has 17 characters. The oversized row is a small object followed
    /// by 600 spaces, so its length is what is wrong with it.
    /// </summary>
    public static TheoryData<string, string> BadRankingRows => new()
    {
        { "repeated key", "{\"m_iScore\":2147483647,\"m_iScore\":1}" },
        { "score out of range", "{\"m_sNickName\":\"a\",\"m_iScore\":2147483647}" },
        { "negative score", "{\"m_iScore\":-1}" },
        { "score with exponent", "{\"m_iScore\":1e308}" },
        { "score with fraction", "{\"m_iScore\":1.5}" },
        { "score as text", "{\"m_iScore\":\"9e999\"}" },
        { "score as truth value", "{\"m_iScore\":true}" },
        { "nickname markup", "{\"m_sNickName\":\"<color=red>king</color>\",\"m_iScore\":5}" },
        { "nickname control character", "{\"m_sNickName\":\"a\\u0007b\",\"m_iScore\":5}" },
        { "nickname invisible format character", "{\"m_sNickName\":\"a\\u202Eb\",\"m_iScore\":5}" },
        { "nickname too long", "{\"m_sNickName\":\"abcdefghijklmnopq\",\"m_iScore\":5}" },
        { "nickname not text", "{\"m_sNickName\":12,\"m_iScore\":5}" },
        { "unknown key", "{\"m_iScore\":5,\"m_sNote\":\"x\"}" },
        { "not an object", "[5]" },
        { "avatar out of range", "{\"m_iScore\":5,\"m_iAvatarNumber\":100000}" },
        { "row too large", "{\"m_sNickName\":\"a\",\"m_iScore\":5,\"m_lLastTime\":" + new string('1', 1) + "}" + new string(' ', 600) },
    };

    /// <summary>
    /// The guest writes under its own user id with a valid token, so the refusal comes from the row
    /// and not from missing rights. The read afterwards proves that nothing was stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRankingRows))]
    public void A_ranking_row_without_the_rows_shape_is_refused_and_not_stored(string why, string row)
    {
        using var rig = new Rig();
        var (uid, token) = rig.Guest();
        var r = rig.Send(HttpMethod.Put, "api/db/DATA_RANKING/" + uid, row, token);
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, why + ": " + r.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, rig.Send(HttpMethod.Get, "api/db/DATA_RANKING/" + uid, token: token).StatusCode);
    }

    [Fact]
    public void A_ranking_row_of_the_game_is_stored_and_the_query_answers_it()
    {
        using var rig = new Rig();
        var (uid, token) = rig.Guest();
        const string row = "{\"m_sNickName\":\"Björn Ü\",\"m_iScore\":4500,\"m_lLastTime\":638712345678901234,\"m_iAvatarNumber\":33}";
        // Enters the player with the same score the row carries, before the row is sent.
        rig.Server.EnterLeagues(uid, 4500);
        Assert.Equal(HttpStatusCode.NoContent, rig.Send(HttpMethod.Put, "api/db/DATA_RANKING/" + uid, row, token).StatusCode);
        var q = rig.Send(HttpMethod.Get, "api/db-query/DATA_RANKING?orderBy=m_iScore&limitToLast=10", token: token);
        var rows = JsonNode.Parse(Rig.Text(q))!.AsArray();
        // Compares the stored text with the text sent, character for character, so a reordered
        // key, a changed number or an altered non-ASCII letter would fail here.
        Assert.Equal(row, Assert.Single(rows)!["json"]!.GetValue<string>());
    }

    /// <summary>
    /// Bodies are bytes because two of them are not valid UTF-8: in the first, 0xC3 opens a
    /// two-byte sequence but 0x28 cannot continue it. The repeated key sits in an inner object, so
    /// a check of the top level alone would miss it. The last body is 600 * 1024 characters plus
    /// two quotes, 614,402 bytes, and is refused for size with 413 instead of 400.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode> BadRecordWrites => new()
    {
        { "invalid UTF-8", [(byte)'"', 0x61, 0xC3, 0x28, (byte)'"'], HttpStatusCode.BadRequest },
        { "overlong UTF-8 encoding", [(byte)'"', 0xC0, 0xAF, (byte)'"'], HttpStatusCode.BadRequest },
        { "repeated key", Encoding.UTF8.GetBytes("{\"a\":1,\"b\":{\"c\":1,\"c\":2}}"), HttpStatusCode.BadRequest },
        { "two values", Encoding.UTF8.GetBytes("{} {}"), HttpStatusCode.BadRequest },
        { "nested past any record", Encoding.UTF8.GetBytes(new string('[', 40) + new string(']', 40)), HttpStatusCode.BadRequest },
        { "larger than any request", Encoding.UTF8.GetBytes("\"" + new string('x', 600 * 1024) + "\""), HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadRecordWrites))]
    public void A_record_write_the_store_could_not_keep_as_sent_is_refused(string why, byte[] body, HttpStatusCode expected)
    {
        using var rig = new Rig();
        var (uid, token) = rig.Guest();
        Assert.True(rig.Send(HttpMethod.Put, "api/db/DATA_PROFILE/" + uid, body, token).StatusCode == expected, why);
        Assert.Equal(HttpStatusCode.NotFound, rig.Send(HttpMethod.Get, "api/db/DATA_PROFILE/" + uid, token: token).StatusCode);
    }

    [Fact]
    public void Only_the_games_record_names_are_written_and_each_player_has_a_quota()
    {
        // The quota covers a player's records together: one 600-byte record fits in 1000, while a
        // second under another name would make 1200 and gets 413.
        using var rig = new Rig(s => s.Backend.RecordQuotaBytes = 1000);
        var (uid, token) = rig.Guest();
        // An unknown record name answers 403 even for the player's own id and a body as small as
        // {}.
        Assert.Equal(HttpStatusCode.Forbidden, rig.Send(HttpMethod.Put, "api/db/DATA_INVENTED/" + uid, "{}", token).StatusCode);
        string big = "\"" + new string('x', 598) + "\""; // 600 bytes
        Assert.Equal(HttpStatusCode.NoContent, rig.Send(HttpMethod.Put, "api/db/DATA_PROFILE/" + uid, big, token).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, rig.Send(HttpMethod.Put, "api/db/DATA_LEVEL/" + uid, big, token).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, rig.Send(HttpMethod.Get, "api/db/DATA_LEVEL/" + uid, token: token).StatusCode);
        // Rewriting the same record counts its new size only; another player has a quota of their own.
        Assert.Equal(HttpStatusCode.NoContent, rig.Send(HttpMethod.Put, "api/db/DATA_PROFILE/" + uid, big, token, ifMatch: "\"1\"").StatusCode);
        var (other, otherToken) = rig.Guest();
        Assert.Equal(HttpStatusCode.NoContent, rig.Send(HttpMethod.Put, "api/db/DATA_LEVEL/" + other, big, otherToken).StatusCode);
    }

    /// <summary>
    /// Sends one sync request and returns the parsed answer. A null value marks the entry as
    /// removed, and since is the last change number the caller has seen, with 0 for none. The
    /// status must be 200 even when entries are refused, because refusals are listed inside the
    /// answer.
    /// </summary>
    private static JsonObject Cloud(Rig rig, string token, long since, params (string Key, string? Value, long Stamp)[] entries)
    {
        var a = new JsonArray();
        foreach (var (k, v, s) in entries) a.Add(new JsonObject { ["key"] = k, ["value"] = v, ["stamp"] = s, ["removed"] = v == null });
        var r = rig.Send(HttpMethod.Post, "api/cloud", new JsonObject { ["entries"] = a, ["since"] = since }.ToJsonString(), token);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return JsonNode.Parse(Rig.Text(r))!.AsObject();
    }

    /// <summary>
    /// Reads either list of the answer: entries holds objects with a key, refused holds plain
    /// strings. Sorting makes the comparison independent of the order the server answers in.
    /// </summary>
    private static string[] Keys(JsonObject answer, string list = "entries") =>
        answer[list]!.AsArray().Select(n => n is JsonObject o ? o["key"]!.GetValue<string>() : n!.GetValue<string>()).Order().ToArray();

    [Fact]
    public void The_cloud_store_takes_only_the_games_keys_within_the_quota_and_answers_only_what_changed()
    {
        using var rig = new Rig(s => s.Backend.CloudQuotaBytes = 1000);
        var (_, token) = rig.Guest();
        // Two of these and the one-character value stored with the first come to 500 + 1 + 500 =
        // 1001, just past the quota of 1000.
        string v500 = new('x', 500);
        var first = Cloud(rig, token, 0, ("DATA_LEVEL", v500, 10), ("DATA_GOODS.unreadable", "x", 10), ("INVENTED", "x", 10), ("DATA_LEVEL.copy", "x", 10));
        Assert.Equal(["DATA_LEVEL.copy", "INVENTED"], Keys(first, "refused"));
        Assert.Empty(first["entries"]!.AsArray()); // everything stored is what it sent
        // Marks the point up to which this client is informed. The later calls that pass it should
        // get back only what changed after it.
        long seq = first["seq"]!.GetValue<long>();

        // Over the quota: refused and named; nothing else changed, so nothing comes back.
        var second = Cloud(rig, token, seq, ("DATA_SHOP", v500, 11));
        Assert.Equal(["DATA_SHOP"], Keys(second, "refused"));
        Assert.Empty(second["entries"]!.AsArray());

        // Another device's change comes back to this one, and only it.
        Cloud(rig, token, 0, ("DATA_MISSION", "m", 12));
        var third = Cloud(rig, token, seq);
        Assert.Equal(["DATA_MISSION"], Keys(third));
        // A client that knows nothing (or a change number the store never gave) gets the whole store.
        Assert.Equal(["DATA_GOODS.unreadable", "DATA_LEVEL", "DATA_MISSION"], Keys(Cloud(rig, token, 0)));
        Assert.Equal(3, Keys(Cloud(rig, token, 999_999)).Length);
        // An older value sent is answered with the stored, newer one.
        var stale = Cloud(rig, token, third["seq"]!.GetValue<long>(), ("DATA_LEVEL", "old", 5));
        // The client was up to date, so DATA_LEVEL returns only because the stamp it sent, 5, is
        // older than the stored 10. The old value must not replace the stored one.
        var level = Assert.Single(stale["entries"]!.AsArray())!;
        Assert.Equal((v500, 10L), (level["value"]!.GetValue<string>(), level["stamp"]!.GetValue<long>()));
    }

    [Fact]
    public void New_accounts_are_throttled_per_address()
    {
        // Guest and named accounts share this count: after three guests, a fourth guest and a
        // registration are both refused.
        using var rig = new Rig(s => s.Backend.NewAccountsPerAddress = 3);
        for (int i = 0; i < 3; i++) rig.Guest();
        var refused = rig.Send(HttpMethod.Post, "api/auth/guest", "{}");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing Retry-After header gives null, and comparing null with zero is false, so this
        // also checks that the header is there.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal(HttpStatusCode.TooManyRequests,
            rig.Send(HttpMethod.Post, "api/auth/register", "{\"userName\":\"late_one\",\"password\":\"secret-1\"}").StatusCode);
    }

    [Fact]
    public void Failed_sign_ins_slow_down_then_lock_the_name_even_for_the_right_password()
    {
        using var rig = new Rig(s =>
        {
            // Delay starts after 2 failures and the name locks after 4. The address limit of 50 is
            // kept far away, so that the lock seen here can only come from the name.
            s.Backend.SignInSlowAfter = 2;
            s.Backend.SignInLockAfterPerAccount = 4;
            s.Backend.SignInLockAfterPerAddress = 50;
        });
        rig.Register("target_one", "right-pass");
        rig.Register("bystander", "right-pass");
        Assert.Equal(HttpStatusCode.Unauthorized, rig.Login("target_one", "wrong-1"));
        Assert.Equal(HttpStatusCode.Unauthorized, rig.Login("target_one", "wrong-2"));
        // Started after the second failure, so it times only the third, the first one that should
        // be slowed.
        var clock = Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.Unauthorized, rig.Login("Target_One", "wrong-3")); // the count ignores case
        Assert.True(clock.ElapsedMilliseconds >= 240, $"third failure answered after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(HttpStatusCode.Unauthorized, rig.Login("target_one", "wrong-4"));
        Assert.Equal(HttpStatusCode.TooManyRequests, rig.Login("target_one", "right-pass"));
        // The lock is on that name: another account signs in from the same address.
        Assert.Equal(HttpStatusCode.OK, rig.Login("bystander", "right-pass"));
    }

    [Fact]
    public void Failed_sign_ins_from_one_address_lock_that_address()
    {
        using var rig = new Rig(s =>
        {
            // The delay and the per-name lock are set out of reach, leaving the address count as
            // the only limit that can act.
            s.Backend.SignInSlowAfter = 100;
            s.Backend.SignInLockAfterPerAccount = 100;
            s.Backend.SignInLockAfterPerAddress = 5;
        });
        rig.Register("someone_real", "right-pass");
        // Each guess uses a different name, so no name gathers more than one failure while the
        // address reaches 5. The real account is then refused with its right password.
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.Unauthorized, rig.Login("guess_" + i, "whatever"));
        Assert.Equal(HttpStatusCode.TooManyRequests, rig.Login("someone_real", "right-pass"));
    }

    [Fact]
    public void Sessions_expire_when_idle_and_each_account_keeps_only_its_newest()
    {
        using var rig = new Rig(s =>
        {
            s.Backend.MaxSessionsPerAccount = 2;
            s.Backend.SessionIdle = TimeSpan.FromMilliseconds(800);
        });
        // The backend's clock moves a tick at each reading (the newest sessions stay the newest) and on when told.
        long now = DateTime.UtcNow.Ticks;
        // Set before the first session exists, so that the sessions are stamped by this clock.
        // Idle time then depends on the ticks added here and not on how fast the test runs.
        // Interlocked is used because the server may read the clock from other threads.
        rig.Server.Host.Backend.Clock = () => Interlocked.Increment(ref now);
        string first = rig.Register("many_logins", "right-pass");
        var tokens = new List<string> { first };
        for (int i = 0; i < 2; i++)
        {
            var r = rig.Send(HttpMethod.Post, "api/auth/login", "{\"userName\":\"many_logins\",\"password\":\"right-pass\"}");
            tokens.Add(JsonNode.Parse(Rig.Text(r))!["token"]!.GetValue<string>());
        }
        // Registering and two logins make three sessions against a cap of 2, so the oldest token,
        // tokens[0], has stopped working while the newest still does.
        Assert.Equal(HttpStatusCode.Unauthorized, rig.Send(HttpMethod.Get, "api/auth/me", token: tokens[0]).StatusCode);
        Assert.Equal(HttpStatusCode.OK, rig.Send(HttpMethod.Get, "api/auth/me", token: tokens[2]).StatusCode);
        // A second on the backend's clock, past the idle time.
        Interlocked.Add(ref now, TimeSpan.TicksPerSecond);
        // One second is more than the 800 ms idle limit, so the token accepted just before is now
        // refused.
        Assert.Equal(HttpStatusCode.Unauthorized, rig.Send(HttpMethod.Get, "api/auth/me", token: tokens[2]).StatusCode);
    }

    [Theory]
    [InlineData("evil.example", null, HttpStatusCode.MisdirectedRequest)]
    [InlineData("127.0.0.1.evil.example", null, HttpStatusCode.MisdirectedRequest)]
    [InlineData("10.1.2.3", null, HttpStatusCode.MisdirectedRequest)]
    [InlineData("localhost", null, HttpStatusCode.OK)]
    [InlineData("127.0.0.1", null, HttpStatusCode.OK)]
    [InlineData("bowling.example", "bowling.example", HttpStatusCode.OK)]
    [InlineData("evil.example", "*", HttpStatusCode.OK)]
    public void Only_the_servers_own_host_names_are_answered(string host, string? allowed, HttpStatusCode expected)
    {
        using var rig = new Rig(s => { if (allowed != null) s.AllowedHosts.Add(allowed); });
        string port = rig.Server.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the Host header changes, as the connection still goes to the server's real address.
        // The port is appended to match it, and a read and a write are both tried so that the rule
        // is seen to cover the two.
        Assert.Equal(expected, rig.Send(HttpMethod.Get, "api/config", host: host + ":" + port).StatusCode);
        Assert.Equal(expected, rig.Send(HttpMethod.Post, "api/auth/guest", Encoding.UTF8.GetBytes("{}"), host: host + ":" + port).StatusCode);
    }
}
