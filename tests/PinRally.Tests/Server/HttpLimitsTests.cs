using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server;

/// <summary>
/// Raw clients that never read, never finish or trickle, against the real server on a free port with short
/// limits: each is cut within its limit, one address past its share of connections is refused at once, and a
/// player from another address is answered throughout.
/// </summary>
public class HttpLimitsTests
{
    private const int PerAddress = 4;
    private static readonly TimeSpan HeadersLimit = TimeSpan.FromSeconds(2), RequestLimit = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(4);

    private static BackendTestServer Server() => new(configure: s =>
    {
        s.Http.MaxConnectionsPerAddress = PerAddress;
        s.Http.RequestHeadersTimeout = HeadersLimit;
        s.Http.RequestTimeout = RequestLimit;
        s.Http.MinRateGrace = TimeSpan.FromSeconds(2);
    });

    private static Socket Connect(BackendTestServer server, byte lastOctet)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        s.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, 0, 0, lastOctet }), 0));
        s.Connect(new IPEndPoint(IPAddress.Loopback, server.Address.Port));
        return s;
    }

    /// <summary>Reads (at most 64 MB, at most the wait) until the server closes: true when it did.</summary>
    private static bool ClosedWithin(Socket s, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        var buffer = new byte[64 * 1024];
        long read = 0;
        s.ReceiveTimeout = 250;
        while (clock.Elapsed < wait && read < 64L * 1024 * 1024)
        {
            try
            {
                int n = s.Receive(buffer);
                if (n == 0) return true;
                read += n;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut) { }
            catch (SocketException) { return true; } // reset
        }
        return false;
    }

    private static int Status(BackendTestServer server, byte lastOctet)
    {
        using var s = Connect(server, lastOctet);
        s.Send(Encoding.ASCII.GetBytes("GET /api/config HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        s.ReceiveTimeout = 5000;
        var buffer = new byte[256];
        int n = s.Receive(buffer);
        string line = Encoding.ASCII.GetString(buffer, 0, n);
        return line.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(9, 3)) : 0;
    }

    [Fact]
    public void One_address_past_its_share_of_connections_is_refused_at_once_and_others_are_served()
    {
        using var server = Server();
        var held = Enumerable.Range(0, PerAddress).Select(_ => Connect(server, 7)).ToList();
        try
        {
            Thread.Sleep(200); // the server has taken them: it accepts on its own threads, as the sockets come
            using var extra = Connect(server, 7);
            var clock = Stopwatch.StartNew();
            Assert.True(ClosedWithin(extra, TimeSpan.FromSeconds(2)), "the connection past the share stayed open");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"refused after {clock.Elapsed}");
            Assert.Equal(200, Status(server, 8));
            Assert.True(server.Host.Connections.Refused >= 1);
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
        // Their share is back once they are gone (the server sees the sockets close on its own threads).
        Thread.Sleep(200);
        Assert.Equal(200, Status(server, 7));
    }

    public static TheoryData<string> SlowKinds => new() { "headers never finished", "body a byte a second", "answers never read" };

    [Theory]
    [MemberData(nameof(SlowKinds))]
    public async Task A_client_that_stalls_is_cut_within_its_limit(string kind)
    {
        using var server = Server();
        using var s = Connect(server, 9);
        TimeSpan limit;
        using var stop = new CancellationTokenSource();
        Task feeding = Task.CompletedTask;
        switch (kind)
        {
            case "headers never finished":
                limit = HeadersLimit;
                s.Send(Encoding.ASCII.GetBytes("GET /api/config HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
                feeding = Trickle(s, (byte)'X', stop.Token);
                break;
            case "body a byte a second":
                limit = RequestLimit;
                s.Send(Encoding.ASCII.GetBytes("POST /api/auth/login HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 500000\r\n\r\n{\"userName\":\""));
                feeding = Trickle(s, (byte)'a', stop.Token);
                break;
            default:
                limit = RequestLimit;
                // Pages asked for in bulk, answers left unread: the server's writes block and stay blocked.
                var ask = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("GET /pages/privacy HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", 1000)));
                feeding = Task.Run(() =>
                {
                    try { for (int i = 0; i < 40 && !stop.IsCancellationRequested; i++) s.Send(ask); }
                    catch (SocketException) { }
                });
                break;
        }
        var clock = Stopwatch.StartNew();
        // Nothing is read until the limit has passed, then what is there is drained to see the end. Real time:
        // the web server times its limits on its own timers.
        await Task.Delay(limit + Slack);
        bool closed = ClosedWithin(s, TimeSpan.FromSeconds(3));
        stop.Cancel();
        Assert.True(closed, $"{kind}: still open after {clock.Elapsed}");
        // A player from another address was never kept waiting by it.
        Assert.Equal(200, Status(server, 10));
        await feeding.WaitAsync(TimeSpan.FromSeconds(5));
    }

    private static Task Trickle(Socket s, byte b, CancellationToken stop) => Task.Run(async () =>
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await s.SendAsync(new[] { b }, SocketFlags.None, stop);
                await Task.Delay(1000, stop); // a slow client's pace, in real time: that is what is cut
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
    });
}
