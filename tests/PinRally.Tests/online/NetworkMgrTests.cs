/*
 * Exercises NetworkMgr in three ways: tier numbers, packet conversion, and a full match against a
 * relay run by the manager's own EmbeddedHost over real sockets. The match test sets
 * EmbeddedSettings before Connect, waits until the manager is in a room, then adds a RelayClient
 * as the rival with a ticket from the same host. Pump drives both ends from the test thread, so
 * network progress is awaited through it. The singleton, EmbeddedSettings and the CommonData mode
 * and player count are shared state, so the last two kinds are saved first and put back in the
 * finally block.
 */
using PinRally.Engine.Core;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;
using PinRally.Tests.playerdata;

namespace PinRally.Tests.online;

public class NetworkMgrTests
{
    /// <summary>Updates the manager until the condition holds: a real relay over real sockets, answering as the packets come.</summary>
    private static void Pump(Func<bool> until, string what, RelayClient? other = null)
    {
        // One deadline covers the whole wait, so a condition that is never met fails with its name
        // after about 15 s instead of hanging the run.
        var end = DateTime.UtcNow.AddSeconds(15);
        while (!until())
        {
            NetworkMgr.Instance.Update();
            // The rival is a bare client that this loop has to service; it is left out in the
            // waits before it exists.
            other?.Service();
            Assert.True(DateTime.UtcNow < end, "timed out waiting for: " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The non-release builds land 100 above the league (3 becomes 103, 1 becomes 101), which keeps
    /// their searches apart from release tier 3.
    /// </summary>
    [Theory]
    [InlineData(eBuildType.Release, 3, 3)]
    [InlineData(eBuildType.Release_Test, 3, 103)]
    [InlineData(eBuildType.Tool_Dev, 1, 101)]
    public void Only_release_builds_search_the_release_tiers(eBuildType build, int league, int tier) =>
        Assert.Equal(tier, NetworkMgr.TierFor(league, build));

    [Fact]
    public void Packet_records_round_trip_as_their_json_and_bad_text_gives_none()
    {
        // A fresh instance is enough, since converting packets needs no connection.
        var mgr = new NetworkMgr();
        Assert.Equal("{\"turnIndex\":1}", mgr.GetPacket(new PacketChangeTurn(1)));
        // The six trailing arguments split into two vectors, 1, 2, 3 for velocity and 0, 0, 0 for
        // torque. Comparing the exact text also pins the property names and their order.
        Assert.Equal("{\"index\":1,\"isItem\":false,\"velocity\":{\"x\":1,\"y\":2,\"z\":3},\"torque\":{\"x\":0,\"y\":0,\"z\":0}}",
            mgr.GetPacket(new Packet_CrushObstacle(1, false, 1, 2, 3, 0, 0, 0)));
        // The unknown property "extra" is ignored, so a payload with added fields still converts.
        var sel = mgr.ConvertPacket<Packet_SelectBall>("{\"m_bSelectBall\":false,\"m_iID\":0,\"m_iSkinID\":0,\"m_iLevel\":0,\"extra\":5}");
        Assert.NotNull(sel);
        Assert.False(sel!.m_bSelectBall);
        Assert.Equal(7, mgr.ConvertPacket<PacketRemovePin>("{\"lstPin\":[7]}")!.lstPin.Single());
        using var log = new LogCapture();
        // In turn: cut-off text, an array where an object is due, text for a number, a number
        // beyond 32 bits, and NaN, which JSON does not allow. Each gives null, not an exception.
        foreach (var bad in new[] { "{", "[1]", "{\"turnIndex\":\"x\"}", "{\"turnIndex\":99999999999}", "{\"turnIndex\":NaN}" })
            Assert.Null(mgr.ConvertPacket<PacketChangeTurn>(bad));
        Assert.True(log.Contains("dropped a malformed PacketChangeTurn payload"));
        // Square brackets become round ones and the control character is dropped.
        Assert.Equal("(ff0000)x(-)", NetworkMgr.SafeNick("[ff0000]x[-]\u0007"));
    }

    [Fact]
    public async Task The_manager_meets_a_rival_on_a_real_relay_and_checks_what_the_rival_sends()
    {
        using var w = new PlayerDataWorld();
        var saved = NetworkMgr.EmbeddedSettings;
        var savedMode = CommonData.Instance.m_eGameMode;
        int savedCount = CommonData.Instance.m_iVersusCount;
        // Port 0 lets the system pick free ports, so the real one has to be read from the running
        // host later.
        NetworkMgr.EmbeddedSettings = new ServerSettings { HttpPort = 0, RelayPort = 0 };
        try
        {
            var mgr = NetworkMgr.Instance;
            Assert.True(mgr.Initialize(null));
            mgr.LoginSetting();
            mgr.SetUserInfo("Me", "local-user");
            CommonData.Instance.m_iVersusCount = 2;
            CommonData.Instance.m_eGameMode = E_GAME_MODE.VERSUS;
            mgr.Connect();
            Pump(() => mgr.isConnecting, "connect");
            Assert.Equal(E_NETWORK_STATE.CONNECT, mgr.GetCurrentState());

            mgr.JoinRandomRoom(2);
            Pump(() => mgr.InRoom, "room");
            var host = mgr.EmbeddedHost!;
            using var rival = new RelayClient();
            rival.Connect(new RelayEndpoint("127.0.0.1", host.RelayPort), CommonData.Instance.PhotonVersion.ToString(), "kr", host.IssueRelayTicket("rival"), "[00ff00]Rival");
            Pump(() => rival.IsConnected, "rival connects", rival);
            // The rival searches with the same tier the manager gets for two players, so it is
            // matched into the waiting room; with another tier it would open its own and the wait
            // would time out.
            rival.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["RoomTier"] = NetworkMgr.MatchTier(2) }, new RelayRoomOptions());
            Pump(() => rival.InRoom && mgr.Client!.Room!.PlayerCount == 2, "rival joins", rival);
            rival.SetLocalPlayerProperties(new Dictionary<string, object?> { ["IsPlayerRoomReady"] = true, ["InGamePlayerInfo"] = "{}" });
            Pump(() => mgr.CheckPlayerRoomReady(), "both ready", rival);
            // Seen from the rival, the only player who is not local is the manager, so these
            // checks read what actually crossed the relay.
            var me = rival.Room!.Players.Values.Single(p => !p.IsLocal);
            Assert.Equal(true, me.CustomProperties["IsPlayerRoomReady"]);
            Assert.Equal(false, me.CustomProperties["PlayerLoadedLevel"]);
            Assert.IsType<string>(me.CustomProperties["InGamePlayerInfo"]);
            var user = mgr.SetRival_User(2);
            Assert.NotNull(user);
            // The rival connected as "[00ff00]Rival"; its brackets have been replaced by the time
            // the manager hands out the name.
            Assert.Equal("(00ff00)Rival", user!.m_sName);

            using var log = new LogCapture();
            rival.RaiseEvent(NetworkMgr.Packet_LoadLevel, "{\"iSignal\":5}", 0, 0);         // not the master
            rival.RaiseEvent(NetworkMgr.Packet_PinStateMessage, "{\"resourceName\":\"../x\"}", 0, 0);
            rival.RaiseEvent(NetworkMgr.Packet_SelectBall, "{\"m_bSelectBall\":true,\"m_iID\":123}", 0, 0);
            rival.RaiseEvent(200, null, 0, 0);
            // Raised last as a marker: once the heartbeat shows up, the four events before it must
            // have been handled, so the log can be read. This relies on events arriving in the
            // order they were raised.
            rival.RaiseEvent(NetworkMgr.Packet_AliveSignal, null, 0, 0);
            Pump(() => mgr.isAliveSignal, "heartbeat", rival);
            Assert.True(log.Contains("dropped relay event 4 from 2: not sent by the master"));
            Assert.True(log.Contains("dropped relay event 33 from 2: unknown pin-state message"));
            Assert.True(log.Contains("dropped relay event 10 from 2: unknown ball 123"));
            Assert.True(log.Contains("dropped relay event 200 from 2: unknown code"));

            // The master sets the start time once every player has loaded.
            Assert.True(mgr.IsMasterClient);
            mgr.SetPlayerCustomProperties(NetworkMgr.PLAYER_LOADED_ENGINE_SCENE, true);
            rival.SetLocalPlayerProperties(new Dictionary<string, object?> { ["PlayerLoadedLevel"] = true, ["PlayerLoadedScene"] = true });
            // Both players end up reporting level and scene as loaded, the manager directly and
            // the rival over the relay, before the start time is awaited.
            mgr.SetPlayerCustomProperties(NetworkMgr.PLAYER_LOADED_LEVEL, true);
            Pump(() => mgr.ingameStartTime > 0, "start time", rival);
            Assert.IsType<double>(rival.Room.CustomProperties["StartTime"]);
            Assert.True(mgr.SendEventMessage(NetworkMgr.Packet_ChangeTurn, new PacketChangeTurn(1), NetworkMgr.RECEIVER_OTHERS, 0));
            // Only the game mode changes between the two sends, so the refusal comes from PRACTICE
            // and not from a lost room.
            CommonData.Instance.m_eGameMode = E_GAME_MODE.PRACTICE;
            Assert.False(mgr.SendEventMessage(NetworkMgr.Packet_ChangeTurn, new PacketChangeTurn(1), NetworkMgr.RECEIVER_OTHERS, 0));
            mgr.Terminate();
        }
        finally
        {
            NetworkMgr.EmbeddedSettings = saved;
            CommonData.Instance.m_eGameMode = savedMode;
            CommonData.Instance.m_iVersusCount = savedCount;
        }
        // Nothing above awaits, so this gives the async method its await.
        await Task.CompletedTask;
    }
}
