using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using PinRally.Engine.Core;

namespace PinRally.Engine.Storage;

/// <summary>
/// Preference store kept in one JSON file. Changes are held in memory and written by <see cref="Save"/>
/// (the host saves at the end of every frame that changed something, and at quit). A write goes to a
/// temporary file that then replaces the store by rename, so a crash never leaves a half-written store.
/// A file that can't be read is kept aside under another name and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private enum Kind { Int, Float, Text }
    private readonly Dictionary<string, (Kind Kind, string Value)> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;

    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    /// <summary>Where a corrupt store was moved, when one was found at load.</summary>
    public string? CorruptCopyPath { get; private set; }

    private void Load()
    {
        string tmp = FilePath + ".tmp";
        if (File.Exists(tmp))
        {
            // A temporary file is only left behind by an interrupted write: the store itself is intact.
            try { File.Delete(tmp); } catch (IOException) { }
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o["t"] is not JsonValue t || o["v"] is not JsonValue v)
                    throw new JsonException($"entry '{key}' is malformed");
                Kind kind = t.GetValue<string>() switch
                {
                    "i" => Kind.Int, "f" => Kind.Float, "s" => Kind.Text,
                    var other => throw new JsonException($"entry '{key}' has unknown type '{other}'"),
                };
                _values[key] = (kind, v.GetValue<string>());
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            CorruptCopyPath = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, CorruptCopyPath); }
            catch (IOException) { CorruptCopyPath = null; }
            Log.Error($"PreferenceStore - '{FilePath}' can't be read ({ex.Message}); kept as '{CorruptCopyPath}', starting empty");
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int &&
                   int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float &&
                   float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Value : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Set(key, Kind.Text, value ?? "");

    private void Set(string key, Kind kind, string value)
    {
        lock (_lock) { _values[key] = (kind, value); _dirty = true; }
    }

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public void DeleteKey(string key) { lock (_lock) { if (_values.Remove(key)) _dirty = true; } }

    public void DeleteAll() { lock (_lock) { _values.Clear(); _dirty = true; } }

    public IReadOnlyCollection<string> Keys { get { lock (_lock) return _values.Keys.ToArray(); } }

    public void Save()
    {
        string json;
        lock (_lock)
        {
            if (!_dirty && File.Exists(FilePath)) return;
            var root = new JsonObject();
            foreach (var (key, (kind, value)) in _values)
                root[key] = new JsonObject { ["t"] = kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }, ["v"] = value };
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        AtomicFile.WriteAllText(FilePath, json);
    }
}
