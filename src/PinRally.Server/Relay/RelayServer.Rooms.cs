using System.Security.Cryptography;
using System.Text;

namespace PinRally.Server.Relay;

public sealed partial class RelayServer
{
    private const int TokenBytes = 16;
    private const int MaxPlayerProperties = 64;
    private const int MaxRoomProperties = 64;

    private void Handle(RelaySession s, ReadOnlySpan<byte> message)
    {
        var r = new WireReader(message);
        var op = r.Op();
        switch (op)
        {
            case RelayOp.JoinRandomOrCreate:
            {
                var expected = r.Properties(RelayProtocol.MaxPropertiesPerUpdate);
                var options = RelayRoomOptions.Read(ref r);
                r.End();
                if (!CheckOutOfRoom(s, op)) return;
                var room = FindWaitingRoom(s.Hello.Scope, expected, options.MaxPlayers);
                if (room != null) Join(s, room, created: false);
                else CreateAndJoin(s, op, options);
                return;
            }
            case RelayOp.CreateRoom:
            {
                var options = RelayRoomOptions.Read(ref r);
                r.End();
                if (!CheckOutOfRoom(s, op)) return;
                CreateAndJoin(s, op, options);
                return;
            }
            case RelayOp.JoinRoom:
            {
                string name = r.String(RelayProtocol.MaxNameLength);
                r.End();
                if (!CheckOutOfRoom(s, op)) return;
                if (!_rooms.TryGetValue(name, out var room) || room.Scope != s.Hello.Scope) { JoinFailed(s, op, "no such room"); return; }
                if (!room.IsOpen || !room.HasFreePlace) { JoinFailed(s, op, "room is closed or full"); return; }
                if (room.Actors.Exists(a => a.UserId == s.Hello.UserId)) { JoinFailed(s, op, "already a member: rejoin instead"); return; }
                Join(s, room, created: false);
                return;
            }
            case RelayOp.RejoinRoom:
            {
                string name = r.String(RelayProtocol.MaxNameLength);
                int actorNr = r.Int();
                int n = r.Byte();
                var token = new byte[n];
                for (int i = 0; i < n; i++) token[i] = r.Byte();
                r.End();
                if (!CheckOutOfRoom(s, op)) return;
                Rejoin(s, name, actorNr, token);
                return;
            }
            case RelayOp.LeaveRoom:
            {
                bool inactive = r.Bool();
                r.End();
                if (!CheckInRoom(s, op)) return;
                var room = s.Room!;
                var actor = s.Actor!;
                s.Room = null;
                s.Actor = null;
                Send(s, _out.Reset().Op(RelayOp.Left));
                DetachActor(room, actor, keepPlace: inactive);
                return;
            }
            case RelayOp.SetPlayerProperties:
            {
                int target = r.Int();
                var props = r.Properties(RelayProtocol.MaxPropertiesPerUpdate);
                r.End();
                if (!CheckInRoom(s, op)) return;
                // A player only ever writes its own properties: the relay knows who sent the message.
                if (target != s.Actor!.ActorNr) { Refuse(s, (byte)op, "not your player"); return; }
                if (!Fits(s.Actor.Properties, props, MaxPlayerProperties)) { Refuse(s, (byte)op, "too many properties"); return; }
                Apply(s.Actor.Properties, props);
                _out.Reset().Op(RelayOp.PlayerPropertiesChanged).Int(target).Properties(props);
                Broadcast(s.Room!, _out);
                return;
            }
            case RelayOp.SetRoomProperties:
            {
                var props = r.Properties(RelayProtocol.MaxPropertiesPerUpdate);
                r.End();
                if (!CheckInRoom(s, op)) return;
                var room = s.Room!;
                if (!Fits(room.Properties, props, MaxRoomProperties)) { Refuse(s, (byte)op, "too many properties"); return; }
                Apply(room.Properties, props);
                _out.Reset().Op(RelayOp.RoomPropertiesChanged).Int(s.Actor!.ActorNr).Properties(props);
                Broadcast(room, _out);
                return;
            }
            case RelayOp.SetRoomOptions:
            {
                byte mask = r.Byte();
                bool isOpen = r.Bool();
                int playerTtl = r.Int();
                int emptyTtl = r.Int();
                r.End();
                if (!CheckInRoom(s, op)) return;
                if (mask > 7 || playerTtl < 0 || emptyTtl < 0) { Refuse(s, (byte)op, "bad room options"); return; }
                var room = s.Room!;
                if ((mask & 1) != 0) room.IsOpen = isOpen;
                if ((mask & 2) != 0) room.PlayerTtlMs = Math.Min(playerTtl, _settings.MaxPlayerTtlMs);
                if ((mask & 4) != 0) room.EmptyRoomTtlMs = Math.Min(emptyTtl, _settings.MaxPlayerTtlMs);
                UpdateWaiting(room);
                _out.Reset().Op(RelayOp.RoomOptionsChanged).Bool(room.IsOpen).Int(room.PlayerTtlMs).Int(room.EmptyRoomTtlMs);
                Broadcast(room, _out);
                return;
            }
            case RelayOp.RaiseEvent:
            {
                byte code = r.Byte();
                byte receivers = r.Byte();
                byte caching = r.Byte();
                string? payload = r.NullableString(RelayProtocol.MaxPayloadLength);
                r.End();
                if (!CheckInRoom(s, op)) return;
                if (receivers > RelayProtocol.ReceiversMaster) { Refuse(s, (byte)op, "unknown receiver group"); return; }
                if (caching != RelayProtocol.CacheNone && caching != RelayProtocol.CacheAdd) { Refuse(s, (byte)op, "unknown caching option"); return; }
                var room = s.Room!;
                if (caching == RelayProtocol.CacheAdd && room.Buffer.Count >= _settings.MaxBufferedPerRoom) { Refuse(s, (byte)op, "room buffer full"); return; }
                _out.Reset().Op(RelayOp.Event).Byte(code).Int(s.Actor!.ActorNr).Double(ServerTime).String(payload);
                if (caching == RelayProtocol.CacheAdd) room.Buffer.Add(new RelayBufferedMessage(0, _out.ToArray()));
                if (receivers == RelayProtocol.ReceiversMaster)
                {
                    var master = room.Find(room.MasterActorNr);
                    if (master is { IsActive: true }) Send(master.Session!, _out);
                }
                else Broadcast(room, _out, receivers == RelayProtocol.ReceiversOthers ? s.Actor : null);
                return;
            }
            case RelayOp.Instantiate:
            {
                int requestId = r.Int();
                string path = r.String(RelayProtocol.MaxNameLength);
                var pos = r.Vector();
                var rot = r.Rotation();
                var data = RelayRequests.ReadValues(ref r, RelayProtocol.MaxCallParameters);
                r.End();
                if (!CheckInRoom(s, op)) return;
                var room = s.Room!;
                if (path.Length == 0) { Refuse(s, (byte)op, "empty path"); return; }
                if (room.Buffer.Count >= _settings.MaxBufferedPerRoom) { Refuse(s, (byte)op, "room buffer full"); return; }
                // View ids are the room's to give: a client can never pick one that another already uses.
                var view = new RelayView(room.NextViewId++, s.Actor!.ActorNr, path, pos, rot);
                room.Views[view.ViewId] = view;
                _out.Reset().Op(RelayOp.ObjectCreated).Int(view.ViewId).Int(view.OwnerActorNr).Int(requestId).String(path)
                    .Vector(pos).Rotation(rot);
                RelayRequests.Values(_out, data);
                room.Buffer.Add(new RelayBufferedMessage(view.ViewId, _out.ToArray()));
                Broadcast(room, _out);
                return;
            }
            case RelayOp.Rpc:
            {
                int viewId = r.Int();
                var target = (RelayRpcTarget)r.Byte();
                string method = r.String(RelayProtocol.MaxNameLength);
                var args = RelayRequests.ReadValues(ref r, RelayProtocol.MaxCallParameters);
                r.End();
                if (!CheckInRoom(s, op)) return;
                var room = s.Room!;
                if (target > RelayRpcTarget.AllBuffered) { Refuse(s, (byte)op, "unknown call target"); return; }
                if (!room.Views.TryGetValue(viewId, out var view)) { Refuse(s, (byte)op, "no such object"); return; }
                bool buffered = target is RelayRpcTarget.OthersBuffered or RelayRpcTarget.AllBuffered;
                if (buffered && view.OwnerActorNr != s.Actor!.ActorNr) { Refuse(s, (byte)op, "only the owner buffers calls"); return; }
                if (buffered && room.Buffer.Count >= _settings.MaxBufferedPerRoom) { Refuse(s, (byte)op, "room buffer full"); return; }
                _out.Reset().Op(RelayOp.RpcCall).Int(viewId).Int(s.Actor!.ActorNr).String(method);
                RelayRequests.Values(_out, args);
                if (buffered) room.Buffer.Add(new RelayBufferedMessage(viewId, _out.ToArray()));
                bool toAll = target is RelayRpcTarget.All or RelayRpcTarget.AllBuffered;
                Broadcast(room, _out, toAll ? null : s.Actor);
                return;
            }
            case RelayOp.Destroy:
            {
                int viewId = r.Int();
                r.End();
                if (!CheckInRoom(s, op)) return;
                var room = s.Room!;
                if (!room.Views.TryGetValue(viewId, out var view)) { Refuse(s, (byte)op, "no such object"); return; }
                bool ownerGone = room.Find(view.OwnerActorNr) == null;
                if (view.OwnerActorNr != s.Actor!.ActorNr && !(ownerGone && room.MasterActorNr == s.Actor.ActorNr))
                {
                    Refuse(s, (byte)op, "not your object");
                    return;
                }
                room.Views.Remove(viewId);
                // The creation and every buffered call go with the object, so a later joiner never rebuilds it.
                room.Buffer.RemoveAll(b => b.ViewId == viewId);
                Broadcast(room, _out.Reset().Op(RelayOp.ObjectDestroyed).Int(viewId));
                return;
            }
            case RelayOp.Stream:
            {
                int viewId = r.Int();
                int n = r.Byte();
                if (n > RelayProtocol.MaxStreamValues) throw new RelayFormatException("too many stream values");
                Span<float> values = stackalloc float[n];
                for (int i = 0; i < n; i++) values[i] = r.FiniteFloat();
                r.End();
                if (!CheckInRoom(s, op)) return;
                var room = s.Room!;
                if (!room.Views.TryGetValue(viewId, out var view)) { Refuse(s, (byte)op, "no such object"); return; }
                if (view.OwnerActorNr != s.Actor!.ActorNr) { Refuse(s, (byte)op, "not your object"); return; }
                _out.Reset().Op(RelayOp.StreamState).Int(viewId).Int(s.Actor.ActorNr).Double(ServerTime).Byte((byte)n);
                foreach (var v in values) _out.Float(v);
                Broadcast(room, _out, s.Actor, stream: true);
                return;
            }
            case RelayOp.TimeRequest:
            {
                double clientTime = r.Double();
                r.End();
                Send(s, _out.Reset().Op(RelayOp.TimeReply).Double(clientTime).Double(ServerTime));
                return;
            }
            default:
                Refuse(s, (byte)op, "unknown message");
                return;
        }
    }

    private bool CheckOutOfRoom(RelaySession s, RelayOp op)
    {
        if (s.Room == null) return true;
        JoinFailed(s, op, "already in a room");
        return false;
    }

    private bool CheckInRoom(RelaySession s, RelayOp op)
    {
        if (s.Room != null && s.Actor != null) return true;
        Refuse(s, (byte)op, "not in a room");
        return false;
    }

    private void JoinFailed(RelaySession s, RelayOp op, string reason)
    {
        Interlocked.Increment(ref _refused);
        Send(s, _out.Reset().Op(RelayOp.JoinFailed).Byte((byte)op).String(reason));
    }

    private static bool Fits(Dictionary<string, object?> have, Dictionary<string, object?> change, int max)
    {
        int count = have.Count;
        foreach (var (k, v) in change)
        {
            bool exists = have.ContainsKey(k);
            if (v == null && exists) count--;
            else if (v != null && !exists) count++;
        }
        return count <= max;
    }

    private static void Apply(Dictionary<string, object?> have, Dictionary<string, object?> change) =>
        RelayProperties.Apply(have, change);

    private RelayRoom? FindWaitingRoom(string scope, Dictionary<string, object?> expected, int maxPlayers)
    {
        if (!_waitingRooms.TryGetValue(scope, out var list)) return null;
        foreach (var room in list)
            if (room.IsOpen && room.HasFreePlace && room.MaxPlayers == maxPlayers && room.Matches(expected)) return room;
        return null;
    }

    /// <summary>Keeps the list of rooms a random join may land in true for this room.</summary>
    private void UpdateWaiting(RelayRoom room)
    {
        bool waiting = !room.Removed && room.IsOpen && room.HasFreePlace;
        if (!_waitingRooms.TryGetValue(room.Scope, out var list))
        {
            if (!waiting) return;
            _waitingRooms[room.Scope] = list = new();
        }
        int at = list.IndexOf(room);
        if (waiting && at < 0) list.Add(room);
        else if (!waiting && at >= 0)
        {
            list.RemoveAt(at);
            if (list.Count == 0) _waitingRooms.Remove(room.Scope);
        }
    }

    private void CreateAndJoin(RelaySession s, RelayOp op, RelayRoomOptions o)
    {
        if (o.MaxPlayers < 1 || o.MaxPlayers > _settings.MaxPlayersPerRoom) { JoinFailed(s, op, "room size not served"); return; }
        if (o.PlayerTtlMs < 0 || o.EmptyRoomTtlMs < 0) { JoinFailed(s, op, "bad room options"); return; }
        if (o.Properties.Count > MaxRoomProperties) { JoinFailed(s, op, "too many properties"); return; }
        if (_rooms.Count >= _settings.MaxRooms) { JoinFailed(s, op, "relay is full"); return; }
        string name;
        do name = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)); while (_rooms.ContainsKey(name));
        var room = new RelayRoom(name, s.Hello.Scope, o.MaxPlayers)
        {
            IsOpen = o.IsOpen,
            PlayerTtlMs = Math.Min(o.PlayerTtlMs, _settings.MaxPlayerTtlMs),
            EmptyRoomTtlMs = Math.Min(o.EmptyRoomTtlMs, _settings.MaxPlayerTtlMs),
            LobbyKeys = o.LobbyKeys,
        };
        Apply(room.Properties, o.Properties);
        _rooms[name] = room;
        Join(s, room, created: true);
    }

    private void Join(RelaySession s, RelayRoom room, bool created)
    {
        var actor = new RelayActor(room.NextActorNr++, s.Hello.UserId, s.Hello.Nickname, RandomNumberGenerator.GetBytes(TokenBytes))
        {
            Session = s,
        };
        room.Actors.Add(actor);
        room.EmptySinceMs = -1;
        s.Room = room;
        s.Actor = actor;
        UpdateWaiting(room);

        _out.Reset().Op(RelayOp.PlayerEntered);
        WriteActor(_out, actor);
        Broadcast(room, _out, actor);
        ElectMaster(room, actor);
        SendJoined(s, room, actor, created);
    }

    private void Rejoin(RelaySession s, string name, int actorNr, byte[] token)
    {
        const RelayOp op = RelayOp.RejoinRoom;
        if (!_rooms.TryGetValue(name, out var room) || room.Scope != s.Hello.Scope) { JoinFailed(s, op, "no such room"); return; }
        var actor = room.Find(actorNr);
        // The place is only given back to the player it was issued to: the same user, showing its own token.
        if (actor == null || actor.UserId != s.Hello.UserId || token.Length != actor.Token.Length
            || !CryptographicOperations.FixedTimeEquals(token, actor.Token))
        {
            JoinFailed(s, op, "rejoin refused");
            return;
        }
        if (actor.Session != null && actor.Session != s)
        {
            // The old connection has not timed out yet; the new one takes the place over.
            actor.Session.Room = null;
            actor.Session.Actor = null;
        }
        actor.Session = s;
        actor.Inactive = false;
        s.Room = room;
        s.Actor = actor;
        room.EmptySinceMs = -1;
        Broadcast(room, _out.Reset().Op(RelayOp.PlayerActivity).Int(actor.ActorNr).Bool(false), actor);
        ElectMaster(room, actor);
        SendJoined(s, room, actor, created: false);
    }

    private void SendJoined(RelaySession s, RelayRoom room, RelayActor actor, bool created)
    {
        _out.Reset().Op(RelayOp.Joined).String(room.Name).Int(actor.ActorNr).Byte(TokenBytes).Bytes(actor.Token).Bool(created)
            .Int(room.MasterActorNr).Int(room.MaxPlayers).Bool(room.IsOpen).Int(room.PlayerTtlMs).Int(room.EmptyRoomTtlMs)
            .Byte((byte)room.LobbyKeys.Length);
        foreach (var k in room.LobbyKeys) _out.String(k);
        _out.Properties(room.Properties).Byte((byte)room.Actors.Count);
        foreach (var a in room.Actors) WriteActor(_out, a);
        _out.Double(ServerTime);
        Send(s, _out);
        // Then what the room kept, in the order it happened: cached events, objects and their buffered calls.
        foreach (var b in room.Buffer) SendBytes(s, b.Message);
    }

    private static void WriteActor(WireWriter w, RelayActor a) =>
        w.Int(a.ActorNr).String(a.UserId).String(a.Nickname).Bool(!a.IsActive).Properties(a.Properties);

    /// <summary>The member left or lost its connection: it keeps its place while the room's time-to-live allows.</summary>
    private void DetachActor(RelayRoom room, RelayActor actor, bool keepPlace)
    {
        actor.Session = null;
        if (keepPlace && room.PlayerTtlMs > 0)
        {
            actor.Inactive = true;
            actor.InactiveSinceMs = NowMs;
            Broadcast(room, _out.Reset().Op(RelayOp.PlayerActivity).Int(actor.ActorNr).Bool(true));
            ElectMaster(room);
        }
        else RemoveActor(room, actor);
    }

    private void RemoveActor(RelayRoom room, RelayActor actor)
    {
        if (actor.Session != null)
        {
            actor.Session.Room = null;
            actor.Session.Actor = null;
            actor.Session = null;
        }
        room.Actors.Remove(actor);
        Broadcast(room, _out.Reset().Op(RelayOp.PlayerLeft).Int(actor.ActorNr));
        if (room.Actors.Count == 0)
        {
            room.EmptySinceMs = NowMs;
            if (room.EmptyRoomTtlMs == 0) { RemoveRoom(room); return; }
        }
        UpdateWaiting(room);
        ElectMaster(room);
    }

    private void RemoveRoom(RelayRoom room)
    {
        room.Removed = true;
        _rooms.Remove(room.Name);
        UpdateWaiting(room);
    }

    /// <summary>The master is the lowest active actor number; every member hears when it changes.</summary>
    /// <remarks>A member about to receive its joined message (which names the master) is not told twice.</remarks>
    private void ElectMaster(RelayRoom room, RelayActor? joining = null)
    {
        int master = room.LowestActiveActor();
        if (master == room.MasterActorNr || master == 0) return;
        room.MasterActorNr = master;
        Broadcast(room, _out.Reset().Op(RelayOp.MasterChanged).Int(master), joining);
    }

    /// <summary>A plain-text picture of every room, for tests that check nothing changed.</summary>
    public string DescribeRooms()
    {
        lock (_gate)
        {
            var sb = new StringBuilder();
            foreach (var room in _rooms.Values.OrderBy(r => r.Name, StringComparer.Ordinal))
            {
                sb.Append(room.Name).Append(" open=").Append(room.IsOpen).Append(" ttl=").Append(room.PlayerTtlMs)
                    .Append('/').Append(room.EmptyRoomTtlMs).Append(" master=").Append(room.MasterActorNr)
                    .Append(" props=").Append(Describe(room.Properties)).Append(" views=")
                    .Append(string.Join(",", room.Views.Keys.Order())).Append(" buffer=");
                foreach (var b in room.Buffer) sb.Append(Convert.ToHexString(SHA256.HashData(b.Message))[..8]).Append(';');
                sb.AppendLine();
                foreach (var a in room.Actors)
                    sb.Append("  #").Append(a.ActorNr).Append(' ').Append(a.UserId).Append(" inactive=").Append(a.Inactive)
                        .Append(" props=").Append(Describe(a.Properties)).AppendLine();
            }
            return sb.ToString();
        }
    }

    private static string Describe(Dictionary<string, object?> props) =>
        string.Join(",", props.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
}
