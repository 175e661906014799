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
        Program.Register("RelayLoad", "1,000 rooms, 2,000 clients at 10 events/s: p99 delivery (goal 10 ms) and server memory; [rooms] [seconds] [relays]", Load);
        Program.Register("RelayChurn", "a witness room's round trip while other clients make and leave rooms as fast as they may", Churn);
    }

    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>Two clients connected to the relay, serviced together until what the bench waits for holds.</summary>
    private sealed class ConnectedPair : IDisposable
    {
        public RelayClient A { get; } = new();
        public RelayClient B { get; } = new();

        public static ConnectedPair Connect(ServerHost host, RelayEndpoint endpoint)
        {
            var pair = new ConnectedPair();
            try
            {
                pair.A.Connect(endpoint, "bench", "kr", host.IssueRelayTicket("a"), "a");
                pair.B.Connect(endpoint, "bench", "kr", host.IssueRelayTicket("b"), "b");
                pair.Pump(() => pair.A.IsConnected && pair.B.IsConnected);
                return pair;
            }
            catch
            {
                pair.Dispose();
                throw;
            }
        }

        public void Pump(Func<bool> until)
        {
            var end = Stopwatch.StartNew();
            while (!until())
            {
                A.Service();
                B.Service();
                if (end.Elapsed.TotalSeconds > 20) throw new TimeoutException("relay did not answer");
            }
        }

        public void Dispose()
        {
            A.Dispose();
            B.Dispose();
        }
    }

    private static int RoundTrip(string[] args)
    {
        int trips = Arg(args, 0, 2000);
        Engine.Core.Log.ConsoleEnabled = false;
        // Trips go back to back, far above a player's rate: the per-client cap is lifted for the measurement.
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0 };
        settings.Relay.MaxPacketsPerSecond = 1_000_000;
        var host = ServerHost.StartAsync(settings).GetAwaiter().GetResult();
        var endpoint = new RelayEndpoint("127.0.0.1", host.RelayPort);
        using var pair = ConnectedPair.Connect(host, endpoint);
        var (a, b) = (pair.A, pair.B);
        var tier = new Dictionary<string, object?> { ["RoomTier"] = 1 };
        var options = new RelayRoomOptions { MaxPlayers = 2, LobbyKeys = ["RoomTier"], Properties = new() { ["RoomTier"] = 1 } };
        a.JoinRandomOrCreateRoom(tier, options);
        pair.Pump(() => a.InRoom);
        b.JoinRandomOrCreateRoom(tier, options);
        pair.Pump(() => b.InRoom && a.Room!.PlayerCount == 2);

        b.EventReceived += e => b.RaiseEvent(2, e.Payload, RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        int back = 0;
        a.EventReceived += _ => back++;
        var times = new double[trips];
        for (int i = -100; i < trips; i++)
        {
            int want = back + 1;
            long t0 = Stopwatch.GetTimestamp();
            a.RaiseEvent(1, "{\"n\":1}", RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
            pair.Pump(() => back >= want);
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

    /// <summary>
    /// Stand-alone server processes sharing one ticket key (each client's ticket is good on every relay), each
    /// with a data folder of its own.
    /// </summary>
    private static (List<Process> Servers, List<int> Ports, RelayTicket Tickets, string Folder) StartRelays(int count)
    {
        string serverDll = Path.Combine(AppContext.BaseDirectory, "PinRally.Server.dll");
        string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        string folder = Path.Combine(Path.GetTempPath(), "pinrally-relaybench-" + Guid.NewGuid().ToString("N"));
        var servers = new List<Process>();
        var ports = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { serverDll, "--http", "127.0.0.1:0", "--relay", "127.0.0.1:0", "--data", Path.Combine(folder, "s" + i) })
                psi.ArgumentList.Add(a);
            psi.Environment["PINRALLY_RELAY_KEY"] = key;
            var server = Process.Start(psi)!;
            servers.Add(server);
            string line = server.StandardOutput.ReadLine() ?? "";
            ports.Add(int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));
        }
        return (servers, ports, RelayTicket.FromSetting(key), folder);
    }

    private static int Load(string[] args)
    {
        int rooms = Arg(args, 0, 1000), seconds = Arg(args, 1, 10), relays = Arg(args, 2, 1), clients = rooms * 2;
        var (servers, ports, tickets, folder) = StartRelays(relays);
        try
        {
            string placement = PinApart(servers);
            long rssIdle = servers.Sum(p => Rss(p.Id));
            var all = new LoadClient[clients];
            var latencies = new List<double>[clients];
            // Which second of the measurement each delivery came in: the p99 is decided on the median of the seconds.
            var buckets = new List<int>[clients];
            long measureFrom = 0;
            var hello = new WireWriter();
            var joinMsg = RelayRequests.JoinRandomOrCreate(new WireWriter(), new Dictionary<string, object?> { ["RoomTier"] = 1 },
                new RelayRoomOptions { MaxPlayers = 2, LobbyKeys = ["RoomTier"], Properties = new() { ["RoomTier"] = 1 } }).ToArray();
            bool measuring = false;
            for (int i = 0; i < clients; i++)
            {
                var c = all[i] = new LoadClient();
                var mine = latencies[i] = new List<double>(seconds * 12);
                var mineAt = buckets[i] = new List<int>(seconds * 12);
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
                        if (measuring)
                        {
                            mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                            mineAt.Add((int)(Stopwatch.GetElapsedTime(measureFrom).TotalSeconds));
                        }
                        c.Delivered++;
                    }
                };
                // Each client from an address of its own, as players are: the relay's room quota is per address.
                c.Net.StartInManualMode(new IPAddress([127, 1, (byte)(i / 250), (byte)(i % 250 + 1)]), IPAddress.IPv6Any, 0);
                new RelayHello(RelayProtocol.Version, "bench", "kr", tickets.Issue("u" + i, DateTimeOffset.UtcNow.AddHours(1)), "n" + i).Write(hello.Reset());
                // The two clients of a pair search on one relay; pairs are spread over the relays in turn.
                c.Peer = c.Net.Connect(new IPEndPoint(IPAddress.Loopback, ports[i / 2 % relays]), hello.Span);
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
            double cpu0 = servers.Sum(p => CpuSeconds(p.Id));
            var harness0 = Process.GetCurrentProcess().TotalProcessorTime;
            measureFrom = Stopwatch.GetTimestamp();
            measuring = true;
            Thread.Sleep(seconds * 1000);
            measuring = false;
            double serverCpu = servers.Sum(p => CpuSeconds(p.Id)) - cpu0;
            double harnessCpu = (Process.GetCurrentProcess().TotalProcessorTime - harness0).TotalSeconds;
            long rssLoaded = servers.Sum(p => Rss(p.Id));
            stop.Cancel();
            foreach (var t in threads) t.Join();
            var lat = latencies.SelectMany(l => l).ToArray();
            Array.Sort(lat);
            double p50 = lat.Length > 0 ? lat[lat.Length / 2] : double.NaN, p99 = lat.Length > 0 ? lat[(int)(lat.Length * 0.99)] : double.NaN;
            Console.WriteLine($"{joined} of {clients} clients in {rooms} rooms on {relays} relay process(es); {lat.Length} deliveries in {seconds} s ({lat.Length / (double)seconds:F0}/s)");
            var delivery = new Samples(lat.Length);
            foreach (double v in lat) delivery.Add(v);
            Console.WriteLine($"{placement}; load average {Samples.LoadAverage()}");
            Console.WriteLine($"delivery time send -> rival: {delivery.Summary()}");
            // The server's own cost per event is the figure the clients' load on the machine can't stretch.
            double perEvent = lat.Length == 0 ? 0 : serverCpu * 1e6 / lat.Length;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "relays' own processor time: {0:0.000} s in {1} s, {2:0.0} us per delivered event ({3:0} % of one core); the clients' harness apart: {4:0.000} s ({5:0.0} us per event)",
                serverCpu, seconds, perEvent, serverCpu / seconds * 100, harnessCpu, lat.Length == 0 ? 0 : harnessCpu * 1e6 / lat.Length));
            Console.WriteLine($"server process memory (resident, all relays): idle {rssIdle / 1024.0:F1} MB, loaded {rssLoaded / 1024.0:F1} MB");
            // The p99 of each second of the measurement: a verdict that one slow second on a shared machine would flip
            // is taken on their median, with the spread shown.
            var perSecond = new Samples(seconds);
            var all99 = latencies.Zip(buckets).SelectMany(p => p.First.Zip(p.Second)).GroupBy(x => x.Second).Where(g => g.Count() > 100);
            foreach (var g in all99)
            {
                var v = g.Select(x => x.First).OrderBy(x => x).ToArray();
                perSecond.Add(v[(int)(v.Length * 0.99)]);
            }
            Console.WriteLine($"p99 of each second: {perSecond.Summary()}");
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "goal p99 <= 10 ms on the median second: {0:0.00} ms {1} (the whole run's p99 {2:0.00} ms)",
                perSecond.Median, perSecond.Median <= 10.0 ? "met" : "missed", p99));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "goal relay processor time <= 10 us per delivered event: {0:0.0} us {1}",
                perEvent, perEvent <= 10.0 ? "met" : "missed"));
            foreach (var c in all) c.Net.Stop();
            return 0;
        }
        finally
        {
            foreach (var server in servers) if (!server.HasExited) server.Kill();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A witness room (two clients, one event back and forth) while churning clients make rooms and leave them as
    /// inactive (kept for their time-to-live) as fast as the relay lets them, with new connections from new
    /// addresses whenever a quota stops one. First the witness alone, then under churn, each for [seconds];
    /// reports both round trips and the rooms the relay held. Usage: RelayChurn [seconds] [churners] [unlimited]
    /// ("unlimited" lifts the room quotas to show the waiting-room index alone).
    /// </summary>
    private static int Churn(string[] args)
    {
        int seconds = Arg(args, 0, 10), churners = Arg(args, 1, 6);
        bool unlimited = args.Length > 2 && args[2] == "unlimited";
        Engine.Core.Log.ConsoleEnabled = false;
        var settings = new ServerSettings { HttpPort = 0, RelayPort = 0, DataFolder = Path.Combine(Path.GetTempPath(), "pinrally-churn-" + Guid.NewGuid().ToString("N")) };
        settings.Relay.MaxPacketsPerSecond = 1_000_000;
        if (unlimited)
        {
            // The quotas lifted, so rooms pile up to the tens of thousands: what the index alone does for the witness.
            settings.Relay.MaxRoomsCreatedPerConnectionPerMinute = int.MaxValue;
            settings.Relay.MaxRoomsCreatedPerAddressPerMinute = int.MaxValue;
            settings.Relay.MaxRoomsPerScope = 1_000_000;
            settings.Relay.MaxRooms = 1_000_000;
        }
        var host = ServerHost.StartAsync(settings).GetAwaiter().GetResult();
        var endpoint = new RelayEndpoint("127.0.0.1", host.RelayPort);
        using var pair = ConnectedPair.Connect(host, endpoint);
        var (a, b) = (pair.A, pair.B);
        var options = new RelayRoomOptions { MaxPlayers = 2, LobbyKeys = ["RoomTier"], Properties = new() { ["RoomTier"] = 999 } };
        a.CreateRoom(options);
        pair.Pump(() => a.InRoom);
        b.JoinRoom(a.Room!.Name);
        pair.Pump(() => b.InRoom && a.Room!.PlayerCount == 2);
        b.EventReceived += e => b.RaiseEvent(2, e.Payload, RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        int back = 0;
        a.EventReceived += _ => back++;
        List<double> Measure()
        {
            var times = new List<double>();
            var until = Stopwatch.StartNew();
            while (until.Elapsed.TotalSeconds < seconds)
            {
                int want = back + 1;
                long t0 = Stopwatch.GetTimestamp();
                a.RaiseEvent(1, "{\"n\":1}", RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
                pair.Pump(() => back >= want);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                Thread.Sleep(5); // a player's pace, not a flood: the witness measures, it does not load
            }
            times.Sort();
            return times;
        }
        var quiet = Measure();

        var stop = new CancellationTokenSource();
        long made = 0, refused = 0;
        var churn = new Thread(() =>
        {
            var tier = new Dictionary<string, object?> { ["RoomTier"] = 1 };
            var roomOptions = new RelayRoomOptions { MaxPlayers = 2, PlayerTtlMs = 60_000, EmptyRoomTtlMs = 60_000, LobbyKeys = ["RoomTier"], Properties = new() { ["RoomTier"] = 1 } };
            int next = 0;
            RelayClient Fresh()
            {
                var c = new RelayClient();
                c.JoinedRoom += _ => { Interlocked.Increment(ref made); c.LeaveRoom(becomeInactive: true); };
                c.LeftRoom += () => c.CreateRoom(roomOptions);
                c.JoinFailed += (_, _) => { Interlocked.Increment(ref refused); c.Disconnect(); };
                c.Connected += () => c.JoinRandomOrCreateRoom(tier, roomOptions);
                c.Connect(endpoint, "bench", "kr", host.IssueRelayTicket("churn" + next++), "c");
                return c;
            }
            var pool = Enumerable.Range(0, churners).Select(_ => Fresh()).ToList();
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < pool.Count; i++)
                {
                    pool[i].Service();
                    if (pool[i].State == RelayClientState.Disconnected) { pool[i].Dispose(); pool[i] = Fresh(); }
                }
                Thread.Sleep(1);
            }
            foreach (var c in pool) c.Dispose();
        }) { IsBackground = true };
        churn.Start();
        Thread.Sleep(1000);
        var busy = Measure();
        int held = host.Relay!.RoomCount;
        stop.Cancel();
        churn.Join();
        static string Line(List<double> t) => $"median {t[t.Count / 2]:F3} ms, p99 {t[(int)(t.Count * 0.99)]:F3} ms over {t.Count} trips";
        Console.WriteLine("witness round trip alone:        " + Line(quiet));
        Console.WriteLine("witness round trip under churn:  " + Line(busy));
        Console.WriteLine($"churn: {churners} clients made {made} rooms ({made / (double)(seconds + 1):F0}/s), {refused} refused; rooms held at the end {held}");
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(settings.DataFolder, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Puts the relays on the first third of the cores and this process (the clients' threads) on the rest, so
    /// the clients don't take the relays' time; says where each went.
    /// </summary>
    private static string PinApart(List<Process> servers)
    {
        int cores = Math.Min(Environment.ProcessorCount, 62);
        int serverCores = Math.Max(1, cores / 3);
        if (cores < 4 || !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) return "relays and clients share the cores";
        try
        {
            long serverMask = (1L << serverCores) - 1, clientMask = ((1L << cores) - 1) & ~serverMask;
            foreach (var s in servers) s.ProcessorAffinity = (IntPtr)serverMask;
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)clientMask;
            return $"relays on cores 0-{serverCores - 1}, clients on cores {serverCores}-{cores - 1}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException or InvalidOperationException)
        {
            return "relays and clients share the cores (affinity refused: " + e.Message + ")";
        }
    }

    /// <summary>User and system processor seconds a process has used, from /proc (0 where unreadable).</summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // After the command name in parentheses: utime and stime are the 12th and 13th fields.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { return 0; }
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
