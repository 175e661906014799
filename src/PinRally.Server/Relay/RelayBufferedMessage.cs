namespace PinRally.Server.Relay;

/// <summary>
/// A message the room keeps for players who join or rejoin later: a cached event, an object's creation or one
/// of its buffered calls (ViewId names the object; 0 for events). Owner is the connection whose byte budget it
/// is counted against.
/// </summary>
internal sealed record RelayBufferedMessage(int ViewId, byte[] Message, RelaySession Owner)
{
    /// <summary>What the message costs a budget: its bytes plus the bookkeeping around them.</summary>
    public int Cost => Message.Length + 64;
}
