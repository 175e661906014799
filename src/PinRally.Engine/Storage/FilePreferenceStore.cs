using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PinRally.Engine.Core;

namespace PinRally.Engine.Storage;

/// <summary>
/// Preference store kept in one JSON file. Changes are held in memory and written by <see cref="Save"/>
/// (the host saves at the end of every frame that changed something, and at quit). A write goes to a
/// temporary file that then replaces the store by rename, so a crash never leaves a half-written store.
/// A write that fails (a full disk, a read-only folder) leaves the last good file in place, keeps the
/// changes pending and is tried again later; the game carries on.
/// At load every entry that reads is kept; an unreadable file or entry is copied aside (bytes as found)
/// and reported, so nothing the player had is rewritten away without a copy.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private enum Kind { Int, Float, Text }
    private readonly Dictionary<string, (Kind Kind, string Value)> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly object _writeLock = new();
    private readonly Action<string, string> _write;
    private bool _dirty;
    private DateTime _lastFailure;
    private int _batchDepth;
    private bool _saveHeld;

    /// <param name="path">The store file.</param>
    /// <param name="write">How the whole file is written (path, text); <see cref="AtomicFile.WriteAllText"/> unless a test sets another.</param>
    public FilePreferenceStore(string path, Action<string, string>? write = null)
    {
        FilePath = path;
        _write = write ?? AtomicFile.WriteAllText;
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    /// <summary>Where a corrupt store (or a copy of it, when only some entries were bad) was kept, when one was found at load.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>Keys of the entries that could not be read at load and were left out of the store.</summary>
    public IReadOnlyList<string> SetAsideKeys { get; private set; } = Array.Empty<string>();

    /// <summary>Why the last write failed; null once a write has gone through.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>How long after a failed write the end-of-frame save waits before it tries again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    // ---------------- loading ----------------

    private void Load()
    {
        // A temporary file is only left behind by an interrupted write (the store itself is intact); a folder
        // in its place would fail every save and is moved aside.
        AtomicFile.ClearTemporary(FilePath + ".tmp");
        if (Directory.Exists(FilePath))
        {
            // Something made a folder where the store belongs: move it out of the way so saves can land.
            string aside = AsidePath();
            try { Directory.Move(FilePath, aside); CorruptCopyPath = aside; }
            catch (Exception ex) when (AtomicFile.IsWriteFault(ex)) { }
            Log.Error($"PreferenceStore - '{FilePath}' can't be read (it is a folder); kept as '{CorruptCopyPath}', starting empty");
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (AtomicFile.IsWriteFault(ex))
        {
            // Unreadable as a file (permissions, a device error): left where it is, never written over unread.
            Log.Error($"PreferenceStore - '{FilePath}' can't be read ({ex.Message}); starting empty");
            CorruptCopyPath = null;
            return;
        }

        string text;
        bool badBytes = false;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            // Read what can be read; the original bytes are copied aside below before anything rewrites them.
            text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
            badBytes = true;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        var bad = new List<string>();
        string? fault = ReadEntries(text, bad);
        if (fault == null && bad.Count == 0 && !badBytes) return;

        if (_values.Count == 0)
        {
            // Nothing in it reads: the file goes aside whole and the store starts empty.
            string aside = AsidePath();
            try { File.Move(FilePath, aside); CorruptCopyPath = aside; }
            catch (Exception ex) when (AtomicFile.IsWriteFault(ex)) { CorruptCopyPath = null; }
            SetAsideKeys = bad;
            Log.Error($"PreferenceStore - '{FilePath}' can't be read ({fault ?? Describe(bad, badBytes)}); kept as '{CorruptCopyPath}', starting empty");
            return;
        }

        // Some entries read: they stay; the file as found is copied aside for the rest, then rewritten clean.
        string copy = AsidePath();
        try { File.Copy(FilePath, copy); CorruptCopyPath = copy; }
        catch (Exception ex) when (AtomicFile.IsWriteFault(ex)) { CorruptCopyPath = null; }
        SetAsideKeys = bad;
        _dirty = CorruptCopyPath != null; // never rewrite the only copy of what could not be read
        string what = fault != null ? $"{fault}; {Describe(bad, badBytes)}" : Describe(bad, badBytes);
        Log.Error($"PreferenceStore - '{FilePath}' is partly unreadable ({what}); kept {_values.Count} entries, copy of the file as '{CorruptCopyPath}'");
    }

    private static string Describe(List<string> bad, bool badBytes)
    {
        var parts = new List<string>();
        if (badBytes) parts.Add("text that is not UTF-8");
        if (bad.Count > 0) parts.Add("entries set aside: " + string.Join(", ", bad.Select(k => $"'{k}'")));
        return parts.Count == 0 ? "nothing set aside" : string.Join("; ", parts);
    }

    /// <summary>
    /// Reads the entries of the store text one by one: every entry that reads is kept (the first of a repeated
    /// key), every other key goes to <paramref name="bad"/>. The result is why reading stopped early, or null.
    /// </summary>
    private string? ReadEntries(string text, List<string> bad)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 16,
        });
        try
        {
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return null;
                string key = reader.GetString() ?? "";
                if (!reader.Read()) return "the file ends early";
                using var value = JsonDocument.ParseValue(ref reader);
                if (_values.ContainsKey(key)) { bad.Add(key); continue; }
                if (TryEntry(value.RootElement, out var entry)) _values[key] = entry;
                else bad.Add(key);
            }
            return "the file ends early";
        }
        catch (JsonException ex)
        {
            return ex.Message;
        }
    }

    private static bool TryEntry(JsonElement e, out (Kind, string) entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object ||
            !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String ||
            !e.TryGetProperty("v", out var v) || v.ValueKind != JsonValueKind.String)
            return false;
        string value = v.GetString()!;
        switch (t.GetString())
        {
            case "i" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                entry = (Kind.Int, value);
                return true;
            case "f" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _):
                entry = (Kind.Float, value);
                return true;
            case "s":
                entry = (Kind.Text, value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A name beside the store for a kept copy; never one that is already taken.</summary>
    private string AsidePath() => AtomicFile.AsideName(FilePath);

    // ---------------- values ----------------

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

    // ---------------- saving ----------------

    /// <summary>
    /// Holds back every save until the returned scope ends, then writes once: changes that belong together
    /// (one match result touching several records) reach the file in one write or not at all.
    /// </summary>
    public IDisposable BeginBatch()
    {
        lock (_lock) _batchDepth++;
        return new Batch(this);
    }

    private void EndBatch()
    {
        bool save;
        lock (_lock)
        {
            if (--_batchDepth > 0) return;
            save = _saveHeld;
            _saveHeld = false;
        }
        if (save) Save();
    }

    private sealed class Batch(FilePreferenceStore store) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            store.EndBatch();
        }
    }

    /// <summary>Writes pending changes now; a failed write keeps them pending (see <see cref="TrySave"/>).</summary>
    public void Save() => TrySave();

    /// <summary>The end-of-frame save: pending changes are written, but after a failure only once the retry time has come.</summary>
    public bool SaveIfDue()
    {
        lock (_lock)
            if (LastWriteError != null && DateTime.UtcNow - _lastFailure < RetryInterval) return false;
        return TrySave();
    }

    /// <summary>Writes pending changes now; false when the write failed (the changes stay pending and are tried again).</summary>
    public bool TrySave()
    {
        lock (_writeLock)
        {
            string json;
            lock (_lock)
            {
                if (_batchDepth > 0) { _saveHeld = true; return true; }
                if (!_dirty && File.Exists(FilePath)) return true;
                var root = new JsonObject();
                foreach (var (key, (kind, value)) in _values)
                    root[key] = new JsonObject { ["t"] = kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }, ["v"] = value };
                json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                _dirty = false;
            }
            try
            {
                _write(FilePath, json);
            }
            catch (Exception ex) when (AtomicFile.IsWriteFault(ex))
            {
                lock (_lock)
                {
                    _dirty = true;
                    _lastFailure = DateTime.UtcNow;
                    LastWriteError = ex.Message;
                }
                if (!StorageFaults.Report(StorageFaults.Preferences, ex.Message))
                    Log.Warning($"PreferenceStore - '{FilePath}' can't be written ({ex.Message}); the last saved copy is kept and the write is tried again");
                return false;
            }
            bool wasFailing;
            lock (_lock) { wasFailing = LastWriteError != null; LastWriteError = null; }
            if (wasFailing)
            {
                StorageFaults.Recovered(StorageFaults.Preferences);
                Log.Info($"PreferenceStore - '{FilePath}' saved again");
            }
            return true;
        }
    }
}
