using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using PinRally.Server.Backend;
using PinRally.Server.Relay;

namespace PinRally.Server.Matchmaking;

/// <summary>
/// "POST /api/relay/match": a league search's one call. With the player's session it answers which relay and
/// room to join and a ticket for them: {"host","port","room","ticket","created"}. The body names the game
/// version, region and tier: {"version":"..","region":"..","tier":N}.
/// </summary>
public static class MatchEndpoint
{
    public const string Path = "/api/relay/match";
    private const int MaxBodyBytes = 1024;

    public static void Map(WebApplication app, BackendService service, IRoomDirectory directory, Func<RelayNode?> nearest,
        RelayTicket tickets, int ticketSeconds, int maxPlayers, int seatsPerMinute)
    {
        app.MapPost(Path, async (HttpRequest req) =>
        {
            string header = req.Headers.Authorization.ToString();
            string? token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
            if (service.AuthenticateSession(token) is not { } who) return Results.Unauthorized();
            string uid = who.UserId;
            if (nearest() is not { } node) return Results.NotFound();
            if (Parse(await ReadBody(req)) is not { } ask) return Results.BadRequest();
            // Each seat may make a directory row: an account gets a player's share, counted across nodes.
            if (service.Storage.AddToCounter("relay-seat:" + uid, DateTime.UtcNow.Ticks, TimeSpan.TicksPerMinute) > seatsPerMinute)
            {
                req.HttpContext.Response.Headers.RetryAfter = "60";
                return Results.StatusCode(429);
            }
            DirectorySeat seat;
            try
            {
                seat = directory.TakeSeat(new SeatRequest(RelayHello.ScopeOf(ask.Version, ask.Region), RelayServer.LeagueTierKey + "=" + ask.Tier, uid, maxPlayers, node));
                // Every seat handed out is a league entry, whichever directory gave it: what the player's ranking
                // row may next rise by.
                service.RecordLeagueEntry(uid);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                Console.Error.WriteLine("PinRally server: the relay directory gave no seat (" + e.GetType().Name + ")");
                return req.HttpContext.RequestServices.GetRequiredService<StoreOutage>().Answer(req.HttpContext, e);
            }
            // The seat ticket names the session it was taken on: signing out ends it too.
            string ticket = tickets.Issue(uid, DateTimeOffset.UtcNow.AddSeconds(ticketSeconds), seat.Room, who.SessionId);
            var answer = new JsonObject
            {
                ["host"] = seat.Relay.Host, ["port"] = seat.Relay.Port, ["room"] = seat.Room, ["ticket"] = ticket,
                ["created"] = seat.Created,
            };
            return Results.Text(answer.ToJsonString(), "application/json", Encoding.UTF8);
        });
    }

    private sealed record Ask(string Version, string Region, int Tier);

    private static Ask? Parse(string? body)
    {
        try
        {
            if (body == null || JsonNode.Parse(body) is not JsonObject o) return null;
            if (o.Count != 3) return null;
            if (o["version"] is not JsonValue v || !v.TryGetValue(out string? version) || !Name(version)) return null;
            if (o["region"] is not JsonValue r || !r.TryGetValue(out string? region) || !Name(region)) return null;
            if (o["tier"] is not JsonValue t || !t.TryGetValue(out int tier) || tier is < 0 or > 10_000) return null;
            return new Ask(version!, region!, tier);
        }
        catch (System.Text.Json.JsonException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    private static bool Name(string? s) =>
        s is { Length: > 0 and <= RelayProtocol.MaxNameLength } && !s.Contains('|') && s.All(c => !char.IsControl(c));

    private static async Task<string?> ReadBody(HttpRequest req)
    {
        if (req.ContentLength > MaxBodyBytes) return null;
        var buffer = new byte[MaxBodyBytes + 1];
        int total = 0, n;
        while ((n = await req.Body.ReadAsync(buffer.AsMemory(total, buffer.Length - total))) > 0)
        {
            total += n;
            if (total > MaxBodyBytes) return null;
        }
        try { return new UTF8Encoding(false, true).GetString(buffer, 0, total); }
        catch (DecoderFallbackException) { return null; }
    }
}
