namespace PinRally;

/// <summary>
/// The weighted draws of the reward tables. Weights are parts per million against one uniform integer
/// r from 0 to 1,000,000 inclusive. Each table is read with its own rule for ties and zero weights, and
/// the rules are not interchangeable: a box of boxes, a box opening and a clear-reward card each keep the
/// odds their tables were tuned for. Every rule answers an index inside the list or -1, never beyond it.
/// </summary>
public static class WeightedDraw
{
    /// <summary>Exclusive upper end of a draw: r lies in [0, MAX).</summary>
    public const int MAX = 1000001;

    /// <summary>One draw r in [0, 1,000,000].</summary>
    public static int Roll() => GameRandom.Range(0, MAX);

    /// <summary>Zero weights are skipped; the first index whose running sum reaches r (sum >= r). -1 when none does.</summary>
    public static int FirstNonZeroReaching(IReadOnlyList<int>? weights, int r)
    {
        if (weights == null) return -1;
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] == 0) continue;
            sum += weights[i];
            if (r <= sum) return i;
        }
        return -1;
    }

    /// <summary>Every weight counted, zero ones too; the first index whose running sum reaches r. -1 when none does.</summary>
    public static int FirstReaching(IReadOnlyList<int>? weights, int r, int count = int.MaxValue)
    {
        if (weights == null) return -1;
        long sum = 0;
        int n = Math.Min(count, weights.Count);
        for (int i = 0; i < n; i++)
        {
            sum += weights[i];
            if (sum >= r) return i;
        }
        return -1;
    }

    /// <summary>Every weight counted; the first index whose running sum exceeds r (sum > r). -1 when none does.</summary>
    public static int FirstExceeding(IReadOnlyList<int>? weights, int r)
    {
        if (weights == null) return -1;
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return -1;
    }

    /// <summary>As <see cref="FirstExceeding"/>, but a draw that lands nowhere takes the first entry (0; -1 only for an empty list).</summary>
    public static int FirstExceedingOrFirst(IReadOnlyList<int>? weights, int r)
    {
        if (weights == null || weights.Count == 0) return -1;
        int i = FirstExceeding(weights, r);
        return i < 0 ? 0 : i;
    }
}
