using System.Text.Json.Nodes;

namespace PinRally.Platform.Online;

/// <summary>
/// Remote configuration on the backend: the operator's values as one JSON object of texts. A fetch that is not
/// answered or not understood gives none, and the caller keeps its defaults.
/// </summary>
public sealed class RemoteConfigClient
{
    private readonly BackendClient _backend;

    public RemoteConfigClient(BackendClient backend) => _backend = backend;

    /// <summary>Fetches every value now (blocking; call from a worker thread).</summary>
    public IReadOnlyDictionary<string, string>? Fetch()
    {
        var r = _backend.Get("api/config");
        if (!r.Ok) return null;
        try
        {
            if (JsonNode.Parse(r.Body) is not JsonObject o) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in o)
            {
                if (v is JsonValue jv)
                    values[k] = jv.TryGetValue(out string? s) ? s : jv.ToJsonString();
            }
            return values;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
