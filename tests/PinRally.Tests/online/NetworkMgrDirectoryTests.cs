using System.Security.Cryptography;
using PinRally.Platform.Relay;
using PinRally.Server.Backend;
using PinRally.Server.Hosting;
using PinRally.Tests.playerdata;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>The game's relay manager on a server whose relays share one directory: its search may send it to another relay.</summary>
public class NetworkMgrDirectoryTests
{
    /// <summary>Updates the manager until the condition holds: real relays over real sockets, answering as the packets come.</summary>
    private static void Pump(Func<bool> until, string what, RelayClient other)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!until())
        {
            NetworkMgr.Instance.Update();
            other.Service();
            Assert.True(DateTime.UtcNow < end, "timed out waiting for: " + what);
            Thread.Sleep(1);
        }
    }

    [PostgresFact]
    public async Task A_search_that_the_directory_seats_on_another_relay_moves_there_and_meets_the_rival()
    {
        using var w = new PlayerDataWorld();
        string database = PostgresTestCluster.CreateDatabase("mgrdir");
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        string folder = Path.Combine(Path.GetTempPath(), "pinrally-mgrdir-" + Guid.NewGuid().ToString("N"));
        ServerSettings Node(string name)
        {
            var s = new ServerSettings
            {
                HttpPort = 0, RelayPort = 0, DataFolder = Path.Combine(folder, name),
                Backend = new BackendSettings { Database = database, PasswordIterations = 1000 },
            };
            s.Relay.TicketKey = key;
            return s;
        }
        await using var near = await ServerHost.StartAsync(Node("near"));
        await using var far = await ServerHost.StartAsync(Node("far"));
        var savedAddress = NetworkMgr.ServerAddress;
        var savedMode = CommonData.Instance.m_eGameMode;
        int savedCount = CommonData.Instance.m_iVersusCount;
        try
        {
            // The rival searches first, through the other node: its room is on the other relay.
            await using var rivalLocator = new RelayServerLocator(far.HttpUri.ToString());
            using var rival = new RelayClient();
            var relay = await rivalLocator.LocateAsync();
            string token = await rivalLocator.GuestSessionAsync();
            rival.Connect(relay, CommonData.Instance.PhotonVersion.ToString(), NetworkMgr.REGION, token, "Rival");
            var mgr = NetworkMgr.Instance;
            Pump(() => rival.IsConnected, "the rival connects", rival);
            var seat = await rivalLocator.TakeSeatAsync(token, CommonData.Instance.PhotonVersion.ToString(), NetworkMgr.REGION, NetworkMgr.MatchTier(2));
            Assert.NotNull(seat);
            Assert.True(rival.JoinDirectoryRoom(seat!.Relay, seat.Room, seat.Ticket, new PinRally.Server.Relay.RelayRoomOptions()));
            Pump(() => rival.InRoom, "the rival waits in its room", rival);

            // The manager is on the near relay; its search is sent to the far one, and it meets the rival there.
            NetworkMgr.ServerAddress = near.HttpUri.ToString();
            Assert.True(mgr.Initialize(null));
            mgr.LoginSetting();
            mgr.SetUserInfo("Me", "local-user");
            CommonData.Instance.m_iVersusCount = 2;
            CommonData.Instance.m_eGameMode = E_GAME_MODE.VERSUS;
            mgr.Connect();
            Pump(() => mgr.isConnecting, "connect", rival);
            Assert.Equal(near.RelayPort, mgr.Client!.Endpoint!.Port);
            mgr.JoinRandomRoom(2);
            Pump(() => mgr.InRoom && rival.Room!.PlayerCount == 2, "the manager with the rival", rival);
            Assert.Equal(far.RelayPort, mgr.Client.Endpoint!.Port);
            Assert.Equal(seat.Room, mgr.Client.Room!.Name);
            Assert.Equal(E_NETWORK_STATE.CONNECT, mgr.GetCurrentState());
            // The relay names the manager by its session on the near node, vouched for by the seat's ticket.
            Assert.StartsWith("u", mgr.UserId);
            Assert.Equal(mgr.UserId, rival.Room!.Players.Values.Single(p => !p.IsLocal).UserId);
            mgr.Terminate();
        }
        finally
        {
            NetworkMgr.ServerAddress = savedAddress;
            CommonData.Instance.m_eGameMode = savedMode;
            CommonData.Instance.m_iVersusCount = savedCount;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
