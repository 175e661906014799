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
    private const int MaxBodyBytes = BackendService.MaxJsonBytes * 2;

    public static void Map(IEndpointRouteBuilder app, BackendService service, RemoteConfigFile config)
    {
        app.MapPost("/api/auth/guest", () =>
        {
            var (a, token) = service.CreateGuest();
            return SessionResult(a, token);
        });
        app.MapPost("/api/auth/register", async (HttpRequest req) =>
        {
            var (name, password) = Credentials(await ReadBody(req));
            var (a, token, error) = service.Register(name, password);
            return a != null ? SessionResult(a, token!) : ErrorResult(error);
        });
        app.MapPost("/api/auth/login", async (HttpRequest req) =>
        {
            var (name, password) = Credentials(await ReadBody(req));
            var (a, token, error) = service.SignIn(name, password);
            return a != null ? SessionResult(a, token!) : ErrorResult(error);
        });
        app.MapPost("/api/auth/link", async (HttpRequest req) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            var (name, password) = Credentials(await ReadBody(req));
            var (a, error) = service.Link(uid, name, password);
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
            var a = service.Storage.FindAccount(uid);
            return a == null ? Results.Unauthorized() : Json(new JsonObject { ["userId"] = a.UserId, ["userName"] = a.UserName ?? "" });
        });

        app.MapGet("/api/db/{**path}", (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            if (!service.MayRead(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            string? json = service.Read(parts);
            return json == null ? Results.NotFound() : Results.Text(json, "application/json", Encoding.UTF8);
        });
        app.MapPut("/api/db/{**path}", async (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            if (!service.MayWrite(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            string? body = await ReadBody(req);
            return body != null && service.Write(parts, body) ? Results.NoContent() : Results.BadRequest();
        });
        app.MapDelete("/api/db/{**path}", (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            if (!service.MayWrite(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            service.Remove(parts);
            return Results.NoContent();
        });
        app.MapGet("/api/db-query/{**path}", (HttpRequest req, string path) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (BackendService.SplitPath(path) is not { } parts) return Results.BadRequest();
            string field = req.Query["orderBy"].ToString();
            if (BackendService.SplitPath(field) is not { Length: 1 }) return Results.BadRequest();
            if (!int.TryParse(req.Query["limitToLast"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int limit)) return Results.BadRequest();
            if (!BackendService.PublicNodes.Contains(parts[0]) && !service.MayRead(uid, parts, DeveloperKey(req))) return Results.StatusCode(403);
            var rows = new JsonArray();
            foreach (var r in service.Query(parts, field, limit)) rows.Add(new JsonObject { ["key"] = r.Key, ["json"] = r.Json });
            return Json(rows);
        });

        app.MapPost("/api/cloud", async (HttpRequest req) =>
        {
            if (UserOf(req, service) is not { } uid) return Results.Unauthorized();
            if (ParseCloud(await ReadBody(req)) is not { } sent) return Results.BadRequest();
            var entries = new JsonArray();
            foreach (var e in service.MergeCloud(uid, sent))
                entries.Add(new JsonObject { ["key"] = e.Key, ["value"] = e.Value, ["stamp"] = e.Stamp, ["removed"] = e.Value == null });
            return Json(new JsonObject { ["entries"] = entries });
        });

        app.MapGet("/api/config", () =>
        {
            var o = new JsonObject();
            foreach (var (k, v) in config.Values()) o[k] = v;
            return Json(o);
        });

        app.MapGet("/pages/{name}", (string name, HttpRequest req) =>
        {
            string? html = WebPages.Html(name, req.Query["lang"].ToString());
            return html == null ? Results.NotFound() : Results.Text(html, "text/html", Encoding.UTF8);
        });
    }

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json", Encoding.UTF8);

    private static IResult SessionResult(AccountRecord a, string token) =>
        Json(new JsonObject { ["userId"] = a.UserId, ["userName"] = a.UserName ?? "", ["token"] = token });

    private static IResult ErrorResult(BackendError error) => error switch
    {
        BackendError.BadInput => Results.Text(new JsonObject { ["error"] = "bad-input" }.ToJsonString(), "application/json", Encoding.UTF8, 400),
        BackendError.NameTaken => Results.Text(new JsonObject { ["error"] = "name-taken" }.ToJsonString(), "application/json", Encoding.UTF8, 409),
        BackendError.AlreadyLinked => Results.Text(new JsonObject { ["error"] = "already-linked" }.ToJsonString(), "application/json", Encoding.UTF8, 409),
        _ => Results.Unauthorized(),
    };

    private static string? BearerToken(HttpRequest req)
    {
        string header = req.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    private static string? UserOf(HttpRequest req, BackendService service) => service.Authenticate(BearerToken(req));

    private static string? DeveloperKey(HttpRequest req) =>
        req.Headers.TryGetValue(DeveloperKeyHeader, out var v) ? v.ToString() : null;

    /// <summary>The request body as text; none when it is larger than any request the game makes.</summary>
    private static async Task<string?> ReadBody(HttpRequest req)
    {
        if (req.ContentLength > MaxBodyBytes) return null;
        using var reader = new StreamReader(req.Body, Encoding.UTF8);
        var buffer = new char[MaxBodyBytes + 1];
        int total = 0, n;
        while ((n = await reader.ReadAsync(buffer.AsMemory(total, buffer.Length - total))) > 0)
        {
            total += n;
            if (total > MaxBodyBytes) return null;
        }
        return new string(buffer, 0, total);
    }

    private static (string? Name, string? Password) Credentials(string? body)
    {
        try
        {
            if (body == null || JsonNode.Parse(body) is not JsonObject o) return (null, null);
            return (Str(o["userName"]), Str(o["password"]));
        }
        catch (System.Text.Json.JsonException) { return (null, null); }
    }

    private static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static List<CloudEntry>? ParseCloud(string? body)
    {
        try
        {
            if (body == null || JsonNode.Parse(body) is not JsonObject o || o["entries"] is not JsonArray a) return null;
            var list = new List<CloudEntry>();
            foreach (var n in a)
            {
                if (n is not JsonObject e || Str(e["key"]) is not { } key) continue;
                bool removed = e["removed"] is JsonValue rv && rv.TryGetValue(out bool b) && b;
                long stamp = e["stamp"] is JsonValue sv && sv.TryGetValue(out long s) ? s : 0;
                list.Add(new CloudEntry(key, removed ? null : Str(e["value"]) ?? "", stamp));
            }
            return list;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
