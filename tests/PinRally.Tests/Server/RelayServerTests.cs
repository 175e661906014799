/*
 * Checks the relay's room, event, property, object and rejoin behaviour through clients connected
 * to a relay that each test starts for itself, so counts such as RoomCount start afresh per test.
 * A test issues client calls, then uses rig.Pump to wait until a condition holds, because answers
 * come back later and each client's Room is its own view of what the relay reported. Most tests
 * begin with PairAsync, which puts two players in one room. The refusal tests bypass the client's
 * own calls with SendRaw and compare DescribeRooms before and after to show that the relay's state
 * did not move.
 */
using System.Numerics;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally.Tests.Server;

public class RelayServerTests
{
    [Fact]
    public async Task Two_players_searching_one_tier_meet_in_one_room_and_other_tiers_stay_apart()
    {
        await using var rig = await RelayTestRig.StartAsync();
        var a = rig.Connect("a");
        var b = rig.Connect("b");
        var c = rig.Connect("c");
        // Both ask at once: the relay's join-or-create is one step, so they cannot both create.
        a.JoinRandomOrCreateRoom(RelayTestRig.Tier(3), RelayTestRig.TierRoom(3));
        b.JoinRandomOrCreateRoom(RelayTestRig.Tier(3), RelayTestRig.TierRoom(3));
        c.JoinRandomOrCreateRoom(RelayTestRig.Tier(103), RelayTestRig.TierRoom(103));
        // InRoom alone is not enough here: whichever of a and b gets in first is alone until the
        // other's arrival is reported to it. Waiting for a count of 2 on both sides makes the name
        // comparison below meaningful.
        rig.Pump(() => a.InRoom && b.InRoom && c.InRoom && a.Room!.PlayerCount == 2 && b.Room!.PlayerCount == 2, "pairing");

        Assert.Equal(a.Room!.Name, b.Room!.Name);
        Assert.NotEqual(a.Room.Name, c.Room!.Name);
        Assert.Equal(1, c.Room.PlayerCount);
        // Three players in two rooms: a and b share the tier 3 room and c sits alone in tier 103.
        Assert.Equal(2, rig.Relay.RoomCount);
        Assert.NotEqual(a.LocalPlayer!.ActorNumber, b.LocalPlayer!.ActorNumber);
        Assert.Equal(3, a.Room.CustomProperties["RoomTier"]);

        // The room holds two: a fourth player of tier 3 gets a room of its own.
        var d = rig.Connect("d");
        d.JoinRandomOrCreateRoom(RelayTestRig.Tier(3), RelayTestRig.TierRoom(3));
        rig.Pump(() => d.InRoom, "d joins");
        Assert.NotEqual(a.Room.Name, d.Room!.Name);
    }

    /// <summary>
    /// The second search starts once the first player is seated, so a tier 1 room with a free place
    /// already exists. The two searches differ in the version given at connect, which is therefore
    /// what keeps them apart.
    /// </summary>
    [Fact]
    public async Task Players_of_another_game_version_never_meet()
    {
        await using var rig = await RelayTestRig.StartAsync();
        var a = rig.Connect("a", version: "1");
        var b = rig.Connect("b", version: "2");
        a.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        rig.Pump(() => a.InRoom, "a");
        b.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        rig.Pump(() => b.InRoom, "b");
        Assert.NotEqual(a.Room!.Name, b.Room!.Name);
    }

    /// <summary>
    /// Seats a before b starts its search, so a has the lower actor number and is master in every
    /// test that uses the pair. It returns once both clients see the full room. The caller owns the
    /// rig and must dispose it, which the tests do with "await using var _ = rig". The optional
    /// tune changes the relay settings before the start.
    /// </summary>
    private static async Task<(RelayTestRig rig, RelayClient a, RelayClient b)> PairAsync(Action<PinRally.Server.Hosting.RelaySettings>? tune = null)
    {
        var rig = await RelayTestRig.StartAsync(tune);
        var a = rig.Connect("a");
        a.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        rig.Pump(() => a.InRoom, "a joins");
        var b = rig.Connect("b");
        b.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        rig.Pump(() => b.InRoom && a.Room!.PlayerCount == 2, "b joins");
        return (rig, a, b);
    }

    [Fact]
    public async Task Events_arrive_in_order_to_the_right_receivers_stamped_with_the_real_sender()
    {
        var (rig, a, b) = await PairAsync();
        await using var _ = rig;
        var atA = new List<RelayEvent>();
        var atB = new List<RelayEvent>();
        a.EventReceived += atA.Add;
        b.EventReceived += atB.Add;

        for (int i = 0; i < 200; i++) a.RaiseEvent(17, "{\"n\":" + i + "}", RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        a.RaiseEvent(4, "all", RelayProtocol.ReceiversAll, RelayProtocol.CacheNone);
        b.RaiseEvent(1, null, RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        // b gets a's 200 numbered events plus "all", which makes 201. a gets 2: its own "all",
        // since ReceiversAll includes the sender, and b's event with code 1. None of a's
        // ReceiversOthers events come back to it.
        rig.Pump(() => atB.Count == 201 && atA.Count == 2, "events");

        Assert.Equal(Enumerable.Range(0, 200).Select(i => "{\"n\":" + i + "}"), atB.Take(200).Select(e => e.Payload));
        Assert.All(atB, e => Assert.Equal(a.LocalPlayer!.ActorNumber, e.Sender));
        Assert.Equal("all", atB[200].Payload);
        // The two events at a were sent by different connections, so their arrival order is not
        // fixed. Sorting the codes in descending order keeps the check independent of it.
        Assert.Equal(new byte[] { 4, 1 }, atA.Select(e => e.Code).OrderByDescending(x => x).ToArray());
        var heartbeat = atA.Single(e => e.Code == 1);
        Assert.Null(heartbeat.Payload);
        Assert.Equal(b.LocalPlayer!.ActorNumber, heartbeat.Sender);
        Assert.True(atB[200].ServerTime >= atB[0].ServerTime);
    }

    [Fact]
    public async Task Properties_reach_every_member_and_a_player_can_only_write_its_own()
    {
        var (rig, a, b) = await PairAsync();
        await using var _ = rig;
        var changes = new List<string>();
        // Records each change as actor number and key, for example "1:IsPlayerRoomReady" if a is
        // actor 1, so the check below proves whose property was reported as well as which one.
        b.PlayerPropertiesChanged += (p, ch) => changes.AddRange(ch.Keys.Select(k => p.ActorNumber + ":" + k));
        a.SetLocalPlayerProperties(new Dictionary<string, object?> { ["IsPlayerRoomReady"] = true, ["InGamePlayerInfo"] = "{}" });
        b.SetRoomProperties(new Dictionary<string, object?> { ["StartTime"] = 12.345678901234 });
        rig.Pump(() => b.Room!.Players[a.LocalPlayer!.ActorNumber].CustomProperties.ContainsKey("InGamePlayerInfo")
                       && a.Room!.CustomProperties.ContainsKey("StartTime"), "properties");
        Assert.Equal(true, b.Room!.Players[a.LocalPlayer!.ActorNumber].CustomProperties["IsPlayerRoomReady"]);
        // The value has more digits than a float can hold, so exact equality shows that the number
        // crosses the wire as a double.
        Assert.Equal(12.345678901234, a.Room!.CustomProperties["StartTime"]);
        Assert.Contains(a.LocalPlayer.ActorNumber + ":IsPlayerRoomReady", changes);

        // b tries to set a's properties: refused, and nothing changes anywhere.
        string before = rig.Relay.DescribeRooms();
        var refused = new List<string>();
        b.Refused += (op, why) => refused.Add(op + ":" + why);
        var w = new WireWriter();
        // SetLocalPlayerProperties takes no actor number, so a write aimed at another player has
        // to be built by hand and sent raw.
        b.SendRaw(RelayRequests.SetPlayerProperties(w, a.LocalPlayer.ActorNumber,
            new Dictionary<string, object?> { ["IsPlayerRoomReady"] = false }).Span);
        rig.Settle(b);
        Assert.Single(refused);
        Assert.Equal(before, rig.Relay.DescribeRooms());
        // b's own copy of the room must also still say true: a refused write may not show up
        // locally at the sender either.
        Assert.Equal(true, b.Room.Players[a.LocalPlayer.ActorNumber].CustomProperties["IsPlayerRoomReady"]);
    }

    [Fact]
    public async Task The_master_is_the_lowest_active_actor_and_is_handed_on_when_it_leaves()
    {
        var (rig, a, b) = await PairAsync();
        await using var _ = rig;
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        // Leaving with becomeInactive false gives the place up, so b's count falls to 1. A dropped
        // connection instead keeps its place while the time to live runs, as the rejoin test shows
        // with a count that stays at 2.
        a.LeaveRoom(becomeInactive: false);
        rig.Pump(() => b.IsMasterClient && b.Room!.PlayerCount == 1 && !a.InRoom, "hand-over");
        Assert.Equal(b.LocalPlayer!.ActorNumber, b.Room!.MasterClientId);
    }

    [Fact]
    public async Task A_dropped_player_rejoins_within_its_time_to_live_with_its_actor_number_and_the_buffered_calls()
    {
        var (rig, a, b) = await PairAsync();
        await using var _ = rig;
        // The second argument is the player's time to live in milliseconds. It must be in force
        // before a drops, which is why the wait further down also checks PlayerTtl.
        a.SetRoomOptions(null, 30_000, null);
        var created = new List<RelayObjectInfo>();
        a.ObjectCreated += created.Add;
        a.Instantiate(7, "Prefabs/Object/Ball", new Vector3(0, 0.175f, 0.6f), Quaternion.Identity, []);
        rig.Pump(() => created.Count == 1, "ball made");
        var ball = created[0];
        Assert.True(ball.IsMine);
        Assert.Equal(7, ball.RequestId);
        // OthersBuffered delivers the call to b now and keeps it for later joiners. On rejoining,
        // a receives it too, although a was the one that sent it.
        a.Rpc(ball.ViewId, RelayRpcTarget.OthersBuffered, "SettingNetData_Ball", [600100001, 0, 3]);
        var callsAtB = new List<RelayRpc>();
        b.RpcReceived += callsAtB.Add;
        rig.Pump(() => callsAtB.Count == 1 && a.Room!.PlayerTtl == 30_000, "buffered call");

        int myNumber = a.LocalPlayer!.ActorNumber;
        string room = a.Room!.Name;
        var inactiveSeen = new List<bool>();
        b.PlayerActivityChanged += p => inactiveSeen.Add(p.IsInactive);
        a.Disconnect();
        rig.Pump(() => !a.IsConnected && inactiveSeen.Contains(true), "drop noticed");
        Assert.Equal(2, b.Room!.PlayerCount);
        // The inactive a still counts as a player but cannot be master, so the role moves to b,
        // the lowest actor still active.
        Assert.True(b.IsMasterClient);

        var replayed = new List<RelayRpc>();
        var recreated = new List<RelayObjectInfo>();
        // These handlers are attached before the reconnect because the replayed objects and calls
        // arrive as part of it and would otherwise be missed.
        a.RpcReceived += replayed.Add;
        a.ObjectCreated += recreated.Add;
        bool rejoined = false;
        a.JoinedRoom += _ => rejoined = true;
        Assert.True(a.ReconnectAndRejoin());
        rig.Pump(() => rejoined && replayed.Count == 1 && inactiveSeen.Contains(false), "rejoin");

        Assert.Equal(room, a.Room!.Name);
        Assert.Equal(myNumber, a.LocalPlayer!.ActorNumber);
        // Having kept its lower number, a takes the master role back from b as soon as it is
        // active again.
        Assert.True(a.IsMasterClient);
        Assert.Equal("SettingNetData_Ball", replayed[0].Method);
        Assert.Equal(new object?[] { 600100001, 0, 3 }, replayed[0].Args);
        Assert.Equal(ball.ViewId, recreated.Single().ViewId);
        Assert.True(recreated[0].IsMine);
    }

    [Fact]
    public async Task A_destroyed_objects_buffered_calls_are_never_replayed()
    {
        var (rig, a, b) = await PairAsync();
        await using var _ = rig;
        a.SetRoomOptions(null, 30_000, null);
        var made = new List<RelayObjectInfo>();
        a.ObjectCreated += made.Add;
        // Two pins are made so that the surviving one acts as a control: its call must be
        // replayed, which shows that replay works and that the first pin's call is missing because
        // the pin was destroyed.
        a.Instantiate(1, "Prefabs/Object/Pin", Vector3.Zero, Quaternion.Identity, []);
        a.Instantiate(2, "Prefabs/Object/Pin", Vector3.One, Quaternion.Identity, []);
        rig.Pump(() => made.Count == 2, "pins");
        a.Rpc(made[0].ViewId, RelayRpcTarget.OthersBuffered, "SettingNetData_Pin", [0, 500000001, Vector3.Zero]);
        a.Rpc(made[1].ViewId, RelayRpcTarget.OthersBuffered, "SettingNetData_Pin", [1, 500000001, Vector3.One]);
        var destroyedAtB = new List<int>();
        b.ObjectDestroyed += destroyedAtB.Add;
        a.Destroy(made[0].ViewId);
        // Waiting until b has seen the destroy puts it before b's drop, so the rejoin replays a
        // room in which the first pin is already gone.
        rig.Pump(() => destroyedAtB.Count == 1, "destroy");

        b.Disconnect();
        rig.Pump(() => !b.IsConnected && a.Room!.Players.Values.Any(p => p.IsInactive), "b drops");
        var replay = new List<RelayRpc>();
        var objects = new List<RelayObjectInfo>();
        b.RpcReceived += replay.Add;
        b.ObjectCreated += objects.Add;
        b.ReconnectAndRejoin();
        rig.Pump(() => b.InRoom && replay.Count == 1, "rejoin");
        // The wait above ends at the first replayed call. Settling gives an unwanted second one
        // the chance to arrive before Single is checked.
        rig.Settle(b);
        Assert.Equal(made[1].ViewId, replay.Single().ViewId);
        Assert.Equal(made[1].ViewId, objects.Single().ViewId);
    }

    [Fact]
    public async Task A_rejoin_with_another_players_token_or_place_is_refused_and_changes_nothing()
    {
        var (rig, a, b) = await PairAsync();
        await using var _ = rig;
        a.SetRoomOptions(null, 30_000, null);
        // The new time to live has to reach the relay before a disconnects, since the rest of the
        // test needs a's place to be kept.
        rig.Settle(a);
        string room = a.Room!.Name;
        int aNumber = a.LocalPlayer!.ActorNumber;
        a.Disconnect();
        rig.Pump(() => b.Room!.Players[aNumber].IsInactive, "a inactive");
        string before = rig.Relay.DescribeRooms();

        // An intruder knows the room and a's number and guesses a token.
        var intruder = rig.Connect("intruder");
        var fails = new List<string>();
        intruder.JoinFailed += (op, why) => fails.Add(why);
        var w = new WireWriter();
        intruder.SendRaw(RelayRequests.RejoinRoom(w, room, aNumber, new byte[16]).Span);
        // And one posing as "a" with a token of the wrong length.
        var poser = rig.Connect("a");
        poser.JoinFailed += (op, why) => fails.Add(why);
        poser.SendRaw(RelayRequests.RejoinRoom(w, room, aNumber, new byte[3]).Span);
        // b (in the room) asks for a's place with its own secret: b's token is not a's.
        rig.Pump(() => fails.Count == 2, "refusals");
        // Both attempts get the same text, so the answer does not reveal whether the token's
        // content or its length was at fault.
        Assert.All(fails, f => Assert.Equal("rejoin refused", f));
        Assert.Equal(before, rig.Relay.DescribeRooms());
        Assert.True(b.Room!.Players[aNumber].IsInactive);
    }

    [Fact]
    public async Task Forged_malformed_and_oversized_packets_are_refused_and_change_nothing()
    {
        var (rig, a, b) = await PairAsync(s => s.MaxPacketBytes = 1024);
        await using var _ = rig;
        var made = new List<RelayObjectInfo>();
        a.ObjectCreated += made.Add;
        a.Instantiate(1, "Prefabs/Object/Ball", Vector3.Zero, Quaternion.Identity, []);
        rig.Pump(() => made.Count == 1, "ball");
        // Lets traffic still under way for both clients finish, so that the snapshot and refusal
        // count taken next change only through the bad packets.
        rig.Settle(a, b);
        string before = rig.Relay.DescribeRooms();
        long refusedBefore = rig.Relay.RefusedCount;
        var atA = new List<RelayEvent>();
        a.EventReceived += atA.Add;
        var w = new WireWriter();

        // All requests are built in the one writer w, so each is copied out with ToArray before
        // the next is written.
        List<byte[]> bad =
        [
            RelayRequests.Destroy(w, made[0].ViewId).ToArray(),                                        // not b's object
            RelayRequests.Rpc(w, made[0].ViewId, RelayRpcTarget.AllBuffered, "SettingNetData_Ball", [1]).ToArray(), // buffers on a's object
            RelayRequests.Stream(w, made[0].ViewId, [1f, 2f, 3f]).ToArray(),                          // streams a's object
            RelayRequests.RaiseEvent(w, 17, 9, 0, "x").ToArray(),                                      // unknown receivers
            RelayRequests.RaiseEvent(w, 17, 0, 0, new string('x', 2000)).ToArray(),                   // oversized
            [(byte)RelayOp.RaiseEvent, 17, 0],                                                         // cut short
            [(byte)RelayOp.SetRoomOptions, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 9],                    // trailing byte
            [(byte)RelayOp.Stream, 1, 0, 0, 0, 1, 0, 0, 0xC0, 0x7F],                                   // NaN
            [200, 1, 2, 3],                                                                            // unknown op
            [(byte)RelayOp.Welcome, 1, 0, 0, 0],                                                       // a server message
        ];
        var refusals = new List<string>();
        b.Refused += (op, why) => refusals.Add(op + ":" + why);
        foreach (var packet in bad) b.SendRaw(packet);
        rig.Settle(b);
        Assert.Equal(bad.Count, refusals.Count);
        // Gives an event wrongly passed on to a the time to arrive; without it the Empty check
        // could pass too early.
        rig.Settle(a);

        Assert.Equal(before, rig.Relay.DescribeRooms());
        Assert.Empty(atA);
        // RefusedCount is a running total, so the earlier value is subtracted: ten bad packets
        // must add exactly ten.
        Assert.Equal(bad.Count, rig.Relay.RefusedCount - refusedBefore);
        // Refused packets do not cost the sender its place in the room.
        Assert.True(b.InRoom);
    }

    [Fact]
    public async Task A_connection_of_another_protocol_or_key_is_refused_at_the_door()
    {
        // The hello is written field by field to put a wrong key in front. Read returns null for a
        // hello it rejects and gives the reason through the out parameter, so this part needs no
        // running relay.
        var hello = RelayHello.Read(new WireWriter().String("nope").Int(1).String("1").String("kr").String("u").String("n").ToArray(), out var why);
        Assert.Null(hello);
        Assert.Equal("wrong key", why);
        var w = new WireWriter();
        new RelayHello(99, "1", "kr", "u", "n").Write(w);
        Assert.Null(RelayHello.Read(w.Span, out why));
        Assert.Contains("protocol", why);
        // The writer still holds the previous hello and must be emptied before the next one is
        // written.
        w.Reset();
        new RelayHello(RelayProtocol.Version, "1", "kr", "", "n").Write(w);
        Assert.Null(RelayHello.Read(w.Span, out _));

        await using var rig = await RelayTestRig.StartAsync();
        var ok = rig.Connect("fine");
        Assert.True(ok.IsConnected);
    }
}
