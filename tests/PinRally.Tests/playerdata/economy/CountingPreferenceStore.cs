using PinRally.Engine.Storage;

namespace PinRally.Tests.playerdata.economy;

/// <summary>An in-memory preference store that counts the writes to each key, so a test can tell how often a record was saved.</summary>
internal sealed class CountingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);

    /// <summary>Writes to keys that hold the record's name (the bare name, or the name with a login suffix).</summary>
    public int WritesOf(string recordName) =>
        _writes.Where(p => p.Key == recordName || p.Key.StartsWith(recordName + "_", StringComparison.Ordinal)).Sum(p => p.Value);

    public void ResetCounts() => _writes.Clear();

    private void Count(string key) => _writes[key] = _writes.TryGetValue(key, out int n) ? n + 1 : 1;

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Count(key); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Count(key); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Count(key); _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public void Save() { }
}
