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
    // Rooms a search may land in, per scope, keyed by size and lobby-visible values, oldest first.
    private readonly Dictionary<string, Dictionary<string, LinkedList<RelayRoom>>> _waitingRooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _roomsPerScope = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<long>> _createdByAddress = new(StringComparer.Ordinal);
    // Rooms with an inactive member or none active: the only ones the sweep has to look at.
    private readonly HashSet<RelayRoom> _watched = new();
    private readonly RelayTicket _tickets;
    private readonly Func<string, string?>? _sessionUser;
    private readonly WireWriter _out = new(512);
    private Timer? _sweep;
    private long _lastQuotaTrimMs;

    /// <param name="settings">Limits and time-outs.</param>
    /// <param name="tickets">Checks relay tickets (connection and directory seat tickets).</param>
    /// <param name="sessionUser">The user id of a backend session token, when the backend runs in this process.</param>
    public RelayServer(RelaySettings settings, RelayTicket tickets, Func<string, string?>? sessionUser = null)
    {
        _settings = settings;
        _tickets = tickets;
        _sessionUser = sessionUser;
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

    /// <summary>Bytes every room's buffer holds together (what cached events and objects cost the relay).</summary>
    public long BufferedBytes { get { lock (_gate) return _rooms.Values.Sum(r => r.BufferedBytes); } }

    /// <summary>
    /// Called, under the relay's lock, with the name of a room a directory seat named once it takes nobody more
    /// (closed, full or gone); it must only hand the name on, never wait.
    /// </summary>
    public Action<string>? DirectoryRoomDone { get; set; }

    /// <summary>The lobby value a league search names its tier by.</summary>
    public const string LeagueTierKey = "RoomTier";

    /// <summary>
    /// Called, under the relay's lock, with the user id of a player a league search put in a room; like
    /// <see cref="DirectoryRoomDone"/> it must only hand the id on, never wait.
    /// </summary>
    public Action<string>? LeagueEntry { get; set; }

    private void TellDirectory(RelayRoom room)
    {
        if (!room.InDirectory || room.ToldDirectory) return;
        room.ToldDirectory = true;
        DirectoryRoomDone?.Invoke(room.Name);
    }

    /// <summary>Who a credential names: a ticket this relay can check, else a session of the backend in this process.</summary>
    private string? Authenticate(string credential, out string ticketRoom)
    {
        ticketRoom = "";
        if (RelayTicket.LooksLikeTicket(credential))
            return _tickets.TryRead(credential, DateTimeOffset.UtcNow, out var user, out ticketRoom) ? user : null;
        return _sessionUser?.Invoke(credential);
    }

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
        if (hello != null && !RelayTicket.LooksLikeTicket(hello.Credential) && _sessionUser != null)
        {
            AcceptPendingSession(request, hello);
            return;
        }
        // The player is whoever its session or ticket says, whatever else the request claims.
        string? userId = hello == null ? null : Authenticate(hello.Credential, out _);
        if (hello == null || userId == null || userId.Length > RelayProtocol.MaxNameLength)
        {
            Interlocked.Increment(ref _refused);
            request.Reject(System.Text.Encoding.UTF8.GetBytes(hello == null ? reason : NotSignedIn));
            return;
        }
        var peer = request.Accept();
        lock (_gate)
        {
            var s = new RelaySession(peer, hello, userId, peer.Address.ToString(), NowMs, _settings.MaxPacketsPerSecond);
            _sessions[peer.Id] = s;
            SendWelcome(s);
        }
        _net.TriggerUpdate();
    }

    private const string NotSignedIn = "not signed in: session or ticket refused";

    /// <summary>
    /// A session token is checked with the backend's storage, which may take a while: the check runs on the thread
    /// pool, never on the transport's thread every room's packets go through. The connection is taken meanwhile
    /// but serves nothing; a refused one is closed with the reason, a good one welcomed.
    /// </summary>
    private void AcceptPendingSession(ConnectionRequest request, RelayHello hello)
    {
        var peer = request.Accept();
        RelaySession s;
        lock (_gate)
        {
            s = new RelaySession(peer, hello, "", peer.Address.ToString(), NowMs, _settings.MaxPacketsPerSecond) { Pending = true };
            _sessions[peer.Id] = s;
        }
        _ = Task.Run(() =>
        {
            string? userId;
            try { userId = _sessionUser!(hello.Credential); }
            catch (Exception) { userId = null; } // a storage fault refuses the connection; the relay plays on
            bool refused;
            lock (_gate)
            {
                if (!_sessions.TryGetValue(peer.Id, out var still) || still != s) return;
                refused = userId == null || userId.Length > RelayProtocol.MaxNameLength;
                if (refused) _sessions.Remove(peer.Id);
                else
                {
                    s.UserId = userId!;
                    s.Pending = false;
                    SendWelcome(s);
                }
            }
            if (refused)
            {
                Interlocked.Increment(ref _refused);
                peer.Disconnect(System.Text.Encoding.UTF8.GetBytes(NotSignedIn));
            }
            _net.TriggerUpdate();
        });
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
        if (s.Pending) { Interlocked.Increment(ref _refused); return; }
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

    /// <summary>
    /// The welcome names the player as its credential says, with a ticket to connect again with (a dropped
    /// player's way back in after its first credential has expired); time exchanges keep that ticket fresh.
    /// </summary>
    private void SendWelcome(RelaySession s)
    {
        s.TicketIssuedMs = NowMs;
        Send(s, _out.Reset().Op(RelayOp.Welcome).Int(RelayProtocol.Version).Double(ServerTime).String(s.UserId).String(ResumeTicket(s)));
    }

    private string ResumeTicket(RelaySession s) =>
        _tickets.Issue(s.UserId, DateTimeOffset.UtcNow.AddSeconds(_settings.TicketLifetimeSeconds));

    private void RenewTicketIfOld(RelaySession s)
    {
        if (NowMs - s.TicketIssuedMs < _settings.TicketLifetimeSeconds * 500L) return;
        s.TicketIssuedMs = NowMs;
        Send(s, _out.Reset().Op(RelayOp.Ticket).String(ResumeTicket(s)));
    }

    /// <summary>
    /// Expires inactive players whose time-to-live ran out, and rooms nobody has been active in for longer than
    /// the relay keeps them. Only rooms with someone away are looked at, so the sweep's time under the lock does
    /// not grow with the rooms in play.
    /// </summary>
    private void Sweep()
    {
        lock (_gate)
        {
            long now = NowMs;
            if (_watched.Count > 0)
            {
                foreach (var room in _watched.ToArray())
                {
                    for (int i = room.Actors.Count - 1; i >= 0 && !room.Removed; i--)
                    {
                        var a = room.Actors[i];
                        if (a.Inactive && now - a.InactiveSinceMs >= room.PlayerTtlMs) RemoveActor(room, a);
                    }
                    if (room.Removed) continue;
                    if (!room.HasActiveMember)
                    {
                        if (room.AbandonedSinceMs >= 0 && now - room.AbandonedSinceMs >= _settings.MaxAbandonedRoomMs) RemoveRoom(room);
                    }
                    else if (!room.Actors.Exists(a => a.Inactive)) _watched.Remove(room);
                }
            }
            if (now - _lastQuotaTrimMs >= 10_000)
            {
                _lastQuotaTrimMs = now;
                foreach (var (address, times) in _createdByAddress.ToArray())
                {
                    Trim(times, now);
                    if (times.Count == 0) _createdByAddress.Remove(address);
                }
            }
        }
        _net.TriggerUpdate();
    }

    // ---- entry points for tests that drive sessions without a transport ----

    private int _testSessionIds;

    /// <summary>A session as if the hello had connected from the address; null when its credential is refused.</summary>
    internal RelaySession? OpenTestSession(RelayHello hello, string address = "test")
    {
        string? userId = Authenticate(hello.Credential, out _);
        if (userId == null) return null;
        lock (_gate)
        {
            var s = new RelaySession(null, hello, userId, address, NowMs, _settings.MaxPacketsPerSecond) { Outbox = new() };
            _sessions[--_testSessionIds] = s;
            SendWelcome(s);
            return s;
        }
    }

    internal void CloseTestSession(RelaySession s)
    {
        lock (_gate)
        {
            foreach (var (id, open) in _sessions)
                if (open == s) { _sessions.Remove(id); break; }
            if (s.Room != null && s.Actor != null && s.Actor.Session == s) DetachActor(s.Room, s.Actor, keepPlace: true);
            s.Room = null;
            s.Actor = null;
        }
    }

    internal void ReceiveForTest(RelaySession s, ReadOnlySpan<byte> data)
    {
        lock (_gate) Receive(s, data);
    }

    internal void SweepForTest() => Sweep();
}
