using System.Globalization;
using System.Text.Json.Nodes;
using PinRally.Engine.Core;
using PinRally.Platform.Storage;

namespace PinRally.Platform.Online;

/// <summary>
/// The realtime database on the backend. Every write also goes to a local mirror database, and a read or query
/// the backend does not answer is served from that mirror, so play goes on with the backend down. Requests run
/// in order on one worker thread; completions are called there.
/// </summary>
public sealed class HttpRealtimeDatabase : IRealtimeDatabase
{
    private readonly BackendClient _backend;
    private readonly IRealtimeDatabase _mirror;
    private readonly SerialWorker _worker = new("BackendDatabase");

    public HttpRealtimeDatabase(BackendClient backend, IRealtimeDatabase mirror)
    {
        _backend = backend;
        _mirror = mirror;
    }

    /// <summary>Set when the backend refused the last write (a path that is not the player's own).</summary>
    public int LastWriteStatus { get; private set; }

    private static string NodeAddress(string path) => "api/db/" + string.Join('/', DatabasePath.Split(path));

    public void SetJson(string path, string json)
    {
        string address = NodeAddress(path);
        _mirror.SetJson(path, json);
        _worker.Enqueue(() =>
        {
            var r = _backend.Put(address, json);
            LastWriteStatus = r.Status;
            if (r.Reached && !r.Ok) Log.Warning($"Database - write to '{path}' refused ({r.Status})");
        });
    }

    public void GetJson(string path, Action<string?> onComplete)
    {
        string address = NodeAddress(path);
        _worker.Enqueue(() =>
        {
            var r = _backend.Get(address);
            if (r.Ok && r.Body.Length <= BackendClient.MaxValueBytes) { onComplete(r.Body); return; }
            if (r.Ok) Log.Warning($"Database - '{path}' answered a value over {BackendClient.MaxValueBytes} characters; using the local copy");
            if (r.NotFound) { onComplete(null); return; }
            _mirror.GetJson(path, onComplete);
        });
    }

    public void QueryOrderByChildLimitToLast(string parentPath, string orderByChild, int limitToLast, Action<IReadOnlyList<DatabaseChild>> onComplete)
    {
        if (!DatabasePath.IsValidSegment(orderByChild)) throw new ArgumentException("bad child name", nameof(orderByChild));
        string address = "api/db-query/" + string.Join('/', DatabasePath.Split(parentPath)) +
                         "?orderBy=" + orderByChild + "&limitToLast=" + limitToLast.ToString(CultureInfo.InvariantCulture);
        _worker.Enqueue(() =>
        {
            var r = _backend.Get(address);
            var rows = r.Ok ? ParseChildren(r.Body) : null;
            if (rows != null) { onComplete(rows); return; }
            _mirror.QueryOrderByChildLimitToLast(parentPath, orderByChild, limitToLast, onComplete);
        });
    }

    public void Remove(string path)
    {
        string address = NodeAddress(path);
        _mirror.Remove(path);
        _worker.Enqueue(() => _backend.Delete(address));
    }

    /// <summary>Waits for the queued requests (used when the program ends).</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    private static List<DatabaseChild>? ParseChildren(string body)
    {
        try
        {
            if (JsonNode.Parse(body) is not JsonArray a) return null;
            var list = new List<DatabaseChild>(a.Count);
            foreach (var n in a)
            {
                if (n is not JsonObject o) continue;
                string key = AuthClient.Text(o, "key"), json = AuthClient.Text(o, "json");
                if (key.Length > 0 && json.Length <= BackendClient.MaxValueBytes) list.Add(new DatabaseChild(key, json));
            }
            return list;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException) { return null; }
    }
}
