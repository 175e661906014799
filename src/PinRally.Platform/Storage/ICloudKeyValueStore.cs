namespace PinRally.Platform.Storage;

/// <summary>
/// The account's cloud key-value store: one text per key. Reads and writes are local and immediate;
/// <see cref="Synchronize"/> pushes them to the store's backing copy and reports on a worker thread.
/// </summary>
public interface ICloudKeyValueStore
{
    /// <summary>The text under the key, or null when nothing is stored there.</summary>
    string? GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void RemoveKey(string key);
    /// <summary>A copy of every key held now.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>
    /// Starts a synchronisation; <paramref name="onComplete"/> is called once with the outcome, on a worker
    /// thread. Callers only record the outcome there and act on it from the main thread.
    /// </summary>
    void Synchronize(Action<bool>? onComplete);
}
