/*
 * Decodes client messages and applies them to rooms: entry, departure, properties, events,
 * networked objects and calls. Handle dispatches; successful entries go through Join or Rejoin and
 * end in SendJoined, while departures go through DetachActor and, when the place is not kept,
 * RemoveActor, then RemoveRoom once no member is left. Replies are built in the shared writer
 * _out, so one message must be sent or buffered before the next Reset. After a change to a room's
 * members, openness or properties UpdateWaiting must run, or searches use a stale index.
 */
using System.Security.Cryptography;
using System.Text;

namespace PinRally.Server.Relay;

public sealed partial class RelayServer
{
    /// <summary>
    /// Join draws this many random bytes for a member's token, and SendJoined writes the number as
    /// a single length byte, so it has to stay within 255.
    /// </summary>
    private const int TokenBytes = 16;
    /// <summary>
    /// Limits what a player holds after an update, not the size of the update; Fits works out that
    /// resulting count.
    /// </summary>
    private const int MaxPlayerProperties = 64;
    /// <summary>
    /// Applies both to the properties a room is created with and to the total left after each later
    /// update.
    /// </summary>
    private const int MaxRoomProperties = 64;

    /// <summary>
    /// Each case reads its whole message before it checks or changes anything, so a format
    /// exception thrown while reading leaves the rooms as they were. After that come the membership
    /// check, the refusals and only then the change and its broadcast. Keep that order in new
    /// cases: a refusal has to return before state is touched.
    /// </summary>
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
                var room = FindWaitingRoom(s.Hello.Scope, expected, options.MaxPlayers, s.UserId);
                // CheckOutOfRoom has established that s.Room is null, and both branches set it
                // only through Join. A non-null s.Room afterwards therefore means the player got a
                // place, whether found or created; a refused creation leaves it null.
                if (room != null) Join(s, room, created: false);
                else CreateAndJoin(s, op, options);
                // A league search that got a room is a league entry: what the player's ranking may next rise by.
                if (s.Room != null && expected.ContainsKey(LeagueTierKey)) LeagueEntry?.Invoke(s.UserId);
                return;
            }
            case RelayOp.JoinNamedRoom:
            {
                string name = r.String(RelayProtocol.MaxNameLength);
                string ticket = r.String(RelayHello.MaxCredentialLength);
                var options = RelayRoomOptions.Read(ref r);
                r.End();
                if (!CheckOutOfRoom(s, op)) return;
                JoinNamed(s, name, ticket, options);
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
                // A room of another scope gets the same answer as a missing one, so the reply does
                // not reveal that the name exists elsewhere.
                if (!_rooms.TryGetValue(name, out var room) || room.Scope != s.Hello.Scope) { JoinFailed(s, op, "no such room"); return; }
                if (JoinRefusal(s, room) is { } why) { JoinFailed(s, op, why); return; }
                Join(s, room, created: false);
                return;
            }
            case RelayOp.RejoinRoom:
            {
                string name = r.String(RelayProtocol.MaxNameLength);
                int actorNr = r.Int();
                // The token arrives as a length byte and then its bytes, the form SendJoined uses;
                // Rejoin compares the length as well as the content.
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
                // The session lets go of the room first and gets its Left reply before DetachActor
                // runs, because DetachActor builds its own broadcasts in the same _out.
                s.Room = null;
                s.Actor = null;
                Send(s, _out.Reset().Op(RelayOp.Left));
                // Asking to stay as an inactive member is only a wish: DetachActor removes the
                // member anyway when the room's PlayerTtlMs is 0.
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
                // Tested before Apply, so an update is taken whole or not at all.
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
                // A changed property may be one of the lobby keys, which alters the room's
                // signature and so the list it must be found in.
                UpdateWaiting(room);
                _out.Reset().Op(RelayOp.RoomPropertiesChanged).Int(s.Actor!.ActorNr).Properties(props);
                Broadcast(room, _out);
                return;
            }
            case RelayOp.SetRoomOptions:
            {
                // The mask says which values count: 1 for openness, 2 for the player time-to-live,
                // 4 for the empty-room one. A mask of 5 (1 + 4) sets openness and the empty-room
                // time and ignores the player time. All three values are sent regardless, and a
                // negative time is refused even when its bit is off.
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
                if ((mask & 4) != 0) room.EmptyRoomTtlMs = Math.Min(emptyTtl, _settings.MaxAbandonedRoomMs);
                UpdateWaiting(room);
                if (!room.IsOpen) TellDirectory(room);
                // Members are sent the values now in force, not those requested, since the times
                // may have been cut to the server's limits and unmasked ones left alone.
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
                _out.Reset().Op(RelayOp.Event).Byte(code).Int(s.Actor!.ActorNr).Double(ServerTime).String(payload);
                // Buffering comes before sending: if the budget refuses the event, nobody receives
                // it, so present members and later joiners cannot end up with different histories.
                // The receiver group limits only who hears it now; SendJoined replays a cached
                // event to whoever joins later.
                if (caching == RelayProtocol.CacheAdd && !TryBuffer(s, room, 0, _out)) return;
                if (receivers == RelayProtocol.ReceiversMaster)
                {
                    var master = room.Find(room.MasterActorNr);
                    // MasterActorNr can still name an inactive member, because ElectMaster leaves
                    // it unchanged when nobody is active; the event is then not delivered live.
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
                // View ids are the room's to give: a client can never pick one that another already uses.
                var view = new RelayView(room.NextViewId, s.Actor!.ActorNr, path, pos, rot);
                _out.Reset().Op(RelayOp.ObjectCreated).Int(view.ViewId).Int(view.OwnerActorNr).Int(requestId).String(path)
                    .Vector(pos).Rotation(rot);
                RelayRequests.Values(_out, data);
                // The id is used up only after the buffer accepts the message, so a refused
                // creation leaves NextViewId and Views untouched. The first id is 1, which leaves
                // 0 free to mark buffered events that belong to no object.
                if (!TryBuffer(s, room, view.ViewId, _out)) return;
                room.NextViewId++;
                room.Views[view.ViewId] = view;
                // The creator is included: it learns the id the room assigned from this message,
                // which carries its own requestId back.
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
                // Casting a byte to an enum checks nothing, so a value such as 9 would otherwise
                // pass and be handled as an unbuffered call to others.
                if (target > RelayRpcTarget.AllBuffered) { Refuse(s, (byte)op, "unknown call target"); return; }
                if (!room.Views.TryGetValue(viewId, out var view)) { Refuse(s, (byte)op, "no such object"); return; }
                bool buffered = target is RelayRpcTarget.OthersBuffered or RelayRpcTarget.AllBuffered;
                // Any member may call an object's methods live, but only its owner may add calls
                // to what later joiners replay.
                if (buffered && view.OwnerActorNr != s.Actor!.ActorNr) { Refuse(s, (byte)op, "only the owner buffers calls"); return; }
                _out.Reset().Op(RelayOp.RpcCall).Int(viewId).Int(s.Actor!.ActorNr).String(method);
                RelayRequests.Values(_out, args);
                if (buffered && !TryBuffer(s, room, viewId, _out)) return;
                bool toAll = target is RelayRpcTarget.All or RelayRpcTarget.AllBuffered;
                // With the two Others targets the sender is left out of the live broadcast;
                // buffering does not depend on that.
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
                // Find also returns inactive members, so an owner who may still rejoin keeps its
                // objects. Only once the owner has been removed from the room may the master
                // destroy them.
                bool ownerGone = room.Find(view.OwnerActorNr) == null;
                if (view.OwnerActorNr != s.Actor!.ActorNr && !(ownerGone && room.MasterActorNr == s.Actor.ActorNr))
                {
                    Refuse(s, (byte)op, "not your object");
                    return;
                }
                room.Views.Remove(viewId);
                // The creation and every buffered call go with the object, so a later joiner never rebuilds it.
                room.Buffer.RemoveAll(b =>
                {
                    if (b.ViewId != viewId) return false;
                    // The predicate has a side effect: each message dropped must also give its
                    // cost back to the room and to the session that sent it, or both budgets would
                    // stay charged.
                    Unbuffer(room, b);
                    return true;
                });
                Broadcast(room, _out.Reset().Op(RelayOp.ObjectDestroyed).Int(viewId));
                return;
            }
            case RelayOp.Stream:
            {
                int viewId = r.Int();
                int n = r.Byte();
                // Checked before the stackalloc below, so the stack space taken is bounded by the
                // protocol's limit and not by the byte the client sent.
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
                // Stream states are never buffered; a later joiner sees the object as created
                // until the owner's next one arrives.
                Broadcast(room, _out, s.Actor, stream: true);
                return;
            }
            case RelayOp.TimeRequest:
            {
                double clientTime = r.Double();
                r.End();
                // Answered in or out of a room. The client's own time is echoed beside the
                // server's, which lets it measure the round trip without remembering the request.
                Send(s, _out.Reset().Op(RelayOp.TimeReply).Double(clientTime).Double(ServerTime));
                RenewTicketIfOld(s);
                return;
            }
            default:
                Refuse(s, (byte)op, "unknown message");
                return;
        }
    }

    /// <summary>
    /// Guards the requests that enter a room and answers with JoinFailed, whereas CheckInRoom
    /// answers with a plain refusal.
    /// </summary>
    private bool CheckOutOfRoom(RelaySession s, RelayOp op)
    {
        if (s.Room == null) return true;
        JoinFailed(s, op, "already in a room");
        return false;
    }

    /// <summary>
    /// After this returns true, the cases may use s.Room and s.Actor without a null check; Join,
    /// Rejoin and the departure paths set or clear the two together.
    /// </summary>
    private bool CheckInRoom(RelaySession s, RelayOp op)
    {
        if (s.Room != null && s.Actor != null) return true;
        Refuse(s, (byte)op, "not in a room");
        return false;
    }

    /// <summary>
    /// Counts the refusal and sends back the op of the request that failed, so the client can tell
    /// which of its entry requests this answers.
    /// </summary>
    private void JoinFailed(RelaySession s, RelayOp op, string reason)
    {
        Interlocked.Increment(ref _refused);
        Send(s, _out.Reset().Op(RelayOp.JoinFailed).Byte((byte)op).String(reason));
    }

    /// <summary>
    /// Counts the keys that would remain, treating null as a removal. With 63 held, a change that
    /// removes one existing key and adds two gives 63 - 1 + 2 = 64, which fits a limit of 64.
    /// Overwriting a key, or removing one that is absent, changes nothing.
    /// </summary>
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

    /// <summary>Why this player may not be let into the room by a join, or null when it may.</summary>
    private static string? JoinRefusal(RelaySession s, RelayRoom room)
    {
        // Inactive members still hold their places: a room for two with one active and one
        // inactive member counts as full.
        if (!room.IsOpen || !room.HasFreePlace) return "room is closed or full";
        // Nobody active: everyone left or dropped, and what it holds is history; a joiner would only wait alone.
        if (!room.HasActiveMember) return "room is abandoned";
        // This covers the player's own inactive place too, which is to be taken back with its
        // token through Rejoin rather than doubled.
        if (room.Actors.Exists(a => a.UserId == s.UserId)) return "already a member: rejoin instead";
        return null;
    }

    /// <summary>
    /// The first waiting room a search of these values lands in: the index is keyed by the rooms' lobby-visible
    /// values, so the common search (exactly the values rooms are made with) costs one look-up whatever the count
    /// of rooms. Other searches look at one room per distinct set of values, never at every room.
    /// </summary>
    private RelayRoom? FindWaitingRoom(string scope, Dictionary<string, object?> expected, int maxPlayers, string userId)
    {
        if (!_waitingRooms.TryGetValue(scope, out var byKey)) return null;
        // An exact hit needs the same room size and the same keys, value types and values, as the
        // signature holds all of them.
        if (byKey.TryGetValue(WaitingKeyOf(maxPlayers, RelayRoom.SignatureOf(expected)), out var exact))
            return FirstJoinable(exact, userId);
        // Reached when the search names only some of a room's lobby keys. A search for mode alone
        // never equals the signature of rooms showing mode and map, yet Matches accepts them; a
        // search with no values accepts any room of the right size.
        foreach (var (_, rooms) in byKey)
        {
            // First is not null, because UpdateWaiting drops a list as soon as it empties. One
            // room can speak for its whole list, since all rooms under a key share size and
            // signature.
            var first = rooms.First!.Value;
            if (first.MaxPlayers == maxPlayers && first.Matches(expected) && FirstJoinable(rooms, userId) is { } room) return room;
        }
        return null;
    }

    private static RelayRoom? FirstJoinable(LinkedList<RelayRoom> rooms, string userId)
    {
        // Every room in the index is open, has a free place and an active member; only the player's own rooms
        // (a second connection of one account) are passed over, and there are at most a handful of those.
        for (var n = rooms.First; n != null; n = n.Next)
            if (!n.Value.Actors.Exists(a => a.UserId == userId)) return n.Value;
        return null;
    }

    /// <summary>
    /// Puts the size in front of the signature. A room for 2 whose only lobby key is tier with the
    /// int 3 gets "2", the separator, then "tier=Int32:3".
    /// </summary>
    private static string WaitingKeyOf(int maxPlayers, string signature) => maxPlayers + "\u0002" + signature;

    /// <summary>Keeps the waiting-room index true for this room (call after anything that may change it).</summary>
    private void UpdateWaiting(RelayRoom room)
    {
        bool waiting = !room.Removed && room.IsOpen && room.HasFreePlace && room.HasActiveMember;
        string key = waiting ? WaitingKeyOf(room.MaxPlayers, room.LobbySignature()) : "";
        // A room whose key is unchanged keeps its node and its place in the queue; one whose key
        // changed is taken out here and added at the end of another list below.
        if (room.WaitingNode != null && (!waiting || key != room.WaitingKey))
        {
            var list = room.WaitingNode.List!;
            list.Remove(room.WaitingNode);
            room.WaitingNode = null;
            // Empty lists and empty scopes are removed, which FindWaitingRoom relies on when it
            // reads a list's first room. WaitingKey still holds the old key here, as it is
            // overwritten only when the room is added again.
            if (list.Count == 0 && _waitingRooms.TryGetValue(room.Scope, out var old))
            {
                old.Remove(room.WaitingKey);
                if (old.Count == 0) _waitingRooms.Remove(room.Scope);
            }
        }
        if (!waiting || room.WaitingNode != null) return;
        if (!_waitingRooms.TryGetValue(room.Scope, out var byKey)) _waitingRooms[room.Scope] = byKey = new(StringComparer.Ordinal);
        if (!byKey.TryGetValue(key, out var rooms)) byKey[key] = rooms = new();
        room.WaitingKey = key;
        room.WaitingNode = rooms.AddLast(room);
    }

    /// <summary>Keeps a message in the room's buffer if both budgets allow; refuses it (changing nothing) otherwise.</summary>
    private bool TryBuffer(RelaySession s, RelayRoom room, int viewId, WireWriter message)
    {
        const RelayOp op = RelayOp.RaiseEvent;
        // The flat 64 is charged on top of the length, so a 36-byte message costs 100 and many
        // tiny messages still use up the budget.
        long cost = message.Length + 64;
        if (room.Buffer.Count >= _settings.MaxBufferedPerRoom || room.BufferedBytes + cost > _settings.MaxBufferedBytesPerRoom)
        {
            Refuse(s, (byte)PendingOp(message, op), "room buffer full");
            return false;
        }
        if (s.BufferedBytes + cost > _settings.MaxBufferedBytesPerConnection)
        {
            Refuse(s, (byte)PendingOp(message, op), "buffer budget of this connection used up");
            return false;
        }
        // ToArray takes a copy, which is needed because _out is reset for the next message. The
        // session is kept as the one to credit when the message goes.
        var b = new RelayBufferedMessage(viewId, message.ToArray(), s);
        room.Buffer.Add(b);
        room.BufferedBytes += b.Cost;
        s.BufferedBytes += b.Cost;
        return true;
    }

    /// <summary>The client request a buffered message answers (for the refusal's op byte).</summary>
    private static RelayOp PendingOp(WireWriter message, RelayOp fallback) => message.Buffer[0] switch
    {
        (byte)RelayOp.ObjectCreated => RelayOp.Instantiate,
        (byte)RelayOp.RpcCall => RelayOp.Rpc,
        (byte)RelayOp.Event => RelayOp.RaiseEvent,
        _ => fallback,
    };

    /// <summary>
    /// The counterpart of the charges in TryBuffer. It does not take the message out of the buffer;
    /// the caller does that, and must call this once per message.
    /// </summary>
    private static void Unbuffer(RelayRoom room, RelayBufferedMessage b)
    {
        room.BufferedBytes -= b.Cost;
        b.Owner.BufferedBytes -= b.Cost;
    }

    /// <summary>Why this connection may not create a room now, or null when it may (and counts it).</summary>
    private string? CreateRefusal(RelaySession s)
    {
        // The refusals run before anything is counted, so an attempt turned down here does not use
        // up the per-minute allowance of the connection or its address.
        if (_rooms.Count >= _settings.MaxRooms) return "relay is full";
        _roomsPerScope.TryGetValue(s.Hello.Scope, out int inScope);
        if (inScope >= _settings.MaxRoomsPerScope) return "relay is full for this version and region";
        long now = NowMs;
        Trim(s.RoomsCreated, now);
        if (s.RoomsCreated.Count >= _settings.MaxRoomsCreatedPerConnectionPerMinute) return "too many rooms created: wait a minute";
        if (!_createdByAddress.TryGetValue(s.Address, out var byAddress)) _createdByAddress[s.Address] = byAddress = new();
        Trim(byAddress, now);
        if (byAddress.Count >= _settings.MaxRoomsCreatedPerAddressPerMinute) return "too many rooms created from this address: wait a minute";
        s.RoomsCreated.Enqueue(now);
        byAddress.Enqueue(now);
        return null;
    }

    /// <summary>
    /// Times are queued in rising order, so only the front needs testing. An entry made at 1,000 is
    /// dropped from 61,000 on, which makes the limit a sliding minute and not a fixed one.
    /// </summary>
    private static void Trim(Queue<long> times, long now)
    {
        while (times.Count > 0 && now - times.Peek() >= 60_000) times.Dequeue();
    }

    private void CreateAndJoin(RelaySession s, RelayOp op, RelayRoomOptions o, string? name = null)
    {
        if (o.MaxPlayers < 1 || o.MaxPlayers > _settings.MaxPlayersPerRoom) { JoinFailed(s, op, "room size not served"); return; }
        if (o.PlayerTtlMs < 0 || o.EmptyRoomTtlMs < 0) { JoinFailed(s, op, "bad room options"); return; }
        if (o.Properties.Count > MaxRoomProperties) { JoinFailed(s, op, "too many properties"); return; }
        // This check comes last because passing it spends one creation from both allowances;
        // options refused above cost the client nothing.
        if (CreateRefusal(s) is { } why) { JoinFailed(s, op, why); return; }
        // Without a given name the room gets 16 random hex digits, drawn again while they are
        // taken. A given name comes from JoinNamed, which has just found no room under it.
        if (name == null)
            do name = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)); while (_rooms.ContainsKey(name));
        var room = new RelayRoom(name, s.Hello.Scope, o.MaxPlayers)
        {
            IsOpen = o.IsOpen,
            PlayerTtlMs = Math.Min(o.PlayerTtlMs, _settings.MaxPlayerTtlMs),
            EmptyRoomTtlMs = Math.Min(o.EmptyRoomTtlMs, _settings.MaxAbandonedRoomMs),
            LobbyKeys = o.LobbyKeys,
            InDirectory = op == RelayOp.JoinNamedRoom,
        };
        Apply(room.Properties, o.Properties);
        _rooms[name] = room;
        // This count has to move in step with _rooms; RemoveRoom takes it down again.
        _roomsPerScope[room.Scope] = _roomsPerScope.GetValueOrDefault(room.Scope) + 1;
        // JoinRefusal is not asked for the creator, as a new room has no active member and may be
        // made closed, and either would turn it away.
        Join(s, room, created: true);
    }

    /// <summary>
    /// Joins the room a directory seat named, making it when it is not here yet. Only a ticket the backend signed
    /// for this player and this room lets a client name a room to make, so nobody can squat on names.
    /// </summary>
    private void JoinNamed(RelaySession s, string name, string ticket, RelayRoomOptions options)
    {
        const RelayOp op = RelayOp.JoinNamedRoom;
        // The ticket has to name both this user and this room, and the test precedes the look-up,
        // so a refused ticket gives the same reply whether or not the room exists.
        if (!_tickets.TryRead(ticket, DateTimeOffset.UtcNow, out var user, out var room) || user != s.UserId
            || room.Length == 0 || room != name)
        {
            JoinFailed(s, op, "seat ticket refused");
            return;
        }
        if (_rooms.TryGetValue(name, out var existing))
        {
            if (existing.Scope != s.Hello.Scope) { JoinFailed(s, op, "no such room"); return; }
            if (JoinRefusal(s, existing) is { } why) { JoinFailed(s, op, why); return; }
            Join(s, existing, created: false);
            return;
        }
        CreateAndJoin(s, op, options, name);
    }

    private void Join(RelaySession s, RelayRoom room, bool created)
    {
        // Actor numbers only rise and are not reused within a room. Adding at the end therefore
        // keeps Actors in number order, which LowestActiveActor needs to find the lowest by taking
        // the first active one.
        var actor = new RelayActor(room.NextActorNr++, s.UserId, s.Hello.Nickname, RandomNumberGenerator.GetBytes(TokenBytes))
        {
            Session = s,
        };
        room.Actors.Add(actor);
        room.AbandonedSinceMs = -1;
        s.Room = room;
        s.Actor = actor;
        UpdateWaiting(room);
        // The newcomer may have taken the last place, and the directory should then send nobody
        // more.
        if (room.InDirectory && !room.HasFreePlace) TellDirectory(room);

        _out.Reset().Op(RelayOp.PlayerEntered);
        WriteActor(_out, actor);
        // The newcomer is left out, since its joined message lists all members, itself included.
        Broadcast(room, _out, actor);
        ElectMaster(room, actor);
        SendJoined(s, room, actor, created);
    }

    private void Rejoin(RelaySession s, string name, int actorNr, byte[] token)
    {
        const RelayOp op = RelayOp.RejoinRoom;
        // JoinRefusal is not used here: a returning member already holds its place, so a closed,
        // full or abandoned room still takes it back.
        if (!_rooms.TryGetValue(name, out var room) || room.Scope != s.Hello.Scope) { JoinFailed(s, op, "no such room"); return; }
        var actor = room.Find(actorNr);
        // The place is only given back to the player it was issued to: the same user, showing its own token.
        if (actor == null || actor.UserId != s.UserId || token.Length != actor.Token.Length
            || !CryptographicOperations.FixedTimeEquals(token, actor.Token))
        {
            JoinFailed(s, op, "rejoin refused");
            return;
        }
        if (actor.Session != null && actor.Session != s)
        {
            // The old connection has not timed out yet; the new one takes the place over.
            actor.Session.Room = null;
            // Cleared through the old reference before it is replaced below. From then on
            // CheckInRoom refuses room requests from the old connection, so two sessions never act
            // for one member.
            actor.Session.Actor = null;
        }
        actor.Session = s;
        actor.Inactive = false;
        s.Room = room;
        s.Actor = actor;
        room.AbandonedSinceMs = -1;
        UpdateWaiting(room);
        Broadcast(room, _out.Reset().Op(RelayOp.PlayerActivity).Int(actor.ActorNr).Bool(false), actor);
        // A returning member may have the lowest number and take the role back: if 1 went inactive
        // and 2 became master, the return of 1 makes 1 master again.
        ElectMaster(room, actor);
        SendJoined(s, room, actor, created: false);
    }

    private void SendJoined(RelaySession s, RelayRoom room, RelayActor actor, bool created)
    {
        // Must follow ElectMaster, since the message names the master and the newcomer is left out
        // of the MasterChanged broadcast. The fields are positional, so a change in their order
        // changes the protocol.
        _out.Reset().Op(RelayOp.Joined).String(room.Name).Int(actor.ActorNr).Byte(TokenBytes).Bytes(actor.Token).Bool(created)
            .Int(room.MasterActorNr).Int(room.MaxPlayers).Bool(room.IsOpen).Int(room.PlayerTtlMs).Int(room.EmptyRoomTtlMs)
            .Byte((byte)room.LobbyKeys.Length);
        foreach (var k in room.LobbyKeys) _out.String(k);
        _out.Properties(room.Properties).Byte((byte)room.Actors.Count);
        foreach (var a in room.Actors) WriteActor(_out, a);
        _out.Double(ServerTime);
        // Goes out before the buffered messages, so the client knows the room and its members when
        // the replay starts.
        Send(s, _out);
        // Then what the room kept, in the order it happened: cached events, objects and their buffered calls.
        foreach (var b in room.Buffer) SendBytes(s, b.Message);
    }

    /// <summary>
    /// The flag written is true for an inactive member, the same sense as in PlayerActivity.
    /// </summary>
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
            _watched.Add(room);
            // Only the first moment without an active member is recorded; the test for a negative
            // value stops later departures from restarting the clock. Join and Rejoin set it back
            // to -1.
            if (!room.HasActiveMember && room.AbandonedSinceMs < 0) room.AbandonedSinceMs = NowMs;
            UpdateWaiting(room);
            Broadcast(room, _out.Reset().Op(RelayOp.PlayerActivity).Int(actor.ActorNr).Bool(true));
            ElectMaster(room);
        }
        else RemoveActor(room, actor);
    }

    private void RemoveActor(RelayRoom room, RelayActor actor)
    {
        // RemoveRoom has already cleared the members of a removed room, so a late call has nothing
        // left to do.
        if (room.Removed) return;
        if (actor.Session != null)
        {
            actor.Session.Room = null;
            actor.Session.Actor = null;
            actor.Session = null;
        }
        room.Actors.Remove(actor);
        Broadcast(room, _out.Reset().Op(RelayOp.PlayerLeft).Int(actor.ActorNr));
        // A room nobody can come back to is gone at once, with what it buffered.
        if (room.Actors.Count == 0) { RemoveRoom(room); return; }
        if (!room.HasActiveMember && room.AbandonedSinceMs < 0) room.AbandonedSinceMs = NowMs;
        if (!room.HasActiveMember) _watched.Add(room);
        // The freed place can bring a full room back into the index, provided it is open and
        // someone in it is active.
        UpdateWaiting(room);
        ElectMaster(room);
    }

    private void RemoveRoom(RelayRoom room)
    {
        if (room.Removed) return;
        // Set before the clean-up: it makes a repeated call return at once and makes UpdateWaiting
        // below take the room out of the index.
        room.Removed = true;
        _rooms.Remove(room.Name);
        _watched.Remove(room);
        if (_roomsPerScope.TryGetValue(room.Scope, out int n))
        {
            if (n <= 1) _roomsPerScope.Remove(room.Scope);
            else _roomsPerScope[room.Scope] = n - 1;
        }
        // The senders may have left this room and still be connected, so their budgets have to be
        // credited before the buffer is cleared.
        foreach (var b in room.Buffer) Unbuffer(room, b);
        room.Buffer.Clear();
        foreach (var a in room.Actors)
        {
            // A session is cleared only if it still points at this room, so one that has moved
            // elsewhere keeps its new place.
            if (a.Session != null && a.Session.Room == room) { a.Session.Room = null; a.Session.Actor = null; }
            a.Session = null;
        }
        room.Actors.Clear();
        UpdateWaiting(room);
        TellDirectory(room);
    }

    /// <summary>The master is the lowest active actor number; every member hears when it changes.</summary>
    /// <remarks>A member about to receive its joined message (which names the master) is not told twice.</remarks>
    private void ElectMaster(RelayRoom room, RelayActor? joining = null)
    {
        int master = room.LowestActiveActor();
        // With nobody active the result is 0 and the previous master stays recorded, to be
        // replaced at the next election that finds an active member.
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
            // Sorted by name, as are the properties, so equal states give equal text whatever the
            // dictionaries' own order.
            foreach (var room in _rooms.Values.OrderBy(r => r.Name, StringComparer.Ordinal))
            {
                sb.Append(room.Name).Append(" open=").Append(room.IsOpen).Append(" ttl=").Append(room.PlayerTtlMs)
                    .Append('/').Append(room.EmptyRoomTtlMs).Append(" master=").Append(room.MasterActorNr)
                    .Append(" props=").Append(Describe(room.Properties)).Append(" views=")
                    .Append(string.Join(",", room.Views.Keys.Order())).Append(" buffer=");
                // Each buffered message is shown as the first 8 hex digits of its SHA-256 hash, in
                // buffer order, so a changed, missing or reordered message shows up without
                // printing its bytes.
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
