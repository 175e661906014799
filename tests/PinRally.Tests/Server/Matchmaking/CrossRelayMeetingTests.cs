using System.Diagnostics;
using System.Security.Cryptography;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server.Matchmaking;

/// <summary>
/// Two server processes (backend and relay each) on one PostgreSQL database, through the game's own relay
/// client: searchers who start on different relays meet, and one process killed takes only its rooms.
/// </summary>
public class CrossRelayMeetingTests
{
    /// <summary>A stand-alone server process on free ports; killed, not stopped, when a test wants it dead.</summary>
    private sealed class Node : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "pinrally-node-" + Guid.NewGuid().ToString("N"));

        public Node(string database, string key)
        {
            Directory.CreateDirectory(_folder);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PinRally.Server.dll"));
            foreach (var a in new[] { "--http", "127.0.0.1:0", "--relay", "127.0.0.1:0", "--data", _folder, "--database", database })
                psi.ArgumentList.Add(a);
            psi.Environment["PINRALLY_RELAY_KEY"] = key;
            Process = Process.Start(psi)!;
            var line = Process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result == null)
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail("the server did not start: " + Process.StandardError.ReadToEnd());
            }
            // "PinRally server: backend on http://127.0.0.1:PORT/, relay on udp://127.0.0.1:PORT"
            string text = line.Result!;
            Http = text.Split("backend on ")[1].Split(", relay")[0];
            RelayPort = int.Parse(text[(text.LastIndexOf(':') + 1)..]);
        }

        public Process Process { get; }
        public string Http { get; }
        public int RelayPort { get; }

        public void Dispose()
        {
            if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(5000); }
            Process.Dispose();
            try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A player of the game: finds the relay through its server, signs in there, searches a tier.</summary>
    private sealed class Player : IAsyncDisposable
    {
        public Player(Node node) => Locator = new RelayServerLocator(node.Http);
        public RelayServerLocator Locator { get; }
        public RelayClient Client { get; } = new();
        public string Token { get; private set; } = "";

        public async Task ConnectAsync(string nick)
        {
            var relay = await Locator.LocateAsync();
            Assert.True(Locator.SharedDirectory);
            Token = await Locator.GuestSessionAsync();
            Client.Connect(relay, "1", "kr", Token, nick);
        }

        public async Task<DirectorySeatAnswer> SearchAsync(int tier)
        {
            var seat = await Locator.TakeSeatAsync(Token, "1", "kr", tier);
            Assert.NotNull(seat);
            Assert.True(Client.JoinDirectoryRoom(seat!.Relay, seat.Room, seat.Ticket, RelayTestRig.TierRoom(tier)));
            return seat;
        }

        public async ValueTask DisposeAsync()
        {
            Client.Dispose();
            await Locator.DisposeAsync();
        }
    }

    /// <summary>Services the players until the condition holds: real relays over real sockets, answering as the packets come.</summary>
    private static void Pump(Func<bool> until, string what, params Player[] players)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!until())
        {
            foreach (var p in players) p.Client.Service();
            Assert.True(DateTime.UtcNow < end, "timed out waiting for: " + what);
            Thread.Sleep(2);
        }
    }

    [PostgresFact]
    public async Task Nodes_given_no_key_share_the_stored_one_and_a_node_given_another_says_so_at_start()
    {
        string database = PostgresTestCluster.CreateDatabase("relaykeys");
        using var first = new Node(database, "");
        using var second = new Node(database, "");
        // No key set anywhere: a player signed in on one node is let into the other's relay by a seat ticket.
        await using var a = new Player(first);
        await a.ConnectAsync("A");
        Pump(() => a.Client.IsConnected, "a connected", a);
        var seat = await a.Locator.TakeSeatAsync(a.Token, "1", "kr", 3, default);
        Assert.NotNull(seat);
        using var there = new RelayClient();
        there.Connect(new RelayEndpoint("127.0.0.1", second.RelayPort), "1", "kr", seat!.Ticket, "A");
        // Real UDP to the other node's process: the handshake comes back as the packets do.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!there.IsConnected && DateTime.UtcNow < until) { there.Service(); a.Client.Service(); Thread.Sleep(2); }
        Assert.True(there.IsConnected, "the other node refused a ticket signed with the deployment's key");

        // A node given a key of its own says so on its error output, in one line, and still starts.
        using var odd = new Node(database, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        var line = odd.Process.StandardError.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(10)), "the node said nothing about its key");
        Assert.StartsWith("PinRally server: this node's relay key (PINRALLY_RELAY_KEY) differs from the one the database keeps", line.Result);
    }

    [PostgresFact]
    public async Task Searchers_on_two_relays_meet_and_a_killed_relay_takes_only_its_own_rooms()
    {
        string database = PostgresTestCluster.CreateDatabase("relays");
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        using var first = new Node(database, key);
        using var second = new Node(database, key);
        await using var a = new Player(first);
        await using var b = new Player(second);
        await a.ConnectAsync("A");
        await b.ConnectAsync("B");
        Pump(() => a.Client.IsConnected && b.Client.IsConnected, "both connected", a, b);
        Assert.Equal(first.RelayPort, a.Client.Endpoint!.Port);
        Assert.Equal(second.RelayPort, b.Client.Endpoint!.Port);

        // a searches first: a room on its own relay. b, on the other relay, is sent there and meets a.
        var seatA = await a.SearchAsync(7);
        Pump(() => a.Client.InRoom, "a in its room", a, b);
        var seatB = await b.SearchAsync(7);
        Assert.Equal((seatA.Room, first.RelayPort), (seatB.Room, seatB.Relay.Port));
        Pump(() => b.Client.InRoom && a.Client.Room!.PlayerCount == 2, "b with a", a, b);
        Assert.Equal(first.RelayPort, b.Client.Endpoint!.Port);
        // Each is who its own node's session says, on a relay that never saw that session: the ticket vouches.
        Assert.Equal(b.Client.UserId, a.Client.Room!.Players.Values.Single(p => !p.IsLocal).UserId);
        var atA = new List<RelayEvent>();
        a.Client.EventReceived += atA.Add;
        b.Client.RaiseEvent(17, "{\"n\":1}", RelayProtocol.ReceiversOthers, RelayProtocol.CacheNone);
        Pump(() => atA.Count == 1, "an event from b to a", a, b);

        // A waiting room on each relay; then the first process dies without a word.
        await using var c = new Player(first);
        await using var d = new Player(second);
        await c.ConnectAsync("C");
        await d.ConnectAsync("D");
        Pump(() => c.Client.IsConnected && d.Client.IsConnected, "c and d connected", c, d);
        var seatC = await c.SearchAsync(8);
        var seatD = await d.SearchAsync(9);
        Pump(() => c.Client.InRoom && d.Client.InRoom, "c and d waiting", c, d);
        first.Process.Kill(entireProcessTree: true);
        first.Process.WaitForExit(5000);
        // d keeps its connection serviced meanwhile (a client not serviced is dropped by its relay). Real time: the
        // nodes are processes of their own and the directory takes a node for dead on the wall clock.
        var dead = DateTime.UtcNow + PinRally.Server.Matchmaking.DirectoryTiming.NodeAlive + TimeSpan.FromSeconds(1);
        Pump(() => DateTime.UtcNow > dead, "the first relay taken for dead", d);

        // A searcher of c's tier gets a new room on the live relay; one of d's tier still meets d there.
        await using var e = new Player(second);
        await using var f = new Player(second);
        await e.ConnectAsync("E");
        await f.ConnectAsync("F");
        Pump(() => e.Client.IsConnected && f.Client.IsConnected, "e and f connected", d, e, f);
        var seatE = await e.SearchAsync(8);
        Assert.NotEqual(seatC.Room, seatE.Room);
        Assert.Equal(second.RelayPort, seatE.Relay.Port);
        var seatF = await f.SearchAsync(9);
        Assert.Equal(seatD.Room, seatF.Room);
        Pump(() => f.Client.InRoom && d.Client.Room!.PlayerCount == 2, "f with d", d, e, f);
        Pump(() => e.Client.InRoom && e.Client.Room!.PlayerCount == 1, "e alone in a new room", d, e, f);
    }
}
