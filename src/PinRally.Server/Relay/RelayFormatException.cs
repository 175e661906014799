namespace PinRally.Server.Relay;

/// <summary>A relay message that does not follow the wire format.</summary>
public sealed class RelayFormatException(string message) : Exception(message);
