namespace PinRally.Server.Relay;

/// <summary>
/// A message the room keeps for players who join or rejoin later: a cached event, an object's creation or one
/// of its buffered calls (ViewId names the object; 0 for events).
/// </summary>
internal sealed record RelayBufferedMessage(int ViewId, byte[] Message);
