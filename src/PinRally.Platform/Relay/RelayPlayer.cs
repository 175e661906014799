namespace PinRally.Platform.Relay;

/// <summary>A member of the current relay room as this client sees it.</summary>
public sealed class RelayPlayer
{
    internal RelayPlayer(int actorNumber, string userId, string nickName, bool isInactive, bool isLocal)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        IsInactive = isInactive;
        IsLocal = isLocal;
    }

    /// <summary>The number the relay gave this player in the room; kept across a rejoin.</summary>
    public int ActorNumber { get; }
    public string UserId { get; }
    public string NickName { get; }
    public bool IsInactive { get; internal set; }
    public bool IsLocal { get; }
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);
}
