namespace PinRally.Server.Matchmaking;

/// <summary>
/// The directory of one server process, in memory: the same join-or-create as the shared one, under one lock.
/// With no shared directory configured the game searches on its relay directly (the relay's own index does the
/// same in one step), so this serves a client that asks the backend anyway and the single-process tests.
/// </summary>
public sealed class LocalRoomDirectory : IRoomDirectory
{
    private readonly object _gate = new();
    private readonly Func<DateTime> _now;
    private readonly Dictionary<string, (RelayNode Node, DateTime Seen)> _nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    // Waiting rooms per scope and key, oldest first: a seat is found without looking at other tiers' rooms.
    private readonly Dictionary<string, LinkedList<Room>> _waiting = new(StringComparer.Ordinal);

    public LocalRoomDirectory(Func<DateTime>? now = null) { _now = now ?? (() => DateTime.UtcNow); }

    public bool IsShared => false;

    public void Announce(RelayNode node)
    {
        lock (_gate) _nodes[node.Id] = (node, _now());
    }

    public DirectorySeat TakeSeat(SeatRequest q)
    {
        lock (_gate)
        {
            var now = _now();
            string key = q.Scope + "\u0001" + q.MatchKey + "\u0001" + q.MaxPlayers;
            if (_waiting.TryGetValue(key, out var list))
            {
                for (var n = list.First; n != null;)
                {
                    var next = n.Next;
                    var room = n.Value;
                    bool alive = _nodes.TryGetValue(room.Node.Id, out var seen) && now - seen.Seen < DirectoryTiming.NodeAlive;
                    if (!alive || now - room.Created >= DirectoryTiming.SeatWait) Drop(room);
                    else if (room.Creator != q.UserId)
                    {
                        if (++room.Seats >= room.MaxSeats) Unlist(room);
                        return new DirectorySeat(room.Node, room.Name, false);
                    }
                    n = next;
                }
            }
            if (!_nodes.ContainsKey(q.Nearest.Id)) _nodes[q.Nearest.Id] = (q.Nearest, now);
            string name;
            do name = DirectoryTiming.NewRoomName(); while (_rooms.ContainsKey(name));
            var made = new Room(name, _nodes[q.Nearest.Id].Node, key, q.UserId, q.MaxPlayers, now) { Seats = 1 };
            _rooms[name] = made;
            if (made.Seats < made.MaxSeats)
            {
                if (!_waiting.TryGetValue(key, out list)) _waiting[key] = list = new();
                made.Listed = list.AddLast(made);
            }
            return new DirectorySeat(made.Node, name, true);
        }
    }

    public void RoomDone(string relayId, string room)
    {
        lock (_gate)
            if (_rooms.TryGetValue(room, out var r) && r.Node.Id == relayId) Drop(r);
    }

    public void Withdraw(string relayId)
    {
        lock (_gate)
        {
            _nodes.Remove(relayId);
            foreach (var r in _rooms.Values.Where(r => r.Node.Id == relayId).ToList()) Drop(r);
        }
    }

    /// <summary>Rooms the directory still holds (tests).</summary>
    public int RoomCount { get { lock (_gate) return _rooms.Count; } }

    private void Drop(Room r)
    {
        _rooms.Remove(r.Name);
        Unlist(r);
    }

    private void Unlist(Room r)
    {
        if (r.Listed == null) return;
        var list = r.Listed.List!;
        list.Remove(r.Listed);
        r.Listed = null;
        if (list.Count == 0) _waiting.Remove(r.Key);
    }

    public void Dispose() { }

    private sealed class Room(string name, RelayNode node, string key, string creator, int maxSeats, DateTime created)
    {
        public string Name { get; } = name;
        public RelayNode Node { get; } = node;
        public string Key { get; } = key;
        public string Creator { get; } = creator;
        public int MaxSeats { get; } = maxSeats;
        public DateTime Created { get; } = created;
        public int Seats { get; set; }
        public LinkedListNode<Room>? Listed { get; set; }
    }
}
