/*
 * Floods a relay server and then its clients with 100,000 random or damaged packets each way, and
 * checks that the room two real players share comes through unchanged. Well-formed messages are
 * built as seeds, damaged by the mutator, and fed in mostly by direct calls into the receiving
 * code. The room's description on the server is captured before the flood and compared after each
 * phase, so all setup traffic has to be finished before the capture. At the end a genuine event
 * must still pass from one player to the other.
 */
using System.Numerics;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally.Tests.Server;

public class RelayFuzzTests
{
    /// <summary>
    /// Sent once at the server and once at a client; the bound on dropped messages further down is
    /// a fraction of it, so it scales along.
    /// </summary>
    private const int Packets = 100_000;

    /// <summary>Well-formed messages of every kind, aimed at the room under attack, for the mutator to start from.</summary>
    private static List<byte[]> ClientSeeds(string room, int actor, int viewId)
    {
        // One writer serves all the messages, so each is taken out with ToArray before the next is
        // built.
        var w = new WireWriter();
        var props = new Dictionary<string, object?> { ["IsPlayerRoomReady"] = true, ["StartTime"] = 1.5, ["RoomTier"] = 1 };
        return
        [
            RelayRequests.JoinRandomOrCreate(w, RelayTestRig.Tier(1), RelayTestRig.TierRoom(1)).ToArray(),
            RelayRequests.CreateRoom(w, RelayTestRig.TierRoom(1)).ToArray(),
            RelayRequests.JoinRoom(w, room).ToArray(),
            RelayRequests.JoinNamedRoom(w, room, "rt1.eA.eA", RelayTestRig.TierRoom(1)).ToArray(),
            RelayRequests.RejoinRoom(w, room, actor, new byte[16]).ToArray(),
            RelayRequests.LeaveRoom(w, true).ToArray(),
            RelayRequests.SetPlayerProperties(w, actor, props).ToArray(),
            RelayRequests.SetRoomProperties(w, props).ToArray(),
            RelayRequests.SetRoomOptions(w, true, 30_000, 0).ToArray(),
            RelayRequests.RaiseEvent(w, 17, 1, 4, "{\"index\":0}").ToArray(),
            RelayRequests.Instantiate(w, 1, "Prefabs/Object/Pin", Vector3.One, Quaternion.Identity, [1, 2f, "x"]).ToArray(),
            RelayRequests.Rpc(w, viewId, RelayRpcTarget.AllBuffered, "SettingNetData_Pin", [0, 1, Vector3.One]).ToArray(),
            RelayRequests.Destroy(w, viewId).ToArray(),
            RelayRequests.Stream(w, viewId, [1, 2, 3, 0, 0, 0, 1]).ToArray(),
            RelayRequests.TimeRequest(w, 1.0).ToArray(),
        ];
    }

    /// <summary>
    /// One packet in four is pure noise of 1 to 63 bytes; the others are a seed with one to three
    /// edits. An edit can leave a packet readable, or even write back the byte that was there, so
    /// some results are still accepted. The result is never empty.
    /// </summary>
    private static byte[] Mutate(Random rng, List<byte[]> seeds)
    {
        if (rng.Next(4) == 0)
        {
            var junk = new byte[rng.Next(1, 64)];
            rng.NextBytes(junk);
            return junk;
        }
        // Edits go to a copy, so the seeds stay well-formed for later rounds.
        var b = new List<byte>(seeds[rng.Next(seeds.Count)]);
        int edits = rng.Next(1, 4);
        // A removal or a cut at index 0 can empty the list, and the indexed edits would then
        // throw, so the loop stops there.
        for (int i = 0; i < edits && b.Count > 0; i++)
        {
            switch (rng.Next(5))
            {
                case 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 1: b.RemoveRange(rng.Next(b.Count), 1); break;
                // The upper bound is one higher than in the other cases, so a byte can also be
                // appended at the end.
                case 2: b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256)); break;
                case 3: { int from = rng.Next(b.Count); b.RemoveRange(from, b.Count - from); break; }
                case 4: b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8)); break;
            }
        }
        if (b.Count == 0) b.Add(0);
        return b.ToArray();
    }

    [Fact]
    public async Task Random_and_mutated_packets_crash_neither_server_nor_client_and_change_no_room()
    {
        // The packet limit is lifted so that the flood reaches the message handling instead of
        // being held back by its rate.
        await using var rig = await RelayTestRig.StartAsync(s => s.MaxPacketsPerSecond = int.MaxValue);
        var a = rig.Connect("a");
        a.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        // a must be in its room before b searches, or b might find no room to join and create
        // another.
        rig.Pump(() => a.InRoom, "a");
        var b = rig.Connect("b");
        b.JoinRandomOrCreateRoom(RelayTestRig.Tier(1), RelayTestRig.TierRoom(1));
        rig.Pump(() => b.InRoom && a.Room!.PlayerCount == 2, "b");
        var made = new List<RelayObjectInfo>();
        a.ObjectCreated += made.Add;
        a.Instantiate(1, "Prefabs/Object/Ball", Vector3.Zero, Quaternion.Identity, []);
        a.SetLocalPlayerProperties(new Dictionary<string, object?> { ["IsPlayerRoomReady"] = true });
        a.SetRoomOptions(false, 30_000, null);
        rig.Pump(() => made.Count == 1, "ball");
        // The wait above covers only the ball. The properties and options just set must also have
        // arrived before the snapshot, or their late arrival would look like damage done by the
        // flood.
        rig.Settle(a, b);
        string room = a.Room!.Name;
        string before = RoomLines(rig.Relay.DescribeRooms(), room);

        // At the server: most through the message handler the transport calls, a share over the real socket.
        var rng = new Random(1234);
        // The generator's fixed seed repeats the same choices on each run, while the seeds carry
        // the live room name, actor number and view id, so that near-valid packets hit things that
        // exist.
        var seeds = ClientSeeds(room, a.LocalPlayer!.ActorNumber, made[0].ViewId);
        // This session holds a genuine ticket, so its packets are handled as those of an admitted
        // player.
        var attacker = rig.Relay.OpenTestSession(new RelayHello(RelayProtocol.Version, "1", "kr", rig.Host.IssueRelayTicket("attacker"), "x"))!;
        var wire = rig.Connect("wire");
        for (int i = 0; i < Packets; i++)
        {
            var packet = Mutate(rng, seeds);
            // Every twentieth packet takes the socket: 5,000 of the 100,000, leaving 95,000 for
            // the direct call.
            if (i % 20 == 0) wire.SendRaw(packet);
            else rig.Relay.ReceiveForTest(attacker, packet);
            // Nothing in this loop reads the replies queued for the attacker, so they are
            // discarded before they pile up.
            if (attacker.Outbox!.Count > 1000) attacker.Outbox.Clear();
        }
        // Packets sent over the socket may still be on their way when the loop ends, so the rig
        // settles before the room is compared.
        rig.Settle(wire);
        rig.Settle(a, b);
        Assert.Equal(before, RoomLines(rig.Relay.DescribeRooms(), room));

        // At a client: server messages of every kind, mutated, fed to the client's own reader.
        var serverSeeds = new List<byte[]>();
        // Here each message starts with Reset, since the writer is reused and would otherwise
        // still hold the previous one.
        var w = new WireWriter();
        serverSeeds.Add(w.Reset().Op(RelayOp.Event).Byte(17).Int(1).Double(2.0).String("{\"index\":1}").ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.PlayerPropertiesChanged).Int(1).Properties(new Dictionary<string, object?> { ["k"] = 1 }).ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.RoomPropertiesChanged).Int(1).Properties(new Dictionary<string, object?> { ["StartTime"] = 3.0 }).ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.PlayerLeft).Int(9).ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.PlayerActivity).Int(2).Bool(true).ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.MasterChanged).Int(2).ToArray());
        serverSeeds.Add(RelayRequests.Values(w.Reset().Op(RelayOp.ObjectCreated).Int(5).Int(2).Int(0).String("p").Vector(Vector3.One).Rotation(Quaternion.Identity), []).ToArray());
        serverSeeds.Add(RelayRequests.Values(w.Reset().Op(RelayOp.RpcCall).Int(5).Int(2).String("m"), [1, Vector3.One]).ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.StreamState).Int(5).Int(2).Double(1).Byte(2).Float(1).Float(2).ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.Refused).Byte(9).String("no").ToArray());
        serverSeeds.Add(w.Reset().Op(RelayOp.TimeReply).Double(0.5).Double(9.0).ToArray());
        var victim = rig.Connect("victim");
        // The victim gets a room of its own, so it is inside one when room messages arrive, yet
        // apart from the room being compared.
        victim.CreateRoom(RelayTestRig.TierRoom(9));
        rig.Pump(() => victim.InRoom, "victim in a room");
        int dispatched = 0;
        victim.EventReceived += _ => dispatched++;
        for (int i = 0; i < Packets; i++) victim.Apply(Mutate(rng, serverSeeds));
        // The two checks bound the run from both sides: over 5,000 messages were rejected, and at
        // least one event was still delivered, so the reader neither accepts everything nor drops
        // everything.
        Assert.True(victim.DroppedCount > Packets / 20, "dropped " + victim.DroppedCount);
        Assert.True(dispatched > 0);
        // a takes a smaller dose, because it has to prove afterwards that it can still send.
        for (int i = 0; i < 1000; i++) a.Apply(Mutate(rng, serverSeeds));

        // Both still work: a real event goes through.
        var atB = new List<RelayEvent>();
        b.EventReceived += atB.Add;
        a.RaiseEvent(21, "{\"turnIndex\":1}", RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        // Matching on the code lets any other event arrive at b without upsetting the check.
        rig.Pump(() => atB.Any(e => e.Code == 21), "a real event after the storm");
        Assert.Equal(before, RoomLines(rig.Relay.DescribeRooms(), room));
    }

    /// <summary>
    /// Cuts one room out of the description of all rooms, as the flood may create others. Fails the
    /// test if no line starts with the room's name.
    /// </summary>
    private static string RoomLines(string all, string room)
    {
        var lines = all.Split('\n');
        int at = Array.FindIndex(lines, l => l.StartsWith(room, StringComparison.Ordinal));
        Assert.True(at >= 0, "room is gone");
        // Keeps the room's own line and the indented "  #" lines directly below it: from "R1", "
        // #1", "  #2", "R2" the first three remain.
        return string.Join('\n', lines.Skip(at).TakeWhile((l, i) => i == 0 || l.StartsWith("  #", StringComparison.Ordinal)));
    }
}
