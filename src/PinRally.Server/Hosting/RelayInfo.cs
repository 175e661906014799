namespace PinRally.Server.Hosting;

/// <summary>
/// What the HTTP front door answers about the relay: where it listens, which protocol it speaks, and whether
/// league searches ask the shared directory ("POST /api/relay/match") rather than searching on this relay.
/// </summary>
public sealed record RelayInfo(string host, int port, int protocol, bool directory = false);
