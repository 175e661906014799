using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;

namespace PinRally.Bench;

/// <summary>
/// The relay on loopback. RelayRoundTrip: one event from a client to its rival and straight back, through the
/// game's relay client (goal: median 1 ms or less). RelayLoad: one stand-alone server process holding 1,000
/// rooms of two clients each, every client raising 10 events a second to its rival; reports the p99 time from
/// send to delivery (goal 10 ms or less) and the server process's memory.
/// Usage: RelayRoundTrip [trips] | RelayLoad [rooms] [seconds].
/// </summary>
internal static class RelayBench
{
    public static void Register()
    {
        Program.Register("RelayRoundTrip", "event round trip between two relay clients on loopback (goal median and p99 1 ms)", RoundTrip);
        Program.Register("RelayLoad", "1,000 rooms, 2,000 clients at 10 events/s: p99 delivery (goal 10 ms) and server memory", Load);
    }

    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private static int RoundTrip(string[] args)
    {
        int trips = Arg(args, 0, 2000);
        Engine.Core.Log.ConsoleEnabled = false;
        // Trips go back to back, far above a player's rate: the per-client cap is lifted for the measurement.
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0 };
        settings.Relay.MaxPacketsPerSecond = 1_000_000;
        var host = ServerHost.StartAsync(settings).GetAwaiter().GetResult();
        var endpoint = new RelayEndpoint("127.0.0.1", host.RelayPort);
        using var a = new RelayClient();
        using var b = new RelayClient();
        void Pump(Func<bool> until)
        {
            var end = Stopwatch.StartNew();
            while (!until())
            {
                a.Service();
                b.Service();
                if (end.Elapsed.TotalSeconds > 20) throw new TimeoutException("relay did not answer");
            }
        }
        a.Connect(endpoint, "bench", "kr", "a", "a");
        b.Connect(endpoint, "bench", "kr", "b", "b");
        Pump(() => a.IsConnected && b.IsConnected);
        var tier = new Dictionary<string, object?> { ["RoomTier"] = 1 };
        var options = new RelayRoomOptions { MaxPlayers = 2, LobbyKeys = ["RoomTier"], Properties = new() { ["RoomTier"] = 1 } };
        a.JoinRandomOrCreateRoom(tier, options);
        Pump(() => a.InRoom);
        b.JoinRandomOrCreateRoom(tier, options);
        Pump(() => b.InRoom && a.Room!.PlayerCount == 2);

        b.EventReceived += e => b.RaiseEvent(2, e.Payload, RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        int back = 0;
        a.EventReceived += _ => back++;
        var times = new double[trips];
        for (int i = -100; i < trips; i++)
        {
            int want = back + 1;
            long t0 = Stopwatch.GetTimestamp();
            a.RaiseEvent(1, "{\"n\":1}", RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
            Pump(() => back >= want);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var trip = new Samples(trips);
        foreach (double t in times) trip.Add(t);
        // The references, taken in the same run: tokens handed along a ring of sleeping threads, as many
        // hand-offs as one trip makes now (the relay's receive and send threads, both ways) and as many as
        // it made with a transport thread on each client too. Nothing else in them: the scheduler's floor.
        var four = HandOffs(4, trips);
        var eight = HandOffs(8, trips);
        Console.WriteLine($"relay round trip, load average {Samples.LoadAverage()}");
        Console.WriteLine(Samples.Beside($"event round trip on loopback ({trips} trips)", trip, "4 thread hand-offs, nothing else", four));
        Console.WriteLine(Samples.Beside("  the same trip", trip, "8 thread hand-offs (a transport thread on each client too)", eight));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "goal median <= 1 ms: {0:0.000} ms {1}; goal p99 <= 1 ms: {2:0.000} ms {3} (the hand-offs' own p99 {4:0.000} ms)",
            trip.Median, trip.Median <= 1.0 ? "met" : "missed", trip.P99, trip.P99 <= 1.0 ? "met" : "missed", four.P99));
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>Round trips of a token through a ring of threads that sleep until woken (no spinning).</summary>
    private static Samples HandOffs(int threads, int trips)
    {
        var wake = new AutoResetEvent[threads];
        for (int i = 0; i < threads; i++) wake[i] = new AutoResetEvent(false);
        int done = 0;
        bool stop = false;
        var ring = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            int me = i;
            ring[i] = new Thread(() =>
            {
                while (true)
                {
                    wake[me].WaitOne();
                    if (Volatile.Read(ref stop)) return;
                    if (me + 1 < threads) wake[me + 1].Set();
                    else Interlocked.Increment(ref done);
                }
            }) { IsBackground = true };
            ring[i].Start();
        }
        var samples = new Samples(trips);
        for (int i = -100; i < trips; i++)
        {
            int want = Volatile.Read(ref done) + 1;
            long t0 = Stopwatch.GetTimestamp();
            wake[0].Set();
            while (Volatile.Read(ref done) < want) { }
            if (i >= 0) samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Volatile.Write(ref stop, true);
        foreach (var w in wake) w.Set();
        foreach (var t in ring) t.Join();
        return samples;
    }

    /// <summary>A bare relay client on a manually driven socket, so thousands fit in a few threads.</summary>
    private sealed class LoadClient
    {
        public readonly NetManager Net;
        public readonly EventBasedNetListener Listener = new();
        public NetPeer? Peer;
        public bool Welcomed, InRoom;
        public int Delivered;

        public LoadClient()
        {
            Net = new NetManager(Listener) { IPv6Enabled = false, ChannelsCount = RelayProtocol.ChannelCount, AutoRecycle = true, DisconnectTimeout = 30_000 };
        }
    }

    private static int Load(string[] args)
    {
        int rooms = Arg(args, 0, 1000), seconds = Arg(args, 1, 10), clients = rooms * 2;
        string serverDll = Path.Combine(AppContext.BaseDirectory, "PinRally.Server.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{serverDll}\" --http 127.0.0.1:0 --relay 127.0.0.1:0")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var server = Process.Start(psi)!;
        try
        {
            string line = server.StandardOutput.ReadLine() ?? "";
            int port = int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
            long rssIdle = Rss(server.Id);
            var endpoint = new IPEndPoint(IPAddress.Loopback, port);
            var all = new LoadClient[clients];
            var latencies = new List<double>[clients];
            var hello = new WireWriter();
            var joinMsg = RelayRequests.JoinRandomOrCreate(new WireWriter(), new Dictionary<string, object?> { ["RoomTier"] = 1 },
                new RelayRoomOptions { MaxPlayers = 2, LobbyKeys = ["RoomTier"], Properties = new() { ["RoomTier"] = 1 } }).ToArray();
            bool measuring = false;
            for (int i = 0; i < clients; i++)
            {
                var c = all[i] = new LoadClient();
                var mine = latencies[i] = new List<double>(seconds * 12);
                c.Listener.NetworkReceiveEvent += (p, reader, ch, m) =>
                {
                    var span = reader.GetRemainingBytesSpan();
                    if (span.Length == 0) return;
                    var op = (RelayOp)span[0];
                    if (op == RelayOp.Welcome) c.Welcomed = true;
                    else if (op == RelayOp.Joined) c.InRoom = true;
                    else if (op == RelayOp.Event)
                    {
                        var r = new WireReader(span);
                        r.Op(); r.Byte(); r.Int(); r.Double();
                        string payload = r.String(64);
                        long sent = long.Parse(payload, CultureInfo.InvariantCulture);
                        if (measuring) mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                        c.Delivered++;
                    }
                };
                c.Net.StartInManualMode(0);
                new RelayHello(RelayProtocol.Version, "bench", "kr", "u" + i, "n" + i).Write(hello.Reset());
                c.Peer = c.Net.Connect(endpoint, hello.Span);
            }

            int workers = Math.Max(2, Environment.ProcessorCount / 4);
            var stop = new CancellationTokenSource();
            long sendAt = long.MaxValue;
            var threads = new Thread[workers];
            for (int t = 0; t < workers; t++)
            {
                int from = t * clients / workers, to = (t + 1) * clients / workers;
                threads[t] = new Thread(() =>
                {
                    var w = new WireWriter();
                    var last = Stopwatch.GetTimestamp();
                    var nextSend = new long[to - from];
                    var rng = new Random(from);
                    long interval = Stopwatch.Frequency / 10;
                    for (int i = 0; i < nextSend.Length; i++) nextSend[i] = rng.NextInt64(interval);
                    while (!stop.IsCancellationRequested)
                    {
                        long now = Stopwatch.GetTimestamp();
                        int elapsed = (int)Math.Max(1, (now - last) * 1000 / Stopwatch.Frequency);
                        bool tick = elapsed >= 1;
                        for (int i = from; i < to; i++)
                        {
                            var c = all[i];
                            c.Net.PollEvents();
                            long go = Volatile.Read(ref sendAt);
                            if (c.InRoom && now >= go && now - go >= nextSend[i - from])
                            {
                                nextSend[i - from] += interval;
                                RelayRequests.RaiseEvent(w, 17, RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone,
                                    Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
                                c.Peer?.Send(w.Buffer, 0, w.Length, RelayProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
                            }
                            if (tick) c.Net.ManualUpdate(elapsed);
                        }
                        if (tick) last = now;
                    }
                }) { IsBackground = true };
                threads[t].Start();
            }

            var wait = Stopwatch.StartNew();
            while (all.Any(c => !c.Welcomed) && wait.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
            foreach (var c in all) c.Peer?.Send(joinMsg, RelayProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
            while (all.Any(c => !c.InRoom) && wait.Elapsed.TotalSeconds < 120) Thread.Sleep(50);
            int joined = all.Count(c => c.InRoom);
            Volatile.Write(ref sendAt, Stopwatch.GetTimestamp());
            Thread.Sleep(2000); // warm up
            measuring = true;
            Thread.Sleep(seconds * 1000);
            measuring = false;
            long rssLoaded = Rss(server.Id);
            stop.Cancel();
            foreach (var t in threads) t.Join();
            var lat = latencies.SelectMany(l => l).ToArray();
            Array.Sort(lat);
            double p50 = lat.Length > 0 ? lat[lat.Length / 2] : double.NaN, p99 = lat.Length > 0 ? lat[(int)(lat.Length * 0.99)] : double.NaN;
            Console.WriteLine($"{joined} of {clients} clients in {rooms} rooms; {lat.Length} deliveries in {seconds} s ({lat.Length / (double)seconds:F0}/s)");
            Console.WriteLine($"delivery time send -> rival: median {p50:F2} ms, p99 {p99:F2} ms");
            Console.WriteLine($"server process memory (resident): idle {rssIdle / 1024.0:F1} MB, loaded {rssLoaded / 1024.0:F1} MB");
            Console.WriteLine(p99 <= 10.0 ? "goal met: p99 <= 10 ms" : "goal missed: p99 > 10 ms");
            foreach (var c in all) c.Net.Stop();
            return 0;
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }

    /// <summary>Resident memory of a process in KiB, from /proc.</summary>
    private static long Rss(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }
}
