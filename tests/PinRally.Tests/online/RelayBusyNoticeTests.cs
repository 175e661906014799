using PinRally.Server.Backend;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>
/// A signed-in player whose relay can't check the session (the server's database is out) is told on screen that
/// the server is busy and to try again, not turned away as signed out.
/// </summary>
public class RelayBusyNoticeTests
{
    [PostgresFact]
    public async Task A_relay_that_cannot_check_the_session_has_the_game_say_the_server_is_busy()
    {
        using var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete, app.StartupError);
        w.Host!.StepFrames(1);
        string url = PostgresTestCluster.CreateDatabase("busynotice");
        await using var server = await ServerHost.StartAsync(new ServerSettings
        {
            HttpPort = 0, RelayPort = 0,
            DataFolder = Path.Combine(Path.GetTempPath(), "pinrally-busy-" + Guid.NewGuid().ToString("N")),
            Backend = new BackendSettings { Database = url, PasswordIterations = 1000 },
        });
        var savedAddress = NetworkMgr.ServerAddress;
        try
        {
            // Signed in while the database answers; the relay has never seen this session.
            GPGSMgr.Instance.ConnectBackend(server.HttpUri);
            GPGSMgr.Instance.SignInGuestNow(TimeSpan.FromSeconds(10));
            Assert.True(GPGSMgr.Instance.Backend is { HasSession: true }, "the guest did not sign in");
            NetworkMgr.ServerAddress = server.HttpUri.ToString();
            var mgr = NetworkMgr.Instance;
            Assert.True(mgr.Initialize(null));
            mgr.LoginSetting();

            PostgresTestCluster.SetDatabaseOut(url, outage: true);
            try
            {
                mgr.Connect();
                Assert.True(BackendTestServer.StepUntil(w.Host, () => !mgr.IsConnectPending), "the connection attempt never ended");
                Assert.False(mgr.isConnecting);
                Assert.Equal("The server is busy, try again in a moment.", mgr.LastBusyNotice);
                var notice = Assert.IsType<UIPopup_OneButton>(UIMgr.Instance.PeekCurrentPopup());
                Assert.Equal(mgr.LastBusyNotice, notice.GetLabelTxt("txt_Desc")?.text);
                notice.GetButton("btn_Select")!.onClick.Invoke();
            }
            finally { PostgresTestCluster.SetDatabaseOut(url, outage: false); }

            // With the database back the same session gets in.
            mgr.Connect();
            Assert.True(BackendTestServer.StepUntil(w.Host, () => mgr.isConnecting), "the session was not let in once the database was back");
            mgr.Terminate();
        }
        finally
        {
            NetworkMgr.ServerAddress = savedAddress;
            GPGSMgr.Instance.ConnectBackend(null);
        }
    }
}
