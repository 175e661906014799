namespace PinRally.Platform.Relay;

/// <summary>A remote call on a networked object.</summary>
public sealed record RelayRpc(int ViewId, int Sender, string Method, IReadOnlyList<object?> Args);
