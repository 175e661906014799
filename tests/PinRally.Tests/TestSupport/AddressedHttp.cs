using System.Net;
using System.Net.Sockets;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// HTTP clients that connect from a loopback address of their own (127.x.y.z), so a server on this machine sees
/// each as a separate client address, as it would players on other machines.
/// </summary>
public static class AddressedHttp
{
    public static HttpClient From(IPAddress local, TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { Timeout = timeout };
    }
}
