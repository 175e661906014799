using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using PinRally.Server.Hosting;

namespace PinRally.Server.Relay;

/// <summary>
/// The relay: rooms, matchmaking, properties, events and networked objects over LiteNetLib UDP. Transport
/// callbacks arrive on LiteNetLib's threads and the time-to-live sweep on a timer; every one of them takes the
/// one lock, so the room state only ever changes one message at a time.
/// </summary>
public sealed partial class RelayServer
{
    private readonly RelaySettings _settings;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly object _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<int, RelaySession> _sessions = new();
    private readonly Dictionary<string, RelayRoom> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<RelayRoom>> _waitingRooms = new(StringComparer.Ordinal);
    private readonly WireWriter _out = new(512);
    private Timer? _sweep;

    public RelayServer(RelaySettings settings)
    {
        _settings = settings;
        _net = new NetManager(_listener)
        {
            IPv6Enabled = false,
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = RelayProtocol.ChannelCount,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = 5,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerDisconnectedEvent += (peer, _) => OnPeerGone(peer.Id);
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The UDP port the relay listens on.</summary>
    public int Port => _net.LocalPort;

    /// <summary>Seconds since the relay started: the one clock every room's time stamps come from.</summary>
    public double ServerTime => _clock.Elapsed.TotalSeconds;

    private long NowMs => _clock.ElapsedMilliseconds;

    /// <summary>Count of refused messages (format, size, rate or permission); tests and the console read it.</summary>
    public long RefusedCount => Interlocked.Read(ref _refused);
    private long _refused;

    public int RoomCount { get { lock (_gate) return _rooms.Count; } }

    public void Start(string address, int port)
    {
        if (!_net.Start(IPAddress.Parse(address), IPAddress.IPv6Any, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        _sweep = new Timer(_ => Sweep(), null, 100, 100);
    }

    public void Stop()
    {
        _sweep?.Dispose();
        _sweep = null;
        _net.Stop();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var hello = RelayHello.Read(request.Data.GetRemainingBytesSpan(), out var reason);
        if (hello == null)
        {
            Interlocked.Increment(ref _refused);
            request.Reject(System.Text.Encoding.UTF8.GetBytes(reason));
            return;
        }
        var peer = request.Accept();
        lock (_gate)
        {
            var s = new RelaySession(peer, hello, NowMs, _settings.MaxPacketsPerSecond);
            _sessions[peer.Id] = s;
            Send(s, _out.Reset().Op(RelayOp.Welcome).Int(RelayProtocol.Version).Double(ServerTime));
        }
        _net.TriggerUpdate();
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (_gate)
        {
            if (_sessions.TryGetValue(peer.Id, out var s)) Receive(s, reader.GetRemainingBytesSpan());
        }
        _net.TriggerUpdate();
    }

    private void OnPeerGone(int peerId)
    {
        lock (_gate)
        {
            if (!_sessions.Remove(peerId, out var s)) return;
            if (s.Room != null && s.Actor != null && s.Actor.Session == s) DetachActor(s.Room, s.Actor, keepPlace: true);
            s.Room = null;
            s.Actor = null;
        }
        _net.TriggerUpdate();
    }

    /// <summary>Checks the caps, then parses and applies one message. Anything refused changes nothing.</summary>
    private void Receive(RelaySession s, ReadOnlySpan<byte> data)
    {
        byte op = data.Length > 0 ? data[0] : (byte)0;
        if (data.Length > _settings.MaxPacketBytes) { Refuse(s, op, "packet too large"); return; }
        if (!s.TakeToken(NowMs, _settings.MaxPacketsPerSecond)) { Interlocked.Increment(ref _refused); return; }
        try
        {
            Handle(s, data);
        }
        catch (RelayFormatException e)
        {
            Refuse(s, op, "malformed: " + e.Message);
        }
    }

    private void Refuse(RelaySession s, byte op, string reason)
    {
        Interlocked.Increment(ref _refused);
        Send(s, _out.Reset().Op(RelayOp.Refused).Byte(op).String(reason));
    }

    private void Send(RelaySession s, WireWriter w, bool stream = false)
    {
        if (s.Outbox != null) { s.Outbox.Add(w.ToArray()); return; }
        if (stream) s.Peer?.Send(w.Buffer, 0, w.Length, RelayProtocol.StreamChannel, DeliveryMethod.Sequenced);
        else s.Peer?.Send(w.Buffer, 0, w.Length, RelayProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void SendBytes(RelaySession s, byte[] message)
    {
        if (s.Outbox != null) { s.Outbox.Add(message); return; }
        s.Peer?.Send(message, RelayProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends to every active member, or every one but <paramref name="except"/>.</summary>
    private void Broadcast(RelayRoom room, WireWriter w, RelayActor? except = null, bool stream = false)
    {
        foreach (var a in room.Actors)
            if (a.IsActive && a != except) Send(a.Session!, w, stream);
    }

    /// <summary>Expires inactive players whose time-to-live ran out, and empty rooms.</summary>
    private void Sweep()
    {
        lock (_gate)
        {
            long now = NowMs;
            List<RelayRoom>? dead = null;
            foreach (var room in _rooms.Values)
            {
                for (int i = room.Actors.Count - 1; i >= 0; i--)
                {
                    var a = room.Actors[i];
                    if (a.Inactive && now - a.InactiveSinceMs >= room.PlayerTtlMs) RemoveActor(room, a);
                }
                if (room.Actors.Count == 0 && room.EmptySinceMs >= 0 && now - room.EmptySinceMs >= room.EmptyRoomTtlMs)
                    (dead ??= new()).Add(room);
            }
            if (dead != null) foreach (var r in dead) RemoveRoom(r);
        }
        _net.TriggerUpdate();
    }

    // ---- entry points for tests that drive sessions without a transport ----

    private int _testSessionIds;

    internal RelaySession OpenTestSession(RelayHello hello)
    {
        lock (_gate)
        {
            var s = new RelaySession(null, hello, NowMs, _settings.MaxPacketsPerSecond) { Outbox = new() };
            _sessions[--_testSessionIds] = s;
            return s;
        }
    }

    internal void ReceiveForTest(RelaySession s, ReadOnlySpan<byte> data)
    {
        lock (_gate) Receive(s, data);
    }

    internal void SweepForTest() => Sweep();
}
