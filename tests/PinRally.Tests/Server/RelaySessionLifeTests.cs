using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server;

/// <summary>
/// A relay credential lives no longer than the session it was issued on: signed out, expired or pushed out by
/// the session cap, its tickets let nobody in and its open connections close. While the database is out, the
/// sessions the relay has checked still get in and any other is told to try again, not that it is signed out.
/// </summary>
public sealed class RelaySessionLifeTests
{
    private const string Password = "secret-pw-1";

    /// <summary>A session of the rig's backend: a guest's, or a named account's when the case needs sign-ins.</summary>
    private static async Task<string> NewSession(HttpClient http, string? userName = null)
    {
        var answer = userName == null
            ? await http.PostAsync("api/auth/guest", null)
            : await http.PostAsJsonAsync("api/auth/register", new { userName, password = Password });
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonObject>())!["token"]!.GetValue<string>();
    }

    /// <summary>A directory seat's ticket, taken on the session: the credential a league search joins with.</summary>
    private static async Task<string> SeatTicket(HttpClient http, string token)
    {
        using var ask = new HttpRequestMessage(HttpMethod.Post, "api/relay/match")
        {
            Content = new StringContent("{\"version\":\"1\",\"region\":\"kr\",\"tier\":1}", Encoding.UTF8, "application/json"),
        };
        ask.Headers.Authorization = new("Bearer", token);
        var answer = await http.SendAsync(ask);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonObject>())!["ticket"]!.GetValue<string>();
    }

    /// <summary>A client that connects with the credential; what it was told when it was let go, if it was.</summary>
    private sealed class Attempt
    {
        public Attempt(RelayTestRig rig, string credential)
        {
            Client = rig.NewClient();
            Client.Disconnected += why => Why = why;
            Client.Connect(rig.Endpoint, "1", "kr", credential, "me");
            rig.Pump(() => Client.IsConnected || Why != null, "an answer to the connection");
        }

        public RelayClient Client { get; }
        public string? Why { get; private set; }
    }

    [Theory]
    [InlineData("signed out")]
    [InlineData("pushed out by the session cap")]
    [InlineData("expired")]
    public async Task An_ended_session_closes_its_relay_connections_and_its_tickets_no_longer_connect(string ending)
    {
        await using var rig = await RelayTestRig.StartAsync(r => r.SessionRecheckSeconds = 0.3, s =>
        {
            s.Backend.MaxSessionsPerAccount = 2;
            if (ending == "expired") s.Backend.SessionIdle = TimeSpan.FromSeconds(3);
        });
        using var http = new HttpClient { BaseAddress = rig.Host.HttpUri };
        string name = "player" + Guid.NewGuid().ToString("N")[..8];
        string token = await NewSession(http, name);
        string ticket = await SeatTicket(http, token);

        var bySession = new Attempt(rig, token);
        var byTicket = new Attempt(rig, ticket);
        Assert.True(bySession.Client.IsConnected && byTicket.Client.IsConnected, bySession.Why + " / " + byTicket.Why);
        bySession.Client.CreateRoom(RelayTestRig.TierRoom(1));
        rig.Pump(() => bySession.Client.InRoom, "in a room");

        switch (ending)
        {
            case "signed out":
                using (var signOut = new HttpRequestMessage(HttpMethod.Post, "api/auth/signout"))
                {
                    signOut.Headers.Authorization = new("Bearer", token);
                    (await http.SendAsync(signOut)).EnsureSuccessStatusCode();
                }
                break;
            case "pushed out by the session cap":
                // Two newer sign-ins of the same account: the cap of two keeps them and ends the first.
                for (int i = 0; i < 2; i++)
                    (await http.PostAsJsonAsync("api/auth/login", new { userName = name, password = Password })).EnsureSuccessStatusCode();
                break;
            case "expired":
                // Nothing uses the session over HTTP for longer than it may stay idle.
                break;
        }

        rig.Pump(() => bySession.Why != null && byTicket.Why != null, "both connections closed", seconds: 15);
        Assert.Contains(RelayProtocol.SessionEnded, bySession.Why);
        Assert.Contains(RelayProtocol.SessionEnded, byTicket.Why);
        Assert.False(bySession.Client.IsConnected || byTicket.Client.IsConnected);

        foreach (string credential in new[] { token, ticket })
        {
            var late = new Attempt(rig, credential);
            Assert.False(late.Client.IsConnected, "an ended session's credential connected");
            Assert.Contains(RelayProtocol.NotSignedIn, late.Why);
        }

        // Another session of the same player is not touched by it.
        var fresh = new Attempt(rig, await NewSession(http));
        Assert.True(fresh.Client.IsConnected, fresh.Why);
    }

    [Fact]
    public async Task A_ticket_a_server_signs_for_its_own_player_names_no_session_and_stays_good_for_its_life()
    {
        await using var rig = await RelayTestRig.StartAsync(r => r.SessionRecheckSeconds = 0.3);
        var own = new Attempt(rig, rig.Host.IssueRelayTicket("local-player"));
        Assert.True(own.Client.IsConnected, own.Why);
        Thread.Sleep(1000); // several rechecks: the relay runs them on its own stopwatch, every 0.3 s here
        rig.Pump(() => true, "a moment");
        Assert.True(own.Client.IsConnected, own.Why);
        Assert.True(rig.Host.Tickets.TryRead(rig.Host.IssueRelayTicket("x"), DateTimeOffset.UtcNow, out _, out _, out string session));
        Assert.Equal("", session);
    }

    [PostgresFact]
    public async Task During_a_database_outage_checked_sessions_get_in_and_others_are_told_to_try_again()
    {
        string url = PostgresTestCluster.CreateDatabase("relayoutage");
        await using var rig = await RelayTestRig.StartAsync(r => r.SessionRecheckSeconds = 1, s => s.Backend.Database = url);
        using var http = new HttpClient { BaseAddress = rig.Host.HttpUri };
        string seen = await NewSession(http), unseen = await NewSession(http);
        var first = new Attempt(rig, seen);
        Assert.True(first.Client.IsConnected, first.Why);
        string userId = first.Client.UserId;
        first.Client.Disconnect();

        PostgresTestCluster.SetDatabaseOut(url, outage: true);
        try
        {
            // The relay checked this session a moment ago: the player is who it said, database or not.
            var again = new Attempt(rig, seen);
            Assert.True(again.Client.IsConnected, again.Why);
            Assert.Equal(userId, again.Client.UserId);
            // This one it never saw: it can't tell, and says to try again rather than "not signed in".
            var stranger = new Attempt(rig, unseen);
            Assert.False(stranger.Client.IsConnected);
            Assert.Contains(RelayProtocol.ServerBusy, stranger.Why);
            Assert.DoesNotContain("not signed in", stranger.Why);
            // An open connection is not closed because its session can't be asked after. The clients are kept
            // serviced while the rechecks come round: a client left silent past the relay's disconnect time-out
            // would be dropped for that alone.
            var rechecked = DateTime.UtcNow.AddSeconds(2 * rig.Host.Settings.Relay.SessionRecheckSeconds + 0.5);
            rig.Pump(() => DateTime.UtcNow >= rechecked, "two rechecks", seconds: 30);
            Assert.True(again.Client.IsConnected, again.Why);
        }
        finally { PostgresTestCluster.SetDatabaseOut(url, outage: false); }

        var later = new Attempt(rig, unseen);
        Assert.True(later.Client.IsConnected, later.Why);
    }
}
