namespace PinRally.Server.Hosting;

/// <summary>What the HTTP front door answers about the relay: where it listens and which protocol it speaks.</summary>
public sealed record RelayInfo(string host, int port, int protocol);
