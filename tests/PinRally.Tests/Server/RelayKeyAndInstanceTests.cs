using System.Net;
using PinRally.Server.Backend;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server;

/// <summary>
/// The relay's ticket key on a shared database (one for every node, unless a node is given its own, which it then
/// says), and the relay's run: named in its welcome, told to a probe without a connection, new at every start.
/// </summary>
public sealed class RelayKeyAndInstanceTests
{
    private static ServerSettings Node(string database, string key = "") => new()
    {
        HttpPort = 0, RelayPort = 0,
        DataFolder = Path.Combine(Path.GetTempPath(), "pinrally-keynode-" + Guid.NewGuid().ToString("N")),
        Backend = { Database = database },
        Relay = { TicketKey = key },
    };

    private static string StoredKey(string url)
    {
        using var db = new PostgresDatabase(url);
        using var c = db.DataSource.CreateCommand("SELECT key FROM relay_key;");
        return Convert.ToBase64String((byte[])c.ExecuteScalar()!);
    }

    [PostgresFact]
    public async Task Nodes_on_one_database_share_its_stored_key_and_a_node_given_another_says_so()
    {
        string url = PostgresTestCluster.CreateDatabase("relaykey");
        await using var a = await ServerHost.StartAsync(Node(url));
        await using var b = await ServerHost.StartAsync(Node(url));
        Assert.Null(a.RelayKeyWarning);
        Assert.Null(b.RelayKeyWarning);

        // A ticket one node signs lets the player into the other node's relay, with no key set anywhere.
        using var client = new RelayClient();
        client.Connect(new RelayEndpoint("127.0.0.1", b.RelayPort), "1", "kr", a.IssueRelayTicket("walker"), "walker");
        // Real UDP over loopback: the handshake comes back as the packets do.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!client.IsConnected && DateTime.UtcNow < until) { client.Service(); Thread.Sleep(5); }
        Assert.True(client.IsConnected, "a ticket of one node was refused by the other");
        Assert.Equal("walker", client.UserId);

        string stored = StoredKey(url);
        // A node given the stored key agrees quietly; one given another key uses it and says so in one line.
        await using var same = await ServerHost.StartAsync(Node(url, stored));
        Assert.Null(same.RelayKeyWarning);
        Assert.True(same.Tickets.TryRead(a.IssueRelayTicket("u"), DateTimeOffset.UtcNow, out _, out _));
        string other = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
        Assert.NotEqual(stored, other);
        await using var odd = await ServerHost.StartAsync(Node(url, other));
        Assert.NotNull(odd.RelayKeyWarning);
        Assert.Contains("differs from the one the database keeps", odd.RelayKeyWarning);
        Assert.DoesNotContain('\n', odd.RelayKeyWarning!);
        Assert.False(odd.Tickets.TryRead(a.IssueRelayTicket("u"), DateTimeOffset.UtcNow, out _, out _));
        // The stored key stays the first one: the odd node does not take the deployment's place.
        Assert.Equal(stored, StoredKey(url));
    }

    [Fact]
    public async Task The_relay_names_its_run_in_the_welcome_and_to_a_probe_and_a_restart_is_another_run()
    {
        var settings = new ServerSettings
        {
            HttpPort = 0, RelayPort = 0,
            DataFolder = Path.Combine(Path.GetTempPath(), "pinrally-instance-" + Guid.NewGuid().ToString("N")),
        };
        var host = await ServerHost.StartAsync(settings);
        var relay = new RelayEndpoint("127.0.0.1", host.RelayPort);
        string first;
        try
        {
            using var client = new RelayClient();
            client.Connect(relay, "1", "kr", host.IssueRelayTicket("u1"), "u1");
            // Real UDP over loopback: the handshake comes back as the packets do.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!client.IsConnected && DateTime.UtcNow < until) { client.Service(); Thread.Sleep(5); }
            Assert.True(client.IsConnected);
            first = client.RelayInstance;
            Assert.Equal(host.Relay!.Instance, first);
            Assert.Equal(first, await RelayProbe.AskAsync(relay, TimeSpan.FromSeconds(5)));

            // Anything but a probe of the full size, sent without a connection, gets no answer; the probe itself does.
            var listener = new LiteNetLib.EventBasedNetListener();
            var net = new LiteNetLib.NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
            int replies = 0;
            listener.NetworkReceiveUnconnectedEvent += (_, _, _) => Interlocked.Increment(ref replies);
            Assert.True(net.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            try
            {
                var to = new IPEndPoint(IPAddress.Loopback, host.RelayPort);
                byte[] probe = RelayRequests.Probe();
                foreach (var bad in new[] { probe[..^1], probe.Concat(new byte[1]).ToArray(), new byte[RelayProtocol.ProbeBytes], Tampered(probe) })
                    net.SendUnconnectedMessage(bad, to);
                // A second for any answer to come back over the real socket: none may.
                Thread.Sleep(1000);
                Assert.Equal(0, Volatile.Read(ref replies));
                net.SendUnconnectedMessage(probe, to);
                // The answer comes over the real socket, when it comes.
                var end = DateTime.UtcNow.AddSeconds(5);
                while (Volatile.Read(ref replies) == 0 && DateTime.UtcNow < end) Thread.Sleep(10);
                Assert.Equal(1, Volatile.Read(ref replies));

                // A burst of probes from one address gets only its share of answers in a second. The relay counts
                // probes per second of its own stopwatch: the wait lets the last second's count go.
                Thread.Sleep(1100);
                Volatile.Write(ref replies, 0);
                for (int i = 0; i < 40; i++) net.SendUnconnectedMessage(probe, to);
                Thread.Sleep(500); // the answers come back over the real socket
                Assert.InRange(Volatile.Read(ref replies), 1, 2 * RelayServer.ProbeAnswersPerAddressPerSecond);
            }
            finally { net.Stop(); }
        }
        finally { await host.StopAsync(); }

        // Nothing answers once it is down; started again on the same port, it is another run.
        Assert.Null(await RelayProbe.AskAsync(relay, TimeSpan.FromSeconds(1)));
        settings.RelayPort = relay.Port;
        await using var again = await ServerHost.StartAsync(settings);
        string? second = await RelayProbe.AskAsync(relay, TimeSpan.FromSeconds(5));
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
    }

    private static byte[] Tampered(byte[] probe)
    {
        var copy = (byte[])probe.Clone();
        copy[3] ^= 0x20;
        return copy;
    }
}
