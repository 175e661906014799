using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>
/// The machine's shared server as the background process a window starts: it leaves the starter's session,
/// serves on its own, stops once idle; and a league match between two real game processes survives the loss of
/// any one process: with the server killed both players are back in the lobby with their gold and trophies as
/// before (no contest); with one player's game killed the other plays on to its result and loses nothing.
/// </summary>
public sealed class MachineServerProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pinrally-machine-server-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _started = new();

    public void Dispose()
    {
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static int FreeTcpPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static int FreeUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    /// <summary>Starts the server process the way a window does, on free ports; returns its settings and process.</summary>
    private (ServerSettings Settings, Process Server) StartServer(int idleSeconds)
    {
        var settings = new ServerSettings { HttpPort = FreeTcpPort(), RelayPort = FreeUdpPort(), DataFolder = Path.Combine(_root, "server") };
        Assert.True(MachineServerProcess.TryStart(settings, out string why, idleSeconds, Path.Combine(AppContext.BaseDirectory, "PinRally.dll"), out int pid), why);
        var server = Process.GetProcessById(pid);
        _started.Add(server);
        Assert.True(WaitFor(() => Answers(settings), TimeSpan.FromSeconds(30)), "the server process never answered");
        return (settings, server);
    }

    private static Uri Address(ServerSettings s) => new($"http://127.0.0.1:{s.HttpPort}/");

    internal static bool Answers(ServerSettings s)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try { return http.GetAsync(new Uri(Address(s), ServerHost.RelayInfoPath)).Result.IsSuccessStatusCode; }
        catch (AggregateException) { return false; }
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit) => ProcessScratch.WaitFor(condition, limit);

    /// <summary>The session a process belongs to, from its status line.</summary>
    private static int SessionOf(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] after = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(after[3], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_server_process_leaves_its_starters_session_serves_and_stops_once_nobody_asks()
    {
        var (settings, server) = StartServer(idleSeconds: 3);
        Assert.NotEqual(SessionOf(Environment.ProcessId), SessionOf(server.Id));
        // Asked now and then, it stays.
        for (int i = 0; i < 4; i++)
        {
            Thread.Sleep(1000);
            Assert.True(Answers(settings), "the server stopped while it was being asked");
        }
        // Left alone, it stops by itself and says so in its own log.
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(20)), "the idle server did not stop");
        string log = File.ReadAllText(Path.Combine(settings.DataFolder, MachineServerProcess.LogFileName));
        Assert.Contains("nothing asked of it for 3 s; stopping", log);
        Assert.Contains("Server - stopped", log);
    }

    /// <summary>A game process whose every output line is kept as it comes.</summary>
    private sealed class Run
    {
        public required Process Process;
        public readonly StringBuilder Output = new();
        public string Text { get { lock (Output) return Output.ToString(); } }
    }

    private Run StartGame(ServerSettings server, string profile, int seed)
    {
        var p = GamePair.Start(Path.Combine(_root, profile), new[] { "--headless", "--league", "1", "--auto", "--seed",
            seed.ToString(CultureInfo.InvariantCulture), "--server", Address(server).ToString().TrimEnd('/'), "--profile", profile });
        _started.Add(p);
        var run = new Run { Process = p };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (run.Output) run.Output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    /// <summary>The gold and trophies a run printed for the given moment.</summary>
    private static (int Gold, int Trophies) Holdings(string output, string when)
    {
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(when + ": gold ", StringComparison.Ordinal));
        Assert.True(line != null, $"no '{when}' line in:\n{output}");
        var parts = line![(when + ": gold ").Length..].Split(", trophies ");
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("the server")]
    [InlineData("one player's game")]
    public void A_league_match_that_loses_a_process_leaves_the_players_left_with_nothing_lost(string killed)
    {
        var (settings, server) = StartServer(idleSeconds: 60);
        var ann = StartGame(settings, "Ann", 5);
        var bob = StartGame(settings, "Bob", 17);
        // Kill as soon as the match is being played: a ball of the rival's has been seen on the lane.
        Assert.True(WaitFor(() => ann.Text.Contains("the rival's ball is on the lane") || bob.Text.Contains("the rival's ball is on the lane"),
            TimeSpan.FromSeconds(120)), "the match never started:\n" + ann.Text + "\n----\n" + bob.Text);
        var left = new List<Run>();
        if (killed == "the server")
        {
            server.Kill();
            left.Add(ann);
            left.Add(bob);
        }
        else
        {
            bob.Process.Kill();
            left.Add(ann);
        }
        foreach (var run in left)
        {
            Assert.True(run.Process.WaitForExit(TimeSpan.FromSeconds(150)), $"{killed} killed: a run left did not end:\n{run.Text}");
            run.Process.WaitForExit();
            string output = run.Text;
            Assert.True(run.Process.ExitCode == 0, $"{killed} killed: exit {run.Process.ExitCode}\n{output}");
            var before = Holdings(output, "league entry");
            string result = GamePair.Result(output);
            if (killed == "the server")
            {
                // Nobody could play on: no contest, the entry given back, back in the lobby as before.
                Assert.True(result == "result NO_CONTEST" || result == "result CLEAR", $"{killed} killed: {result}\n{output}");
                if (result == "result NO_CONTEST") Assert.Equal(before, Holdings(output, "league no contest, in the lobby"));
            }
            else
            {
                // The rival is gone and the relay is still there: this player is handed the match.
                Assert.True(result == "result CLEAR", $"{killed} killed: {result}\n{output}");
                Assert.DoesNotContain("no contest", output);
            }
            Assert.DoesNotContain("match failed", output);
        }
        if (killed == "the server")
            Assert.Contains(left, r => GamePair.Result(r.Text) == "result NO_CONTEST");
    }
}
