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

    /// <summary>What the buffer's messages cost, in bytes (see <see cref="RelayBufferedMessage.Cost"/>).</summary>
    public long BufferedBytes { get; set; }

    /// <summary>When the room last had no active member; -1 while someone is active.</summary>
    public long AbandonedSinceMs { get; set; } = -1;
    public bool Removed { get; set; }

    /// <summary>A room a directory seat named: the directory hears when it closes or goes.</summary>
    public bool InDirectory { get; set; }

    /// <summary>The directory has been told the room takes nobody more (closed, full or gone).</summary>
    public bool ToldDirectory { get; set; }

    /// <summary>Where the room sits in the waiting-room index, if it does.</summary>
    public LinkedListNode<RelayRoom>? WaitingNode { get; set; }
    public string WaitingKey { get; set; } = "";

    public bool HasFreePlace => Actors.Count < MaxPlayers;

    public bool HasActiveMember
    {
        get
        {
            foreach (var a in Actors) if (a.IsActive) return true;
            return false;
        }
    }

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

    /// <summary>
    /// The room's lobby-visible properties as one text, so rooms a search can land in are found by key: rooms with
    /// equal keys match exactly the same searches.
    /// </summary>
    public string LobbySignature()
    {
        var parts = new List<string>(LobbyKeys.Length);
        foreach (var k in LobbyKeys.Distinct().Order(StringComparer.Ordinal))
            parts.Add(Properties.TryGetValue(k, out var v) && v != null ? SignaturePart(k, v) : k + "=-");
        return string.Join("\u0001", parts);
    }

    /// <summary>The signature a search for exactly these values would land on.</summary>
    public static string SignatureOf(IReadOnlyDictionary<string, object?> expected) =>
        string.Join("\u0001", expected.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Value == null ? p.Key + "=-" : SignaturePart(p.Key, p.Value)));

    private static string SignaturePart(string key, object value) =>
        key + "=" + value.GetType().Name + ":" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);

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
