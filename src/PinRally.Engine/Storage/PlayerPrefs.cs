namespace PinRally.Engine.Storage;

/// <summary>The device preference store the game reads and writes; the host points it at the profile's file.</summary>
public static class PlayerPrefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>
    /// Holds back the store's writes until the returned scope ends, then writes once (null, and nothing to
    /// hold, for a store that writes nothing). Use with <c>using</c>.
    /// </summary>
    public static IDisposable? BeginBatch() => (Store as FilePreferenceStore)?.BeginBatch();
}

/// <summary>An in-memory store: tests and runs that must leave no files.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _v = new(StringComparer.Ordinal);
    public int GetInt(string key, int d = 0) => _v.TryGetValue(key, out var o) && o is int i ? i : d;
    public float GetFloat(string key, float d = 0f) => _v.TryGetValue(key, out var o) && o is float f ? f : d;
    public string GetString(string key, string d = "") => _v.TryGetValue(key, out var o) && o is string s ? s : d;
    public void SetInt(string key, int value) => _v[key] = value;
    public void SetFloat(string key, float value) => _v[key] = value;
    public void SetString(string key, string value) => _v[key] = value ?? "";
    public bool HasKey(string key) => _v.ContainsKey(key);
    public void DeleteKey(string key) => _v.Remove(key);
    public void DeleteAll() => _v.Clear();
    public void Save() { }
}
