using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace PinRally.Server.Backend;

/// <summary>
/// A database that does not answer in time (stopped, stalled, its pool used up) fails the request quickly with
/// 503 and a Retry-After, never a held request or a 500: the game takes it as "try again later". The operator
/// reads one line when the outage starts and one when the database answers again, with how many requests were
/// turned away meanwhile.
/// </summary>
public sealed class StoreOutage
{
    /// <summary>The seconds a client is asked to wait before it asks again.</summary>
    public const int RetryAfterSeconds = 5;

    private readonly object _gate = new();
    private long _since; // Stopwatch timestamp of the outage's first refusal, 0 when none
    private long _refused;

    /// <summary>Whether requests are being turned away now.</summary>
    public bool Out => Interlocked.Read(ref _since) != 0;

    /// <summary>Whether the exception says the store can't be reached or did not answer in time.</summary>
    public static bool IsOutage(Exception e) => e switch
    {
        // A server error (a broken constraint, bad SQL) is a fault, not an outage, unless it says "try again".
        Npgsql.PostgresException pg => pg.IsTransient,
        Npgsql.NpgsqlException => true,
        TimeoutException => true,
        // SQLite's "busy" and "locked": another writer held the file past the wait.
        Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 } => true,
        AggregateException { InnerExceptions.Count: 1 } a => IsOutage(a.InnerExceptions[0]),
        _ => false,
    };

    /// <summary>Puts the outage answer around every later step of the pipeline.</summary>
    public void Use(WebApplication app) => app.Use(async (context, next) =>
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (IsOutage(e) && !context.Response.HasStarted)
        {
            Refused(e);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("{\"error\":\"busy\"}").ConfigureAwait(false);
            return;
        }
        if (Out && context.Response.StatusCode != StatusCodes.Status503ServiceUnavailable && UsesStore(context.Request.Path)) Recovered();
    });

    /// <summary>Sets the answer for a call that caught the outage itself (503 with the same Retry-After).</summary>
    public IResult Answer(HttpContext context, Exception e)
    {
        Refused(e);
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Text("{\"error\":\"busy\"}", "application/json", System.Text.Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
    }

    // The configuration, the pages and the relay's address are answered without the database.
    private static bool UsesStore(PathString path) =>
        path.StartsWithSegments("/api") && !path.StartsWithSegments("/api/config");

    private void Refused(Exception e)
    {
        Interlocked.Increment(ref _refused);
        lock (_gate)
        {
            if (_since != 0) return;
            _since = Stopwatch.GetTimestamp();
        }
        Console.Error.WriteLine($"PinRally server: the database does not answer ({Reason(e)}); requests get 503, Retry-After {RetryAfterSeconds} s, until it does");
    }

    private void Recovered()
    {
        long since;
        lock (_gate)
        {
            since = _since;
            if (since == 0) return;
            _since = 0;
        }
        long refused = Interlocked.Exchange(ref _refused, 0);
        Console.Error.WriteLine($"PinRally server: the database answers again after {Stopwatch.GetElapsedTime(since).TotalSeconds:F0} s; {refused} requests got 503 meanwhile");
    }

    private static string Reason(Exception e)
    {
        var inner = e.InnerException is TimeoutException or System.Net.Sockets.SocketException or IOException ? e.InnerException : null;
        return e.GetType().Name + (inner != null ? "/" + inner.GetType().Name : "");
    }
}
