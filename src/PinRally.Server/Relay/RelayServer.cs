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
    private readonly IRelaySessions? _backend;
    private readonly CheckedSessions _checked;
    private readonly WireWriter _out = new(512);
    private Timer? _sweep;
    private long _lastQuotaTrimMs, _lastRecheckMs;
    private int _recheckRunning;

    /// <param name="settings">Limits and time-outs.</param>
    /// <param name="tickets">Checks relay tickets (connection and directory seat tickets).</param>
    /// <param name="sessions">The backend's sessions, when the backend runs in this process.</param>
    public RelayServer(RelaySettings settings, RelayTicket tickets, IRelaySessions? sessions = null)
    {
        _settings = settings;
        _tickets = tickets;
        _backend = sessions;
        _checked = new CheckedSessions(settings.CheckedSessionGraceSeconds * 1000L, MaxCheckedSessions);
        _net = new NetManager(_listener)
        {
            IPv6Enabled = false,
            UnsyncedEvents = true,
            AutoRecycle = true,
            ChannelsCount = RelayProtocol.ChannelCount,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = 5,
            UnconnectedMessagesEnabled = true,
        };
        _listener.NetworkReceiveUnconnectedEvent += OnProbe;
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerDisconnectedEvent += (peer, _) => OnPeerGone(peer.Id);
        _listener.NetworkReceiveEvent += OnReceive;
    }

    private const int MaxCheckedSessions = 200_000;

    /// <summary>
    /// This run of the relay: new at every start, named in every welcome, so a player cut off mid-match can tell
    /// later whether the relay it played on went on without it (the same run) or went down itself (another).
    /// </summary>
    public string Instance { get; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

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

    /// <summary>Who a credential lets in and on which backend session, or why it is turned away.</summary>
    private readonly record struct Admission(string? UserId, string SessionId, string Refusal)
    {
        public static Admission Refused(string why) => new(null, "", why);
    }

    /// <summary>Whether checking the credential asks the backend (a session token, or a ticket that names a session).</summary>
    private bool AsksBackend(string credential) =>
        _backend != null && (!RelayTicket.LooksLikeTicket(credential)
                             || (_tickets.TryRead(credential, DateTimeOffset.UtcNow, out _, out _, out var session) && session.Length > 0));

    /// <summary>
    /// Who a credential names: a ticket this relay can check (while the session it names is live), else a session
    /// of the backend in this process. May wait on the database: never called under the lock or on the transport
    /// thread when <see cref="AsksBackend"/> says so. While the database does not answer, a session token confirmed
    /// within the grace time still lets its player in and any other is told to try again; a ticket stands for the
    /// check it was issued on until it expires.
    /// </summary>
    private Admission Admit(string credential)
    {
        if (RelayTicket.LooksLikeTicket(credential))
        {
            if (!_tickets.TryRead(credential, DateTimeOffset.UtcNow, out var user, out _, out var session)) return Admission.Refused(RelayProtocol.NotSignedIn);
            if (session.Length == 0 || _backend == null) return new(user, session, "");
            bool live;
            try { live = _backend.Live([session]).Contains(session); }
            catch (Exception) { live = true; }
            return live ? Confirmed(user, session) : Forgotten(session);
        }
        if (_backend == null) return Admission.Refused(RelayProtocol.NotSignedIn);
        string id = _backend.SessionIdOf(credential);
        try
        {
            return _backend.Check(credential) is { } who ? Confirmed(who.UserId, who.SessionId) : Forgotten(id);
        }
        catch (Exception)
        {
            string? recent;
            lock (_gate) recent = _checked.RecentUser(id, NowMs);
            return recent != null ? new(recent, id, "") : Admission.Refused(RelayProtocol.ServerBusy);
        }
    }

    private Admission Confirmed(string userId, string session)
    {
        lock (_gate) _checked.Confirmed(session, userId, NowMs);
        return new(userId, session, "");
    }

    private Admission Forgotten(string session)
    {
        lock (_gate) _checked.Ended(session);
        return Admission.Refused(RelayProtocol.NotSignedIn);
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
        if (hello != null && AsksBackend(hello.Credential))
        {
            AcceptPendingSession(request, hello);
            return;
        }
        // The player is whoever its session or ticket says, whatever else the request claims.
        var admission = hello == null ? Admission.Refused(reason) : Admit(hello.Credential);
        if (hello == null || !Admissible(admission))
        {
            Interlocked.Increment(ref _refused);
            request.Reject(System.Text.Encoding.UTF8.GetBytes(hello == null ? reason : admission.Refusal));
            return;
        }
        var peer = request.Accept();
        lock (_gate)
        {
            var s = new RelaySession(peer, hello, admission.UserId!, peer.Address.ToString(), NowMs, _settings.MaxPacketsPerSecond)
                { SessionId = admission.SessionId };
            _sessions[peer.Id] = s;
            SendWelcome(s);
        }
        _net.TriggerUpdate();
    }

    private static bool Admissible(in Admission a) => a.UserId is { Length: > 0 and <= RelayProtocol.MaxNameLength };

    /// <summary>
    /// A session is checked with the backend's storage, which may take a while: the check runs on the thread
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
            var admission = Admit(hello.Credential);
            bool refused;
            lock (_gate)
            {
                if (!_sessions.TryGetValue(peer.Id, out var still) || still != s) return;
                refused = !Admissible(admission);
                if (refused) _sessions.Remove(peer.Id);
                else
                {
                    s.UserId = admission.UserId!;
                    s.SessionId = admission.SessionId;
                    s.Pending = false;
                    SendWelcome(s);
                }
            }
            if (refused)
            {
                Interlocked.Increment(ref _refused);
                peer.Disconnect(System.Text.Encoding.UTF8.GetBytes(admission.Refusal.Length > 0 ? admission.Refusal : RelayProtocol.NotSignedIn));
            }
            _net.TriggerUpdate();
        });
    }

    /// <summary>Probe answers each address gets in one second; a game asks once every few seconds.</summary>
    public const int ProbeAnswersPerAddressPerSecond = 4;

    /// <summary>Probe answers in one second from every address together.</summary>
    public const int ProbeAnswersPerSecond = 2_000;

    private readonly object _probeGate = new();
    private readonly Dictionary<IPAddress, int> _probesByAddress = new();
    private long _probeSecond;
    private int _probesThisSecond;

    /// <summary>
    /// Answers a probe with this run's instance; anything else sent without a connection is ignored. A datagram's
    /// sender is not proven, so the answers are limited per address and in all: the relay can't be used to
    /// send a stream of answers at someone else.
    /// </summary>
    private void OnProbe(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (type != UnconnectedMessageType.BasicMessage || !RelayRequests.IsProbe(reader.GetRemainingBytesSpan())) return;
        lock (_probeGate)
        {
            long second = NowMs / 1000;
            if (second != _probeSecond) { _probeSecond = second; _probesThisSecond = 0; _probesByAddress.Clear(); }
            _probesByAddress.TryGetValue(from.Address, out int fromThere);
            if (fromThere >= ProbeAnswersPerAddressPerSecond || _probesThisSecond >= ProbeAnswersPerSecond) return;
            _probesByAddress[from.Address] = fromThere + 1;
            _probesThisSecond++;
        }
        var w = new WireWriter(64).Op(RelayOp.ProbeReply).String(Instance);
        _net.SendUnconnectedMessage(w.ToArray(), from);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        int sessions;
        lock (_gate)
        {
            if (_sessions.TryGetValue(peer.Id, out var s)) Receive(s, reader.GetRemainingBytesSpan());
            sessions = _sessions.Count;
        }
        SendSoon(sessions);
    }

    /// <summary>Per connection, the least time between two sends asked for ahead of the transport's own beat.</summary>
    private static readonly long SendPassPerSession = Stopwatch.Frequency * 25 / 10_000_000; // 2.5 us

    private long _lastSendPass;

    /// <summary>
    /// Has what a message queued go out now rather than at the transport's next beat (every 5 ms), as long as such
    /// early sends stay rare enough for the connections there are: each one walks every connection, so with a few
    /// connections every message goes out at once, and with thousands the passes are spaced out (2.5 us per
    /// connection: 5 ms for 2,000) and the beat takes over, which bounds the wait at 5 ms either way.
    /// </summary>
    private void SendSoon(int sessions)
    {
        long now = Stopwatch.GetTimestamp();
        long last = Volatile.Read(ref _lastSendPass);
        if (now - last < SendPassPerSession * sessions) return;
        if (Interlocked.CompareExchange(ref _lastSendPass, now, last) != last) return;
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
        Send(s, _out.Reset().Op(RelayOp.Welcome).Int(RelayProtocol.Version).Double(ServerTime).String(s.UserId).String(ResumeTicket(s))
            .String(Instance));
    }

    private string ResumeTicket(RelaySession s) =>
        _tickets.Issue(s.UserId, DateTimeOffset.UtcNow.AddSeconds(_settings.TicketLifetimeSeconds), "", s.SessionId);

    /// <summary>
    /// A backend session has ended (signed out, expired or pushed out by the session cap): every open connection
    /// on it is closed as a dropped one would be, and it lets nobody in any more.
    /// </summary>
    public void EndSession(string sessionId)
    {
        var peers = new List<NetPeer>();
        lock (_gate)
        {
            _checked.Ended(sessionId);
            foreach (var (id, s) in _sessions.ToArray())
            {
                if (s.SessionId != sessionId) continue;
                _sessions.Remove(id);
                if (s.Room != null && s.Actor != null && s.Actor.Session == s) DetachActor(s.Room, s.Actor, keepPlace: true);
                s.Room = null;
                s.Actor = null;
                if (s.Peer != null) peers.Add(s.Peer);
            }
        }
        foreach (var peer in peers) peer.Disconnect(System.Text.Encoding.UTF8.GetBytes(RelayProtocol.SessionEnded));
        _net.TriggerUpdate();
    }

    /// <summary>
    /// Asks the backend, off the relay's lock, which sessions of the open connections are still live; the
    /// connections of an ended one are closed. A database that does not answer closes nothing.
    /// </summary>
    private void RecheckSessions(List<string> sessionIds)
    {
        try
        {
            var ended = new List<string>();
            foreach (var chunk in sessionIds.Chunk(500))
            {
                IReadOnlySet<string> live;
                try { live = _backend!.Live(chunk); }
                catch (Exception) { return; }
                lock (_gate)
                {
                    long now = NowMs;
                    foreach (var s in _sessions.Values)
                        if (live.Contains(s.SessionId)) _checked.Confirmed(s.SessionId, s.UserId, now);
                }
                ended.AddRange(chunk.Where(id => !live.Contains(id)));
            }
            foreach (string id in ended) EndSession(id);
        }
        finally { Volatile.Write(ref _recheckRunning, 0); }
    }

    private void StartSessionRecheck(long now)
    {
        if (_backend == null || now - _lastRecheckMs < _settings.SessionRecheckSeconds * 1000 || _recheckRunning != 0) return;
        _lastRecheckMs = now;
        var ids = _sessions.Values.Where(s => !s.Pending && s.SessionId.Length > 0).Select(s => s.SessionId).Distinct().ToList();
        if (ids.Count == 0) return;
        _recheckRunning = 1;
        _ = Task.Run(() => RecheckSessions(ids));
    }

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
            StartSessionRecheck(now);
            if (now - _lastQuotaTrimMs >= 10_000)
            {
                _lastQuotaTrimMs = now;
                _checked.Trim(now);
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
        var admission = Admit(hello.Credential);
        if (!Admissible(admission)) return null;
        lock (_gate)
        {
            var s = new RelaySession(null, hello, admission.UserId!, address, NowMs, _settings.MaxPacketsPerSecond)
                { Outbox = new(), SessionId = admission.SessionId };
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
