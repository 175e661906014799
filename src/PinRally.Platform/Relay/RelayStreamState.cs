namespace PinRally.Platform.Relay;

/// <summary>One streamed state of a networked object, stamped with the relay's time when the relay passed it on.</summary>
public sealed record RelayStreamState(int ViewId, int Sender, double ServerTime, float[] Values);
