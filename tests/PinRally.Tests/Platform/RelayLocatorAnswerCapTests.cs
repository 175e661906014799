using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using PinRally.Platform.Online;
using PinRally.Platform.Relay;

namespace PinRally.Tests.Platform;

/// <summary>
/// A server on a real socket that answers every call with 200 MB: each of the game's HTTP calls reads no more
/// than its cap, fails as "no answer" and is done in well under its time-out.
/// </summary>
public class RelayLocatorAnswerCapTests
{
    /// <summary>Answers each request with a body of <paramref name="bytes"/>, declared or not; counts what it got out.</summary>
    private sealed class FloodServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly bool _declare;
        private readonly long _bytes;
        private long _served;

        public FloodServer(long bytes, bool declare)
        {
            _bytes = bytes;
            _declare = declare;
            _listener.Start();
            _ = AcceptLoop();
        }

        public Uri Uri => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        public long Served => Interlocked.Read(ref _served);

        private async Task AcceptLoop()
        {
            while (true)
            {
                Socket s;
                try { s = await _listener.AcceptSocketAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                _ = Serve(s);
            }
        }

        private async Task Serve(Socket s)
        {
            // A small send buffer: what the kernel holds for the reader stays small beside the cap under test.
            s.SendBufferSize = 64 * 1024;
            using var stream = new NetworkStream(s, ownsSocket: true);
            try
            {
                var head = new byte[8192];
                int got = 0;
                while (!Encoding.ASCII.GetString(head, 0, got).Contains("\r\n\r\n") && got < head.Length)
                {
                    int n = await stream.ReadAsync(head.AsMemory(got));
                    if (n == 0) return;
                    got += n;
                }
                string header = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n" +
                                (_declare ? $"Content-Length: {_bytes}\r\n" : "Connection: close\r\n") + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                var chunk = Encoding.ASCII.GetBytes("{\"host\":\"" + new string('x', 64 * 1024 - 10));
                for (long sent = 0; sent < _bytes; sent += chunk.Length)
                {
                    await stream.WriteAsync(chunk);
                    Interlocked.Add(ref _served, chunk.Length);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }

        public void Dispose() => _listener.Stop();
    }

    private const long Flood = 200L * 1024 * 1024;

    public static TheoryData<string, bool> Calls => new()
    {
        { "relay address", false }, { "relay address", true },
        { "guest session", false }, { "guest session", true },
        { "seat", false }, { "seat", true },
        { "owner challenge", false }, { "owner challenge", true },
        { "backend", false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task A_flood_answer_is_cut_at_the_cap_and_the_call_fails_cleanly(string call, bool declared)
    {
        using var server = new FloodServer(Flood, declared);
        await using var locator = new RelayServerLocator(server.Uri.ToString());
        var clock = Stopwatch.StartNew();
        switch (call)
        {
            case "relay address":
                await Assert.ThrowsAsync<InvalidOperationException>(() => locator.LocateAsync());
                break;
            case "guest session":
                await Assert.ThrowsAsync<InvalidOperationException>(() => locator.LocateAsync());
                await Assert.ThrowsAsync<InvalidOperationException>(() => locator.GuestSessionAsync());
                break;
            case "seat":
                await Assert.ThrowsAsync<InvalidOperationException>(() => locator.LocateAsync());
                Assert.Null(await locator.TakeSeatAsync("token", "1.0", "eu", 1));
                break;
            case "owner challenge":
                var proof = await RelayServerLocator.ProveOwnerAsync(server.Uri, System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), TimeSpan.FromSeconds(20), default);
                Assert.Equal("its answer to the challenge is not one", proof.Why);
                break;
            default:
                using (var backend = new BackendClient(server.Uri))
                    Assert.False(backend.Get("api/config").Reached);
                break;
        }
        // Read to the cap and dropped: far below the flood, and long before any time-out.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"{call} took {clock.Elapsed}");
        await Task.Delay(200); // the flood server's own threads see the dropped connection and stop counting
        long cap = call == "backend" ? BackendClient.DefaultMaxResponseBytes : RelayServerLocator.MaxAnswerBytes;
        Assert.True(server.Served < cap + 8L * 1024 * 1024, $"{call}: the server got {server.Served} bytes out");
    }
}
