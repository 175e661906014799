using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally;

/// <summary>
/// The networked objects of the current room by view id: made when the relay reports them (the owner's own
/// request included), handed their remote calls and streamed states, removed when the relay destroys them.
/// A rejoin replays the creations; an object already known is kept, not made twice.
/// </summary>
public sealed class NetworkObjects
{
    private readonly Dictionary<int, GameObject> _objects = new();
    private readonly Dictionary<int, Action<GameObject>> _pending = new();
    private int _nextRequest = 1;

    public int Count => _objects.Count;
    public GameObject? Find(int viewId) => _objects.TryGetValue(viewId, out var go) && go.IsAlive ? go : null;

    /// <summary>Asks the relay for a networked object of the template; <paramref name="onMade"/> runs when it exists.</summary>
    public bool Instantiate(RelayClient client, string path, Vector3 position, Quaternion rotation, Action<GameObject>? onMade)
    {
        int request = _nextRequest++;
        if (!client.Instantiate(request, path, position, rotation, [])) return false;
        if (onMade != null) _pending[request] = onMade;
        return true;
    }

    public void OnCreated(RelayObjectInfo info)
    {
        if (Find(info.ViewId) is { } known)
        {
            known.GetComponent<NetworkObjectReceiver>()?.OnNetworkInstantiate();
            return;
        }
        var go = (ResourceMgr.Exists ? ResourceMgr.Instance.SpawnGameObject(info.Path) : null) ?? new GameObject(info.Path);
        go.transform.position = info.Position;
        go.transform.rotation = info.Rotation;
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.ViewId = info.ViewId;
        view.OwnerActorNr = info.Owner;
        view.IsMine = info.IsMine;
        _objects[info.ViewId] = go;
        go.GetComponent<NetworkObjectReceiver>()?.OnNetworkInstantiate();
        if (info.IsMine && _pending.Remove(info.RequestId, out var onMade)) onMade(go);
    }

    public void OnRpc(RelayRpc call)
    {
        var receiver = Find(call.ViewId)?.GetComponent<NetworkObjectReceiver>();
        if (receiver == null) { Log.Warning("NetworkObjects - a call for an object this client does not have"); return; }
        receiver.Invoke(call.Method, call.Args);
    }

    public void OnStream(RelayStreamState state) =>
        Find(state.ViewId)?.GetComponent<NetworkTransformView>()?.ReadStream(state.Values, state.ServerTime);

    public void OnDestroyed(int viewId)
    {
        if (_objects.Remove(viewId, out var go) && go.IsAlive) GameObject.Destroy(go);
    }

    /// <summary>Buffered calls an owner sends to the others: replayed to whoever joins or rejoins later.</summary>
    public static bool SendBufferedCall(RelayClient client, int viewId, string method, params object?[] args) =>
        client.Rpc(viewId, RelayRpcTarget.OthersBuffered, method, args);

    public void Clear()
    {
        _objects.Clear();
        _pending.Clear();
    }
}
