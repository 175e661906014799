using System.Text.Json;
using System.Text.Json.Nodes;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Storage;

namespace PinRally.Platform.Online;

/// <summary>
/// The account's cloud key-value store on the backend, with this machine's copy in a file of the profile.
/// Reads and writes are local and immediate; every value carries the time it was set. A synchronisation sends
/// the values changed here with the store's change number of the last answer, and takes back what changed on
/// the account since (all of it the first time); for each key the newer value wins on both sides, so an empty
/// or older copy never replaces newer data. A value the backend refuses (over the account's quota) stays here,
/// marked to be sent again. A removal is kept as a dated tombstone until the
/// backend has it. With the backend unreachable the local copy is kept on disk and stands in until it answers.
/// </summary>
public sealed class HttpCloudKeyValueStore : ICloudKeyValueStore
{
    private sealed class Entry
    {
        public string? Value;
        public long Stamp;
        public bool Dirty;
    }

    private readonly BackendClient _backend;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly SerialWorker _worker = new("BackendCloudStore");
    private readonly Func<long> _clock;
    private long _seq;

    // The change number is kept in the file beside the entries under a name no cloud key can have.
    private const string SeqKey = "#seq";

    public HttpCloudKeyValueStore(BackendClient backend, string filePath, Func<long>? clock = null)
    {
        _backend = backend;
        FilePath = filePath;
        _clock = clock ?? (() => DateTime.UtcNow.Ticks);
        Load();
    }

    /// <summary>The store of one account in a profile folder.</summary>
    public static HttpCloudKeyValueStore ForAccount(BackendClient backend, string profileDir, string userId) =>
        new(backend, Path.Combine(profileDir, "cloud-" + DatabasePath.Join(userId) + ".json"));

    public string FilePath { get; }

    /// <summary>Whether the last synchronisation reached the backend (false: only the local copy was kept).</summary>
    public bool LastSyncReachedBackend { get; private set; }

    public string? GetString(string key)
    {
        lock (_lock) return _entries.TryGetValue(key, out var e) ? e.Value : null;
    }

    public void SetString(string key, string value) => Put(key, value ?? "");

    public bool HasKey(string key) { lock (_lock) return _entries.TryGetValue(key, out var e) && e.Value != null; }

    public void RemoveKey(string key)
    {
        lock (_lock) if (!_entries.ContainsKey(key)) return;
        Put(key, null);
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_lock) return _entries.Where(p => p.Value.Value != null).Select(p => p.Key).ToArray(); }
    }

    /// <summary>The time a key's value was set (ticks, UTC); 0 when the key is unknown.</summary>
    public long StampOf(string key) { lock (_lock) return _entries.TryGetValue(key, out var e) ? e.Stamp : 0; }

    private void Put(string key, string? value)
    {
        lock (_lock)
        {
            _entries.TryGetValue(key, out var e);
            long now = _clock();
            // Stamps of one key only go up, even when the clock steps back.
            long stamp = e == null ? now : Math.Max(now, e.Stamp + 1);
            _entries[key] = new Entry { Value = value, Stamp = stamp, Dirty = true };
        }
    }

    public void Synchronize(Action<bool>? onComplete)
    {
        _worker.Enqueue(() =>
        {
            bool ok = SyncNow();
            onComplete?.Invoke(ok);
        });
    }

    /// <summary>Waits for queued synchronisations (used when the program ends).</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    private bool SyncNow()
    {
        var push = new JsonArray();
        var sent = new Dictionary<string, long>(StringComparer.Ordinal);
        long since;
        lock (_lock)
        {
            foreach (var (k, e) in _entries)
                if (e.Dirty) { push.Add(EntryJson(k, e)); sent[k] = e.Stamp; }
            since = _seq;
        }
        var r = _backend.Post("api/cloud", new JsonObject { ["entries"] = push, ["since"] = since }.ToJsonString());
        var answer = r.Ok ? Parse(r.Body) : null;
        LastSyncReachedBackend = answer != null;
        if (answer is var (merged, seq, refused, reasons))
        {
            lock (_lock)
            {
                // What was sent and taken is the backend's now, unless it changed here meanwhile.
                foreach (var (k, stamp) in sent)
                    if (!refused.Contains(k) && _entries.TryGetValue(k, out var e) && e.Stamp == stamp) e.Dirty = false;
                foreach (var (k, server) in merged)
                {
                    if (_entries.TryGetValue(k, out var local) && local.Stamp > server.Stamp) continue;
                    _entries[k] = server;
                }
                _seq = seq;
            }
            // Each refused entry stays to be sent again (one past the most a call stores goes with the next).
            if (refused.Count > 0)
                Log.Warning($"CloudStore - backend refused {string.Join(", ", refused.Select(k => reasons.TryGetValue(k, out var why) ? k + " (" + why + ")" : k))}; kept on this machine");
        }
        else
        {
            Log.Warning(r.Reached
                ? $"CloudStore - backend refused the synchronisation ({r.Status}); keeping this machine's copy"
                : "CloudStore - backend not reachable; keeping this machine's copy until it is");
        }
        // The local copy is on disk either way: with the backend away, it is the store the game plays on.
        return Flush();
    }

    private static JsonObject EntryJson(string key, Entry e) => new()
    {
        ["key"] = key,
        ["value"] = e.Value,
        ["stamp"] = e.Stamp,
        ["removed"] = e.Value == null,
    };

    /// <summary>The backend's answer: the entries it sends, its change number, the keys it refused.</summary>
    private static (Dictionary<string, Entry> Entries, long Seq, HashSet<string> Refused, Dictionary<string, string> Reasons)? Parse(string body)
    {
        try
        {
            if (JsonNode.Parse(body) is not JsonObject o || o["entries"] is not JsonArray a) return null;
            long seq = o["seq"] is JsonValue q && q.TryGetValue(out long sq) && sq > 0 ? sq : 0;
            var refused = new HashSet<string>(StringComparer.Ordinal);
            if (o["refused"] is JsonArray ra)
                foreach (var n in ra) if (n is JsonValue rv && rv.TryGetValue(out string? rk) && rk != null) refused.Add(rk);
            var reasons = new Dictionary<string, string>(StringComparer.Ordinal);
            if (o["refusals"] is JsonArray why)
                foreach (var n in why)
                    if (n is JsonObject wo && AuthClient.Text(wo, "key") is { Length: > 0 } wk && refused.Contains(wk))
                        reasons[wk] = AuthClient.Text(wo, "reason");
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var n in a)
            {
                if (n is not JsonObject eo) continue;
                string key = AuthClient.Text(eo, "key");
                if (key.Length == 0) continue;
                bool removed = eo["removed"] is JsonValue rv && rv.TryGetValue(out bool b) && b;
                long stamp = eo["stamp"] is JsonValue sv && sv.TryGetValue(out long s) ? s : 0;
                string? value = removed ? null : AuthClient.Text(eo, "value");
                // A value larger than any record is not kept in the profile; this machine's copy stands.
                if (value != null && value.Length > BackendClient.MaxValueBytes)
                {
                    Log.Warning($"CloudStore - backend sent '{key}' over {BackendClient.MaxValueBytes} characters; not taken");
                    continue;
                }
                result[key] = new Entry { Value = value, Stamp = stamp, Dirty = false };
            }
            return (result, seq, refused, reasons);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException) { return null; }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is not JsonObject root) throw new JsonException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (key == SeqKey)
                {
                    _seq = node is JsonValue sv && sv.TryGetValue(out long seq) && seq > 0 ? seq : 0;
                    continue;
                }
                if (node is not JsonObject eo) continue;
                _entries[key] = new Entry
                {
                    Value = eo["v"] is JsonValue v && v.TryGetValue(out string? s) ? s : null,
                    Stamp = eo["t"] is JsonValue t && t.TryGetValue(out long l) ? l : 0,
                    Dirty = eo["d"] is JsonValue d && d.TryGetValue(out bool b) && b,
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException)
        {
            _entries.Clear();
            string aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside); } catch (IOException) { }
            Log.Error($"CloudStore - '{FilePath}' can't be read ({ex.Message}); kept as '{aside}', taking the account's copy");
        }
    }

    /// <summary>Writes this machine's copy now; true when the file holds it.</summary>
    public bool Flush()
    {
        string json;
        lock (_lock)
        {
            var root = new JsonObject();
            foreach (var (k, e) in _entries) root[k] = new JsonObject { ["v"] = e.Value, ["t"] = e.Stamp, ["d"] = e.Dirty };
            if (_seq > 0) root[SeqKey] = _seq;
            json = root.ToJsonString();
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"CloudStore - write failed: {ex.Message}");
            return false;
        }
    }
}
