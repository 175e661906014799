/*
 * Drives the versus search through the lobby's own pop-ups, with a second RelayClient in the same
 * process playing the rival. The tests that need a rival go through Pair, which ends when the
 * relay has paired the two and the room is closed; they then call Matching_Complete and check the
 * pop-up, LobbyPlay.VersusUsers and the relay state. Nothing moves by itself: Until steps the game
 * or its relay client, and the rival too if it is handed in. NetworkMgr and InGameMgr are
 * singletons that outlive a test's rig, so Initialize comes before any step and the finally blocks
 * release what was set up.
 */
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
    internal static void Until(LobbyRig rig, Func<bool> done, string what, RelayClient? rival = null, bool frames = true)
    {
        // The limit is wall-clock time, not game time, so it also ends a wait in which no frames
        // run.
        var end = DateTime.UtcNow.AddSeconds(20);
        // The condition is tested first, so one that already holds returns without a frame or a
        // packet being handled.
        while (!done())
        {
            // Use frames when the awaited change is made by game code, and the bare client when
            // only packets are awaited.
            if (frames) rig.Frames(1);
            else NetworkMgr.Instance.Client?.Service();
            // The rival has no game loop to service it. A wait that depends on something it sends
            // or receives must pass it in, or the wait runs into the time limit.
            rival?.Service();
            Assert.True(DateTime.UtcNow < end, "timed out waiting for: " + what);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Opens the league search from the lobby's versus button and puts a second relay player (<paramref name="nick"/>,
    /// publishing <paramref name="trophies"/> and <paramref name="avatar"/>) in the same room, ready; returns once
    /// the relay has reported the pairing.
    /// </summary>
    /// <param name="aloneFirst">Game seconds this player searches alone in its room before the rival comes.</param>
    internal static (UIPopup_Matching Matching, RelayClient Rival) Pair(LobbyRig rig, string nick, int trophies, int avatar, float aloneFirst = 0f)
    {
        var net = NetworkMgr.Instance;
        rig.Frames(30);
        rig.Tap(rig.Lobby!, "btn_PVP");
        // The pop-up and the connection are awaited together, because the next steps need both:
        // the button lives on the pop-up and joining a room needs the relay.
        Until(rig, () => rig.Mgr.PeekCurrentPopup() is UIPopup_StageGroup && net.isConnecting, "relay connection");
        var group = (UIPopup_StageGroup)rig.Mgr.PeekCurrentPopup()!;

        // The 1 pressed here comes back as P1 of the start event and is used again for
        // JoinRandomRoom and MatchTier. All of them must agree, or the rival's tier filter would
        // not match this room.
        group.btn_Enter_OnClick(1);
        var matching = Assert.IsType<UIPopup_Matching>(rig.Mgr.PeekCurrentPopup());
        var start = Assert.Single(rig.Sent(SceneMsgID.LOBBY_UI_MATCHING_START));
        Assert.Equal(1, start.P1);
        // The lobby scene's answer to the search event.
        net.JoinRandomRoom(1);
        net.StartCheckRoomPlayer();
        // Frames stay off while the room is being made, so none of the pop-up's search time is
        // spent on network delay.
        Until(rig, () => net.InRoom, "room", frames: false);
        Assert.Equal(NetworkMgr.MatchTier(1), net.GetRoomCustomProperties(NetworkMgr.ROOM_TIER));
        // The time alone must stay below the pop-up's 4 s of search, or the computer would be
        // taken as rival. A value of 1.5 leaves 2.5 s for the rival to be noticed.
        if (aloneFirst > 0f)
        {
            // Alone in the room, ready itself: no pairing yet, and the room stays open for the next searcher.
            rig.Seconds(aloneFirst);
            Assert.False(net.CheckPlayerRoomReady(), "a room holding only the searcher counts as ready");
            Assert.Empty(rig.Sent(SceneMsgID.LOBBY_UI_MATCHING_COMPLETE));
            Assert.True(net.Client!.Room!.IsOpen);
            Assert.True(net.isSearchingRival);
        }

        // The rival joins through the relay embedded in this game, on the loopback address and
        // with a ticket issued by that same host.
        var rival = new RelayClient();
        rival.Connect(new RelayEndpoint("127.0.0.1", net.EmbeddedHost!.RelayPort),
            CommonData.Instance.PhotonVersion.ToString(), "kr", net.EmbeddedHost!.IssueRelayTicket("rival-id"), nick);
        Until(rig, () => rival.IsConnected, "rival connects", rival, frames: false);
        // This call opens a room of its own when none with the tier is found, so being in a room
        // proves nothing yet. The player count and the room names below show that it is the
        // searcher's room.
        rival.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["RoomTier"] = NetworkMgr.MatchTier(1) },
            new RelayRoomOptions());
        // Both ends are asked, since the join reaches the rival and this client in separate
        // packets.
        Until(rig, () => rival.InRoom && net.Client!.Room?.PlayerCount == 2, "rival in the same room", rival, frames: false);
        Assert.Equal(net.Client!.Room!.Name, rival.Room!.Name);
        // The equipment list is left empty on purpose: a caller can then check what the game gives
        // a rival who published no ball.
        string info = net.GetPacket(new PacketUserInfo(new List<UserEquip>(), trophies, avatar));
        // The ready flag and the player info go out in one call, so the flag is not published
        // ahead of the data the pop-up shows.
        rival.SetLocalPlayerProperties(new Dictionary<string, object?> { ["IsPlayerRoomReady"] = true, ["InGamePlayerInfo"] = info });
        // With frames off the room becomes ready before game code can react to it, which lets the
        // next line check that no rival has been taken yet. The wait after that runs frames, so
        // the game notices the pair and sends the event.
        Until(rig, () => net.CheckPlayerRoomReady(), "both ready", rival, frames: false);
        Assert.False(matching.m_bSelectMatchingUser);
        Until(rig, () => rig.Sent(SceneMsgID.LOBBY_UI_MATCHING_COMPLETE).Count == 1, "pairing complete", rival);
        // The rival's view of the room is read, so the closing has travelled through the relay and
        // is not just a local flag.
        Until(rig, () => !rival.Room!.IsOpen, "the paired room closed to other searchers", rival);
        return (matching, rival);
    }

    [Fact]
    public void The_league_search_takes_the_person_it_is_paired_with_and_shows_its_name_trophies_and_face()
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        try
        {
            var (matching, rival) = Pair(rig, "[ff0000]Rex", 77, 3);
            // The discard variable ties the rival to the try block: it is disposed when that block
            // is left, before the finally block ends the match and the connection.
            using var _ = rival;
            // The actor number is kept from the paired room and later picks this player out of the
            // turn order.
            int myActor = net.Client!.LocalPlayer!.ActorNumber;

            // Pair only waits for the completion event to be sent. The test gives the answer
            // itself, as it did for the search event.
            matching.Matching_Complete();
            Assert.False(matching.isAi);
            Assert.True(matching.m_bSelectMatchingUser);
            Assert.False(net.isSearchingRival);
            // The peer's colour markup is shown as plain text.
            Assert.Equal("(ff0000)Rex", matching.GetLabelTxt("txt_MachingName")!.text);
            Assert.Equal("77", matching.GetLabelTxt("txt_MatchingCount")!.text);
            Assert.Equal(Util.GetAvatarName(3), matching.GetSpriteImg("img_MatchingFace")!.sprite!.name);
            Assert.False(matching.FindControl("btn_Exit")!.activeSelf);

            // The match is set up against that person, in the order both screens agree on.
            var users = LobbyPlay.VersusUsers;
            Assert.Equal(2, users.Count);
            var person = Assert.Single(users, u => !u.m_bIsLocal);
            Assert.IsNotType<UserInfo_AI>(person);
            Assert.Equal(77, person.m_iTotalLeagueScore);
            // The ball cannot come from the list the rival published, which was empty, so the
            // rival must have been given one for the match to be playable.
            Assert.Contains(person.lst_userEquip, MatchItems.IsBall);
            // The expected order is worked out from the room's players with the game's own
            // ordering. This player's place in it must be both its turn index and its place in
            // VersusUsers: at place 1, users[1] is the local one.
            var order = InGameMgr.OrderRelayPlayers(net.Client.Room!.Players.Values.Select(p => (p.ActorNumber, p.UserId, p.NickName)));
            int me = order.FindIndex(p => p.Actor == myActor);
            Assert.Equal(me, InGameMgr.Instance.RelayMyTurnIndex);
            Assert.True(users[me].m_bIsLocal);
            Assert.Same(InGameMgr.Instance, net.matchReceiver);

            // The reveal runs on: the coins are gathered and the match is asked for over the relay.
            rig.Seconds(1.6f);
            var coins = matching.FindPath("Matching_User/CoinsManager_Rival")!.gameObject.GetComponent<UICoinCollect>()!;
            // How many coins have landed at this moment is not fixed, so the two counts are added:
            // each coin is either on its way or there.
            Assert.Equal(UIPopup_Matching.COIN_COUNT, coins.Flying + coins.Arrived);
            Until(rig, () => rig.Sent(SceneMsgID.LOBBY_ONCLICK_PVP_PLAY).Count == 1, "the match asked for", rival);
            // P1 tells whether the rival is the computer: false for a person here, true in the
            // test where the person leaves.
            Assert.Equal(false, rig.Sent(SceneMsgID.LOBBY_ONCLICK_PVP_PLAY)[0].P1);
            // Unlike a match against the computer, this one is played over the relay, so the
            // connection must still be up.
            Assert.True(net.isConnecting);
        }
        finally
        {
            // The match is ended before the network under it is taken down.
            InGameMgr.Instance.EndRelayMatch();
            net.Terminate();
        }
    }

    [Fact]
    public void Two_searchers_a_second_apart_meet_each_other_and_not_the_computer()
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        try
        {
            var (matching, rival) = Pair(rig, "Rex", 12, 0, aloneFirst: 1.5f);
            using var _ = rival;
            matching.Matching_Complete();
            Assert.False(matching.isAi);
            var person = Assert.Single(LobbyPlay.VersusUsers, u => !u.m_bIsLocal);
            Assert.IsNotType<UserInfo_AI>(person);
            Assert.Equal("Rex", matching.GetLabelTxt("txt_MachingName")!.text);
        }
        finally
        {
            InGameMgr.Instance.EndRelayMatch();
            net.Terminate();
        }
    }

    [Fact]
    public void A_person_who_leaves_before_the_match_is_loaded_is_replaced_by_the_computer()
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        try
        {
            // The rival is not put in a using declaration here, because the test disposes it
            // midway, once its leaving has been seen.
            var (matching, rival) = Pair(rig, "Rex", 12, 0);
            matching.Matching_Complete();
            Assert.False(matching.isAi);

            // The rival gives up its place for good instead of staying in the room as an inactive
            // player.
            rival.LeaveRoom(becomeInactive: false);
            // Both sides must run: the rival to send its leaving, the game's frames to put the
            // computer in its place.
            Until(rig, () => matching.isAi, "the computer steps in", rival);
            rival.Dispose();
            var stand_in = Assert.IsType<UserInfo_AI>(Assert.Single(LobbyPlay.VersusUsers, u => !u.m_bIsLocal));
            Assert.Single(LobbyPlay.VersusUsers, u => u.m_bIsLocal);
            Assert.Equal(stand_in.m_sName, matching.GetLabelTxt("txt_MachingName")!.text);
            // An index of -1 means there is no place in a relay turn order. Together with the
            // empty receiver below it shows that the match no longer hangs on the relay.
            Assert.Equal(-1, InGameMgr.Instance.RelayMyTurnIndex);
            Assert.Null(net.matchReceiver);
            Until(rig, () => !net.isConnecting, "the relay let go");
            // The match is then loaded as a match against the computer.
            Until(rig, () => rig.Sent(SceneMsgID.LOBBY_ONCLICK_PVP_PLAY).Count == 1, "the match asked for");
            Assert.Equal(true, rig.Sent(SceneMsgID.LOBBY_ONCLICK_PVP_PLAY)[0].P1);
        }
        finally
        {
            net.Terminate();
        }
    }

    [Fact]
    public void Nobody_found_in_the_search_time_brings_the_computer_and_lets_the_relay_go_unless_the_search_is_held()
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        try
        {
            // These are Pair's opening steps without its rival, so the room holds only the
            // searcher to the end.
            rig.Frames(30);
            rig.Tap(rig.Lobby!, "btn_PVP");
            Until(rig, () => rig.Mgr.PeekCurrentPopup() is UIPopup_StageGroup && net.isConnecting, "relay connection");
            ((UIPopup_StageGroup)rig.Mgr.PeekCurrentPopup()!).btn_Enter_OnClick(1);
            var matching = Assert.IsType<UIPopup_Matching>(rig.Mgr.PeekCurrentPopup());
            net.JoinRandomRoom(1);
            net.StartCheckRoomPlayer();
            Until(rig, () => net.InRoom, "room", frames: false);

            // While this hook returns true the search goes on past its limit, here by one second,
            // without taking the computer.
            UIPopup_Matching.HoldComputerRival = () => true;
            rig.Seconds(UIPopup_Matching.MAX_MATCHING_TIME + 1f);
            Assert.False(matching.m_bSelectMatchingUser);
            Assert.True(net.isSearchingRival);

            UIPopup_Matching.HoldComputerRival = null;
            // Two frames are enough once the hook is gone, because the search time has already run
            // out.
            rig.Frames(2);
            Assert.True(matching.isAi);
            var ai = Assert.IsType<UserInfo_AI>(Assert.Single(LobbyPlay.VersusUsers, u => !u.m_bIsLocal));
            Assert.Equal(ai.m_sName, matching.GetLabelTxt("txt_MachingName")!.text);
            Assert.Equal(ai.m_iTotalLeagueScore.ToString(), matching.GetLabelTxt("txt_MatchingCount")!.text);
            Assert.False(net.isSearchingRival);
            Until(rig, () => !net.isConnecting, "the relay let go");
        }
        finally
        {
            // The hook is static, so it is cleared here as well in case an assertion failed while
            // it was set; otherwise it would hold the search in later tests.
            UIPopup_Matching.HoldComputerRival = null;
            net.Terminate();
        }
    }

    /// <summary>
    /// What the search shows: the league's own win reward from its first frame to the match, and a rival name,
    /// also for a person who set none.
    /// </summary>
    [Theory]
    [InlineData("Rex", "Rex")]
    [InlineData("  ", null)]
    [InlineData("", null)]
    public void The_search_shows_the_real_win_reward_throughout_and_a_rival_name(string nick, string? shown)
    {
        using var rig = new LobbyRig();
        var net = NetworkMgr.Instance;
        Assert.True(net.Initialize(null));
        try
        {
            var (matching, rival) = Pair(rig, nick, 12, 0);
            using var _ = rival;
            string reward = LobbyPlay.Stage!.m_iRewardGold.ToString();
            // Zero is ruled out first, so the comparisons below cannot pass on a label that merely
            // shows an unset reward.
            Assert.NotEqual("0", reward);
            Assert.Equal(reward, matching.GetLabelTxt("txt_Reward_Count")!.text);
            matching.Matching_Complete();
            Assert.False(matching.isAi);
            string name = matching.GetLabelTxt("txt_MachingName")!.text;
            // A null in the test data stands for the nameless text, expected for an empty nickname
            // and for one of spaces only.
            Assert.Equal(shown ?? UIShared.Text(NetworkMgr.NAMELESS_RIVAL_TEXT), name);
            Assert.Equal(name, Assert.Single(LobbyPlay.VersusUsers, u => !u.m_bIsLocal).m_sName);
            // The check sits inside the wait's condition, so it runs before each frame until the
            // match is asked for; a label that changes for a single frame fails the test.
            Until(rig, () =>
            {
                Assert.Equal(reward, matching.GetLabelTxt("txt_Reward_Count")!.text);
                return rig.Sent(SceneMsgID.LOBBY_ONCLICK_PVP_PLAY).Count == 1;
            }, "the match asked for", rival);
            Assert.Equal(reward, matching.GetLabelTxt("txt_Reward_Count")!.text);
        }
        finally
        {
            InGameMgr.Instance.EndRelayMatch();
            net.Terminate();
        }
    }
}
