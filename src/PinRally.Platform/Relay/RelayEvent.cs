namespace PinRally.Platform.Relay;

/// <summary>A raised event as it arrived: its code, the sender the relay vouches for, the send time and the payload.</summary>
public sealed record RelayEvent(byte Code, int Sender, double ServerTime, string? Payload);
