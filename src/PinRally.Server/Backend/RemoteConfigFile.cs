using System.Text.Json;
using System.Text.Json.Nodes;

namespace PinRally.Server.Backend;

/// <summary>
/// The operator's remote configuration: a JSON file of values, read again when it changes. Missing keys take
/// the game's defaults ("android_version" 1, "app_is_open" "true"); a file that can't be read leaves the
/// defaults and the last good values in place.
/// </summary>
public sealed class RemoteConfigFile
{
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["android_version"] = "1",
        ["app_is_open"] = "true",
    };

    private readonly object _lock = new();
    private Dictionary<string, string> _values = new(Defaults, StringComparer.Ordinal);
    private DateTime _readStamp = DateTime.MinValue;

    public RemoteConfigFile(string? path) => FilePath = path;

    public string? FilePath { get; }

    /// <summary>Every value now (defaults under the file's values).</summary>
    public IReadOnlyDictionary<string, string> Values()
    {
        lock (_lock)
        {
            Refresh();
            return new Dictionary<string, string>(_values, StringComparer.Ordinal);
        }
    }

    private void Refresh()
    {
        if (string.IsNullOrEmpty(FilePath) || !File.Exists(FilePath)) return;
        DateTime stamp = File.GetLastWriteTimeUtc(FilePath);
        if (stamp == _readStamp) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is not JsonObject o) throw new JsonException("not a JSON object");
            var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
            foreach (var (k, v) in o)
            {
                if (v is JsonValue jv) values[k] = jv.TryGetValue(out string? s) ? s : jv.ToJsonString();
            }
            _values = values;
            _readStamp = stamp;
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Console.Error.WriteLine($"Backend - remote configuration '{FilePath}' can't be read ({ex.Message}); keeping the values in use");
        }
    }
}
