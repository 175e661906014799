using LiteNetLib;

namespace PinRally.Server.Hosting;

/// <summary>
/// Keeps the transport's own console output (stack traces of a failed bind among it) off the stand-alone
/// server's console: the server reports its own faults, one line each.
/// </summary>
public sealed class QuietNetLogger : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args) { }
}
