namespace PinRally.Server.Relay;

/// <summary>One room: its members, properties, options, networked objects and buffer.</summary>
internal sealed class RelayRoom
{
    public RelayRoom(string name, string scope, int maxPlayers)
    {
        Name = name;
        Scope = scope;
        MaxPlayers = maxPlayers;
    }

    public string Name { get; }
    public string Scope { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; set; } = true;
    public int PlayerTtlMs { get; set; }
    public int EmptyRoomTtlMs { get; set; }
    public string[] LobbyKeys { get; set; } = [];
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Members in actor-number order, active and inactive.</summary>
    public List<RelayActor> Actors { get; } = new();
    public int NextActorNr { get; set; } = 1;
    public int NextViewId { get; set; } = 1;
    public int MasterActorNr { get; set; }
    public Dictionary<int, RelayView> Views { get; } = new();
    public List<RelayBufferedMessage> Buffer { get; } = new();

    /// <summary>When the room lost its last member (for the empty-room time-to-live); -1 while it has members.</summary>
    public long EmptySinceMs { get; set; } = -1;
    public bool Removed { get; set; }

    public bool HasFreePlace => Actors.Count < MaxPlayers;

    public RelayActor? Find(int actorNr)
    {
        foreach (var a in Actors) if (a.ActorNr == actorNr) return a;
        return null;
    }

    public IEnumerable<RelayActor> ActiveActors()
    {
        foreach (var a in Actors) if (a.IsActive) yield return a;
    }

    /// <summary>The master client: the lowest active actor number, or 0 when nobody is active.</summary>
    public int LowestActiveActor()
    {
        foreach (var a in Actors) if (a.IsActive) return a.ActorNr;
        return 0;
    }

    /// <summary>Whether the room's lobby-visible properties hold every expected value.</summary>
    public bool Matches(IReadOnlyDictionary<string, object?> expected)
    {
        foreach (var (k, v) in expected)
        {
            if (Array.IndexOf(LobbyKeys, k) < 0) return false;
            if (!Properties.TryGetValue(k, out var have) || !Equals(have, v)) return false;
        }
        return true;
    }
}
