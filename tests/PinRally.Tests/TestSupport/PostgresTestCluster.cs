using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// A throw-away PostgreSQL server started from the machine's own binaries (initdb and pg_ctl) in a temporary
/// folder on a free port: one cluster for the whole test run, started on first use and stopped when the process
/// ends, and a fresh database for each caller (a test class). PostgreSQL refuses to run as root, so where the
/// tests run as root the cluster belongs to the "postgres" user. Without the binaries the tests that need it are
/// skipped with the reason; on CI (CI=true) or with PINRALLY_REQUIRE_POSTGRES=1 they fail instead.
/// </summary>
public static class PostgresTestCluster
{
    public const string RoleName = "pinrally";
    private const string FolderPrefix = "pinrally-pg-";

    private static readonly object s_lock = new();
    private static readonly Lazy<string?> s_binDir = new(FindBinDir);
    private static Cluster? s_cluster;
    private static int s_databases;

    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("PINRALLY_REQUIRE_POSTGRES") == "1";

    /// <summary>Why PostgreSQL tests cannot run here, or null when they can (or must).</summary>
    public static string? SkipReason
    {
        get
        {
            if (Required) return null;
            if (s_binDir.Value == null) return "needs PostgreSQL's initdb and pg_ctl (Debian package postgresql)";
            if (IsRoot && !UserExists("postgres")) return "runs as root without a \"postgres\" user to own the test cluster";
            return null;
        }
    }

    /// <summary>The running cluster's port on 127.0.0.1 (starts the cluster on first use).</summary>
    public static int Port => Started().Port;

    /// <summary>A new empty database on the shared cluster, as the server's "postgres://" setting names it.</summary>
    public static string CreateDatabase(string hint = "t")
    {
        var c = Started();
        string safe = new string(hint.ToLowerInvariant().Where(ch => char.IsAsciiLetterOrDigit(ch)).Take(30).ToArray());
        return c.CreateDatabase($"{safe}_{Environment.ProcessId}_{Interlocked.Increment(ref s_databases)}");
    }

    /// <summary>
    /// Turns one database of the shared cluster away from every new and open connection (an outage as the server
    /// sees it: connections refused at once), or lets it serve again.
    /// </summary>
    public static void SetDatabaseOut(string url, bool outage)
    {
        string database = url[(url.LastIndexOf('/') + 1)..];
        using var admin = new Npgsql.NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username={RoleName};Database=postgres;Pooling=false");
        admin.Open();
        using (var allow = new Npgsql.NpgsqlCommand($"ALTER DATABASE \"{database}\" ALLOW_CONNECTIONS {(outage ? "false" : "true")};", admin))
            allow.ExecuteNonQuery();
        if (!outage) return;
        using var cut = new Npgsql.NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @d;", admin);
        cut.Parameters.AddWithValue("d", database);
        cut.ExecuteNonQuery();
    }

    /// <summary>The setting naming one database of the cluster.</summary>
    public static string UrlFor(string database) => $"postgres://{RoleName}@127.0.0.1:{Port}/{database}";

    /// <summary>
    /// Starts a separate cluster the caller owns (benchmarks want one that writes to disk like a real server);
    /// dispose stops it.
    /// </summary>
    public static Cluster StartOwn(bool durable)
    {
        var reason = SkipReasonOrMissing();
        if (reason != null) throw new InvalidOperationException("PostgreSQL cluster: " + reason);
        StopAbandoned();
        return Cluster.Start(durable);
    }

    private static Cluster Started()
    {
        lock (s_lock)
        {
            if (s_cluster != null) return s_cluster;
            var reason = SkipReasonOrMissing();
            if (reason != null) throw new InvalidOperationException("PostgreSQL test cluster: " + reason);
            StopAbandoned();
            s_cluster = Cluster.Start(durable: false);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => s_cluster?.Dispose();
            return s_cluster;
        }
    }

    private static string? SkipReasonOrMissing()
    {
        if (s_binDir.Value == null) return "initdb and pg_ctl were not found (install Debian's postgresql)";
        if (IsRoot && !UserExists("postgres")) return "running as root and there is no \"postgres\" user";
        return null;
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static bool UserExists(string name) =>
        File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private static string? FindBinDir()
    {
        static bool Has(string? dir) => !string.IsNullOrEmpty(dir) && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"));
        string? env = Environment.GetEnvironmentVariable("PINRALLY_PG_BIN");
        if (Has(env)) return env;
        try
        {
            var (code, output) = Run("pg_config", ["--bindir"], null);
            if (code == 0 && Has(output.Trim())) return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception) { }
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (Has(dir)) return dir;
        // Debian keeps the server binaries off the PATH, one folder per major version.
        if (Directory.Exists("/usr/lib/postgresql"))
            foreach (string dir in Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => d, StringComparer.Ordinal))
                if (Has(Path.Combine(dir, "bin"))) return Path.Combine(dir, "bin");
        return null;
    }

    /// <summary>Clusters left running by test processes that were killed before they could stop them.</summary>
    private static void StopAbandoned()
    {
        foreach (string dir in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            try
            {
                string ownerFile = Path.Combine(dir, "owner");
                if (!File.Exists(ownerFile) || !int.TryParse(File.ReadAllText(ownerFile).Trim(), out int pid)) continue;
                if (ProcessAlive(pid)) continue;
                Cluster.StopFolder(dir);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static bool ProcessAlive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static (int Code, string Output) Run(string file, IEnumerable<string> args, string? asUser)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser != null)
        {
            psi.FileName = "runuser";
            psi.ArgumentList.Add("-u");
            psi.ArgumentList.Add(asUser);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(file);
        }
        else psi.FileName = file;
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public sealed class Cluster : IDisposable
    {
        private readonly string _folder;
        private bool _stopped;

        private Cluster(string folder, int port)
        {
            _folder = folder;
            Port = port;
        }

        public int Port { get; }

        /// <summary>The server's main process (the one whose children serve the connections).</summary>
        public int PostmasterPid => int.Parse(File.ReadLines(Path.Combine(_folder, "data", "postmaster.pid")).First().Trim());

        /// <summary>A new empty database on this cluster, as the server's "postgres://" setting names it.</summary>
        public string CreateDatabase(string name)
        {
            Psql($"CREATE DATABASE \"{name}\";");
            return $"postgres://{RoleName}@127.0.0.1:{Port}/{name}";
        }

        private static string? Owner => IsRoot ? "postgres" : null;
        private static string Bin(string tool) => Path.Combine(s_binDir.Value!, tool);

        public static Cluster Start(bool durable)
        {
            string folder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "owner"), Environment.ProcessId.ToString());
            if (Owner != null)
            {
                var (code, output) = Run("chown", [Owner, folder], null);
                if (code != 0) throw new InvalidOperationException("chown of the test cluster folder failed: " + output);
            }
            string data = Path.Combine(folder, "data");
            var init = Run(Bin("initdb"), ["-D", data, "-A", "trust", "-U", RoleName, "-E", "UTF8", "--no-sync", "--locale=C"], Owner);
            if (init.Code != 0) throw new InvalidOperationException("initdb failed: " + init.Output);

            // A taken port (another run picked it between our check and the start) gets a second try on another.
            for (int attempt = 0; ; attempt++)
            {
                int port = FreePort();
                string options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300";
                if (!durable) options += " -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
                var start = Run(Bin("pg_ctl"), ["-D", data, "-o", options, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start"], Owner);
                if (start.Code == 0) return new Cluster(folder, port);
                if (attempt >= 2)
                {
                    string log = File.Exists(Path.Combine(folder, "log")) ? File.ReadAllText(Path.Combine(folder, "log")) : "";
                    throw new InvalidOperationException("pg_ctl start failed: " + start.Output + log);
                }
            }
        }

        /// <summary>
        /// Stops (SIGSTOP) or continues (SIGCONT) every process of the cluster: a database that is there but does
        /// not answer, its sockets open and silent.
        /// </summary>
        public void Signal(bool stop)
        {
            int master = PostmasterPid;
            var pids = new List<int> { master };
            foreach (string dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                try
                {
                    string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    if (int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture) == master) pids.Add(pid);
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            var r = Run("kill", [stop ? "-STOP" : "-CONT", .. pids.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture))], null);
            if (r.Code != 0) throw new InvalidOperationException("kill failed: " + r.Output);
        }

        public void Psql(string sql)
        {
            string psql = File.Exists(Bin("psql")) ? Bin("psql") : "psql";
            var r = Run(psql, ["-h", "127.0.0.1", "-p", Port.ToString(), "-U", RoleName, "-d", "postgres", "-v", "ON_ERROR_STOP=1", "-q", "-c", sql], null);
            if (r.Code != 0) throw new InvalidOperationException("psql failed: " + r.Output);
        }

        public static void StopFolder(string folder)
        {
            string data = Path.Combine(folder, "data");
            if (File.Exists(Path.Combine(data, "postmaster.pid")))
                Run(Bin("pg_ctl"), ["-D", data, "-m", "immediate", "-w", "stop"], Owner);
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        public void Dispose()
        {
            if (_stopped) return;
            _stopped = true;
            StopFolder(_folder);
        }
    }
}
