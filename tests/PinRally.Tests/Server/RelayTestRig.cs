using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;

namespace PinRally.Tests.Server;

/// <summary>A real server on loopback ports the system picks, and real clients that talk to it.</summary>
internal sealed class RelayTestRig : IAsyncDisposable
{
    private readonly List<RelayClient> _clients = new();

    private RelayTestRig(ServerHost host) { Host = host; }

    public ServerHost Host { get; }
    public RelayServer Relay => Host.Relay!;
    public RelayEndpoint Endpoint => new("127.0.0.1", Host.RelayPort);

    public static async Task<RelayTestRig> StartAsync(Action<RelaySettings>? tune = null, Action<ServerSettings>? server = null)
    {
        // A data folder of its own: the backend's accounts and throttle counts must not carry over between runs.
        var settings = new ServerSettings
        {
            HttpPort = 0, RelayPort = 0,
            DataFolder = Path.Combine(Path.GetTempPath(), "pinrally-relayrig-" + Guid.NewGuid().ToString("N")),
        };
        tune?.Invoke(settings.Relay);
        server?.Invoke(settings);
        return new RelayTestRig(await ServerHost.StartAsync(settings));
    }

    public RelayClient NewClient() { var c = new RelayClient(); _clients.Add(c); return c; }

    /// <summary>A client connected as the given user.</summary>
    public RelayClient Connect(string userId, string version = "1")
    {
        var c = NewClient();
        c.Connect(Endpoint, version, "kr", Host.IssueRelayTicket(userId), "nick-" + userId);
        Pump(() => c.IsConnected, "connect " + userId);
        return c;
    }

    public static RelayRoomOptions TierRoom(int tier) => new()
    {
        MaxPlayers = 2,
        LobbyKeys = ["RoomTier"],
        Properties = new() { ["RoomTier"] = tier },
    };

    public static Dictionary<string, object?> Tier(int tier) => new() { ["RoomTier"] = tier };

    /// <summary>
    /// Services every client until the condition holds; fails after a generous deadline. Real time: the relay
    /// answers over real sockets from threads of its own.
    /// </summary>
    public void Pump(Func<bool> until, string what, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            foreach (var c in _clients) c.Service();
            if (until()) return;
            Assert.True(DateTime.UtcNow < end, "timed out waiting for: " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Lets everything in flight arrive: the relay answers one client's messages in order on one channel, so once
    /// the echo of an empty room-options change is back, everything that client sent before has been handled.
    /// </summary>
    public void Settle(params RelayClient[] clients)
    {
        foreach (var c in clients)
        {
            if (!c.InRoom) continue;
            int echoes = 0;
            void OnOptions() => echoes++;
            c.RoomOptionsChanged += OnOptions;
            c.SetRoomOptions(null, null, null);
            Pump(() => echoes > 0, "settle");
            c.RoomOptionsChanged -= OnOptions;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Host.Settings.DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
