namespace PinRally.Server.Hosting;

/// <summary>
/// A fault that keeps the server from starting, with the one line an operator needs: what (the file or port)
/// and what to do about it. The server prints the line and exits; it never repairs or replaces the thing named.
/// </summary>
public sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner);
