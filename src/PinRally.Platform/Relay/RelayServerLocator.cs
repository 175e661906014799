using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PinRally.Platform.Online;
using PinRally.Server.Hosting;

namespace PinRally.Platform.Relay;

/// <summary>
/// Finds the relay the game should talk to. With a server address given (the game's "--server URL"), its HTTP
/// front door says where the relay listens. With none, a server already running on this machine at the default
/// ports is used; when none answers one is started, as a background process of its own when a starter is given
/// (a game window: <see cref="MachineServerProcess"/>), else inside this process, so two windows on one machine
/// meet with no set-up. Runs on a worker task; the caller's frame never waits for it.
/// </summary>
public sealed class RelayServerLocator : IAsyncDisposable
{
    /// <summary>Starts the machine's server elsewhere; false (with why) when it can't.</summary>
    public delegate bool MachineServerStarter(ServerSettings settings, out string why);

    private readonly string? _serverUrl;
    private readonly ServerSettings _embedded;
    private readonly MachineServerStarter? _startMachineServer;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _locating = new(1, 1);
    private Task? _keepAlive;
    private ServerHost? _host;

    /// <param name="serverUrl">The backend's HTTP address, or null for the zero set-up path.</param>
    /// <param name="embedded">Where a local server is looked for and started; tests pass port 0.</param>
    /// <param name="startMachineServer">
    /// Starts the machine's server as its own process (fixed ports only); null hosts it in this process.
    /// </param>
    public RelayServerLocator(string? serverUrl, ServerSettings? embedded = null, MachineServerStarter? startMachineServer = null)
    {
        _serverUrl = string.IsNullOrWhiteSpace(serverUrl) ? null : serverUrl;
        _embedded = embedded ?? new ServerSettings();
        _startMachineServer = startMachineServer;
    }

    /// <summary>How long a freshly started server process is given to answer.</summary>
    public static readonly TimeSpan MachineServerStartLimit = TimeSpan.FromSeconds(20);

    /// <summary>How often a running window tells the machine's server it is still there.</summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Longest answer read from the relay's front door (relay address, guest session, seat): each is a few hundred
    /// bytes, so anything longer is a wrong server and is read no further.
    /// </summary>
    public const int MaxAnswerBytes = 4096;

    /// <summary>The server this process started, if it had to.</summary>
    public ServerHost? EmbeddedHost => _host;

    /// <summary>The HTTP address of the server in use, once found.</summary>
    public Uri? ServerUri { get; private set; }

    /// <summary>Whether the server's league searches go through the directory shared by several relays.</summary>
    public bool SharedDirectory { get; private set; }

    private string? _guestToken;

    /// <summary>
    /// A session on the located server for a player who has none there (not signed in, or signed in elsewhere):
    /// a guest account of this run, made once. The relay only lets in players with a session.
    /// </summary>
    public async Task<string> GuestSessionAsync(CancellationToken cancel = default)
    {
        if (_guestToken != null) return _guestToken;
        var uri = ServerUri ?? throw new InvalidOperationException("no server located yet");
        using var http = NewClient(TimeSpan.FromSeconds(5));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(uri, "api/auth/guest"))
            {
                Content = new StringContent("{}", Encoding.UTF8, "application/json"),
            };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            string? body = await CappedAnswer.ReadAsync(response, MaxAnswerBytes, cancel).ConfigureAwait(false);
            if (response.IsSuccessStatusCode && body != null && JsonNode.Parse(body) is JsonObject o
                && o["token"] is JsonValue t && t.TryGetValue(out string? token) && !string.IsNullOrEmpty(token))
                return _guestToken = token;
            throw new InvalidOperationException($"the server at {uri} gave no guest session ({(int)response.StatusCode})");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or IOException)
        {
            throw new InvalidOperationException($"the server at {uri} gave no guest session", e);
        }
    }

    /// <summary>
    /// A league search's one call to the directory: which relay and room to join, and the ticket for them. Null
    /// when the server gives no seat (unreachable, refused, or an answer that is not one).
    /// </summary>
    public async Task<DirectorySeatAnswer?> TakeSeatAsync(string sessionToken, string appVersion, string region, int tier,
        CancellationToken cancel = default)
    {
        if (ServerUri == null) return null;
        using var http = NewClient(TimeSpan.FromSeconds(5));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(ServerUri, "api/relay/match"))
            {
                Content = new StringContent(new JsonObject { ["version"] = appVersion, ["region"] = region, ["tier"] = tier }
                    .ToJsonString(), Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            string? body = await CappedAnswer.ReadAsync(response, MaxAnswerBytes, cancel).ConfigureAwait(false);
            if (body == null || JsonNode.Parse(body) is not JsonObject o) return null;
            if (o["host"] is not JsonValue h || !h.TryGetValue(out string? host) || string.IsNullOrWhiteSpace(host)) return null;
            if (o["port"] is not JsonValue p || !p.TryGetValue(out int port) || port is <= 0 or > 65535) return null;
            if (o["room"] is not JsonValue rm || !rm.TryGetValue(out string? room) || room is not { Length: > 0 and <= 64 }) return null;
            if (o["ticket"] is not JsonValue tk || !tk.TryGetValue(out string? ticket) || ticket is not { Length: > 0 and <= 1024 }) return null;
            var endpoint = await ResolveAsync(host, port, cancel).ConfigureAwait(false);
            return endpoint == null ? null : new DirectorySeatAnswer(endpoint, room, ticket);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException
                                      or System.Net.Sockets.SocketException or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public async Task<RelayEndpoint> LocateAsync(CancellationToken cancel = default)
    {
        // Two callers at once (the start-up and a keep-alive) must not both start a server.
        await _locating.WaitAsync(cancel).ConfigureAwait(false);
        try { return await LocateOnceAsync(cancel).ConfigureAwait(false); }
        finally { _locating.Release(); }
    }

    private async Task<RelayEndpoint> LocateOnceAsync(CancellationToken cancel)
    {
        if (_serverUrl != null)
        {
            var uri = new Uri(_serverUrl.Contains("://", StringComparison.Ordinal) ? _serverUrl : "http://" + _serverUrl);
            ServerUri = uri;
            return await AskAsync(uri, TimeSpan.FromSeconds(5), cancel).ConfigureAwait(false)
                ?? throw new InvalidOperationException($"no relay answers at {uri}");
        }
        if (_host != null) return EndpointOf(_host);

        var here = _embedded;
        if (_embedded.HttpPort != 0)
        {
            // The default ports first; where another user's server holds them, the next pairs, the same for all
            // of this user's windows, so they still meet.
            for (int i = 0; i < LocalPortTries; i++)
            {
                here = i == 0 ? _embedded : _embedded.WithPorts(_embedded.HttpPort + 2 * i, _embedded.RelayPort + 2 * i);
                var local = LocalUri(here);
                var found = await AskLocalAsync(here, TimeSpan.FromSeconds(1), cancel).ConfigureAwait(false);
                if (found.Endpoint != null) return Joined(here, found);
                if (found.Refused) continue;
                if (_startMachineServer == null) break;
                if (!_startMachineServer(here, out string why))
                {
                    Engine.Core.Log.Warning("Relay - the machine's server could not be started as a process (" + why + "); hosting it here");
                    break;
                }
                var started = await WaitForAnswerAsync(here, MachineServerStartLimit, cancel).ConfigureAwait(false);
                if (started.Endpoint != null) return Joined(here, started);
                if (started.Refused) continue;
                Engine.Core.Log.Warning("Relay - the machine's server process did not answer; hosting the server here");
                break;
            }
            if (AllRefused(here))
            {
                // Every pair is held by servers that are not this user's: this window keeps a server of its own.
                Engine.Core.Log.Warning($"Relay - no server of this user's on ports {_embedded.HttpPort} to {_embedded.HttpPort + 2 * (LocalPortTries - 1)}; hosting one in this window on free ports");
                here = _embedded.WithPorts(0, 0);
            }
        }
        try
        {
            _host = await ServerHost.StartAsync(here, cancel).ConfigureAwait(false);
            Engine.Core.Log.Info($"Relay - started the in-process server: backend {_host.HttpUri}, relay port {_host.RelayPort}");
            ServerUri = _host.HttpUri;
            _local = here;
            return EndpointOf(_host);
        }
        catch (Exception e) when (e is ServerStartException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // Another window won the race for the ports between our look and our start: use its server, if it is
            // this user's.
            var found = await AskLocalAsync(here, TimeSpan.FromSeconds(3), cancel).ConfigureAwait(false);
            return found.Endpoint != null ? Joined(here, found)
                : throw new InvalidOperationException("no relay could be started or found on this machine", e);
        }
    }

    /// <summary>What a local server answered to the owner challenge: why it is refused (null: it proved it), who it is.</summary>
    internal readonly record struct OwnerAnswer(string? Why, int ProcessId = 0, string DataFolder = "");

    /// <summary>
    /// Asks the server at <paramref name="local"/> to answer a fresh challenge with this user's secret. Its answer is
    /// read to the same small cap as the other locator calls: a wrong server costs no more than that.
    /// </summary>
    internal static async Task<OwnerAnswer> ProveOwnerAsync(Uri local, byte[] key, TimeSpan timeout, CancellationToken cancel)
    {
        string challenge = OwnerProof.NewChallenge();
        using var http = NewClient(timeout);
        try
        {
            using var response = await http.GetAsync(new Uri(local, OwnerProof.Path + "?challenge=" + challenge),
                HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new($"it answers the challenge with {(int)response.StatusCode}");
            string? body = await CappedAnswer.ReadAsync(response, MaxAnswerBytes, cancel).ConfigureAwait(false);
            if (body == null || JsonNode.Parse(body) is not JsonObject o
                || o["process"] is not JsonValue p || !p.TryGetValue(out int pid)
                || o["data"] is not JsonValue d || !d.TryGetValue(out string? data) || data == null
                || o["answer"] is not JsonValue a || !a.TryGetValue(out string? answer))
                return new("its answer to the challenge is not one");
            return OwnerProof.Check(key, challenge, pid, data, answer) ? new(null, pid, data) : new("its answer to the challenge is wrong");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException
                                      or IOException or NotSupportedException)
        {
            return new("it does not answer the challenge");
        }
    }

    /// <summary>How many port pairs (the default, then two up each time) a window tries for this user's server.</summary>
    public const int LocalPortTries = 3;

    private ServerSettings? _local;
    private readonly HashSet<int> _refused = new();

    private bool AllRefused(ServerSettings last) => _refused.Count == LocalPortTries && _refused.Contains(last.HttpPort);

    private static Uri LocalUri(ServerSettings s) => new($"http://{s.HttpAddress}:{s.HttpPort}/");

    /// <summary>The local server this locator uses: found on these settings' ports (and proven, where it must be).</summary>
    private RelayEndpoint Joined(ServerSettings here, LocalAnswer found)
    {
        _local = here;
        ServerUri = LocalUri(here);
        Engine.Core.Log.Info(found.ProcessId != 0
            ? $"Relay - joined this user's server at {ServerUri} (process {found.ProcessId}, data folder {found.DataFolder})"
            : $"Relay - joined the server at {ServerUri}");
        return found.Endpoint!;
    }

    /// <summary>What a local address answered: its relay (null when nothing answered or it was refused), and who it is.</summary>
    private readonly record struct LocalAnswer(RelayEndpoint? Endpoint, bool Refused, int ProcessId = 0, string DataFolder = "");

    /// <summary>
    /// Asks a local address for its relay and, where the settings hold this user's secret, for proof that the
    /// server there holds it too (<see cref="OwnerProof"/>): a server that can't prove it is refused, since the
    /// player's session would go to it.
    /// </summary>
    private async Task<LocalAnswer> AskLocalAsync(ServerSettings here, TimeSpan timeout, CancellationToken cancel)
    {
        var local = LocalUri(here);
        var endpoint = await AskAsync(local, timeout, cancel).ConfigureAwait(false);
        if (endpoint == null) return new LocalAnswer(null, false);
        if (here.OwnerKey is not { Length: > 0 } key) return new LocalAnswer(endpoint, false);
        var proof = await ProveOwnerAsync(local, key, timeout, cancel).ConfigureAwait(false);
        if (proof.Why == null)
        {
            _refused.Remove(here.HttpPort);
            return new LocalAnswer(endpoint, false, proof.ProcessId, proof.DataFolder);
        }
        if (_refused.Add(here.HttpPort))
            Engine.Core.Log.Warning($"Relay - the server at {local} is not this user's ({proof.Why}: it was not started by this user's game); not joining it");
        return new LocalAnswer(null, true);
    }

    /// <summary>Asks the local address again and again until it answers (or is refused) or the time is up.</summary>
    private async Task<LocalAnswer> WaitForAnswerAsync(ServerSettings here, TimeSpan limit, CancellationToken cancel)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var found = await AskLocalAsync(here, TimeSpan.FromSeconds(1), cancel).ConfigureAwait(false);
            if (found.Endpoint != null || found.Refused) return found;
            await Task.Delay(200, cancel).ConfigureAwait(false);
        }
        return new LocalAnswer(null, false);
    }

    /// <summary>
    /// While this window runs, asks the machine's server every <paramref name="interval"/> (default
    /// <see cref="KeepAliveInterval"/>) whether it is still there, which also keeps it from stopping as idle. A
    /// server that has gone (killed, crashed, stopped) is started again, so the windows left take it over. Only
    /// for the zero set-up path with a process starter; does nothing otherwise.
    /// </summary>
    public void KeepAlive(TimeSpan? interval = null)
    {
        if (_serverUrl != null || _startMachineServer == null || _embedded.HttpPort == 0 || _keepAlive != null) return;
        var every = interval ?? KeepAliveInterval;
        var cancel = _stop.Token;
        _keepAlive = Task.Run(async () =>
        {
            while (!cancel.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(every, cancel).ConfigureAwait(false);
                    if (_host != null) continue; // hosted here: nothing to keep alive elsewhere
                    // The server in use, asked to prove itself again: one that has gone may have been replaced by another's.
                    var here = _local ?? _embedded;
                    if ((await AskLocalAsync(here, TimeSpan.FromSeconds(3), cancel).ConfigureAwait(false)).Endpoint != null) continue;
                    Engine.Core.Log.Warning("Relay - the machine's server has gone; starting it again");
                    await LocateAsync(cancel).ConfigureAwait(false);
                }
                catch (OperationCanceledException) { return; }
                catch (InvalidOperationException e) { Engine.Core.Log.Warning("Relay - the machine's server could not be started again: " + e.Message); }
            }
        }, CancellationToken.None);
    }

    private RelayEndpoint EndpointOf(ServerHost host)
    {
        SharedDirectory = host.Directory.IsShared;
        return new(ServerHost.RelayHostFor(host.Settings), host.RelayPort);
    }

    private async Task<RelayEndpoint?> AskAsync(Uri server, TimeSpan timeout, CancellationToken cancel)
    {
        using var http = NewClient(timeout);
        try
        {
            using var response = await http.GetAsync(new Uri(server, ServerHost.RelayInfoPath), HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            string? body = await CappedAnswer.ReadAsync(response, MaxAnswerBytes, cancel).ConfigureAwait(false);
            var info = body == null ? null : JsonSerializer.Deserialize<RelayInfo>(body, JsonSerializerOptions.Web);
            if (info == null || info.port is <= 0 or > 65535 || string.IsNullOrWhiteSpace(info.host)) return null;
            var endpoint = await ResolveAsync(info.host, info.port, cancel).ConfigureAwait(false);
            if (endpoint != null) SharedDirectory = info.directory;
            return endpoint;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException
                                      or System.Net.Sockets.SocketException or NotSupportedException or IOException)
        {
            return null;
        }
    }

    // Headers are capped too: a server that sends endless headers is refused at the client's own limit.
    private static HttpClient NewClient(TimeSpan timeout) =>
        new(new SocketsHttpHandler { MaxResponseHeadersLength = 16 }) { Timeout = timeout, MaxResponseContentBufferSize = MaxAnswerBytes };

    private static async Task<RelayEndpoint?> ResolveAsync(string host, int port, CancellationToken cancel)
    {
        if (!IPAddress.TryParse(host, out _))
        {
            var addresses = await Dns.GetHostAddressesAsync(host, cancel).ConfigureAwait(false);
            var v4 = addresses.FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
            if (v4 == null) return null;
            host = v4.ToString();
        }
        return new RelayEndpoint(host, port);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_keepAlive != null)
        {
            try { await _keepAlive.ConfigureAwait(false); } catch (OperationCanceledException) { }
        }
        if (_host != null) await _host.DisposeAsync().ConfigureAwait(false);
        _host = null;
    }
}
