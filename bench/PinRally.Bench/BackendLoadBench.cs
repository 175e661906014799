/*
 * Run plays a list of scenarios one after another and keeps a Result from each; the summary at the
 * end finds them again by their exact names, so the names given to Scenario and to Find must
 * agree. Scenario starts its own server processes, registers accounts, lets one loop per client
 * warm up, then measures between two Cpu snapshots. The loops share only the counters, the
 * measuring flag and the stop token; each keeps its own latency lists and merges them when
 * stopped. Servers are killed when their scenario ends, and the PostgreSQL cluster is disposed
 * after all scenarios.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using PinRally.Tests.TestSupport;

namespace PinRally.Bench;

/// <summary>
/// The backend under many players, in one run: one stand-alone server on SQLite, one on PostgreSQL, and two on
/// one PostgreSQL (clients split between them as a load balancer would). Every client signs in, writes its
/// ranking row and reads it back, over and over. Reports requests a second and p50/p99 per call beside the
/// cores busy in the servers, in PostgreSQL and in the clients (goals: two nodes at least 1.6x one node; write
/// p99 under 50 ms on PostgreSQL; signed in, the clients' write p99 within 5x of one client's alone, on each
/// store). Needs PostgreSQL's binaries (initdb, pg_ctl) for the PostgreSQL runs.
/// Usage: BackendLoad [clients] [seconds] [signed-in].
/// </summary>
internal static class BackendLoadBench
{
    /// <summary>
    /// These goals only choose between "met" and "MISSED" in the printed lines; none of them
    /// changes the exit code.
    /// </summary>
    private const double TwoNodeGoal = 1.6, WriteP99GoalMs = 50, WriteTailGoal = 5;

    public static void Register() =>
        Program.Register("BackendLoad", "200 clients sign in, write and read: SQLite, PostgreSQL, two PostgreSQL nodes", Run);

    /// <summary>
    /// Missing, unreadable, zero and negative values all give the fallback, so "signed-in" as the
    /// first argument still leaves 200 clients.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Ms holds the latencies of successful calls only, in milliseconds, under the keys signin,
    /// write and read. The core figures are CPU seconds divided by wall seconds, so 40 CPU seconds
    /// over a 20 second run is 2.0 cores.
    /// </summary>
    private sealed record Result(string Name, double Rps, Dictionary<string, List<double>> Ms, double ServerCores, double PgCores, double ClientCores, double MachineCores, int Errors);

    private static int Run(string[] args)
    {
        int clients = Arg(args, 0, 200), seconds = Arg(args, 1, 20);
        // "signed-in" runs only the mix the write-tail goal is about (the sign-in mix is the slow hash's).
        bool signedInOnly = args.Contains("signed-in");
        Console.WriteLine($"backend load: {clients} clients, {seconds} s each, machine of {Environment.ProcessorCount} cores, load {Samples.LoadAverage()}");
        var results = new List<Result>();
        PostgresTestCluster.Cluster? cluster = null;
        if (PostgresTestCluster.SkipReason != null) Console.WriteLine("PostgreSQL runs skipped: " + PostgresTestCluster.SkipReason);
        else cluster = PostgresTestCluster.StartOwn(durable: true);
        try
        {
            // Two mixes: a sign-in (its slow password hash) before every write and read, and one sign-in then
            // writes and reads only, which shows what the stores themselves cost.
            foreach (bool signInEach in signedInOnly ? new[] { false } : new[] { true, false })
            {
                string mix = signInEach ? "sign-in each" : "signed in";
                results.Add(Scenario($"SQLite 1 node, {mix}", null, 1, clients, seconds, null, signInEach));
                // Without a cluster only the SQLite scenarios run; the summary later skips
                // comparisons whose results are missing.
                if (cluster == null) continue;
                // The suffix gives each mix a database of its own, so rows left by one scenario
                // cannot weigh on the next.
                results.Add(Scenario($"PG 1 node, {mix}", cluster.CreateDatabase("load1" + (signInEach ? "a" : "b")), 1, clients, seconds, cluster, signInEach));
                results.Add(Scenario($"PG 2 nodes, {mix}", cluster.CreateDatabase("load2" + (signInEach ? "a" : "b")), 2, clients, seconds, cluster, signInEach));
            }
            // The floors: one client alone, so every time is the work itself, not a queue.
            int floorSeconds = Math.Min(seconds, 5);
            if (!signedInOnly && cluster != null)
                results.Add(Scenario("PG 1 node, 1 client (floor)", cluster.CreateDatabase("floor"), 1, 1, floorSeconds, cluster, true));
            results.Add(Scenario("SQLite 1 node, 1 client, signed in", null, 1, 1, floorSeconds, null, false));
            if (cluster != null)
                results.Add(Scenario("PG 1 node, 1 client, signed in", cluster.CreateDatabase("floorb"), 1, 1, floorSeconds, cluster, false));
        }
        finally
        {
            // Runs even when a scenario throws. By then Scenario's own finally has stopped its
            // servers, so the cluster goes last.
            cluster?.Dispose();
        }

        Console.WriteLine();
        Console.WriteLine($"load at the end {Samples.LoadAverage()}");
        Console.WriteLine($"{"run",-34} {"req/s",7} {"signin p50/p99",15} {"write p50/p99",15} {"read p50/p99",15} {"cores: servers",14} {"postgres",8} {"clients",7} {"machine",7} {"err",4}");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-34} {r.Rps,7:F0} {P(r.Ms["signin"]),15} {P(r.Ms["write"]),15} {P(r.Ms["read"]),15} {r.ServerCores,14:F1} {r.PgCores,8:F1} {r.ClientCores,7:F1} {r.MachineCores,7:F1} {r.Errors,4}");
        // Gives null for a scenario that was not run, which is how the loops below pass over
        // skipped mixes and stores.
        Result? Find(string name) => results.FirstOrDefault(r => r.Name == name);
        foreach (string mix in new[] { "sign-in each", "signed in" })
        {
            if (Find($"PG 1 node, {mix}") is not { } one || Find($"PG 2 nodes, {mix}") is not { } two) continue;
            double scale = two.Rps / one.Rps;
            double writeP99 = Percentile(one.Ms["write"], 0.99), writeP99Two = Percentile(two.Ms["write"], 0.99);
            // An empty write list makes the percentile NaN, and Math.Max passes NaN on; the
            // comparison is then false and prints "MISSED".
            Console.WriteLine($"{mix}: two nodes / one node {scale:F2}x (goal {TwoNodeGoal}x) " +
                              $"{(scale >= TwoNodeGoal ? "met" : "MISSED")}; requests per server core {one.Rps / one.ServerCores:F0} and {two.Rps / two.ServerCores:F0}; " +
                              $"write p99 {writeP99:F1} and {writeP99Two:F1} ms (goal < {WriteP99GoalMs} ms) {(Math.Max(writeP99, writeP99Two) < WriteP99GoalMs ? "met" : "MISSED")}");
        }
        // The write tail: 200 signed-in players' write p99 beside one player's, same run, same store.
        foreach (string store in new[] { "SQLite", "PG" })
        {
            if (Find($"{store} 1 node, signed in") is not { } many || Find($"{store} 1 node, 1 client, signed in") is not { } alone) continue;
            double p99 = Percentile(many.Ms["write"], 0.99), floor = Percentile(alone.Ms["write"], 0.99);
            double ratio = Samples.Ratio(p99, floor);
            Console.WriteLine($"{store} write tail: {clients} signed-in clients' write p99 {p99:F1} ms | reference, one client's: {floor:F1} ms | " +
                              $"ratio {ratio:F1}x (goal <= {WriteTailGoal}x) {(ratio <= WriteTailGoal ? "met" : "MISSED")}");
        }
        return 0;
    }

    private static string P(List<double> ms) => $"{Percentile(ms, 0.5),6:F1}/{Percentile(ms, 0.99),6:F1}";

    /// <summary>
    /// Sorts the caller's list in place and takes the element at floor(q * count), without
    /// interpolation: of 150 values the p99 is index 148, of 10 it is index 9. An empty list gives
    /// NaN, as the signin column does when every sign-in fell in the warm-up.
    /// </summary>
    private static double Percentile(List<double> ms, double q)
    {
        if (ms.Count == 0) return double.NaN;
        ms.Sort();
        return ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
    }

    /// <summary>
    /// Runs one measured scenario from server start to clean-up. A null database starts the server
    /// without a database argument; a null cluster leaves the PostgreSQL cores at zero. With two
    /// nodes, even-numbered clients use the first server and odd ones the second.
    /// </summary>
    private static Result Scenario(string name, string? database, int nodes, int clients, int seconds, PostgresTestCluster.Cluster? cluster, bool signInEach)
    {
        Console.WriteLine($"-- {name}");
        string data = Path.Combine(Path.GetTempPath(), "pinrally-load-" + Guid.NewGuid().ToString("N"));
        var servers = new List<(Process Process, Uri Uri)>();
        try
        {
            for (int n = 0; n < nodes; n++) servers.Add(StartServer(Path.Combine(data, "n" + n), database));
            // Each client from its own loopback address, as players are: the per-address limits see 200 players.
            var https = Enumerable.Range(0, clients).Select(ClientFor).ToArray();

            // Accounts made before the clock starts (a new account's hash costs as much as a sign-in).
            string run = Guid.NewGuid().ToString("N")[..6];
            var names = Enumerable.Range(0, clients).Select(i => $"load{run}{i}").ToArray();
            // At most 32 registrations run at once. One failure ends the scenario, because a
            // client without an account could only produce errors.
            Parallel.For(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 32 }, i =>
            {
                var r = Send(https[i], HttpMethod.Post, new Uri(servers[i % nodes].Uri, "api/auth/register"), null, Credentials(names[i])).GetAwaiter().GetResult();
                if (r.Status != 200) throw new InvalidOperationException($"register failed: {r.Status} {r.Body}");
            });

            var ms = new Dictionary<string, List<double>> { ["signin"] = [], ["write"] = [], ["read"] = [] };
            int errors = 0;
            long requests = 0;
            bool measuring = false;
            using var stop = new CancellationTokenSource();
            // One loop per client, each with a single request in flight, so a slower server also
            // receives fewer requests. The client stays on one node throughout.
            var loops = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
            {
                var node = servers[i % nodes].Uri;
                var http = https[i];
                // Private to this loop, so adding a latency needs no lock; the lists join the
                // shared ones once, after the stop.
                var mine = new Dictionary<string, List<double>> { ["signin"] = [], ["write"] = [], ["read"] = [] };
                int score = 0;
                // Zero means no version is known yet, and Send then leaves out the If-Match
                // header, so the first write is unconditional.
                long version = 0;
                string? token = null, uid = null;
                while (!stop.IsCancellationRequested)
                {
                    long t = Stopwatch.GetTimestamp();
                    // In the signed-in mix this runs until one sign-in succeeds; a failed one
                    // leaves the token null and is tried again on the next round.
                    if (signInEach || token == null)
                    {
                        var login = await Send(http, HttpMethod.Post, new Uri(node, "api/auth/login"), null, Credentials(names[i]));
                        if (Note("signin", t, login.Status == 200)) continue;
                        var session = JsonNode.Parse(login.Body)!;
                        token = session["token"]!.GetValue<string>();
                        uid = session["userId"]!.GetValue<string>();
                    }
                    var path = new Uri(node, "api/db/DATA_RANKING/" + uid);
                    // The row's time changes, its score does not: no league entries are recorded here, and a row
                    // may rise only by what they pay. Each write names the version it follows.
                    string row = $"{{\"m_iScore\":0,\"m_lLastTime\":{DateTime.UtcNow.Ticks + ++score}}}";
                    t = Stopwatch.GetTimestamp();
                    var put = await Send(http, HttpMethod.Put, path, token, row, version);
                    // A conflict still counts as a failed write, but the version in the reply is
                    // adopted so that the next round's write can follow it.
                    if (put.Status == 409) version = put.Version;
                    if (Note("write", t, put.Status == 204)) continue;
                    version = put.Version;
                    t = Stopwatch.GetTimestamp();
                    var get = await Send(http, HttpMethod.Get, path, token, null);
                    // The body must equal the row just written. Each row carries a new time, so a
                    // stale read counts as an error and not as a fast success.
                    Note("read", t, get.Status == 200 && get.Body == row);
                }
                lock (ms) foreach (var (k, v) in mine) ms[k].AddRange(v);

                // True when the call failed (the loop starts again).
                bool Note(string kind, long start, bool ok)
                {
                    // Outside the window only the verdict is returned. The flag is read when a
                    // call ends, so a call begun in the warm-up but finished inside the window
                    // counts, while one still running at its end does not.
                    if (!measuring) return !ok;
                    Interlocked.Increment(ref requests);
                    // Failures count as requests and as errors but leave no latency, so req/s
                    // includes them and the percentiles do not.
                    if (!ok) { Interlocked.Increment(ref errors); return true; }
                    mine[kind].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    return false;
                }
            })).ToArray();

            Thread.Sleep(3000); // warm-up: connections, pools, the JIT
            // The CPU counters are cumulative, so subtracting this snapshot removes start-up,
            // registration and warm-up from the figures.
            var before = Cpu(servers, cluster);
            var clock = Stopwatch.StartNew();
            measuring = true;
            Thread.Sleep(seconds * 1000);
            measuring = false;
            // Read before the second snapshot, so the time spent scanning processes does not
            // lengthen the wall time that everything is divided by.
            double wall = clock.Elapsed.TotalSeconds;
            var after = Cpu(servers, cluster);
            // A loop sees the stop only between rounds, so it finishes its current calls first.
            // The wait comes before the clients are disposed and the percentiles are taken,
            // because the loops still use the one and add to the lists behind the other.
            stop.Cancel();
            Task.WaitAll(loops, TimeSpan.FromSeconds(60));
            foreach (var h in https) h.Dispose();
            var r = new Result(name, requests / wall, ms,
                (after.Servers - before.Servers) / wall, (after.Pg - before.Pg) / wall, (after.Client - before.Client) / wall,
                (after.Machine - before.Machine) / wall, errors);
            Console.WriteLine($"   {r.Rps:F0} req/s, write p99 {Percentile(ms["write"], 0.99):F1} ms, errors {errors}");
            return r;
        }
        finally
        {
            foreach (var (p, _) in servers)
            {
                // Waiting for the exit lets the server release its files before the folder is
                // deleted. A folder that cannot be deleted, or was never made, is passed over.
                try { p.Kill(); p.WaitForExit(10_000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Spreads clients over the last two address bytes, 250 to a block: client 0 ends in 1 and 2,
    /// client 249 in 1 and 251, client 250 in 2 and 2.
    /// </summary>
    private static HttpClient ClientFor(int i) =>
        PinRally.Tests.TestSupport.AddressedHttp.From(new IPAddress(new byte[] { 127, 0, (byte)(1 + i / 250), (byte)(2 + i % 250) }), TimeSpan.FromSeconds(60));

    private static string Credentials(string name) => $"{{\"userName\":\"{name}\",\"password\":\"load-password\"}}";

    /// <summary>
    /// Sends one request and reads the whole body, so a caller's timing covers the full reply. A
    /// connection failure or timeout comes back as status 0 instead of an exception, which fails
    /// every status check. Version is the reply's ETag as a number, or 0 when it is missing or not
    /// numeric; version 7 goes out as the quoted tag "7".
    /// </summary>
    internal static async Task<(int Status, string Body, long Version)> Send(HttpClient http, HttpMethod method, Uri uri, string? token, string? json, long version = 0)
    {
        try
        {
            using var req = new HttpRequestMessage(method, uri);
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (json != null) req.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (version > 0) req.Headers.IfMatch.Add(new EntityTagHeaderValue("\"" + version + "\""));
            using var resp = await http.SendAsync(req).ConfigureAwait(false);
            long stored = resp.Headers.ETag is { } tag && long.TryParse(tag.Tag.Trim('"'), out long v) ? v : 0;
            return ((int)resp.StatusCode, await resp.Content.ReadAsStringAsync().ConfigureAwait(false), stored);
        }
        catch (HttpRequestException) { return (0, "", 0); }
        catch (TaskCanceledException) { return (0, "", 0); }
    }

    /// <summary>
    /// Port 0 lets the system pick free ports, so two nodes can run side by side; the real HTTP
    /// address is then read from the server's first output line. That read blocks until the line
    /// arrives, and closed output gives an empty line, which throws.
    /// </summary>
    internal static (Process, Uri) StartServer(string folder, string? database)
    {
        string serverDll = Path.Combine(AppContext.BaseDirectory, "PinRally.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { serverDll, "--http", "127.0.0.1:0", "--relay", "127.0.0.1:0", "--data", folder }) psi.ArgumentList.Add(a);
        if (database != null) { psi.ArgumentList.Add("--database"); psi.ArgumentList.Add(database); }
        var p = Process.Start(psi)!;
        string line = p.StandardOutput.ReadLine() ?? "";
        int at = line.IndexOf("http://", StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("server did not start: " + line);
        string url = line[at..].Split(',')[0].Trim();
        // A relative path replaces whatever follows the last slash of its base, so the base must
        // end in one.
        return (p, new Uri(url.EndsWith('/') ? url : url + "/"));
    }

    /// <summary>CPU seconds so far: the server processes, the PostgreSQL cluster's processes, this process, the machine.</summary>
    private static (double Servers, double Pg, double Client, double Machine) Cpu(List<(Process Process, Uri Uri)> servers, PostgresTestCluster.Cluster? cluster)
    {
        double srv = 0;
        // Process caches its figures; without Refresh the second snapshot could repeat the first.
        foreach (var (p, _) in servers) { p.Refresh(); srv += p.TotalProcessorTime.TotalSeconds; }
        double pg = 0;
        if (cluster != null)
        {
            int master = cluster.PostmasterPid;
            foreach (string dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                try
                {
                    string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    // The process name sits in parentheses and may hold spaces, so splitting
                    // starts after the last one. Index 0 is then the state, 1 the parent's id, 11
                    // and 12 the user and system time, counted here at 100 ticks a second.
                    string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    int ppid = int.Parse(f[1], CultureInfo.InvariantCulture);
                    // Only the postmaster and its direct children are counted.
                    if (pid != master && ppid != master) continue;
                    pg += (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        double client = Environment.CpuUsage.TotalTime.TotalSeconds;
        string[] cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // user nice system (idle iowait excluded) irq softirq steal
        double machine = new[] { 1, 2, 3, 6, 7, 8 }.Sum(i => long.Parse(cpu[i], CultureInfo.InvariantCulture)) / 100.0;
        return (srv, pg, client, machine);
    }
}
