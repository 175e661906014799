/*
 * Maps the backend's HTTP routes onto one BackendService and turns its outcomes into status codes
 * and JSON. Handlers that need a session resolve the bearer token to a user id first; those on
 * database paths then check the form of the path and the caller's right to it before touching
 * data. ReadBody bounds and decodes request bodies, and small parsers turn bad JSON into nulls
 * that the handlers answer with refusals. Record versions travel as entity tags: a read gives one
 * out, and a write or removal brings it back in If-Match to be compared with the stored version.
 * The class keeps no request state of its own.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace PinRally.Server.Backend;

/// <summary>
/// The backend's HTTP JSON API: accounts and sessions under "api/auth", the realtime database under "api/db"
/// and "api/db-query", the cloud store under "api/cloud", remote configuration at "api/config" and the web
/// pages under "pages". Every call but the guest, account, configuration and page calls needs a session token
/// ("Authorization: Bearer ..."); tokens and passwords are never written to a log.
/// </summary>
public static class BackendApi
{
    public const string DeveloperKeyHeader = "X-Developer-Key";
    /// <summary>
    /// Counted in raw bytes by ReadBody, against both the declared length and what arrives. A body
    /// of exactly this size passes; one byte more is answered with 413.
    /// </summary>
    private const int MaxBodyBytes = BackendService.MaxJsonBytes * 2;

    /// <summary>
    /// The handlers capture service and config, so concurrent requests share these two instances.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, BackendService service, RemoteConfigFile config)
    {
        app.MapPost("/api/auth/guest", (HttpRequest req) =>
        {
            // Asked before CreateGuest, so a refused caller leaves no account behind.
            if (!service.MayCreateAccount(AddressOf(req))) return TooMany(service.Limits.NewAccountWindow);
            var (a, token) = service.CreateGuest();
            return SessionResult(a, token);
        });
        app.MapPost("/api/auth/register", async (HttpRequest req) =>
        {
            var body = await ReadBody(req);
            if (body.Text == null) return body.Refusal!;
            var (name, password) = Credentials(body.Text);
            // The form of the name and password is judged before the account gate, so a malformed
            // request gets 400 without asking the gate at all.
            if (!BackendService.IsValidUserName(name) || !BackendService.IsValidPassword(password)) return ErrorResult(BackendError.BadInput);
            if (!service.MayCreateAccount(AddressOf(req))) return TooMany(service.Limits.NewAccountWindow);
            var (a, token, error) = service.Register(name, password);
            return a != null ? SessionResult(a, token!) : ErrorResult(error);
        });
        app.MapPost("/api/auth/login", async (HttpRequest req) =>
        {
            var body = await ReadBody(req);
            if (body.Text == null) return body.Refusal!;
            var (name, password) = Credentials(body.Text);
            // Null means the field is missing or not a text. An empty text is not null and goes on
            // to the service.
            if (name == null || password == null) return ErrorResult(BackendError.BadInput);
            string address = AddressOf(req);
            // Locked and slowed before the password is checked, so a locked name tells nothing, right or wrong.
            var (locked, delay) = service.SignInGate(name, address);
            if (locked) return TooMany(service.Limits.SignInFailureWindow);
            // The wait holds no thread, and a caller who disconnects cancels it, so the password
            // is then not checked.
            if (delay > TimeSpan.Zero) await Task.Delay(delay, req.HttpContext.RequestAborted);
            var (a, token, error) = service.SignIn(name, password);
            // Only a real verdict on the password is recorded, success or rejection. Other errors
            // say nothing about whether the caller knew it, so they don't reach the throttle.
            if (error is BackendError.None or BackendError.Rejected) service.SignInOutcome(name, address, a != null);
            return a != null ? SessionResult(a, token!) : ErrorResult(error);
        });
        app.MapPost("/api/auth/link", async (HttpRequest req) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            var body = await ReadBody(req);
            if (body.Text == null) return body.Refusal!;
            var (name, password) = Credentials(body.Text);
            // Name and password may be null here, unlike in register and login: judging them is
            // left to Link, whose error picks the answer.
            var (a, error) = service.Link(uid, name, password);
            // Linking opens no new session: the caller gets back the token it sent, which UserOf
            // has just accepted.
            return a != null ? SessionResult(a, BearerToken(req)!) : ErrorResult(error);
        });
        app.MapPost("/api/auth/signout", (HttpRequest req) =>
        {
            if (UserOf(req, service) == null) return Results.Unauthorized();
            service.SignOut(BearerToken(req)!);
            return Results.NoContent();
        });
        app.MapGet("/api/auth/me", (HttpRequest req) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            // The session can name an account that storage doesn't find; that is answered with
            // 401, like a bad token.
            var a = service.Storage.FindAccount(uid);
            return a == null ? Results.Unauthorized() : Json(new JsonObject { ["userId"] = a.UserId, ["userName"] = a.UserName ?? "" });
        });

        app.MapGet("/api/db/{**path}", (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            if (!service.MayRead(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            // Looked up only after the right to read is settled, so 404 is told just to callers
            // who may read the path; others get 403 whether or not a record exists.
            if (service.ReadVersioned(parts) is not { } node) return Results.NotFound();
            // The client sends this tag back in If-Match when it writes, which is how Write learns
            // which version the change was based on.
            req.HttpContext.Response.Headers.ETag = VersionTag(node.Version);
            return Results.Text(node.Json, "application/json", Encoding.UTF8);
        });
        app.MapPut("/api/db/{**path}", async (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            if (!service.MayWrite(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            // Read after the session, path and permission checks, so the body of a refused caller
            // is never buffered here.
            var body = await ReadBody(req);
            if (body.Text == null) return body.Refusal!;
            // Null is a malformed tag and ends in 400. A request with no tag is valid and carries
            // NodeWrite.Absent instead.
            if (ReadVersionOf(req) is not { } read) return Error("bad-version", StatusCodes.Status400BadRequest);
            var (outcome, put) = service.Write(uid, parts, body.Text, read);
            return outcome switch
            {
                WriteOutcome.Stored => Versioned(req, put.Version, Results.NoContent()),
                WriteOutcome.Stale => Stale(req, put.Version),
                WriteOutcome.RiseTooHigh => Results.Text(new JsonObject
                {
                    ["error"] = "ranking-rise",
                    ["reason"] = $"a ranking row rises by at most {service.Limits.MaxTrophiesPerLeagueResult} trophies for each league match " +
                                 $"entered since the last row taken ({put.FreshEntries} entered), so {put.StoredScore} can't become " +
                                 RankingRise.ScoreOf(body.Text).ToString(CultureInfo.InvariantCulture),
                }.ToJsonString(), "application/json", Encoding.UTF8, StatusCodes.Status400BadRequest),
                WriteOutcome.OverQuota => Error("quota", StatusCodes.Status413PayloadTooLarge),
                _ => Error("bad-input", StatusCodes.Status400BadRequest),
            };
        });
        app.MapDelete("/api/db/{**path}", (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            if (!service.MayWrite(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            if (ReadVersionOf(req) is not { } read) return Error("bad-version", StatusCodes.Status400BadRequest);
            var put = service.Remove(parts, read);
            // Any removal that wasn't stored is answered as stale: 409 with the version the
            // service reports.
            return put.Stored ? Results.NoContent() : Stale(req, put.Version);
        });
        app.MapGet("/api/db-query/{**path}", (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            string field = req.Query["orderBy"].ToString();
            // The sort field must be a single path segment; a value that splits into more, or
            // doesn't split at all, gets 400.
            if (BackendService.SplitPath(field) is not { Length: 1 }) return Results.BadRequest();
            // NumberStyles.None takes digits only, so an empty value, "-5", "+5" and " 5" are
            // refused with 400, as is a number too big for an int. "0" parses and is passed on to
            // Query.
            if (!int.TryParse(req.Query["limitToLast"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int limit)) return Results.BadRequest();
            // Nodes listed as public are open to every signed-in user, judged by the first segment
            // alone. Other paths need the same right as a direct read.
            if (!BackendService.PublicNodes.Contains(parts[0]) && !service.MayRead(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            var rows = new JsonArray();
            // True only for the ranking node itself; a longer path beneath it is not filtered.
            bool ranking = parts is [BackendService.RankingNode];
            foreach (var r in service.Query(parts, field, limit))
            {
                // A row stored before rows were checked is left out rather than handed to every player.
                if (ranking && !service.IsRankingRow(r.Json)) continue;
                // The stored JSON goes out as a text inside the row, not as a nested object, so
                // the client can recover exactly the text that was stored.
                rows.Add(new JsonObject { ["key"] = r.Key, ["json"] = r.Json });
            }
            return Json(rows);
        });

        app.MapPost("/api/cloud", async (HttpRequest req) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            var body = await ReadBody(req);
            if (body.Text == null) return body.Refusal!;
            if (ParseCloud(body.Text) is not { } sent) return Results.BadRequest();
            // Entries that the merge refuses don't fail the call: the answer is still 200, with
            // their keys and reasons beside the merged entries.
            var merge = service.MergeCloud(uid, sent.Entries, sent.Since);
            var entries = new JsonArray();
            foreach (var e in merge.Entries)
                entries.Add(new JsonObject { ["key"] = e.Key, ["value"] = e.Value, ["stamp"] = e.Stamp, ["removed"] = e.Value == null });
            // "refused" names the keys (what every client reads), "refusals" each with its reason.
            var refused = new JsonArray();
            var refusals = new JsonArray();
            foreach (var x in merge.Refused)
            {
                refused.Add(x.Key);
                refusals.Add(new JsonObject { ["key"] = x.Key, ["reason"] = x.Reason });
            }
            return Json(new JsonObject { ["entries"] = entries, ["seq"] = merge.Seq, ["refused"] = refused, ["refusals"] = refusals });
        });

        app.MapGet("/api/config", () =>
        {
            var o = new JsonObject();
            // Values() is asked on each request rather than once when the routes are mapped.
            foreach (var (k, v) in config.Values()) o[k] = v;
            return Json(o);
        });

        app.MapGet("/pages/{name}", (string name, HttpRequest req) =>
        {
            // Without a "lang" parameter the page code receives an empty text, not null. A null
            // page means the name is unknown and becomes 404.
            string? html = WebPages.Html(name, req.Query["lang"].ToString(), service.Limits.SupportContact);
            return html == null ? Results.NotFound() : Results.Text(html, "text/html", Encoding.UTF8);
        });
    }

    /// <summary>A record version as its entity tag: the number in quotes.</summary>
    private static string VersionTag(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    /// <summary>
    /// The version a write was made from: its If-Match tag, or <see cref="NodeWrite.Absent"/> when it names none
    /// (a writer that read nothing may only make a new record); none for a tag that is not one of ours.
    /// </summary>
    private static long? ReadVersionOf(HttpRequest req)
    {
        var values = req.Headers.IfMatch;
        if (values.Count == 0) return NodeWrite.Absent;
        // Several If-Match values become an empty tag, which the length check below turns into
        // null.
        string tag = values.Count == 1 ? values[0]!.Trim() : "";
        // A weak tag counts as its strong form: W/"12" is read as "12".
        if (tag.StartsWith("W/", StringComparison.Ordinal)) tag = tag[2..];
        // Two quotes around 1 to 20 characters. "12" with its quotes has length 4 and gives 12,
        // while a bare * has length 1 and gives null.
        if (tag.Length is < 3 or > 22 || tag[0] != '"' || tag[^1] != '"') return null;
        // Signs, spaces and inner quotes fail the parse, and so does a number beyond the range of
        // long; each gives null rather than a wrong version.
        return long.TryParse(tag.AsSpan(1, tag.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : null;
    }

    private static IResult Versioned(HttpRequest req, long version, IResult result)
    {
        // Set now because the result is executed after the handler returns. A version of 0 or less
        // gets no tag.
        if (version > 0) req.HttpContext.Response.Headers.ETag = VersionTag(version);
        return result;
    }

    // The stored version comes back with the refusal, so the writer can read the record again and decide.
    private static IResult Stale(HttpRequest req, long version) =>
        Versioned(req, version, Results.Text(new JsonObject { ["error"] = "stale", ["version"] = version }.ToJsonString(),
            "application/json", Encoding.UTF8, StatusCodes.Status409Conflict));

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json", Encoding.UTF8);

    /// <summary>
    /// A guest has no name, so userName is sent as an empty text and clients always find the field.
    /// </summary>
    private static IResult SessionResult(AccountRecord a, string token) =>
        Json(new JsonObject { ["userId"] = a.UserId, ["userName"] = a.UserName ?? "", ["token"] = token });

    /// <summary>
    /// Errors not named here, Rejected among them, fall through to a plain 401 without a reason.
    /// </summary>
    private static IResult ErrorResult(BackendError error) => error switch
    {
        BackendError.BadInput => Error("bad-input", 400),
        BackendError.NameTaken => Error("name-taken", 409),
        BackendError.AlreadyLinked => Error("already-linked", 409),
        _ => Results.Unauthorized(),
    };

    private static IResult Error(string code, int status) =>
        Results.Text(new JsonObject { ["error"] = code }.ToJsonString(), "application/json", Encoding.UTF8, status);

    /// <summary>429 with the seconds until the window that refused the call is surely over.</summary>
    private static IResult TooMany(TimeSpan window) => new TooManyResult((int)Math.Ceiling(window.TotalSeconds));

    /// <summary>
    /// The seconds arrive already rounded up by TooMany, so a window of 90.2 seconds is sent as 91
    /// and a client that obeys doesn't come back early.
    /// </summary>
    private sealed class TooManyResult(int retryAfterSeconds) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            // Status and headers must be set before the body is written, since the first write
            // sends them.
            http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            http.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            http.Response.ContentType = "application/json";
            return http.Response.WriteAsync("{\"error\":\"too-many\"}");
        }
    }

    /// <summary>The caller's address as the throttles count it (an IPv4 caller on a dual-stack socket as IPv4).</summary>
    private static string AddressOf(HttpRequest req)
    {
        var ip = req.HttpContext.Connection.RemoteIpAddress;
        // Callers without a known address share this one name, and so are throttled together.
        if (ip == null) return "unknown";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return ip.ToString();
    }

    private static string? BearerToken(HttpRequest req)
    {
        string header = req.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    /// <summary>
    /// Null means no valid session; handlers that need one call this first and answer 401.
    /// </summary>
    private static string? UserOf(HttpRequest req, BackendService service) => service.Authenticate(BearerToken(req));

    /// <summary>
    /// The key adds to a session and doesn't replace one: the routes that use it have already
    /// called UserOf. Null means the header was not sent.
    /// </summary>
    private static string? DeveloperKey(HttpRequest req) =>
        req.Headers.TryGetValue(DeveloperKeyHeader, out var v) ? v.ToString() : null;

    /// <summary>
    /// Encoding.UTF8 would put replacement characters in place of bad bytes; this one throws, and
    /// ReadBody turns that into 400.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The request body as text, or the answer refusing it: 413 when it is larger than any request the game
    /// makes, 400 when it is not valid UTF-8 (stored text must be exactly what was sent, never a repaired copy).
    /// </summary>
    private static async Task<(string? Text, IResult? Refusal)> ReadBody(HttpRequest req)
    {
        // Without a declared length the comparison is false, and the size is caught by the
        // counting below.
        if (req.ContentLength > MaxBodyBytes) return (null, Error("too-large", StatusCodes.Status413PayloadTooLarge));
        // The buffer grows with what has arrived, never with what was declared: a client that declares the
        // largest body and sends a byte a second holds a few bytes of the server, not the whole body's room.
        var buffer = new byte[Math.Min(16 * 1024, (int)(req.ContentLength ?? 16 * 1024) + 1)];
        int total = 0, n;
        while (true)
        {
            // The buffer must have room before each read: a read into no space returns 0 and would
            // pass for the end of the body. Starting one byte larger than a small declared length
            // lets the closing read happen without growing.
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxBodyBytes) return (null, Error("too-large", StatusCodes.Status413PayloadTooLarge));
                // Doubles up to one byte past the limit. That extra byte is what tells a body of
                // exactly the limit from one that is too large.
                Array.Resize(ref buffer, Math.Min(MaxBodyBytes + 1, buffer.Length * 2));
            }
            n = await req.Body.ReadAsync(buffer.AsMemory(total, buffer.Length - total), req.HttpContext.RequestAborted);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBodyBytes) return (null, Error("too-large", StatusCodes.Status413PayloadTooLarge));
        try
        {
            // GetString would keep a leading UTF-8 byte order mark as a character in the text, so
            // its three bytes are skipped.
            int start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return (s_strictUtf8.GetString(buffer, start, total - start), null);
        }
        catch (DecoderFallbackException) { return (null, Error("bad-utf8", StatusCodes.Status400BadRequest)); }
    }

    /// <summary>
    /// Bad JSON, a body that isn't an object and missing fields all come out as nulls, so callers
    /// have one case to refuse.
    /// </summary>
    private static (string? Name, string? Password) Credentials(string? body)
    {
        try
        {
            if (body == null || JsonNode.Parse(body) is not JsonObject o) return (null, null);
            return (Str(o["userName"]), Str(o["password"]));
        }
        catch (System.Text.Json.JsonException) { return (null, null); }
        catch (InvalidOperationException) { return (null, null); }
    }

    /// <summary>
    /// Only a JSON text passes: a number, true, null or a missing field gives null and is never
    /// converted.
    /// </summary>
    private static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>
    /// Null refuses the whole request, when the body isn't an object with an "entries" array. An
    /// empty array is valid and gives an empty list.
    /// </summary>
    private static (List<CloudEntry> Entries, long Since)? ParseCloud(string? body)
    {
        try
        {
            if (body == null || JsonNode.Parse(body) is not JsonObject o || o["entries"] is not JsonArray a) return null;
            // A missing, negative or non-integer "since" counts as 0.
            long since = o["since"] is JsonValue sn && sn.TryGetValue(out long sq) && sq > 0 ? sq : 0;
            var list = new List<CloudEntry>();
            foreach (var n in a)
            {
                // An entry that is not an object or has no text key is skipped; the others still
                // count.
                if (n is not JsonObject e || Str(e["key"]) is not { } key) continue;
                // Only a JSON true marks a removal; the text "true" doesn't.
                bool removed = e["removed"] is JsonValue rv && rv.TryGetValue(out bool b) && b;
                long stamp = e["stamp"] is JsonValue sv && sv.TryGetValue(out long s) ? s : 0;
                // A null value means removal from here on, so a kept entry whose value is missing
                // or not a text becomes an empty text instead.
                list.Add(new CloudEntry(key, removed ? null : Str(e["value"]) ?? "", stamp));
            }
            return (list, since);
        }
        catch (System.Text.Json.JsonException) { return null; }
        catch (InvalidOperationException) { return null; } // a key named twice
    }
}
