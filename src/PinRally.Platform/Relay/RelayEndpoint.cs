namespace PinRally.Platform.Relay;

/// <summary>Where a relay listens (UDP).</summary>
public sealed record RelayEndpoint(string Host, int Port);
