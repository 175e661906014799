using LiteNetLib;

namespace PinRally.Server.Relay;

/// <summary>One connected client: who its credential says it is, and where it sits.</summary>
internal sealed class RelaySession
{
    public RelaySession(NetPeer? peer, RelayHello hello, string userId, string address, long nowMs, int rateCap)
    {
        Peer = peer;
        Hello = hello;
        UserId = userId;
        Address = address;
        _tokens = rateCap;
        _lastRefillMs = nowMs;
    }

    /// <summary>The transport peer; null for sessions driven straight from tests.</summary>
    public NetPeer? Peer { get; }
    public RelayHello Hello { get; }

    /// <summary>The player's id, from its backend session or ticket; empty while its session is being checked.</summary>
    public string UserId { get; set; }

    /// <summary>The backend session the credential stands for; empty for a ticket issued without one.</summary>
    public string SessionId { get; set; } = "";

    /// <summary>Connected, its session token still being checked off the network thread: nothing is taken yet.</summary>
    public bool Pending { get; set; }

    /// <summary>The network address the connection came from (room-creation quota per address).</summary>
    public string Address { get; }

    public RelayRoom? Room { get; set; }
    public RelayActor? Actor { get; set; }

    /// <summary>When the relay last gave this connection a ticket to come back with.</summary>
    public long TicketIssuedMs { get; set; }

    /// <summary>Bytes of room buffers this connection's messages take, in rooms it sits in or left as inactive.</summary>
    public long BufferedBytes { get; set; }

    /// <summary>When this connection created its recent rooms (the per-minute creation quota).</summary>
    public Queue<long> RoomsCreated { get; } = new();

    /// <summary>Messages the relay sent this session; tests without a transport read them here.</summary>
    public List<byte[]>? Outbox { get; set; }

    private double _tokens;
    private long _lastRefillMs;

    /// <summary>Token bucket of the per-client packet rate cap.</summary>
    public bool TakeToken(long nowMs, int perSecond)
    {
        _tokens = Math.Min(perSecond, _tokens + (nowMs - _lastRefillMs) * perSecond / 1000.0);
        _lastRefillMs = nowMs;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
