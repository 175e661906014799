using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace PinRally.Bench;

/// <summary>
/// The stand-alone server (SQLite) under clients that never read: raw sockets from many addresses that ask for
/// pages in bulk (2 MB of requests each) without reading the answers, send a sign-in body a byte at a time, or never finish their headers, while
/// one witness player writes and reads a record of its own. Reports the server's memory (peak with the slow clients,
/// 10 s after they are gone) and the witness's request p99 beside its p99 alone in the same run, and how many
/// slow connections the server cut. Goals: 1,000 slow clients leave the server under 300 MB and the witness's
/// p99 under 100 ms. Usage: SlowClients [clients] [seconds].
/// </summary>
internal static class SlowClientBench
{
    private const double MemoryGoalMb = 300, WitnessGoalMs = 100;

    public static void Register() =>
        Program.Register("SlowClients", "1,000 clients that never read: server memory and a witness player's p99", Run);

    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private static int Run(string[] args)
    {
        int clients = Arg(args, 0, 1000), seconds = Arg(args, 1, 30);
        Console.WriteLine($"slow clients: {clients}, held {seconds} s, machine of {Environment.ProcessorCount} cores, load {Samples.LoadAverage()}");
        string data = Path.Combine(Path.GetTempPath(), "pinrally-slow-" + Guid.NewGuid().ToString("N"));
        var (server, uri) = BackendLoadBench.StartServer(data, null);
        try
        {
            using var http = new HttpClient { BaseAddress = uri, Timeout = TimeSpan.FromSeconds(30) };
            var guest = JsonNode.Parse(BackendLoadBench.Send(http, HttpMethod.Post, new Uri(uri, "api/auth/guest"), null, "{}").GetAwaiter().GetResult().Body)!;
            string token = guest["token"]!.GetValue<string>(), uid = guest["userId"]!.GetValue<string>();

            var alone = new Samples();
            var loaded = new Samples();
            Samples? into = null;
            using var stop = new CancellationTokenSource();
            var witness = Task.Run(async () =>
            {
                var path = new Uri(uri, "api/db/DATA_LEVEL/" + uid);
                int level = 0;
                long version = 0;
                while (!stop.IsCancellationRequested)
                {
                    var t = Stopwatch.GetTimestamp();
                    var put = await BackendLoadBench.Send(http, HttpMethod.Put, path, token, $"{{\"m_iLevel\":{++level}}}", version);
                    var get = await BackendLoadBench.Send(http, HttpMethod.Get, path, token, null);
                    version = get.Version;
                    double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds / 2;
                    var target = into;
                    // A failed call counts as the longest wait there is: the witness is a player who got no answer.
                    if (target != null) lock (target) { target.Add(put.Status == 204 && get.Status == 200 ? ms : 30_000); }
                    await Task.Delay(10);
                }
            });

            Thread.Sleep(2000); // warm-up
            into = alone;
            Thread.Sleep(5000);
            double idleMb = RssMb(server);

            into = loaded;
            var slow = new List<(Socket Socket, int Kind)>();
            var peak = 0.0;
            var clock = Stopwatch.StartNew();
            var feeders = new List<Task>();
            for (int i = 0; i < clients; i++)
            {
                var s = OpenSlow(i, uri.Port);
                if (s == null) continue;
                slow.Add((s, i % 3));
                feeders.Add(Feed(s, i % 3, stop.Token));
                if (i % 50 == 0) peak = Math.Max(peak, RssMb(server));
            }
            Console.WriteLine($"   {slow.Count} slow connections open in {clock.Elapsed.TotalSeconds:F1} s");
            while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                peak = Math.Max(peak, RssMb(server));
                Thread.Sleep(250);
            }
            double heldMb = RssMb(server);
            var cutByKind = new int[3];
            foreach (var (s, kind) in slow) if (IsCut(s)) cutByKind[kind]++;
            int cut = cutByKind.Sum();
            into = null;
            foreach (var (s, _) in slow) s.Dispose();
            Thread.Sleep(10_000);
            double afterMb = RssMb(server);
            stop.Cancel();
            witness.Wait(TimeSpan.FromSeconds(30));

            Console.WriteLine();
            Console.WriteLine($"load at the end {Samples.LoadAverage()}");
            Console.WriteLine($"server memory: idle {idleMb:F0} MB, peak with {slow.Count} slow clients {peakText(peak)}, at {seconds} s {heldMb:F0} MB, 10 s after they closed {afterMb:F0} MB");
            Console.WriteLine($"slow connections the server had cut by {seconds} s: {cut} of {slow.Count} " +
                              $"(never reading {cutByKind[0]}, body a byte a second {cutByKind[1]}, headers never finished {cutByKind[2]})");
            Console.WriteLine(Samples.Beside("witness request with slow clients", loaded, "the witness alone", alone));
            Console.WriteLine($"peak memory {peak:F0} MB (goal < {MemoryGoalMb} MB) {(peak < MemoryGoalMb ? "met" : "MISSED")}; " +
                              $"witness p99 {loaded.P99:F1} ms beside {alone.P99:F1} ms alone (goal < {WitnessGoalMs} ms) {(loaded.P99 < WitnessGoalMs ? "met" : "MISSED")}");
            return 0;

            static string peakText(double mb) => $"{mb:F0} MB";
        }
        finally
        {
            try { server.Kill(); server.WaitForExit(10_000); } catch (InvalidOperationException) { }
            server.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Four clients an address, as many players behind a few homes' routers would be.
    private static Socket? OpenSlow(int i, int port)
    {
        var local = new IPAddress(new byte[] { 127, 2, (byte)(i / 4 / 250), (byte)(1 + i / 4 % 250) });
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096, NoDelay = true };
        try
        {
            s.Bind(new IPEndPoint(local, 0));
            s.Connect(new IPEndPoint(IPAddress.Loopback, port));
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            return null;
        }
    }

    /// <summary>One slow client: pages asked for and never read, a sign-in body a byte at a time, or headers never finished.</summary>
    private static async Task Feed(Socket s, int kind, CancellationToken stop)
    {
        try
        {
            switch (kind)
            {
                case 0:
                    // Asks in bulk, up to 2 MB of requests, as fast as the server takes them; reads nothing.
                    var ask = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("GET /pages/privacy HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", 1400)));
                    for (int sent = 0; sent < 2 * 1024 * 1024 && !stop.IsCancellationRequested; sent += ask.Length)
                        await s.SendAsync(ask, SocketFlags.None, stop);
                    break;
                case 1:
                    await s.SendAsync(Encoding.ASCII.GetBytes("POST /api/auth/login HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: 524288\r\n\r\n{\"userName\":\""), SocketFlags.None, stop);
                    while (!stop.IsCancellationRequested) { await s.SendAsync(new[] { (byte)'a' }, SocketFlags.None, stop); await Task.Delay(1000, stop); }
                    break;
                default:
                    await s.SendAsync(Encoding.ASCII.GetBytes("GET /relay HTTP/1.1\r\nHost: 127.0.0.1\r\n"), SocketFlags.None, stop);
                    while (!stop.IsCancellationRequested) { await s.SendAsync(new[] { (byte)'X' }, SocketFlags.None, stop); await Task.Delay(1000, stop); }
                    break;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    // Read what is there: an end of stream or a reset means the server closed the connection.
    private static bool IsCut(Socket s)
    {
        try
        {
            s.Blocking = false;
            var buffer = new byte[64 * 1024];
            while (true)
            {
                int n = s.Receive(buffer);
                if (n == 0) return true;
            }
        }
        catch (SocketException e) { return e.SocketErrorCode != SocketError.WouldBlock; }
        catch (ObjectDisposedException) { return true; }
    }

    private static double RssMb(Process p)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{p.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }
}
