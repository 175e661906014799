using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using PinRally.Engine.Core;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>
/// A window joins only a background server started by the same user: the server proves it holds the secret in
/// the user's own data folder, one that can't (another user's, started with another data folder) is refused and
/// the window takes the next ports with a server of its own, and the log names the server joined.
/// </summary>
public sealed class LocalServerOwnerTests : IDisposable
{
    private readonly ProcessScratch _scratch = new("owner");
    private string Root => _scratch.Root;

    public void Dispose() => _scratch.Dispose();

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "PinRally.dll");

    /// <summary>An HTTP port with the five above it free too (three pairs of HTTP and relay ports).</summary>
    private static int FreePortRun()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int first = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            if (first > 65000) continue;
            if (Enumerable.Range(first, 6).All(Free)) return first;
        }
        throw new InvalidOperationException("no run of six free ports");
    }

    private static bool Free(int port)
    {
        try
        {
            using var t = new TcpListener(IPAddress.Loopback, port);
            t.Start();
            using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Another user's server: a background server process with a data folder (and so a secret) of its own.</summary>
    private (ServerSettings Settings, int Pid) StartStranger(int httpPort)
    {
        var settings = new ServerSettings { HttpPort = httpPort, RelayPort = httpPort + 1, DataFolder = Path.Combine(Root, "stranger", "server") };
        Assert.True(MachineServerProcess.TryStart(settings, out string why, 60, GameDll, out int pid), why);
        _scratch.Track(pid);
        Assert.True(Wait(() => Answers(httpPort), TimeSpan.FromSeconds(30)), "the stranger's server never answered");
        return (settings, pid);
    }

    private static bool Answers(int httpPort) => MachineServerProcessTests.Answers(new ServerSettings { HttpPort = httpPort });

    private static bool Wait(Func<bool> condition, TimeSpan limit) => ProcessScratch.WaitFor(condition, limit);

    /// <summary>This user's settings as a window makes them: the data folder's secret, the given ports.</summary>
    private ServerSettings Mine(int httpPort)
    {
        string folder = Path.Combine(Root, "me", "server");
        return new ServerSettings { HttpPort = httpPort, RelayPort = httpPort + 1, DataFolder = folder, OwnerKey = OwnerProof.LoadOrCreateKey(folder) };
    }

    private RelayServerLocator.MachineServerStarter Starter() => (ServerSettings s, out string why) =>
    {
        bool ok = MachineServerProcess.TryStart(s, out why, 60, GameDll, out int pid);
        if (ok) _scratch.Track(pid);
        return ok;
    };

    [Fact]
    public async Task A_server_that_cannot_prove_it_is_this_users_is_refused_and_the_next_ports_get_one_that_can()
    {
        int port = FreePortRun();
        var (_, strangerPid) = StartStranger(port);
        var lines = new List<string>();
        void Hear(LogLevel level, string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += Hear;
        try
        {
            await using var locator = new RelayServerLocator(null, Mine(port), Starter());
            var relay = await locator.LocateAsync();
            Assert.Equal(new Uri($"http://127.0.0.1:{port + 2}/"), locator.ServerUri);
            Assert.Equal(port + 3, relay.Port);
            Assert.Null(locator.EmbeddedHost);
            string text;
            lock (lines) text = string.Join("\n", lines);
            Assert.Contains($"the server at http://127.0.0.1:{port}/ is not this user's", text);
            var joined = lines.Single(l => l.StartsWith($"Relay - joined this user's server at http://127.0.0.1:{port + 2}/", StringComparison.Ordinal));
            int pid = int.Parse(joined.Split("(process ")[1].Split(',')[0], CultureInfo.InvariantCulture);
            Assert.NotEqual(strangerPid, pid);
            Assert.True(_scratch.Started(pid), "the server joined is not one this window started");
            Assert.Contains("data folder " + Path.Combine(Root, "me", "server"), joined);

            // A second window of this user's goes the same way and meets the first one's server: nothing new starts.
            int before = _scratch.Count;
            await using var second = new RelayServerLocator(null, Mine(port), Starter());
            await second.LocateAsync();
            Assert.Equal(locator.ServerUri, second.ServerUri);
            Assert.Equal(before, _scratch.Count);
        }
        finally { Log.LineWritten -= Hear; }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_secret_is_the_users_alone_and_only_its_holder_answers_the_challenge()
    {
        string folder = Path.Combine(Root, "keys");
        byte[] key = OwnerProof.LoadOrCreateKey(folder);
        string file = Path.Combine(folder, OwnerProof.KeyFileName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(key, OwnerProof.LoadOrCreateKey(folder));
        // A secret others could read is no secret: it is made anew.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        byte[] fresh = OwnerProof.LoadOrCreateKey(folder);
        Assert.NotEqual(key, fresh);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        string challenge = OwnerProof.NewChallenge();
        string answer = OwnerProof.Answer(fresh, challenge, 42, "/data");
        Assert.True(OwnerProof.Check(fresh, challenge, 42, "/data", answer));
        Assert.False(OwnerProof.Check(key, challenge, 42, "/data", answer));                      // another secret
        Assert.False(OwnerProof.Check(fresh, OwnerProof.NewChallenge(), 42, "/data", answer));    // an old answer
        Assert.False(OwnerProof.Check(fresh, challenge, 43, "/data", answer));                    // another process named
        Assert.False(OwnerProof.Check(fresh, challenge, 42, "/other", answer));                   // another folder named
        Assert.False(OwnerProof.Check(fresh, challenge, 42, "/data", null));
        Assert.DoesNotContain(Convert.ToHexString(fresh).ToLowerInvariant(), answer);
        Assert.False(OwnerProof.IsChallenge("abc"));
        Assert.False(OwnerProof.IsChallenge(new string('z', 64)));
        Assert.True(OwnerProof.IsChallenge(challenge));
    }

    [WindowFact]
    public void A_game_window_refuses_another_users_server_on_its_ports_and_names_the_one_it_joined()
    {
        WindowDisplay.Require();
        int port = FreePortRun();
        var (_, strangerPid) = StartStranger(port);
        string data = Path.Combine(Root, "player");
        var game = GamePair.Start(data, new[] { "--profile", "Owner" },
            new Dictionary<string, string> { ["PINRALLY_LOCAL_PORTS"] = $"{port},{port + 1}" });
        _scratch.Track(game.Id);
        var Text = ProcessScratch.Capture(game);
        string joinedLine = $"Relay - joined this user's server at http://127.0.0.1:{port + 2}/ (process ";
        try
        {
            Assert.True(Wait(() => Text().Contains(joinedLine, StringComparison.Ordinal) || game.HasExited, TimeSpan.FromSeconds(90)),
                "the window joined no server of its user's:\n" + Text());
            string text = Text();
            Assert.Contains($"the server at http://127.0.0.1:{port}/ is not this user's", text);
            string joined = text.Split('\n').First(l => l.Contains(joinedLine, StringComparison.Ordinal));
            int pid = int.Parse(joined.Split("(process ")[1].Split(',')[0], CultureInfo.InvariantCulture);
            _scratch.Track(pid);
            Assert.NotEqual(strangerPid, pid);
            Assert.Contains("data folder " + Path.Combine(data, "server") + ")", joined);
            // The game's own log says the same, and its backend moved to the server it joined.
            string log = File.ReadAllText(Path.Combine(data, "Owner", "pinrally.log"));
            Assert.Contains(joined.Trim().Split("] ").Last(), log);
            Assert.True(Wait(() => Text().Contains($"Backend - now at http://127.0.0.1:{port + 2}/", StringComparison.Ordinal), TimeSpan.FromSeconds(20)),
                "the backend did not follow:\n" + Text());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
