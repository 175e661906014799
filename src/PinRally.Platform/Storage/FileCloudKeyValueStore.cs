using System.Text.Json;
using System.Text.Json.Nodes;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Platform.Storage;

/// <summary>
/// The cloud key-value store kept as one JSON file in the profile folder. Values live in memory and reach the
/// file when the store synchronises (on a worker thread, like the hosted store), written atomically so an
/// interrupted write never loses the previous copy. A file that can't be read is kept aside and reported.
/// </summary>
public sealed class FileCloudKeyValueStore : ICloudKeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly object _writeLock = new();

    public FileCloudKeyValueStore(string path)
    {
        FilePath = path;
        Load();
    }

    /// <summary>The store file in the given profile folder.</summary>
    public static FileCloudKeyValueStore InProfile(string profileDir) =>
        new(Path.Combine(profileDir, "cloud-store.json"));

    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved at load, when one was found.</summary>
    public string? CorruptCopyPath { get; private set; }

    /// <summary>When false, synchronisations report failure (tests of the retry paths).</summary>
    public bool Online { get; set; } = true;

    private void Load()
    {
        bool folder = Directory.Exists(FilePath);
        if (!folder && !File.Exists(FilePath)) return;
        try
        {
            if (folder) throw new IOException("it is a folder");
            // Bytes that are not UTF-8 are not read as other letters and written back: the file goes aside as it is.
            var root = JsonNode.Parse(File.ReadAllText(FilePath, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true))) as JsonObject
                       ?? throw new JsonException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v || !v.TryGetValue(out string? text))
                    throw new JsonException($"entry '{key}' is not a text");
                _values[key] = text;
            }
        }
        // A repeated key is an ArgumentException of the JSON object: as unreadable as any other fault.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or ArgumentException
                                       or System.Text.DecoderFallbackException or UnauthorizedAccessException)
        {
            _values.Clear();
            CorruptCopyPath = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try
            {
                if (folder) Directory.Move(FilePath, CorruptCopyPath);
                else File.Move(FilePath, CorruptCopyPath);
            }
            catch (Exception move) when (AtomicFile.IsWriteFault(move)) { CorruptCopyPath = null; }
            Log.Error($"CloudStore - '{FilePath}' can't be read ({ex.Message}); kept as '{CorruptCopyPath}', starting empty");
        }
    }

    public string? GetString(string key)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) ? v : null;
    }

    public void SetString(string key, string value)
    {
        lock (_lock) _values[key] = value ?? "";
    }

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public void RemoveKey(string key) { lock (_lock) _values.Remove(key); }

    public IReadOnlyList<string> Keys { get { lock (_lock) return _values.Keys.ToArray(); } }

    public void Synchronize(Action<bool>? onComplete)
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            bool ok = Online && TryFlush();
            onComplete?.Invoke(ok);
        });
    }

    /// <summary>Writes the current values now, on the calling thread; true when the file holds them.</summary>
    public bool Flush() => TryFlush();

    private bool TryFlush()
    {
        // One writer at a time; a later snapshot never loses to an earlier one.
        lock (_writeLock)
        {
            string json;
            lock (_lock)
            {
                var root = new JsonObject();
                foreach (var (k, v) in _values) root[k] = v;
                json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            }
            try
            {
                AtomicFile.WriteAllText(FilePath, json);
            }
            catch (Exception ex) when (AtomicFile.IsWriteFault(ex))
            {
                // The last good file stays; the values are still held and go out with the next synchronisation.
                if (!StorageFaults.Report(StorageFaults.CloudStore, ex.Message))
                    Log.Warning($"CloudStore - write failed: {ex.Message}");
                return false;
            }
            if (StorageFaults.Recovered(StorageFaults.CloudStore)) Log.Info($"CloudStore - '{FilePath}' saved again");
            return true;
        }
    }
}
