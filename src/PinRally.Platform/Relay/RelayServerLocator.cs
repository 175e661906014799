using System.Net;
using System.Net.Http.Json;
using PinRally.Server.Hosting;

namespace PinRally.Platform.Relay;

/// <summary>
/// Finds the relay the game should talk to. With a server address given (the game's "--server URL"), its HTTP
/// front door says where the relay listens. With none, a server already running on this machine at the default
/// ports is used, and when none answers one is started inside this process, so two windows on one machine meet
/// with no set-up. Runs on a worker task; the caller's frame never waits for it.
/// </summary>
public sealed class RelayServerLocator : IAsyncDisposable
{
    private readonly string? _serverUrl;
    private readonly ServerSettings _embedded;
    private ServerHost? _host;

    /// <param name="serverUrl">The backend's HTTP address, or null for the zero set-up path.</param>
    /// <param name="embedded">Where a local server is looked for and started; tests pass port 0.</param>
    public RelayServerLocator(string? serverUrl, ServerSettings? embedded = null)
    {
        _serverUrl = string.IsNullOrWhiteSpace(serverUrl) ? null : serverUrl;
        _embedded = embedded ?? new ServerSettings();
    }

    /// <summary>The server this process started, if it had to.</summary>
    public ServerHost? EmbeddedHost => _host;

    /// <summary>The HTTP address of the server in use, once found.</summary>
    public Uri? ServerUri { get; private set; }

    public async Task<RelayEndpoint> LocateAsync(CancellationToken cancel = default)
    {
        if (_serverUrl != null)
        {
            var uri = new Uri(_serverUrl.Contains("://", StringComparison.Ordinal) ? _serverUrl : "http://" + _serverUrl);
            ServerUri = uri;
            return await AskAsync(uri, TimeSpan.FromSeconds(5), cancel).ConfigureAwait(false)
                ?? throw new InvalidOperationException($"no relay answers at {uri}");
        }
        if (_host != null) return EndpointOf(_host);

        if (_embedded.HttpPort != 0)
        {
            var local = new Uri($"http://{_embedded.HttpAddress}:{_embedded.HttpPort}/");
            var found = await AskAsync(local, TimeSpan.FromSeconds(1), cancel).ConfigureAwait(false);
            if (found != null) { ServerUri = local; return found; }
        }
        try
        {
            _host = await ServerHost.StartAsync(_embedded, cancel).ConfigureAwait(false);
            Engine.Core.Log.Info($"Relay - started the in-process server: backend {_host.HttpUri}, relay port {_host.RelayPort}");
            ServerUri = _host.HttpUri;
            return EndpointOf(_host);
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // Another window won the race for the default ports between our look and our start: use its server.
            var local = new Uri($"http://{_embedded.HttpAddress}:{_embedded.HttpPort}/");
            ServerUri = local;
            return await AskAsync(local, TimeSpan.FromSeconds(3), cancel).ConfigureAwait(false)
                ?? throw new InvalidOperationException("no relay could be started or found on this machine", e);
        }
    }

    private static RelayEndpoint EndpointOf(ServerHost host) => new(ServerHost.RelayHostFor(host.Settings), host.RelayPort);

    private static async Task<RelayEndpoint?> AskAsync(Uri server, TimeSpan timeout, CancellationToken cancel)
    {
        using var http = new HttpClient { Timeout = timeout };
        try
        {
            var info = await http.GetFromJsonAsync<RelayInfo>(new Uri(server, ServerHost.RelayInfoPath), cancel).ConfigureAwait(false);
            if (info == null || info.port is <= 0 or > 65535 || string.IsNullOrWhiteSpace(info.host)) return null;
            string host = info.host;
            if (!IPAddress.TryParse(host, out _))
            {
                var addresses = await Dns.GetHostAddressesAsync(host, cancel).ConfigureAwait(false);
                var v4 = addresses.FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
                if (v4 == null) return null;
                host = v4.ToString();
            }
            return new RelayEndpoint(host, info.port);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException
                                      or System.Net.Sockets.SocketException or NotSupportedException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_host != null) await _host.DisposeAsync().ConfigureAwait(false);
        _host = null;
    }
}
