using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using LiteNetLib;
using PinRally.Server.Relay;

namespace PinRally.Platform.Relay;

/// <summary>
/// The game's connection to the relay. The transport runs on the thread that owns the client (the main
/// thread): a request is put on the wire inside the call that makes it, and <see cref="Service"/>, called once
/// a frame, reads what arrived, applies it to the room state and raises the events below in arrival order,
/// then sends acknowledgements and resends. No transport thread sits between the game and the socket: each
/// hand-off to one costs a thread wake-up, and on a busy machine a wake-up can wait milliseconds for a core.
/// </summary>
public sealed class RelayClient : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly ConcurrentQueue<Inbound> _inbox = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly WireWriter _w = new(256);
    private NetPeer? _peer;
    private RelayHello? _hello;
    private RelayEndpoint? _endpoint;
    private double _connectStarted, _joinStarted = -1, _lastTimeSync, _serverOffset, _lastServerTime;
    private bool _rejoinOnWelcome;
    private string _userId = "";
    private string _resumeTicket = "";
    private (string Room, string Ticket, RelayRoomOptions Options)? _namedJoinOnWelcome;
    private string _lastRoom = "";
    private int _lastActor;
    private byte[] _lastToken = [];

    public RelayClient()
    {
        _net = new NetManager(_listener)
        {
            IPv6Enabled = false,
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = RelayProtocol.ChannelCount,
            DisconnectTimeout = 5000,
        };
        _listener.PeerDisconnectedEvent += (p, info) => _inbox.Enqueue(new Inbound(null, "disconnected: " + Reason(info), p));
        _listener.NetworkReceiveEvent += (p, reader, ch, m) => _inbox.Enqueue(new Inbound(reader.GetRemainingBytes(), null, p));
        _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
        _lastFlush = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Longest time one transport update is told has passed. The connection's own time-out counts time the
    /// game was serviced, so a frame that stalled (a long load) does not end the connection by itself; the
    /// relay still drops a client that stays silent past its own limit.
    /// </summary>
    private const float MaxUpdateStepMs = 250f;
    private long _lastFlush;

    /// <summary>Runs the transport's update now: queued messages go out, acknowledgements and resends too.</summary>
    private void Flush()
    {
        long now = Stopwatch.GetTimestamp();
        float ms = (float)((now - _lastFlush) * 1000.0 / Stopwatch.Frequency);
        _lastFlush = now;
        _net.ManualUpdate(Math.Clamp(ms, 0.001f, MaxUpdateStepMs));
    }

    /// <summary>Seconds a connection attempt may take before it counts as failed.</summary>
    public double ConnectTimeoutSeconds { get; set; } = 10;

    /// <summary>Seconds a join or create may take before it counts as failed.</summary>
    public double JoinTimeoutSeconds { get; set; } = 10;

    public RelayClientState State { get; private set; } = RelayClientState.Disconnected;
    public bool IsConnected => State is RelayClientState.Connected or RelayClientState.Joining or RelayClientState.InRoom or RelayClientState.Leaving;
    public bool InRoom => State == RelayClientState.InRoom && Room != null;
    public RelayRoomState? Room { get; private set; }
    public RelayPlayer? LocalPlayer { get; private set; }
    public bool IsMasterClient => InRoom && LocalPlayer != null && Room!.MasterClientId == LocalPlayer.ActorNumber;
    /// <summary>Who the relay says this player is (from its session or ticket); empty until connected.</summary>
    public string UserId => _userId;

    /// <summary>The run of the relay that last welcomed this client (new at every relay start); empty before.</summary>
    public string RelayInstance { get; private set; } = "";

    /// <summary>The relay's address this client talks to (or last talked to).</summary>
    public RelayEndpoint? Endpoint => _endpoint;

    /// <summary>The region this client said it plays in when it connected ("" before).</summary>
    public string Region => _hello?.Region ?? "";

    /// <summary>Round trip to the relay in milliseconds as the transport last measured it; -1 while not connected.</summary>
    public int RoundTripMs => IsConnected && _peer != null ? _peer.RoundTripTime : -1;

    /// <summary>Name of the last room joined, for a rejoin.</summary>
    public string LastRoomName => _lastRoom;

    /// <summary>Messages the relay or this client refused, and malformed ones dropped.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>The relay's clock, in seconds, estimated from the last time exchange; never runs backwards.</summary>
    public double ServerTime
    {
        get
        {
            double t = _clock.Elapsed.TotalSeconds + _serverOffset;
            if (t < _lastServerTime) t = _lastServerTime;
            _lastServerTime = t;
            return t;
        }
    }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<bool>? JoinedRoom;
    public event Action<RelayOp, string>? JoinFailed;
    public event Action? LeftRoom;
    public event Action<RelayPlayer>? PlayerEntered;
    public event Action<RelayPlayer>? PlayerLeft;
    public event Action<RelayPlayer>? PlayerActivityChanged;
    public event Action<RelayPlayer?>? MasterClientSwitched;
    public event Action<RelayPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;
    public event Action? RoomOptionsChanged;
    public event Action<RelayEvent>? EventReceived;
    public event Action<RelayObjectInfo>? ObjectCreated;
    public event Action<RelayRpc>? RpcReceived;
    public event Action<int>? ObjectDestroyed;
    public event Action<RelayStreamState>? StreamReceived;
    public event Action<RelayOp, string>? Refused;

    /// <summary>
    /// Starts connecting; <see cref="Connected"/> or <see cref="Disconnected"/> follows from Service. The
    /// credential is the player's backend session token or a relay ticket: the relay takes the player's id from it.
    /// </summary>
    public void Connect(RelayEndpoint endpoint, string appVersion, string region, string credential, string nickname)
    {
        if (State != RelayClientState.Disconnected) return;
        _endpoint = endpoint;
        _resumeTicket = "";
        _hello = new RelayHello(RelayProtocol.Version, Clip(appVersion), Clip(region), credential, Clip(nickname));
        _hello.Write(_w.Reset());
        State = RelayClientState.Connecting;
        _connectStarted = Now;
        _peer = _net.Connect(new IPEndPoint(ResolveHost(endpoint.Host), endpoint.Port), _w.Span);
        Flush();
        if (_peer == null) { State = RelayClientState.Disconnected; _inbox.Enqueue(new Inbound(null, "could not start connecting")); }
    }

    /// <summary>Connects again with the last settings and takes the last room's place back.</summary>
    public bool ReconnectAndRejoin()
    {
        if (_endpoint == null || _hello == null || _lastRoom.Length == 0) return false;
        if (State == RelayClientState.Disconnected)
        {
            // The relay's own ticket outlives the first credential (a seat ticket expires within minutes).
            string credential = _resumeTicket.Length > 0 ? _resumeTicket : _hello.Credential;
            string resume = _resumeTicket;
            _rejoinOnWelcome = true;
            Connect(_endpoint, _hello.AppVersion, _hello.Region, credential, _hello.Nickname);
            _resumeTicket = resume;
            return true;
        }
        if (State == RelayClientState.Connected) { SendRejoin(); return true; }
        return false;
    }

    public void Disconnect()
    {
        _rejoinOnWelcome = false;
        if (_peer != null) { _net.DisconnectPeer(_peer); Flush(); }
        else if (State != RelayClientState.Disconnected) _inbox.Enqueue(new Inbound(null, "disconnected by the client"));
    }

    public void JoinRandomOrCreateRoom(IReadOnlyDictionary<string, object?> expected, RelayRoomOptions create)
    {
        if (!BeginJoin()) return;
        Send(RelayRequests.JoinRandomOrCreate(_w, expected, create));
    }

    public void CreateRoom(RelayRoomOptions options)
    {
        if (!BeginJoin()) return;
        Send(RelayRequests.CreateRoom(_w, options));
    }

    public void JoinRoom(string name)
    {
        if (!BeginJoin()) return;
        Send(RelayRequests.JoinRoom(_w, name));
    }

    /// <summary>
    /// Takes a directory seat: joins (or makes) the named room on the given relay with the seat's ticket. On
    /// another relay than this client's, the connection moves there first (no <see cref="Disconnected"/> is
    /// raised for the move; a failed move raises it as any failed connect does).
    /// </summary>
    public bool JoinDirectoryRoom(RelayEndpoint relay, string room, string ticket, RelayRoomOptions options)
    {
        if (_hello == null || _endpoint == null) return false;
        if (State == RelayClientState.Connected && relay == _endpoint)
        {
            if (!BeginJoin()) return false;
            Send(RelayRequests.JoinNamedRoom(_w, room, ticket, options));
            return true;
        }
        if (State is not (RelayClientState.Connected or RelayClientState.Disconnected)) return false;
        var hello = _hello;
        if (_peer != null) _net.DisconnectPeer(_peer);
        _peer = null;
        State = RelayClientState.Disconnected;
        Connect(relay, hello.AppVersion, hello.Region, ticket, hello.Nickname);
        _namedJoinOnWelcome = (room, ticket, options);
        return State != RelayClientState.Disconnected;
    }

    /// <summary>Asks for the last room's place back with the token the relay issued at join.</summary>
    public bool RejoinLastRoom()
    {
        if (State != RelayClientState.Connected || _lastRoom.Length == 0) return false;
        SendRejoin();
        return true;
    }

    public void LeaveRoom(bool becomeInactive)
    {
        if (!InRoom) return;
        State = RelayClientState.Leaving;
        Send(RelayRequests.LeaveRoom(_w, becomeInactive));
    }

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> props)
    {
        if (InRoom) Send(RelayRequests.SetPlayerProperties(_w, LocalPlayer!.ActorNumber, props));
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, object?> props)
    {
        if (InRoom) Send(RelayRequests.SetRoomProperties(_w, props));
    }

    public void SetRoomOptions(bool? isOpen, int? playerTtl, int? emptyRoomTtl)
    {
        if (InRoom) Send(RelayRequests.SetRoomOptions(_w, isOpen, playerTtl, emptyRoomTtl));
    }

    /// <summary>Raises an event in the room; false when not in a room (nothing is sent).</summary>
    public bool RaiseEvent(byte code, string? payload, byte receivers, byte caching)
    {
        if (!InRoom) return false;
        Send(RelayRequests.RaiseEvent(_w, code, receivers, caching, payload));
        return true;
    }

    public bool Instantiate(int requestId, string path, Vector3 position, Quaternion rotation, IReadOnlyList<object?> data)
    {
        if (!InRoom) return false;
        Send(RelayRequests.Instantiate(_w, requestId, path, position, rotation, data));
        return true;
    }

    public bool Rpc(int viewId, RelayRpcTarget target, string method, IReadOnlyList<object?> args)
    {
        if (!InRoom) return false;
        Send(RelayRequests.Rpc(_w, viewId, target, method, args));
        return true;
    }

    public bool Destroy(int viewId)
    {
        if (!InRoom) return false;
        Send(RelayRequests.Destroy(_w, viewId));
        return true;
    }

    public bool Stream(int viewId, ReadOnlySpan<float> values)
    {
        if (!InRoom) return false;
        Send(RelayRequests.Stream(_w, viewId, values), stream: true);
        return true;
    }

    /// <summary>Sends raw bytes as one relay message (tests and tools; the game never needs it).</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        if (_peer == null || bytes.IsEmpty) return;
        _peer.Send(bytes, RelayProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        Flush();
    }

    /// <summary>Main-thread step: applies what arrived and raises the events; checks the time-outs.</summary>
    public void Service()
    {
        _net.PollEvents();
        Flush();
        while (_inbox.TryDequeue(out var item))
        {
            // What an earlier connection (before a move or a reconnect) still had in flight is not this one's.
            if (item.Peer != null && item.Peer != _peer) continue;
            if (item.Message != null) Apply(item.Message);
            else Lost(item.Reason ?? "disconnected");
        }
        double now = Now;
        if (State == RelayClientState.Connecting && now - _connectStarted > ConnectTimeoutSeconds)
        {
            if (_peer != null) _net.DisconnectPeerForce(_peer);
            Lost("connect timed out");
        }
        if (State == RelayClientState.Joining && _joinStarted >= 0 && now - _joinStarted > JoinTimeoutSeconds)
        {
            State = RelayClientState.Connected;
            _joinStarted = -1;
            JoinFailed?.Invoke(RelayOp.JoinRandomOrCreate, "join timed out");
        }
        if (IsConnected && now - _lastTimeSync > 5) SyncTime();
    }

    /// <summary>Applies one message from the relay; a malformed one is dropped whole.</summary>
    internal void Apply(byte[] message)
    {
        try
        {
            Dispatch(message);
        }
        catch (RelayFormatException e)
        {
            DroppedCount++;
            Engine.Core.Log.Warning("Relay - dropped a malformed message: " + e.Message);
        }
    }

    private void Dispatch(ReadOnlySpan<byte> message)
    {
        var r = new WireReader(message);
        var op = r.Op();
        switch (op)
        {
            case RelayOp.Welcome:
            {
                r.Int();
                double serverTime = r.Double();
                string userId = r.String(RelayProtocol.MaxNameLength);
                string ticket = r.String(RelayHello.MaxCredentialLength);
                string instance = r.String(RelayProtocol.MaxNameLength);
                r.End();
                if (State != RelayClientState.Connecting) return;
                _userId = userId;
                RelayInstance = instance;
                _resumeTicket = ticket;
                _serverOffset = serverTime - _clock.Elapsed.TotalSeconds;
                State = RelayClientState.Connected;
                SyncTime();
                Connected?.Invoke();
                if (_rejoinOnWelcome) { _rejoinOnWelcome = false; SendRejoin(); }
                else if (_namedJoinOnWelcome is { } named && BeginJoin())
                {
                    _namedJoinOnWelcome = null;
                    Send(RelayRequests.JoinNamedRoom(_w, named.Room, named.Ticket, named.Options));
                }
                return;
            }
            case RelayOp.Ticket:
            {
                string ticket = r.String(RelayHello.MaxCredentialLength);
                r.End();
                _resumeTicket = ticket;
                return;
            }
            case RelayOp.Joined: ReadJoined(ref r); return;
            case RelayOp.JoinFailed:
            {
                var failedOp = (RelayOp)r.Byte();
                string reason = r.String(1024);
                r.End();
                if (State == RelayClientState.Joining) State = RelayClientState.Connected;
                _joinStarted = -1;
                JoinFailed?.Invoke(failedOp, reason);
                return;
            }
            case RelayOp.Left:
            {
                r.End();
                Room = null;
                LocalPlayer = null;
                if (State == RelayClientState.Leaving) State = RelayClientState.Connected;
                LeftRoom?.Invoke();
                return;
            }
            case RelayOp.Refused:
            {
                var refusedOp = (RelayOp)r.Byte();
                string reason = r.String(1024);
                r.End();
                DroppedCount++;
                Refused?.Invoke(refusedOp, reason);
                return;
            }
            case RelayOp.TimeReply:
            {
                double sent = r.Double();
                double serverTime = r.Double();
                r.End();
                double now = _clock.Elapsed.TotalSeconds;
                if (sent > now || sent < 0) return;
                _serverOffset = serverTime + (now - sent) / 2 - now;
                return;
            }
        }

        if (Room == null) return; // room news after leaving: nothing to apply it to
        var room = Room;
        switch (op)
        {
            case RelayOp.PlayerEntered:
            {
                var p = ReadPlayer(ref r);
                r.End();
                room.Players[p.ActorNumber] = p;
                PlayerEntered?.Invoke(p);
                return;
            }
            case RelayOp.PlayerLeft:
            {
                int nr = r.Int();
                r.End();
                if (room.Players.Remove(nr, out var p)) PlayerLeft?.Invoke(p);
                return;
            }
            case RelayOp.PlayerActivity:
            {
                int nr = r.Int();
                bool inactive = r.Bool();
                r.End();
                if (!room.Players.TryGetValue(nr, out var p)) return;
                p.IsInactive = inactive;
                PlayerActivityChanged?.Invoke(p);
                return;
            }
            case RelayOp.MasterChanged:
            {
                int nr = r.Int();
                r.End();
                room.MasterClientId = nr;
                room.Players.TryGetValue(nr, out var p);
                MasterClientSwitched?.Invoke(p);
                return;
            }
            case RelayOp.PlayerPropertiesChanged:
            {
                int nr = r.Int();
                var props = r.Properties(RelayProtocol.MaxPropertiesPerUpdate);
                r.End();
                if (!room.Players.TryGetValue(nr, out var p)) return;
                Merge(p.CustomProperties, props);
                PlayerPropertiesChanged?.Invoke(p, props);
                return;
            }
            case RelayOp.RoomPropertiesChanged:
            {
                r.Int();
                var props = r.Properties(RelayProtocol.MaxPropertiesPerUpdate);
                r.End();
                Merge(room.CustomProperties, props);
                RoomPropertiesChanged?.Invoke(props);
                return;
            }
            case RelayOp.RoomOptionsChanged:
            {
                room.IsOpen = r.Bool();
                room.PlayerTtl = r.Int();
                room.EmptyRoomTtl = r.Int();
                r.End();
                RoomOptionsChanged?.Invoke();
                return;
            }
            case RelayOp.Event:
            {
                byte code = r.Byte();
                int sender = r.Int();
                double time = r.Double();
                string? payload = r.NullableString(RelayProtocol.MaxPayloadLength);
                r.End();
                EventReceived?.Invoke(new RelayEvent(code, sender, time, payload));
                return;
            }
            case RelayOp.ObjectCreated:
            {
                int viewId = r.Int();
                int owner = r.Int();
                int requestId = r.Int();
                string path = r.String(RelayProtocol.MaxNameLength);
                var pos = r.Vector();
                var rot = r.Rotation();
                var data = RelayRequests.ReadValues(ref r, RelayProtocol.MaxCallParameters);
                r.End();
                bool mine = owner == LocalPlayer?.ActorNumber;
                ObjectCreated?.Invoke(new RelayObjectInfo(viewId, owner, mine ? requestId : 0, path, pos, rot, data, mine));
                return;
            }
            case RelayOp.RpcCall:
            {
                int viewId = r.Int();
                int sender = r.Int();
                string method = r.String(RelayProtocol.MaxNameLength);
                var args = RelayRequests.ReadValues(ref r, RelayProtocol.MaxCallParameters);
                r.End();
                RpcReceived?.Invoke(new RelayRpc(viewId, sender, method, args));
                return;
            }
            case RelayOp.ObjectDestroyed:
            {
                int viewId = r.Int();
                r.End();
                ObjectDestroyed?.Invoke(viewId);
                return;
            }
            case RelayOp.StreamState:
            {
                int viewId = r.Int();
                int sender = r.Int();
                double time = r.Double();
                int n = r.Byte();
                if (n > RelayProtocol.MaxStreamValues) throw new RelayFormatException("too many stream values");
                var values = new float[n];
                for (int i = 0; i < n; i++) values[i] = r.FiniteFloat();
                r.End();
                StreamReceived?.Invoke(new RelayStreamState(viewId, sender, time, values));
                return;
            }
            default:
                throw new RelayFormatException("unknown message " + (byte)op);
        }
    }

    private void ReadJoined(ref WireReader r)
    {
        string name = r.String(RelayProtocol.MaxNameLength);
        int actorNr = r.Int();
        int tokenLength = r.Byte();
        var token = new byte[tokenLength];
        for (int i = 0; i < tokenLength; i++) token[i] = r.Byte();
        bool created = r.Bool();
        var room = new RelayRoomState(name)
        {
            MasterClientId = r.Int(),
            MaxPlayers = r.Int(),
            IsOpen = r.Bool(),
            PlayerTtl = r.Int(),
            EmptyRoomTtl = r.Int(),
        };
        int keys = r.Byte();
        var lobbyKeys = new string[keys];
        for (int i = 0; i < keys; i++) lobbyKeys[i] = r.String(RelayProtocol.MaxNameLength);
        room.LobbyKeys = lobbyKeys;
        Merge(room.CustomProperties, r.Properties(ushort.MaxValue));
        int players = r.Byte();
        for (int i = 0; i < players; i++)
        {
            var p = ReadPlayer(ref r, actorNr);
            room.Players[p.ActorNumber] = p;
        }
        double serverTime = r.Double();
        r.End();
        if (!room.Players.TryGetValue(actorNr, out var local)) throw new RelayFormatException("joined without a local player");
        _ = serverTime;
        Room = room;
        LocalPlayer = local;
        State = RelayClientState.InRoom;
        _joinStarted = -1;
        _lastRoom = name;
        _lastActor = actorNr;
        _lastToken = token;
        JoinedRoom?.Invoke(created);
    }

    private RelayPlayer ReadPlayer(ref WireReader r, int localActor = -1)
    {
        int nr = r.Int();
        string user = r.String(RelayProtocol.MaxNameLength);
        string nick = r.String(RelayProtocol.MaxNameLength);
        bool inactive = r.Bool();
        var props = r.Properties(ushort.MaxValue);
        if (localActor < 0) localActor = LocalPlayer?.ActorNumber ?? -1;
        var p = new RelayPlayer(nr, user, nick, inactive, nr == localActor);
        Merge(p.CustomProperties, props);
        return p;
    }

    private static void Merge(Dictionary<string, object?> into, Dictionary<string, object?> change) =>
        RelayProperties.Apply(into, change);

    private void Lost(string reason)
    {
        _namedJoinOnWelcome = null;
        bool wasUp = State != RelayClientState.Disconnected;
        _peer = null;
        Room = null;
        LocalPlayer = null;
        _joinStarted = -1;
        State = RelayClientState.Disconnected;
        if (wasUp) Disconnected?.Invoke(reason);
    }

    private bool BeginJoin()
    {
        if (State != RelayClientState.Connected) return false;
        State = RelayClientState.Joining;
        _joinStarted = Now;
        return true;
    }

    private void SendRejoin()
    {
        if (!BeginJoin()) return;
        Send(RelayRequests.RejoinRoom(_w, _lastRoom, _lastActor, _lastToken));
    }

    private void SyncTime()
    {
        _lastTimeSync = Now;
        Send(RelayRequests.TimeRequest(_w, _clock.Elapsed.TotalSeconds));
    }

    private void Send(WireWriter w, bool stream = false)
    {
        if (_peer == null) return;
        if (stream) _peer.Send(w.Buffer, 0, w.Length, RelayProtocol.StreamChannel, DeliveryMethod.Sequenced);
        else _peer.Send(w.Buffer, 0, w.Length, RelayProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        Flush();
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    private static string Clip(string s) => s.Length > RelayProtocol.MaxNameLength ? s[..RelayProtocol.MaxNameLength] : s;

    internal static IPAddress ResolveHost(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        if (host == "localhost") return IPAddress.Loopback;
        return Dns.GetHostAddresses(host).First(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
    }

    public void Dispose() => _net.Stop();

    private static string Reason(DisconnectInfo info)
    {
        // A refused connection carries the relay's reason ("not signed in ..."): say it, it is what to fix.
        if (info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose
            && info.AdditionalData is { AvailableBytes: > 0 } data)
            return "refused: " + System.Text.Encoding.UTF8.GetString(data.GetRemainingBytesSpan());
        return info.Reason.ToString();
    }

    private readonly record struct Inbound(byte[]? Message, string? Reason, NetPeer? Peer = null);
}
