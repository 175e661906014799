using LiteNetLib;

namespace PinRally.Server.Relay;

/// <summary>One connected client: who it said it is at connect, and where it sits.</summary>
internal sealed class RelaySession
{
    public RelaySession(NetPeer? peer, RelayHello hello, long nowMs, int rateCap)
    {
        Peer = peer;
        Hello = hello;
        _tokens = rateCap;
        _lastRefillMs = nowMs;
    }

    /// <summary>The transport peer; null for sessions driven straight from tests.</summary>
    public NetPeer? Peer { get; }
    public RelayHello Hello { get; }
    public RelayRoom? Room { get; set; }
    public RelayActor? Actor { get; set; }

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
