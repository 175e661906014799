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

    /// <summary>How many times one write is made again over a record others keep writing before it is let go.</summary>
    public int MaxStaleRounds { get; init; } = 8;

    // The version each record was last seen at (read or written here); a write names it, so the backend can
    // refuse a write made from a copy someone has written over since. Only the worker thread uses it.
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);

    /// <summary>Set when the backend refused the last write (a path that is not the player's own).</summary>
    public int LastWriteStatus { get; private set; }

    /// <summary>
    /// Decides a write the backend refused because the record was written since it was read: given the path, the
    /// stored copy and the text this write meant to store, the text to write over the stored copy now (the change
    /// made again on it) or null to keep the stored copy. Called on the worker thread; unset, the write is made
    /// again as it was.
    /// </summary>
    public Func<string, string, string, string?>? ResolveStale { get; set; }

    /// <summary>Called on the worker thread with a record's stored copy when a stale write kept it (the mirror has it too).</summary>
    public Action<string, string>? StoredKept { get; set; }

    private static string NodeAddress(string path) => "api/db/" + string.Join('/', DatabasePath.Split(path));

    public void SetJson(string path, string json)
    {
        string address = NodeAddress(path);
        _mirror.SetJson(path, json);
        _worker.Enqueue(() => WriteNow(path, address, json));
    }

    private void WriteNow(string path, string address, string json)
    {
        for (int round = 0; round < MaxStaleRounds; round++)
        {
            var r = _backend.Put(address, json, _versions.GetValueOrDefault(address));
            LastWriteStatus = r.Status;
            if (r.Ok)
            {
                _versions[address] = r.Version;
                return;
            }
            if (!r.Stale)
            {
                // Refused (a ranking row beyond what the game can pay, a quota, a path not ours): the local copy
                // stands and the write is not made again.
                if (r.Reached) Log.Warning($"Database - write to '{path}' refused ({r.Status}{Reason(r.Body)})");
                return;
            }
            // Someone wrote the record since this copy was read: read it again and decide on the stored copy.
            var stored = _backend.Get(address);
            if (stored.NotFound) { _versions[address] = 0; continue; }
            if (!stored.Ok || stored.Body.Length > BackendClient.MaxValueBytes)
            {
                Log.Warning($"Database - write to '{path}' was stale and the stored copy can't be read ({stored.Status}); kept locally");
                return;
            }
            _versions[address] = stored.Version;
            string? again = ResolveStale == null ? json : ResolveStale(path, stored.Body, json);
            if (again == null)
            {
                _mirror.SetJson(path, stored.Body);
                StoredKept?.Invoke(path, stored.Body);
                return;
            }
            if (again != json) _mirror.SetJson(path, again);
            json = again;
            // Two sessions that keep meeting on one record step apart a little, so one gets through.
            Thread.Sleep(Random.Shared.Next(0, 5 * (round + 1)));
        }
        Log.Warning($"Database - '{path}' kept changing under this write ({MaxStaleRounds} tries); kept locally");
    }

    // The backend's reason for a refusal, when it gave one.
    private static string Reason(string body)
    {
        try { return JsonNode.Parse(body) is JsonObject o && AuthClient.Text(o, "reason") is { Length: > 0 } why ? ": " + why : ""; }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException) { return ""; }
    }

    public void GetJson(string path, Action<string?> onComplete)
    {
        string address = NodeAddress(path);
        _worker.Enqueue(() =>
        {
            var r = _backend.Get(address);
            if (r.Ok) _versions[address] = r.Version;
            else if (r.NotFound) _versions[address] = 0;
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
        _worker.Enqueue(() =>
        {
            // A removal names the version too; one that meets a newer copy removes that one, seen now.
            for (int round = 0; round < MaxStaleRounds; round++)
            {
                var r = _backend.Delete(address, _versions.GetValueOrDefault(address));
                if (!r.Stale) { if (r.Ok) _versions[address] = 0; return; }
                _versions[address] = r.Version;
            }
        });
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
