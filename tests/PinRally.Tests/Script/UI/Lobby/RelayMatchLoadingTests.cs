/*
 * Puts this game and a second relay client into one room and checks who may leave the loading
 * screen, and when. Pair builds the room and decides the master by who enters first; the tests
 * then send or listen for the Packet_LoadLevel event and watch the current scene. The last test
 * skips the scenes and drives the load gate directly, with and without a rival that reports itself
 * loaded. Rig time and real time both matter: frames move the game on, while packets cross real
 * sockets, so the waits service the peer as well. NetworkMgr is shared through its singleton, so
 * tests that connect it end by terminating it.
 */
using PinRally.Engine.Core;
using PinRally.Platform.Relay;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// The loading screen between the lobby and a match against a person: every player loads the level, the room's
/// master tells the room to switch, and nobody switches before its own level is loaded or without the word.
/// The real loading scene over a real relay (the in-process server on free ports) with a second relay player.
/// </summary>
public class RelayMatchLoadingTests
{
    /// <summary>
    /// Only the loading scene is the real one; the factory returns null for every other scene.
    /// </summary>
    private static LobbyRig Rig() => new(realScene: id => id == SceneID.GAME_LOADING ? new GameLoadingScene() : null);

    /// <summary>This game on the relay with a second player in one league room; <paramref name="peerFirst"/> makes the peer the master.</summary>
    private static RelayClient Pair(LobbyRig rig, bool peerFirst)
    {
        // The mode and the player count are set before any room is made or joined, so the room
        // options and matching see a two-player versus game.
        MatchContext.GameMode = E_GAME_MODE.VERSUS;
        CommonData.Instance.m_iVersusCount = 2;
        var keep = new GameObject("KeepNetwork");
        // The network's parent object must outlive the scene changes these tests make, or the
        // connection's host object would go with the lobby.
        GameObject.DontDestroyOnLoad(keep);
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(keep.transform));
        rig.Frames(2);
        net.UsePlayerIdentity();
        net.Connect();
        LeagueMatchmakingTests.Until(rig, () => net.isConnecting, "relay connection");
        var peer = new RelayClient();
        // The peer uses the port and a ticket from this game's embedded host, and the same version
        // number, so that both clients land where they can meet.
        peer.Connect(new RelayEndpoint("127.0.0.1", net.EmbeddedHost!.RelayPort), CommonData.Instance.PhotonVersion.ToString(), "kr", net.EmbeddedHost!.IssueRelayTicket("peer-id"), "Peer");
        LeagueMatchmakingTests.Until(rig, () => peer.IsConnected, "peer connects", peer, frames: false);
        // The peer asks for the same tier as this game's JoinRandomRoom(1); with different tiers
        // the two would not be matched into one room.
        var expected = new Dictionary<string, object?> { ["RoomTier"] = NetworkMgr.MatchTier(1) };
        // The first to enter creates the room and becomes its master, so the peer's request is
        // sent either before or after this game's. Each side is waited for until it is in the
        // room, otherwise the order would depend on timing.
        if (peerFirst)
        {
            peer.JoinRandomOrCreateRoom(expected, net.CreateRoomOptions(1));
            LeagueMatchmakingTests.Until(rig, () => peer.InRoom, "peer's room", peer, frames: false);
        }
        net.JoinRandomRoom(1);
        LeagueMatchmakingTests.Until(rig, () => net.InRoom, "room", peer, frames: false);
        if (!peerFirst) peer.JoinRandomOrCreateRoom(expected, net.CreateRoomOptions(1));
        LeagueMatchmakingTests.Until(rig, () => peer.InRoom && net.Client!.Room!.PlayerCount == 2, "both in one room", peer, frames: false);
        // Checks the set-up itself: with peerFirst true this game must not be the master, with
        // false it must be.
        Assert.Equal(!peerFirst, net.IsMasterClient);
        return peer;
    }

    /// <summary>
    /// Builds the payload through the game's own packet code, so the word sent by the peer has the
    /// form that the receiving side decodes.
    /// </summary>
    private static string Switch(SceneID id) => NetworkMgr.Instance.GetPacket(new Packet_IntSignal((int)id));

    [Fact]
    public void A_player_who_is_not_the_master_waits_for_its_word_and_then_switches()
    {
        using var rig = Rig();
        using var peer = Pair(rig, peerFirst: true);
        try
        {
            SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, "GameScene", true);
            LeagueMatchmakingTests.Until(rig, () => SceneMgr.Instance.CurrentSceneID == SceneID.GAME_LOADING, "the loading screen", peer);
            // Past the display time, the level load and the one second of the relay pass (within the wait for the
            // master's word): still waiting. Game time goes by the rig; the short real sleeps let the relay's
            // packets in flight arrive.
            for (int i = 0; i < 8; i++) { rig.Seconds(0.5f); peer.Service(); Thread.Sleep(10); }
            // Eight rounds of half a second make four seconds of game time. The level has had time
            // to load by now, so staying here shows that the master's word is what is missing.
            Assert.Equal(SceneID.GAME_LOADING, SceneMgr.Instance.CurrentSceneID);

            peer.RaiseEvent(NetworkMgr.Packet_LoadLevel, Switch(SceneID.INGAME), (byte)NetworkMgr.RECEIVER_ALL, 0);
            LeagueMatchmakingTests.Until(rig, () => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME, "the switch on the master's word", peer);
        }
        finally
        {
            NetworkMgr.Instance.Terminate();
        }
    }

    [Fact]
    public void The_master_tells_the_whole_room_to_switch_once_its_level_is_loaded()
    {
        using var rig = Rig();
        using var peer = Pair(rig, peerFirst: false);
        var heard = new List<RelayEvent>();
        // Subscribed before the level load starts, so that the master's event can't be missed.
        peer.EventReceived += heard.Add;
        try
        {
            SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, "GameScene", true);
            LeagueMatchmakingTests.Until(rig, () => heard.Any(e => e.Code == NetworkMgr.Packet_LoadLevel), "the master's word", peer);
            // Single also fails when the word was sent twice, so the master must have told the
            // room once by this point.
            var word = heard.Single(e => e.Code == NetworkMgr.Packet_LoadLevel);
            Assert.Equal((int)SceneID.INGAME, NetworkMgr.Instance.ConvertPacket<Packet_IntSignal>(word.Payload)!.iSignal);
            // The sender must be this game's own actor number, which shows that the word came from
            // the master and not from the peer.
            Assert.Equal(NetworkMgr.Instance.Client!.LocalPlayer!.ActorNumber, word.Sender);
            LeagueMatchmakingTests.Until(rig, () => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME, "the master's own switch", peer);
        }
        finally
        {
            NetworkMgr.Instance.Terminate();
        }
    }

    [Fact]
    public void A_word_that_comes_while_still_in_the_lobby_is_kept_for_the_loading_screen()
    {
        using var rig = Rig();
        using var peer = Pair(rig, peerFirst: true);
        try
        {
            peer.RaiseEvent(NetworkMgr.Packet_LoadLevel, Switch(SceneID.INGAME), (byte)NetworkMgr.RECEIVER_ALL, 0);
            // A real second: the word comes over the relay's sockets, when it comes.
            var end = DateTime.UtcNow.AddSeconds(1);
            // Both sides are kept running for the whole second: the rig's frames let this game
            // receive, and Service lets the peer send.
            while (DateTime.UtcNow < end) { rig.Frames(1); peer.Service(); Thread.Sleep(5); }
            // The word alone must not pull the player out of the lobby; it takes effect only after
            // Loadlevel has brought up the loading screen. No second word is sent.
            Assert.Equal(SceneID.LOBBY, SceneMgr.Instance.CurrentSceneID);

            SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, "GameScene", true);
            LeagueMatchmakingTests.Until(rig, () => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME, "the switch on the kept word", peer);
        }
        finally
        {
            NetworkMgr.Instance.Terminate();
        }
    }

    [Fact]
    public void A_player_off_the_relay_enters_the_match_alone_after_loading()
    {
        // Pair is not called, so there is no room and no master to wait for. The loading screen is
        // still up after 0.2 seconds and gone after 5 more.
        using var rig = Rig();
        MatchContext.GameMode = E_GAME_MODE.VERSUS;
        SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, "GameScene", true);
        rig.Seconds(0.2f);
        Assert.Equal(SceneID.GAME_LOADING, SceneMgr.Instance.CurrentSceneID);
        rig.Seconds(5f);
        Assert.Equal(SceneID.INGAME, SceneMgr.Instance.CurrentSceneID);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_match_is_built_once_both_have_loaded_or_against_the_computer_when_the_rival_never_does(bool rivalLoads)
    {
        using var rig = Rig();
        // This side is the master when the rival loads: it then starts the match clock.
        using var peer = Pair(rig, peerFirst: !rivalLoads);
        var net = NetworkMgr.Instance;
        try
        {
            var league = new StageInfo();
            Assert.True(league.Initialize(502100001));
            LobbyPlay.SetStage(league, E_GAME_MODE.VERSUS);
            var me = LobbyPlay.MakeLocalPlayer();
            var person = new UserInfo();
            person.Initialize(1, "Peer", DirectStageLaunch.StarterEquipment(), 5);
            person.SetUserInfo(false);
            // The list is static and may hold users from before, so it is emptied first. The order
            // counts: this player is checked at index 0 and the rival, or its replacement, at
            // index 1.
            LobbyPlay.VersusUsers.Clear();
            LobbyPlay.VersusUsers.AddRange(new[] { me, person });
            int built = 0;
            if (rivalLoads)
            {
                peer.SetLocalPlayerProperties(new Dictionary<string, object?> { [NetworkMgr.PLAYER_LOADED_LEVEL] = true, [NetworkMgr.PLAYER_LOADED_ENGINE_SCENE] = true });
                // Waits until this game's own copy of the room shows the rival's flag, so the gate
                // opens its check with the rival already loaded.
                LeagueMatchmakingTests.Until(rig, () => net.Client!.Room!.Players.Values.Any(p => !p.IsLocal && p.CustomProperties.ContainsKey(NetworkMgr.PLAYER_LOADED_ENGINE_SCENE)), "the rival loaded", peer, frames: false);
            }
            // The scene's own flag comes last, as in the match scene.
            net.SetPlayerCustomProperties(NetworkMgr.PLAYER_LOADED_LEVEL, true);
            net.SetPlayerCustomProperties(NetworkMgr.PLAYER_LOADED_ENGINE_SCENE, true);
            // The first callback puts the computer in the rival's place, the second only counts.
            // The match must be built once on either path: with the rival loaded the person stays
            // in the list, without it a UserInfo_AI stands at index 1.
            net.StartLoadGate(() => RelayMeeting.ComputerInPlaceOfRival("the rival did not load the match"), () => built++);
            LeagueMatchmakingTests.Until(rig, () => built > 0, "the match built", peer);
            Assert.Equal(1, built);
            var users = LobbyPlay.VersusUsers;
            Assert.Same(me, users[0]);
            if (rivalLoads)
            {
                Assert.Same(person, users[1]);
                Assert.True(net.isCheckAlive);
                Assert.True(net.isConnecting);
                // The start time is a room property that is absent until the clock starts, so the
                // type test covers both its presence and its form.
                LeagueMatchmakingTests.Until(rig, () => net.GetRoomCustomProperties(NetworkMgr.INGAME_COUNTDOWN_START_TIME) is double, "the match clock started", peer);
            }
            else
            {
                Assert.IsType<UserInfo_AI>(users[1]);
                Assert.Equal(2, users.Count);
                // With the computer as opponent the relay is no longer needed, so the connection
                // must be dropped after the match is built.
                LeagueMatchmakingTests.Until(rig, () => !net.isConnecting, "the relay let go", peer);
            }
        }
        finally
        {
            net.Terminate();
        }
    }
}
