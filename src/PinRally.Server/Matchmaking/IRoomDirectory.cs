namespace PinRally.Server.Matchmaking;

/// <summary>
/// Where league searches find each other across relays: the waiting rooms of every relay process, and which
/// relays are alive. A search takes a seat (join-or-create, one step): a waiting room of its tier on any live
/// relay, or a new room on the relay nearest the searcher. A relay tells the directory when a room it holds
/// takes nobody more, and keeps announcing itself; a relay that stops announcing takes only its own rooms out.
/// Implementations are safe to call from many request threads at once.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>Whether other processes share this directory (a game then asks it before every search).</summary>
    bool IsShared { get; }

    /// <summary>Records the relay as alive at its address (every few seconds while it runs).</summary>
    void Announce(RelayNode node);

    /// <summary>A seat for the searcher: a waiting room of its scope and key, else a new room on the nearest relay.</summary>
    DirectorySeat TakeSeat(SeatRequest request);

    /// <summary>The room takes nobody more (closed, full or gone): it is no longer handed out.</summary>
    void RoomDone(string relayId, string room);

    /// <summary>The relay stops: it and its rooms leave the directory.</summary>
    void Withdraw(string relayId);
}

/// <summary>One relay process: its id (new every start) and where clients reach it.</summary>
public sealed record RelayNode(string Id, string Host, int Port);

/// <summary>A search: game version and region (scope), what it searches for (key), who, and its nearest relay.</summary>
public sealed record SeatRequest(string Scope, string MatchKey, string UserId, int MaxPlayers, RelayNode Nearest);

/// <summary>Where a search goes: the relay and room name; Created when the searcher is the room's first.</summary>
public sealed record DirectorySeat(RelayNode Relay, string Room, bool Created);
