namespace PinRally.Server.Relay;

/// <summary>A player's place in a room; it outlives the connection for the room's player time-to-live.</summary>
internal sealed class RelayActor
{
    public RelayActor(int actorNr, string userId, string nickname, byte[] token)
    {
        ActorNr = actorNr;
        UserId = userId;
        Nickname = nickname;
        Token = token;
    }

    public int ActorNr { get; }
    public string UserId { get; }
    public string Nickname { get; }

    /// <summary>The secret a rejoin must show; issued to this player only, at join.</summary>
    public byte[] Token { get; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public RelaySession? Session { get; set; }
    public bool Inactive { get; set; }
    public long InactiveSinceMs { get; set; }

    public bool IsActive => !Inactive && Session != null;
}
