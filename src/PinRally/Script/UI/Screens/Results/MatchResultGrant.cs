namespace PinRally;

/// <summary>
/// Makes sure a match result pays once: the result pop-ups claim the result (the match's rules object, or the
/// stage when no match runs) before they credit anything, and a second opening for the same result pays nothing.
/// </summary>
public static class MatchResultGrant
{
    private static WeakReference<object>? s_last;

    /// <summary>True the first time a result is claimed; false for the result already paid.</summary>
    public static bool Claim(object? match, object? stage)
    {
        object? key = match ?? stage;
        if (key == null) return true;
        if (s_last != null && s_last.TryGetTarget(out var last) && ReferenceEquals(last, key)) return false;
        s_last = new WeakReference<object>(key);
        return true;
    }

    /// <summary>Forgets the last result (a new run).</summary>
    public static void Reset() => s_last = null;
}
