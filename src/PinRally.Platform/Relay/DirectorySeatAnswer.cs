namespace PinRally.Platform.Relay;

/// <summary>The directory's answer to a league search: the relay to join on, the room, and the seat's ticket.</summary>
public sealed record DirectorySeatAnswer(RelayEndpoint Relay, string Room, string Ticket);
