using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>From the lobby's versus button to a relay room shared with a rival, through the real screens.</summary>
public class LeagueMatchmakingTests
{
    /// <summary>
    /// Waits on the network. With <paramref name="frames"/> off only the relay clients are serviced, so the
    /// search pop-up's 4 s of game time cannot run out while a slow machine waits for packets.
    /// </summary>
    private static void Until(LobbyRig rig, Func<bool> done, string what, RelayClient? rival = null, bool frames = true)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (frames) rig.Frames(1);
            else NetworkMgr.Instance.Client?.Service();
            rival?.Service();
            Assert.True(DateTime.UtcNow < end, "timed out waiting for: " + what);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_versus_button_connects_and_the_league_search_meets_a_rival_in_a_room_of_its_tier()
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        try
        {
            rig.Frames(30);
            rig.Tap(rig.Lobby!, "btn_PVP");
            Until(rig, () => rig.Mgr.PeekCurrentPopup() is UIPopup_StageGroup && net.isConnecting, "relay connection");
            var group = (UIPopup_StageGroup)rig.Mgr.PeekCurrentPopup()!;

            group.btn_Enter_OnClick(1);
            var matching = Assert.IsType<UIPopup_Matching>(rig.Mgr.PeekCurrentPopup());
            var start = Assert.Single(rig.Sent(SceneMsgID.LOBBY_UI_MATCHING_START));
            Assert.Equal(1, start.P1);
            // The lobby scene's answer to the search event.
            net.JoinRandomRoom(1);
            net.StartCheckRoomPlayer();
            Until(rig, () => net.InRoom, "room", frames: false);
            Assert.Equal(NetworkMgr.MatchTier(1), net.GetRoomCustomProperties(NetworkMgr.ROOM_TIER));

            using var rival = new RelayClient();
            rival.Connect(new RelayEndpoint("127.0.0.1", net.EmbeddedHost!.RelayPort),
                CommonData.Instance.PhotonVersion.ToString(), "kr", "rival", "Rival");
            Until(rig, () => rival.IsConnected, "rival connects", rival, frames: false);
            rival.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["RoomTier"] = NetworkMgr.MatchTier(1) },
                new RelayRoomOptions());
            Until(rig, () => rival.InRoom && net.Client!.Room?.PlayerCount == 2, "rival in the same room", rival, frames: false);
            Assert.Equal(net.Client!.Room!.Name, rival.Room!.Name);
            rival.SetLocalPlayerProperties(new Dictionary<string, object?> { ["IsPlayerRoomReady"] = true, ["InGamePlayerInfo"] = "{}" });
            Until(rig, () => net.CheckPlayerRoomReady(), "both ready", rival, frames: false);
            Assert.False(matching.m_bSelectMatchingUser);
            Until(rig, () => rig.Sent(SceneMsgID.LOBBY_UI_MATCHING_COMPLETE).Count == 1, "pairing complete", rival);
            Until(rig, () => !rival.Room!.IsOpen, "the paired room closed to other searchers", rival);

            // Until the match is played over the relay the computer steps in, and the relay is let go.
            var left = false;
            rival.PlayerLeft += _ => left = true;
            rival.PlayerActivityChanged += p => left |= p.IsInactive;
            matching.Matching_Complete();
            Assert.True(matching.isAi);
            Until(rig, () => left && !net.isConnecting, "the room let go", rival);
        }
        finally
        {
            net.Terminate();
        }
    }
}
