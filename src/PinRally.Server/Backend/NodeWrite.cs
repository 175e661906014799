namespace PinRally.Server.Backend;

/// <summary>
/// One record write as the store checks it: the node, its text, its owner and the owner's quota (none for a
/// row no player owns), the version the writer read it at, and for a player's own ranking row how far it may rise.
/// </summary>
public sealed record NodeWrite(string Parent, string Key, string Json)
{
    /// <summary>Written whatever version is stored (the backend's own writes, never a player's).</summary>
    public const long AnyVersion = -1;

    /// <summary>The version of a node that is not stored: a write naming it makes the node.</summary>
    public const long Absent = 0;

    public string? OwnerId { get; init; }
    public long QuotaBytes { get; init; } = long.MaxValue;

    /// <summary>The stored version this write was made from; <see cref="Absent"/> for a new node.</summary>
    public long ExpectedVersion { get; init; } = AnyVersion;

    /// <summary>For a player's own ranking row: the limits its score is held to; none for any other node.</summary>
    public RankingRise? Rise { get; init; }
}

/// <summary>
/// How far a ranking row may rise: by at most <see cref="PerEntry"/> for every league entry recorded for the
/// owner since their last row was taken, and never above <see cref="Cap"/>. A fall is always taken.
/// </summary>
public sealed record RankingRise(int Score, int PerEntry, int Cap)
{
    /// <summary>The highest score a row may rise to from the stored score with that many fresh entries.</summary>
    public long Bound(long storedScore, long freshEntries) =>
        Math.Max(storedScore, Math.Min(Cap, storedScore + freshEntries * (long)PerEntry));

    public bool Allows(long storedScore, long freshEntries) => Score <= Bound(storedScore, freshEntries);

    /// <summary>The score of a stored row ("m_iScore" as a whole number); 0 for none or a row without one.</summary>
    public static long ScoreOf(string? json)
    {
        if (json == null) return 0;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("m_iScore", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number
                   && v.TryGetInt64(out long n) ? Math.Max(0, n) : 0;
        }
        catch (System.Text.Json.JsonException) { return 0; }
    }
}

/// <summary>What became of a record write, and the node's version after it (the stored one when not written).</summary>
public readonly record struct NodePut(NodePutOutcome Outcome, long Version, long StoredScore = 0, long FreshEntries = 0)
{
    public bool Stored => Outcome == NodePutOutcome.Stored;
}

public enum NodePutOutcome { Stored = 0, Stale = 1, OverQuota = 2, RiseTooHigh = 3 }

/// <summary>A stored node's text and version (1 for its first write, one more for every write after).</summary>
public readonly record struct StoredNode(string Json, long Version);
