namespace PinRally.Engine.Storage;

/// <summary>
/// Which of the stores that keep the player's progress can't be written right now. A store reports a failed
/// write and, once a later write goes through, that it has recovered; the game reads this to tell the player,
/// once, that progress can't be saved. Safe to call from worker threads. It never logs: the stores do.
/// </summary>
public static class StorageFaults
{
    public const string Preferences = "preferences";
    public const string CloudStore = "cloud store";
    public const string Database = "realtime database";

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, string> s_failing = new(StringComparer.Ordinal);
    private static int s_failures;

    /// <summary>Raised when a store that was fine fails a write (store, reason); on the reporting thread.</summary>
    public static event Action<string, string>? Failed;

    /// <summary>True when the store was failing before this report (the caller need not log again).</summary>
    public static bool Report(string store, string reason)
    {
        bool already;
        lock (s_lock)
        {
            already = s_failing.ContainsKey(store);
            s_failing[store] = reason;
            if (!already) s_failures++;
        }
        if (!already) Failed?.Invoke(store, reason);
        return already;
    }

    /// <summary>True when the store had been failing.</summary>
    public static bool Recovered(string store)
    {
        lock (s_lock) return s_failing.Remove(store);
    }

    public static bool IsFailing(string store) { lock (s_lock) return s_failing.ContainsKey(store); }

    public static bool AnyFailing { get { lock (s_lock) return s_failing.Count > 0; } }

    /// <summary>How many times a store went from working to failing in this run.</summary>
    public static int FailureCount { get { lock (s_lock) return s_failures; } }

    /// <summary>The failing stores and the last reason each gave.</summary>
    public static IReadOnlyDictionary<string, string> Failing
    {
        get { lock (s_lock) return new Dictionary<string, string>(s_failing, StringComparer.Ordinal); }
    }

    /// <summary>Forgets every fault (a new run in the same process: tests).</summary>
    public static void Reset()
    {
        lock (s_lock) { s_failing.Clear(); s_failures = 0; }
    }
}
