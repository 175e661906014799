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

    /// <summary>The HTTP connections open now, per address (see <see cref="HttpLimits"/>).</summary>
    public ConnectionGate Connections { get; private init; } = null!;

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

    /// <summary>What this node said at start about its relay key differing from the deployment's; null when it agrees.</summary>
    public string? RelayKeyWarning { get; private init; }

    /// <summary>The backend's rules over its storage (tools and tests reach the store through it).</summary>
    public BackendService Backend => _app.Services.GetRequiredService<BackendService>();

    /// <summary>The relay, or null when the settings turned it off.</summary>
    public RelayServer? Relay { get; }

    /// <summary>The HTTP address the server actually listens on (the real port when 0 was asked for).</summary>
    public Uri HttpUri { get; }

    /// <summary>The relay's actual UDP port, or 0 when there is no relay.</summary>
    public int RelayPort => Relay?.Port ?? 0;

    /// <summary>Starts the relay and the HTTP front door. Throws when a port is taken.</summary>
    public static async Task<ServerHost> StartAsync(ServerSettings settings, CancellationToken cancel = default)
    {
        RelayServer? relay = null;
        DirectoryLink? link = null;
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
            builder.Logging.ClearProviders();
            var gate = new ConnectionGate(settings.Http.MaxConnectionsPerAddress);
            // The socket layer has buffers of its own in front of Kestrel's (1 MB a connection for what comes in).
            builder.WebHost.UseSockets(o =>
            {
                o.MaxReadBufferSize = settings.Http.MaxRequestBufferBytes;
                o.MaxWriteBufferSize = settings.Http.MaxResponseBufferBytes;
            });
            builder.WebHost.UseKestrel(k =>
            {
                ApplyLimits(k.Limits, settings.Http);
                k.Listen(IPAddress.Parse(settings.HttpAddress), settings.HttpPort, listen => listen.Use(gate.Wrap));
            });
            builder.Services.AddSingleton(settings);
            var outage = new StoreOutage();
            builder.Services.AddSingleton(outage);
            BackendEndpoints.AddServices(builder, settings);

            app = builder.Build();
            UseRequestTimeout(app, settings.Http.RequestTimeout);
            var backend = app.Services.GetRequiredService<BackendService>();
            // On PostgreSQL the waiting rooms of every relay on that database are one directory, and the database
            // keeps the one ticket key; else this process matches alone with a key of its own.
            var shared = app.Services.GetService<PostgresDatabase>();
            var (tickets, keyWarning) = RelayKeyStore.Settle(settings.Relay.TicketKey, shared);
            if (keyWarning != null) Console.Error.WriteLine(keyWarning);
            if (settings.EnableRelay)
            {
                // A connection's credential is a ticket or a session of the backend beside it in this process.
                relay = new RelayServer(settings.Relay, tickets, new BackendRelaySessions(backend));
                try { relay.Start(settings.RelayAddress, settings.RelayPort); }
                catch (System.Net.Sockets.SocketException ex)
                {
                    throw new ServerStartException(
                        $"PinRally server: the relay's UDP port {settings.RelayAddress}:{settings.RelayPort} is already in use or can't be had; stop what holds it or give another with --relay ADDRESS:PORT", ex);
                }
                backend.SessionEnded += relay.EndSession;
            }
            IRoomDirectory directory = shared != null ? new PostgresRoomDirectory(shared) : new LocalRoomDirectory();
            link = new DirectoryLink(directory, tickets, relay == null ? null
                : new RelayNode("r" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant(),
                    RelayHostFor(settings), relay.Port));
            if (relay != null)
            {
                relay.DirectoryRoomDone = link.RoomDone;
                var entries = backend;
                relay.LeagueEntry = userId => link!.Later(() => entries.RecordLeagueEntry(userId));
            }
            UseHostCheck(app, settings);
            outage.Use(app);
            var requests = new RequestClock();
            app.Use((context, next) =>
            {
                Interlocked.Exchange(ref requests.Ticks, DateTime.UtcNow.Ticks);
                return next(context);
            });
            MapRelayInfo(app, settings, relay, directory.IsShared);
            OwnerProof.Map(app, settings);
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
            return new ServerHost(settings, app, relay, new Uri(address), link, requests) { Connections = gate, RelayKeyWarning = keyWarning };
        }
        catch
        {
            relay?.Stop();
            link?.Dispose();
            if (app != null) await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static void ApplyLimits(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerLimits k, HttpLimits h)
    {
        k.MaxConcurrentConnections = h.MaxConnections;
        k.MaxConcurrentUpgradedConnections = h.MaxConnections;
        k.RequestHeadersTimeout = h.RequestHeadersTimeout;
        k.KeepAliveTimeout = h.KeepAliveTimeout;
        k.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(h.MinBytesPerSecond, h.MinRateGrace);
        k.MinResponseDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(h.MinBytesPerSecond, h.MinRateGrace);
        k.MaxRequestBufferSize = h.MaxRequestBufferBytes;
        k.MaxResponseBufferSize = h.MaxResponseBufferBytes;
        k.MaxRequestBodySize = h.MaxRequestBodyBytes;
    }

    /// <summary>
    /// Cuts the connection of a request that is not done within the limit, however it is stuck: a body arriving
    /// a byte at a time, or an answer the client never reads (the data-rate checks miss a client that took a
    /// burst and then stopped).
    /// </summary>
    private static void UseRequestTimeout(WebApplication app, TimeSpan limit) => app.Use(async (context, next) =>
    {
        using var cut = new CancellationTokenSource(limit);
        using var abort = cut.Token.Register(static c => ((HttpContext)c!).Abort(), context);
        await next(context).ConfigureAwait(false);
    });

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
    private readonly BlockingCollection<Action> _work = new(new ConcurrentQueue<Action>());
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
            foreach (var work in _work.GetConsumingEnumerable()) Guard(work);
        }) { IsBackground = true, Name = "relay directory" };
        _worker.Start();
    }

    public void RoomDone(string room) => Later(() => Directory.RoomDone(Node!.Id, room));

    /// <summary>Runs a call to the database on this link's thread, in order, so the relay never waits on it.</summary>
    public void Later(Action work)
    {
        try { if (!_work.IsAddingCompleted) _work.Add(work); }
        catch (InvalidOperationException) { } // stopping: the relay's last calls are let go
    }

    private void Guard(Action call)
    {
        try { call(); _warned = false; }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or ObjectDisposedException)
        {
            // Said once per outage: a directory that is down only stops cross-relay seats, the relay plays on.
            if (!_warned) Console.Error.WriteLine("PinRally server: the relay directory does not answer (" + e.GetType().Name + ")");
            _warned = true;
        }
    }

    public void Dispose()
    {
        _announce?.Dispose();
        _work.CompleteAdding();
        _worker?.Join(TimeSpan.FromSeconds(2));
        if (Node != null) Guard(() => Directory.Withdraw(Node.Id));
        Directory.Dispose();
    }
}
