using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using PinRally.Server.Backend;
using PinRally.Server.Matchmaking;
using PinRally.Server.Relay;

namespace PinRally.Server.Hosting;

/// <summary>
/// One running server: the HTTP front door (backend endpoints and relay discovery) and the relay. The stand-alone
/// program and the game's in-process embedding both start the server through this class.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>Path of the endpoint that tells a client where the relay listens.</summary>
    public const string RelayInfoPath = "/relay";

    private readonly WebApplication _app;
    private readonly DirectoryLink _link;
    private readonly RequestClock _requests;
    private bool _stopped;

    private ServerHost(ServerSettings settings, WebApplication app, RelayServer? relay, Uri httpUri, DirectoryLink link, RequestClock requests)
    {
        Settings = settings;
        _app = app;
        Relay = relay;
        HttpUri = httpUri;
        _link = link;
        _requests = requests;
    }

    /// <summary>When the last HTTP request came in (the start when none has), for a server that stops when idle.</summary>
    public DateTime LastRequestUtc => new(Interlocked.Read(ref _requests.Ticks), DateTimeKind.Utc);

    private sealed class RequestClock
    {
        public long Ticks = DateTime.UtcNow.Ticks;
    }

    /// <summary>Signs and checks relay tickets for this process (the key setting, or one of its own).</summary>
    public RelayTicket Tickets => _link.Tickets;

    /// <summary>The directory league searches take seats in (shared, or this process's own).</summary>
    public IRoomDirectory Directory => _link.Directory;

    /// <summary>This process's relay as the directory knows it, or null when there is no relay.</summary>
    public RelayNode? RelayNode => _link.Node;

    /// <summary>A ticket that lets the user connect to this process's relay (tools, tests, other processes' relays).</summary>
    public string IssueRelayTicket(string userId, string room = "") =>
        Tickets.Issue(userId, DateTimeOffset.UtcNow.AddSeconds(Settings.Relay.TicketLifetimeSeconds), room);

    public ServerSettings Settings { get; }

    /// <summary>The relay, or null when the settings turned it off.</summary>
    public RelayServer? Relay { get; }

    /// <summary>The HTTP address the server actually listens on (the real port when 0 was asked for).</summary>
    public Uri HttpUri { get; }

    /// <summary>The relay's actual UDP port, or 0 when there is no relay.</summary>
    public int RelayPort => Relay?.Port ?? 0;

    /// <summary>Starts the relay and the HTTP front door. Throws when a port is taken.</summary>
    public static async Task<ServerHost> StartAsync(ServerSettings settings, CancellationToken cancel = default)
    {
        var tickets = RelayTicket.FromSetting(settings.Relay.TicketKey);
        BackendService? backend = null;
        RelayServer? relay = null;
        if (settings.EnableRelay)
        {
            // A connection's credential is a ticket or a session of the backend beside it in this process.
            relay = new RelayServer(settings.Relay, tickets, token => backend?.Authenticate(token));
            try { relay.Start(settings.RelayAddress, settings.RelayPort); }
            catch (System.Net.Sockets.SocketException ex)
            {
                relay.Stop();
                throw new ServerStartException(
                    $"PinRally server: the relay's UDP port {settings.RelayAddress}:{settings.RelayPort} is already in use or can't be had; stop what holds it or give another with --relay ADDRESS:PORT", ex);
            }
        }

        DirectoryLink? link = null;
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Parse(settings.HttpAddress), settings.HttpPort));
            builder.Services.AddSingleton(settings);
            var outage = new StoreOutage();
            builder.Services.AddSingleton(outage);
            if (relay != null) builder.Services.AddSingleton(relay);
            BackendEndpoints.AddServices(builder, settings);

            app = builder.Build();
            backend = app.Services.GetRequiredService<BackendService>();
            // On PostgreSQL the waiting rooms of every relay on that database are one directory; else this
            // process matches alone.
            var shared = app.Services.GetService<PostgresDatabase>();
            IRoomDirectory directory = shared != null ? new PostgresRoomDirectory(shared) : new LocalRoomDirectory();
            link = new DirectoryLink(directory, tickets, relay == null ? null
                : new RelayNode("r" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant(),
                    RelayHostFor(settings), relay.Port));
            if (relay != null) relay.DirectoryRoomDone = link.RoomDone;
            UseHostCheck(app, settings);
            outage.Use(app);
            var requests = new RequestClock();
            app.Use((context, next) =>
            {
                Interlocked.Exchange(ref requests.Ticks, DateTime.UtcNow.Ticks);
                return next(context);
            });
            MapRelayInfo(app, settings, relay, directory.IsShared);
            BackendEndpoints.Map(app, settings);
            var node = link.Node;
            MatchEndpoint.Map(app, backend, directory, () => node, tickets, settings.Relay.TicketLifetimeSeconds,
                settings.Relay.MaxPlayersPerRoom, settings.Relay.MaxSeatsPerAccountPerMinute);

            try { await app.StartAsync(cancel).ConfigureAwait(false); }
            catch (IOException ex)
            {
                throw new ServerStartException(
                    $"PinRally server: the HTTP port {settings.HttpAddress}:{settings.HttpPort} is already in use or can't be had; stop what holds it or give another with --http ADDRESS:PORT", ex);
            }
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
                .Addresses.First();
            link.Start();
            return new ServerHost(settings, app, relay, new Uri(address), link, requests);
        }
        catch
        {
            relay?.Stop();
            link?.Dispose();
            if (app != null) await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The host name clients should use for the relay.</summary>
    public static string RelayHostFor(ServerSettings settings)
    {
        if (!string.IsNullOrEmpty(settings.RelayPublicHost)) return settings.RelayPublicHost;
        return settings.RelayAddress is "0.0.0.0" or "::" ? "127.0.0.1" : settings.RelayAddress;
    }

    /// <summary>
    /// Answers only requests addressed to this server: a Host header naming some other host is how a web page in
    /// the player's browser reaches a local server (its name made to point here), so it gets 421 and nothing else.
    /// </summary>
    private static void UseHostCheck(WebApplication app, ServerSettings settings)
    {
        var allowed = AllowedHostNames(settings);
        if (allowed == null) return;
        bool anyAddress = settings.HttpAddress is "0.0.0.0" or "::";
        app.Use(async (context, next) =>
        {
            if (!IsAllowedHost(context.Request.Host.Host, allowed, anyAddress))
            {
                context.Response.StatusCode = StatusCodes.Status421MisdirectedRequest;
                return;
            }
            await next(context).ConfigureAwait(false);
        });
    }

    /// <summary>The host names requests may name; null when any is allowed ("*" among the configured names).</summary>
    public static HashSet<string>? AllowedHostNames(ServerSettings settings)
    {
        if (settings.AllowedHosts.Contains("*")) return null;
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "localhost", settings.HttpAddress };
        if (!string.IsNullOrEmpty(settings.RelayPublicHost)) names.Add(settings.RelayPublicHost);
        foreach (string h in settings.AllowedHosts) if (!string.IsNullOrWhiteSpace(h)) names.Add(h.Trim());
        return names;
    }

    // A request without a Host (HTTP/1.0) names no other host. An address literal can't be made to point
    // elsewhere, so a server bound to every interface takes any of its addresses.
    private static bool IsAllowedHost(string host, HashSet<string> allowed, bool anyAddress)
    {
        if (host.Length == 0) return true;
        string bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (allowed.Contains(bare)) return true;
        return anyAddress && IPAddress.TryParse(bare, out _);
    }

    private static void MapRelayInfo(WebApplication app, ServerSettings settings, RelayServer? relay, bool sharedDirectory)
    {
        // "--server URL" names the HTTP address; this is where a client learns the relay's UDP address.
        app.MapGet(RelayInfoPath, () => relay == null
            ? Results.NotFound()
            : Results.Json(new RelayInfo(RelayHostFor(settings), relay.Port, RelayProtocol.Version, sharedDirectory),
                RelayInfoJsonContext.Default.RelayInfo));
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        // The directory hears first that this relay and its rooms are going, while its database is still open.
        _link.Dispose();
        try { await _app.StopAsync().ConfigureAwait(false); }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            Relay?.Stop();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}

/// <summary>
/// This process's side of the directory: announces the relay every few seconds and hands on the rooms the relay
/// is done with, on a thread of its own (the relay calls in under its lock and must never wait on the database).
/// </summary>
internal sealed class DirectoryLink : IDisposable
{
    private readonly BlockingCollection<string> _done = new(new ConcurrentQueue<string>());
    private Timer? _announce;
    private Thread? _worker;
    private bool _warned;

    public DirectoryLink(IRoomDirectory directory, RelayTicket tickets, RelayNode? node)
    {
        Directory = directory;
        Tickets = tickets;
        Node = node;
        if (node != null) directory.Announce(node);
    }

    public IRoomDirectory Directory { get; }
    public RelayTicket Tickets { get; }
    public RelayNode? Node { get; }

    public void Start()
    {
        if (Node == null) return;
        _announce = new Timer(_ => Guard(() => Directory.Announce(Node)), null, DirectoryTiming.AnnounceEvery, DirectoryTiming.AnnounceEvery);
        _worker = new Thread(() =>
        {
            foreach (var room in _done.GetConsumingEnumerable()) Guard(() => Directory.RoomDone(Node.Id, room));
        }) { IsBackground = true, Name = "relay directory" };
        _worker.Start();
    }

    public void RoomDone(string room)
    {
        if (!_done.IsAddingCompleted) _done.Add(room);
    }

    private void Guard(Action call)
    {
        try { call(); _warned = false; }
        catch (Exception e) when (e is Npgsql.NpgsqlException or InvalidOperationException or TimeoutException or ObjectDisposedException)
        {
            // Said once per outage: a directory that is down only stops cross-relay seats, the relay plays on.
            if (!_warned) Console.Error.WriteLine("PinRally server: the relay directory does not answer (" + e.GetType().Name + ")");
            _warned = true;
        }
    }

    public void Dispose()
    {
        _announce?.Dispose();
        _done.CompleteAdding();
        _worker?.Join(TimeSpan.FromSeconds(2));
        if (Node != null) Guard(() => Directory.Withdraw(Node.Id));
        Directory.Dispose();
    }
}
