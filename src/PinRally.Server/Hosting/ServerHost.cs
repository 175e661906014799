using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PinRally.Server.Backend;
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
    private bool _stopped;

    private ServerHost(ServerSettings settings, WebApplication app, RelayServer? relay, Uri httpUri)
    {
        Settings = settings;
        _app = app;
        Relay = relay;
        HttpUri = httpUri;
    }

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
        RelayServer? relay = null;
        if (settings.EnableRelay)
        {
            relay = new RelayServer(settings.Relay);
            try { relay.Start(settings.RelayAddress, settings.RelayPort); }
            catch (System.Net.Sockets.SocketException ex)
            {
                relay.Stop();
                throw new ServerStartException(
                    $"PinRally server: the relay's UDP port {settings.RelayAddress}:{settings.RelayPort} is already in use or can't be had; stop what holds it or give another with --relay ADDRESS:PORT", ex);
            }
        }

        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Parse(settings.HttpAddress), settings.HttpPort));
            builder.Services.AddSingleton(settings);
            if (relay != null) builder.Services.AddSingleton(relay);
            BackendEndpoints.AddServices(builder, settings);

            app = builder.Build();
            UseHostCheck(app, settings);
            MapRelayInfo(app, settings, relay);
            BackendEndpoints.Map(app, settings);

            try { await app.StartAsync(cancel).ConfigureAwait(false); }
            catch (IOException ex)
            {
                throw new ServerStartException(
                    $"PinRally server: the HTTP port {settings.HttpAddress}:{settings.HttpPort} is already in use or can't be had; stop what holds it or give another with --http ADDRESS:PORT", ex);
            }
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
                .Addresses.First();
            return new ServerHost(settings, app, relay, new Uri(address));
        }
        catch
        {
            relay?.Stop();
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

    private static void MapRelayInfo(WebApplication app, ServerSettings settings, RelayServer? relay)
    {
        // "--server URL" names the HTTP address; this is where a client learns the relay's UDP address.
        app.MapGet(RelayInfoPath, () => relay == null
            ? Results.NotFound()
            : Results.Json(new RelayInfo(RelayHostFor(settings), relay.Port, RelayProtocol.Version),
                RelayInfoJsonContext.Default.RelayInfo));
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        try { await _app.StopAsync().ConfigureAwait(false); }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            Relay?.Stop();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
