using System.Net.Http.Json;
using System.Text.Json.Nodes;
using PinRally.Platform.Relay;
using PinRally.Server.Hosting;
using PinRally.Server.Relay;

namespace PinRally.Tests.Server;

/// <summary>
/// What a hostile or careless client can make the relay hold: cached bytes per room and per connection, rooms
/// per minute and per version, abandoned rooms; and who a client may claim to be.
/// </summary>
public class RelayLimitsTests
{
    private static readonly string Payload = new('x', 4000);

    /// <summary>A client driven straight through the relay's message handler, reading what the relay answers.</summary>
    private sealed class Raw
    {
        private readonly RelayTestRig _rig;
        public Raw(RelayTestRig rig, string user, string address = "10.0.0.1", string version = "1")
        {
            _rig = rig;
            Session = rig.Relay.OpenTestSession(new RelayHello(RelayProtocol.Version, version, "kr", rig.Host.IssueRelayTicket(user), user), address)!;
        }

        public RelaySession Session { get; }
        private readonly WireWriter _w = new();

        /// <summary>Sends one message; answers the ops of what came back for it.</summary>
        public List<(RelayOp Op, string Text)> Send(WireWriter message)
        {
            Session.Outbox!.Clear();
            _rig.Relay.ReceiveForTest(Session, message.Span);
            return Session.Outbox.Select(Read).ToList();
        }

        public List<(RelayOp Op, string Text)> Create(int tier, int playerTtl = 0) =>
            Send(RelayRequests.CreateRoom(_w, Options(tier, playerTtl)));

        public List<(RelayOp Op, string Text)> Search(int tier) =>
            Send(RelayRequests.JoinRandomOrCreate(_w, RelayTestRig.Tier(tier), Options(tier, 0)));

        public List<(RelayOp Op, string Text)> Cache(string payload) =>
            Send(RelayRequests.RaiseEvent(_w, 30, RelayProtocol.ReceiversOthers, RelayProtocol.CacheAdd, payload));

        public List<(RelayOp Op, string Text)> Leave(bool inactive) => Send(RelayRequests.LeaveRoom(_w, inactive));

        private static RelayRoomOptions Options(int tier, int playerTtl)
        {
            var o = RelayTestRig.TierRoom(tier);
            o.PlayerTtlMs = playerTtl;
            return o;
        }

        private static (RelayOp, string) Read(byte[] m)
        {
            var r = new WireReader(m);
            var op = r.Op();
            if (op is RelayOp.Refused or RelayOp.JoinFailed) { r.Byte(); return (op, r.String(1024)); }
            if (op == RelayOp.Joined) { string name = r.String(64); r.Int(); int n = r.Byte(); for (int i = 0; i < n; i++) r.Byte(); return (op, name + (r.Bool() ? " created" : " joined")); }
            return (op, "");
        }
    }

    [Fact]
    public async Task Cached_events_stop_at_the_room_and_connection_budgets_and_go_with_the_room()
    {
        await using var rig = await RelayTestRig.StartAsync(s =>
        {
            s.MaxPacketsPerSecond = int.MaxValue;
            s.MaxAbandonedRoomMs = 200;
            s.MaxBufferedBytesPerRoom = 64 * 1024;
            s.MaxBufferedBytesPerConnection = 96 * 1024;
        });
        var a = new Raw(rig, "a");
        Assert.Contains(a.Create(1, playerTtl: 30_000), m => m.Op == RelayOp.Joined);
        int kept = 0;
        List<(RelayOp Op, string Text)> last = [];
        for (int i = 0; i < 100; i++)
        {
            last = a.Cache(Payload);
            if (last.Any(m => m.Op == RelayOp.Refused)) break;
            kept++;
        }
        // About 4 KB each: 64 KiB holds 16 of them, and the relay's count of what it holds says the same.
        Assert.Equal(16, kept);
        Assert.Contains(("room buffer full"), last.Select(m => m.Text));
        Assert.InRange(rig.Relay.BufferedBytes, 60_000, 64 * 1024);

        // The player leaves as inactive (its place kept): the room stays with its buffer, counted against a.
        a.Leave(inactive: true);
        Assert.Equal(1, rig.Relay.RoomCount);
        Assert.Contains(a.Create(2, playerTtl: 30_000), m => m.Op == RelayOp.Joined);
        int more = 0;
        for (int i = 0; i < 100; i++)
        {
            last = a.Cache(Payload);
            if (last.Any(m => m.Op == RelayOp.Refused)) break;
            more++;
        }
        // 96 KiB for the connection in all: what the first room holds leaves room for 8 more here.
        Assert.Equal(8, more);
        Assert.Contains("buffer budget of this connection used up", last.Select(m => m.Text));
        Assert.InRange(rig.Relay.BufferedBytes, 90_000, 96 * 1024);

        // Leaving for good ends the second room at once, budget given back; the first goes after the relay's cap
        // on a room nobody is active in (200 ms here), although a's place was asked to last 30 s.
        a.Leave(inactive: false);
        Assert.Equal(1, rig.Relay.RoomCount);
        Assert.Equal(rig.Relay.BufferedBytes, a.Session.BufferedBytes);
        // Real time: the relay ages its rooms on its own stopwatch.
        Thread.Sleep(300);
        rig.Relay.SweepForTest();
        Assert.Equal(0, rig.Relay.RoomCount);
        Assert.Equal(0, rig.Relay.BufferedBytes);
        Assert.Equal(0, a.Session.BufferedBytes);
    }

    [Fact]
    public async Task A_searcher_never_lands_in_a_room_nobody_is_active_in_and_gets_no_stale_events()
    {
        await using var rig = await RelayTestRig.StartAsync(s => { s.MaxPacketsPerSecond = int.MaxValue; s.MaxAbandonedRoomMs = 300; });
        var gone = new Raw(rig, "gone");
        string abandoned = gone.Search(5).Single(m => m.Op == RelayOp.Joined).Text.Split(' ')[0];
        gone.Send(RelayRequests.SetRoomOptions(new WireWriter(), null, 30_000, 60_000));
        for (int i = 0; i < 5; i++) gone.Cache(Payload);
        gone.Leave(inactive: true);

        var searcher = new Raw(rig, "searcher");
        var answer = searcher.Search(5);
        Assert.Contains(answer, m => m.Op == RelayOp.Joined && m.Text.EndsWith(" created", StringComparison.Ordinal));
        Assert.DoesNotContain(answer, m => m.Op == RelayOp.Event);
        Assert.Equal(2, rig.Relay.RoomCount);

        // By name it is refused the same way, and the abandoned room is gone after the relay's cap on it
        // (300 ms here) although its player asked for 30 s and the room for a minute.
        var other = new Raw(rig, "other");
        Assert.Contains(("room is abandoned"), other.Send(RelayRequests.JoinRoom(new WireWriter(), abandoned)).Select(m => m.Text));
        // Real time: the relay ages its rooms on its own stopwatch.
        Thread.Sleep(400);
        rig.Relay.SweepForTest();
        Assert.Equal(1, rig.Relay.RoomCount);
        Assert.Equal(0, rig.Relay.BufferedBytes);
        Assert.Equal(0, gone.Session.BufferedBytes);
    }

    [Theory]
    [InlineData("connection")]
    [InlineData("address")]
    [InlineData("scope")]
    public async Task Room_creation_is_capped_per_connection_per_address_and_per_version(string cap)
    {
        await using var rig = await RelayTestRig.StartAsync(s =>
        {
            s.MaxPacketsPerSecond = int.MaxValue;
            s.MaxRoomsCreatedPerConnectionPerMinute = cap == "connection" ? 5 : 1000;
            s.MaxRoomsCreatedPerAddressPerMinute = cap == "address" ? 5 : 1000;
            s.MaxRoomsPerScope = cap == "scope" ? 5 : 1000;
        });
        // Made and left over and over (the churn that once filled the relay), by two connections of one address;
        // for the cap per version, rooms kept, each by a connection of its own.
        var first = new Raw(rig, "first");
        var second = new Raw(rig, "second");
        int made = 0;
        string refusal = "";
        for (int i = 0; i < 20 && refusal == ""; i++)
        {
            var who = cap switch { "connection" => first, "address" => i % 2 == 0 ? first : second, _ => new Raw(rig, "keeper" + i) };
            var answer = who.Create(i);
            if (answer.FirstOrDefault(m => m.Op == RelayOp.JoinFailed) is { Text: { } t } && t != null) { refusal = t; break; }
            made++;
            if (cap != "scope") who.Leave(inactive: false);
        }
        Assert.Equal(5, made);
        Assert.Equal(cap switch
        {
            "connection" => "too many rooms created: wait a minute",
            "address" => "too many rooms created from this address: wait a minute",
            _ => "relay is full for this version and region",
        }, refusal);

        // Others are not held by it: another address, or (for the version cap) another version, still make rooms.
        var elsewhere = new Raw(rig, "elsewhere", address: "10.0.0.2", version: cap == "scope" ? "2" : "1");
        Assert.Contains(elsewhere.Create(1), m => m.Op == RelayOp.Joined);
    }

    [Fact]
    public async Task A_client_is_whoever_its_session_or_ticket_says_and_a_forged_one_is_refused_at_the_door()
    {
        await using var rig = await RelayTestRig.StartAsync();
        var endpoint = rig.Endpoint;

        // A real session of the backend beside the relay: the relay names the player by it.
        using var http = new HttpClient { BaseAddress = rig.Host.HttpUri };
        var guest = (await (await http.PostAsync("api/auth/guest", null)).Content.ReadFromJsonAsync<JsonObject>())!;
        string token = guest["token"]!.GetValue<string>(), userId = guest["userId"]!.GetValue<string>();
        var player = rig.NewClient();
        player.Connect(endpoint, "1", "kr", token, "me");
        rig.Pump(() => player.IsConnected, "a signed-in player connects");
        Assert.Equal(userId, player.UserId);
        player.CreateRoom(RelayTestRig.TierRoom(1));
        rig.Pump(() => player.InRoom, "in a room");
        Assert.Equal(userId, player.LocalPlayer!.UserId);

        var otherKey = new RelayTicket(new byte[32]);
        string good = rig.Host.IssueRelayTicket(userId);
        string[] forged =
        [
            userId,                                                              // the public id, claimed
            "not-a-session-token",
            otherKey.Issue(userId, DateTimeOffset.UtcNow.AddMinutes(1)),         // signed with another key
            rig.Host.Tickets.Issue(userId, DateTimeOffset.UtcNow.AddMinutes(-1)),// expired
            good[..^2] + (good[^2] == 'A' ? "BA" : "AA"),                        // signature altered
            good.Replace(good.Split('.')[1], Convert.ToBase64String("mallory|9999999999|"u8.ToArray()).TrimEnd('=')), // payload swapped
        ];
        foreach (var credential in forged)
        {
            var c = rig.NewClient();
            string? why = null;
            c.Disconnected += r => why = r;
            c.Connect(endpoint, "1", "kr", credential, "intruder");
            rig.Pump(() => why != null, "refused: " + credential);
            Assert.False(c.IsConnected);
            Assert.Contains("not signed in", why);
        }

        // A signed-out session no longer lets anyone in.
        var signOut = new HttpRequestMessage(HttpMethod.Post, "api/auth/signout");
        signOut.Headers.Authorization = new("Bearer", token);
        (await http.SendAsync(signOut)).EnsureSuccessStatusCode();
        var late = rig.NewClient();
        string? lateWhy = null;
        late.Disconnected += r => lateWhy = r;
        late.Connect(endpoint, "1", "kr", token, "me");
        rig.Pump(() => lateWhy != null, "signed-out session refused");
        Assert.Contains("not signed in", lateWhy);
    }

    [Fact]
    public async Task A_named_room_is_only_made_or_joined_with_a_seat_ticket_for_that_player_and_room()
    {
        await using var rig = await RelayTestRig.StartAsync();
        var a = new Raw(rig, "a");
        var w = new WireWriter();
        var options = RelayTestRig.TierRoom(1);
        string[] wrong =
        [
            "",
            rig.Host.IssueRelayTicket("a"),                 // a plain connection ticket names no room
            rig.Host.IssueRelayTicket("b", "ROOM1"),        // another player's seat
            rig.Host.IssueRelayTicket("a", "ROOM2"),        // another room
        ];
        foreach (var t in wrong)
            Assert.Contains("seat ticket refused", a.Send(RelayRequests.JoinNamedRoom(w, "ROOM1", t, options)).Select(m => m.Text));
        Assert.Equal(0, rig.Relay.RoomCount);

        Assert.Contains("ROOM1 created", a.Send(RelayRequests.JoinNamedRoom(w, "ROOM1", rig.Host.IssueRelayTicket("a", "ROOM1"), options)).Select(m => m.Text));
        var b = new Raw(rig, "b");
        Assert.Contains("ROOM1 joined", b.Send(RelayRequests.JoinNamedRoom(w, "ROOM1", rig.Host.IssueRelayTicket("b", "ROOM1"), options)).Select(m => m.Text));
    }

    [Fact]
    public void A_ticket_key_from_the_settings_must_be_real_base64_of_32_bytes_or_more()
    {
        Assert.Throws<ArgumentException>(() => RelayTicket.FromSetting("not base64!"));
        Assert.Throws<ArgumentException>(() => RelayTicket.FromSetting(Convert.ToBase64String(new byte[16])));
        string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var one = RelayTicket.FromSetting(key);
        var two = RelayTicket.FromSetting(key);
        Assert.True(two.TryRead(one.Issue("u1", DateTimeOffset.UtcNow.AddMinutes(1), "R"), DateTimeOffset.UtcNow, out var user, out var room));
        Assert.Equal(("u1", "R"), (user, room));
        // No key set: each process makes its own, so another's tickets are not good here.
        Assert.False(RelayTicket.FromSetting("").TryRead(RelayTicket.FromSetting("").Issue("u1", DateTimeOffset.UtcNow.AddMinutes(1)), DateTimeOffset.UtcNow, out _, out _));
    }
}

/// <summary>The league search's call to the directory: who may ask, what it takes, how often.</summary>
public class MatchEndpointTests
{
    [Fact]
    public async Task A_seat_needs_a_session_and_a_well_formed_ask_is_limited_per_account_and_its_ticket_opens_the_room()
    {
        await using var rig = await RelayTestRig.StartAsync(s => s.MaxSeatsPerAccountPerMinute = 5);
        using var http = new HttpClient { BaseAddress = rig.Host.HttpUri };
        var guest = (await (await http.PostAsync("api/auth/guest", null)).Content.ReadFromJsonAsync<JsonObject>())!;
        string token = guest["token"]!.GetValue<string>();
        async Task<HttpResponseMessage> Ask(string body, string? bearer)
        {
            var req = new HttpRequestMessage(HttpMethod.Post, "api/relay/match") { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
            if (bearer != null) req.Headers.Authorization = new("Bearer", bearer);
            return await http.SendAsync(req);
        }
        const string good = "{\"version\":\"1\",\"region\":\"kr\",\"tier\":3}";
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await Ask(good, null)).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await Ask(good, "forged")).StatusCode);
        string[] bad =
        [
            "", "{", "[]", "{\"version\":\"1\",\"region\":\"kr\"}",
            "{\"version\":\"1\",\"region\":\"kr\",\"tier\":3,\"extra\":1}",
            "{\"version\":\"1\",\"region\":\"kr\",\"tier\":-1}",
            "{\"version\":\"1\",\"region\":\"kr\",\"tier\":1.5}",
            "{\"version\":\"1\",\"region\":\"kr\",\"tier\":\"3\"}",
            "{\"version\":\"a|b\",\"region\":\"kr\",\"tier\":3}",
            "{\"version\":\"\",\"region\":\"kr\",\"tier\":3}",
            "{\"version\":\"" + new string('v', 65) + "\",\"region\":\"kr\",\"tier\":3}",
            "{\"version\":\"1\",\"region\":\"kr\",\"tier\":3,\"pad\":\"" + new string('x', 2000) + "\"}",
        ];
        foreach (var body in bad) Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await Ask(body, token)).StatusCode);

        var answer = await Ask(good, token);
        answer.EnsureSuccessStatusCode();
        var seat = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.Equal(rig.Host.RelayPort, seat["port"]!.GetValue<int>());
        Assert.True(seat["created"]!.GetValue<bool>());
        // The seat's ticket is good on the relay for this player and this room only.
        var c = rig.NewClient();
        c.Connect(rig.Endpoint, "1", "kr", token, "me");
        rig.Pump(() => c.IsConnected, "connect");
        Assert.True(c.JoinDirectoryRoom(rig.Endpoint, seat["room"]!.GetValue<string>(), seat["ticket"]!.GetValue<string>(), RelayTestRig.TierRoom(3)));
        rig.Pump(() => c.InRoom, "in the seat's room");
        Assert.Equal(seat["room"]!.GetValue<string>(), c.Room!.Name);

        for (int i = 1; i < 5; i++) (await Ask(good, token)).EnsureSuccessStatusCode();
        var over = await Ask(good, token);
        Assert.Equal((System.Net.HttpStatusCode)429, over.StatusCode);
        Assert.Equal("60", over.Headers.GetValues("Retry-After").Single());
    }
}
