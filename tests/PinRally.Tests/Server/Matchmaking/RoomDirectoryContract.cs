using PinRally.Server.Backend;
using PinRally.Server.Matchmaking;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server.Matchmaking;

/// <summary>
/// What both directories do alike (this process's own, and the one several relays share in PostgreSQL): league
/// searches pair up, whatever relay is nearest each searcher, and a relay gone takes only its own rooms.
/// </summary>
public abstract class RoomDirectoryContract
{
    protected abstract IRoomDirectory Directory { get; }

    /// <summary>Makes the directory take the relay for dead, as if it had stopped announcing itself long ago.</summary>
    protected abstract void Silence(RelayNode node);

    // Each test searches its own version, so tests sharing one database never meet each other's searchers.
    private readonly string _scope = "v" + Guid.NewGuid().ToString("N")[..8] + "|kr";
    private static RelayNode Node(string name) => new(name + Guid.NewGuid().ToString("N")[..6], "127.0.0.1", 40000 + Random.Shared.Next(1000));
    private SeatRequest Ask(string user, RelayNode nearest, int tier = 1) => new(_scope, "RoomTier=" + tier, user, 2, nearest);

    [StoreFact]
    public void Two_searchers_of_a_tier_meet_on_the_first_ones_relay_whatever_relay_is_nearest_the_second()
    {
        var one = Node("one");
        var two = Node("two");
        Directory.Announce(one);
        Directory.Announce(two);

        var a = Directory.TakeSeat(Ask("a", one));
        Assert.True(a.Created);
        Assert.Equal(one, a.Relay);
        // The same player searching again never meets itself; another tier never meets this one.
        var again = Directory.TakeSeat(Ask("a", two));
        Assert.True(again.Created);
        var otherTier = Directory.TakeSeat(Ask("c", two, tier: 2));
        Assert.True(otherTier.Created);

        var b = Directory.TakeSeat(Ask("b", two));
        Assert.False(b.Created);
        Assert.Equal((one, a.Room), (b.Relay, b.Room));
        // The room is full: the next searcher goes to the oldest room still waiting (a's second search).
        var c = Directory.TakeSeat(Ask("c", one));
        Assert.Equal((two, again.Room, false), (c.Relay, c.Room, c.Created));
        var d = Directory.TakeSeat(Ask("d", one));
        Assert.True(d.Created);
        Assert.Equal(one, d.Relay);
    }

    [StoreFact]
    public void Many_searchers_at_once_on_two_relays_pair_up_two_to_a_room()
    {
        var one = Node("one");
        var two = Node("two");
        Directory.Announce(one);
        Directory.Announce(two);
        var seats = new DirectorySeat[40];
        Parallel.For(0, seats.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => seats[i] = Directory.TakeSeat(Ask("p" + i, i % 2 == 0 ? one : two)));
        var rooms = seats.GroupBy(s => s.Room).ToList();
        Assert.Equal(20, rooms.Count);
        Assert.All(rooms, r =>
        {
            Assert.Equal(2, r.Count());
            Assert.Single(r, s => s.Created);
            Assert.Single(r.Select(s => s.Relay).Distinct());
        });
    }

    [StoreFact]
    public void A_relay_gone_or_silent_takes_only_its_own_rooms_and_a_room_done_is_not_handed_out()
    {
        var one = Node("one");
        var two = Node("two");
        var three = Node("three");
        Directory.Announce(one);
        Directory.Announce(two);
        Directory.Announce(three);
        var onOne = Directory.TakeSeat(Ask("a", one, tier: 1));
        var onTwo = Directory.TakeSeat(Ask("b", two, tier: 2));
        var onThree = Directory.TakeSeat(Ask("c", three, tier: 3));

        Directory.Withdraw(one.Id);
        Silence(three);
        var x = Directory.TakeSeat(Ask("x", two, tier: 1));
        Assert.True(x.Created);
        Assert.NotEqual(onOne.Room, x.Room);
        var z = Directory.TakeSeat(Ask("z", two, tier: 3));
        Assert.True(z.Created);
        Assert.NotEqual(onThree.Room, z.Room);
        var y = Directory.TakeSeat(Ask("y", one, tier: 2));
        Assert.Equal((two, onTwo.Room, false), (y.Relay, y.Room, y.Created));

        // A room its relay says is done (closed for its match, or gone) is not handed out again.
        var waiting = Directory.TakeSeat(Ask("w", two, tier: 4));
        Directory.RoomDone(two.Id, waiting.Room);
        Assert.True(Directory.TakeSeat(Ask("v", two, tier: 4)).Created);
    }
}

/// <summary>The directory of one process.</summary>
public sealed class LocalRoomDirectoryTests : RoomDirectoryContract
{
    private DateTime _now = DateTime.UtcNow;
    private readonly LocalRoomDirectory _directory;
    private readonly HashSet<string> _silent = new();
    private readonly List<RelayNode> _nodes = new();

    public LocalRoomDirectoryTests() => _directory = new LocalRoomDirectory(() => _now);
    protected override IRoomDirectory Directory => new Announcing(this);

    protected override void Silence(RelayNode node)
    {
        // Time passes; every relay but the silent one announces itself again.
        _silent.Add(node.Id);
        _now += PinRally.Server.Matchmaking.DirectoryTiming.NodeAlive;
        foreach (var n in _nodes.Where(n => !_silent.Contains(n.Id))) _directory.Announce(n);
    }

    private sealed class Announcing(LocalRoomDirectoryTests t) : IRoomDirectory
    {
        public bool IsShared => false;
        public void Announce(RelayNode node) { t._nodes.Add(node); t._directory.Announce(node); }
        public DirectorySeat TakeSeat(SeatRequest request) => t._directory.TakeSeat(request);
        public void RoomDone(string relayId, string room) => t._directory.RoomDone(relayId, room);
        public void Withdraw(string relayId) => t._directory.Withdraw(relayId);
        public void Dispose() { }
    }
}

/// <summary>The directory every relay on one PostgreSQL database shares.</summary>
public sealed class PostgresRoomDirectoryTests : RoomDirectoryContract, IPostgresTestClass, IClassFixture<PostgresRoomDirectoryTests.Db>
{
    private readonly Db _db;
    public PostgresRoomDirectoryTests(Db db) => _db = db;
    protected override IRoomDirectory Directory => _db.Directory;

    protected override void Silence(RelayNode node)
    {
        using var cmd = _db.Database.DataSource.CreateCommand("UPDATE relay_nodes SET seen_at = now() - interval '1 minute' WHERE id = $1");
        cmd.Parameters.Add(new() { Value = node.Id });
        cmd.ExecuteNonQuery();
    }

    public sealed class Db : IDisposable
    {
        private readonly Lazy<(PostgresDatabase Db, PostgresRoomDirectory Dir)> _made = new(() =>
        {
            var db = new PostgresDatabase(PostgresTestCluster.CreateDatabase("rooms"));
            return (db, new PostgresRoomDirectory(db));
        });
        public PostgresDatabase Database => _made.Value.Db;
        public PostgresRoomDirectory Directory => _made.Value.Dir;
        public void Dispose()
        {
            if (_made.IsValueCreated) _made.Value.Db.Dispose();
        }
    }
}
