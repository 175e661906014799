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
/// serves on its own, stops once idle; and a league match between two real game processes cut off mid-way is
/// settled by what the server saw: with the server killed and started again both players are back in the lobby
/// with their gold and trophies as before (no contest); with one player's game killed or network cut the other
/// is handed the match and the one cut off loses it, told so in the lobby.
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
    private (ServerSettings Settings, Process Server) StartServer(int idleSeconds, ServerSettings? again = null)
    {
        var settings = again ?? new ServerSettings { HttpPort = FreeTcpPort(), RelayPort = FreeUdpPort(), DataFolder = Path.Combine(_root, "server") };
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
        // Asked now and then, it stays. Real time: a real server process, its idle limit timed on its own wall clock.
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

    private Run StartGame(ServerSettings server, string profile, int seed, IReadOnlyDictionary<string, string>? env = null)
    {
        var p = GamePair.Start(Path.Combine(_root, profile), new[] { "--headless", "--league", "1", "--auto", "--seed",
            seed.ToString(CultureInfo.InvariantCulture), "--server", Address(server).ToString().TrimEnd('/'), "--profile", profile }, env);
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

    /// <summary>The entry gold a run paid for its league match, as it logged it.</summary>
    private static int EntryPaid(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, "league entry paid: ([0-9]+) gold");
        Assert.True(m.Success, "no entry paid in:\n" + output);
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private const string ToldLost = "told the player: You lost the connection: the match counts as lost";

    [Theory]
    [InlineData("the server, started again")]
    [InlineData("one player's game")]
    [InlineData("one player's network")]
    public void A_league_match_cut_off_mid_way_is_settled_by_what_the_server_saw(string cut)
    {
        var (settings, server) = StartServer(idleSeconds: 120);
        var ann = StartGame(settings, "Ann", 5);
        // Bob's network goes down just after his second throw and stays down for longer than the reconnect tries.
        var bob = StartGame(settings, "Bob", 17, cut == "one player's network" ? new Dictionary<string, string> { [RelayDropDrill.OFFLINE_ENV] = "2:45" } : null);
        // Cut as soon as the match is being played: a ball of the rival's has been seen on the lane.
        Assert.True(WaitFor(() => ann.Text.Contains("the rival's ball is on the lane") || bob.Text.Contains("the rival's ball is on the lane"),
            TimeSpan.FromSeconds(120)), "the match never started:\n" + ann.Text + "\n----\n" + bob.Text);
        if (cut == "the server, started again")
        {
            server.Kill();
            server.WaitForExit();
            Thread.Sleep(2000); // the games' connections find the server gone in real time, as a real outage
            StartServer(idleSeconds: 120, settings);
        }
        else if (cut == "one player's game") bob.Process.Kill();
        foreach (var run in cut == "one player's game" ? new[] { ann } : new[] { ann, bob })
        {
            Assert.True(run.Process.WaitForExit(TimeSpan.FromSeconds(180)), $"{cut}: a run did not end:\n{run.Text}");
            run.Process.WaitForExit();
            Assert.True(run.Process.ExitCode == 0, $"{cut}: exit {run.Process.ExitCode}\n{run.Text}");
            Assert.DoesNotContain("match failed", run.Text);
        }
        string a = ann.Text, b = bob.Text;
        switch (cut)
        {
            case "the server, started again":
                // The server that saw the match went down: nobody could play on. No contest on both sides, the
                // entry given back, and each player told so with the figure paid.
                foreach (string o in new[] { a, b })
                {
                    Assert.True(GamePair.Result(o) == "result NO_CONTEST", o);
                    Assert.Equal(Holdings(o, "league entry"), Holdings(o, "league no contest, in the lobby"));
                    Assert.Contains($"told the player: The server stopped: no contest, your {EntryPaid(o)} gold entry is back", o);
                }
                break;
            case "one player's network":
                // The server stayed up and handed Ann the match; Bob's cut cable buys him nothing: once his network
                // is back the same server answers, and the match counts as lost, the entry kept.
                Assert.True(GamePair.Result(a) == "result CLEAR", a);
                Assert.True(GamePair.Result(b) == "result FAIL", b);
                Assert.Contains("the match's result is held until its relay answers", b);
                Assert.Contains(ToldLost, b);
                Assert.DoesNotContain("no contest", b);
                var before = Holdings(b, "league entry");
                Assert.Equal(before.Gold - EntryPaid(b), Holdings(b, "league lost by the connection, in the lobby").Gold);
                break;
            default:
            {
                // The rival is gone and the relay is still there: Ann is handed the match and loses nothing.
                Assert.True(GamePair.Result(a) == "result CLEAR", a);
                Assert.DoesNotContain("no contest", a);
                // Bob comes back: the match he left by killing his game is a loss, and the lobby tells him so.
                var again = StartGame(settings, "Bob", 17);
                Assert.True(WaitFor(() => again.Text.Contains(ToldLost), TimeSpan.FromSeconds(90)), "Bob was not told:\n" + again.Text);
                again.Process.Kill(entireProcessTree: true);
                break;
            }
        }
    }
}
