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
    private readonly Dictionary<int, (GameObject Local, RelayClient Client, Action<GameObject>? OnShared)> _sharing = new();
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

    /// <summary>
    /// Makes an object that already stands in this client's scene a networked one: the relay gives it a view id
    /// and the others a copy of the template at <paramref name="path"/>. The object plays on at once;
    /// <paramref name="onShared"/> runs once it has its view. An object gone before the relay answers is
    /// destroyed on the relay too.
    /// </summary>
    public bool Share(RelayClient client, GameObject local, string path, Action<GameObject>? onShared)
    {
        int request = _nextRequest++;
        if (!client.Instantiate(request, path, local.transform.position, local.transform.rotation, [])) return false;
        _sharing[request] = (local, client, onShared);
        return true;
    }

    /// <summary>Objects shared but not yet answered by the relay.</summary>
    public int SharingCount => _sharing.Count;

    public void OnCreated(RelayObjectInfo info)
    {
        if (info.IsMine && _sharing.Remove(info.RequestId, out var shared))
        {
            if (!shared.Local.IsAlive)
            {
                shared.Client.Destroy(info.ViewId);
                return;
            }
            var mine = shared.Local.GetComponent<NetworkView>() ?? shared.Local.AddComponent<NetworkView>();
            mine.ViewId = info.ViewId;
            mine.OwnerActorNr = info.Owner;
            mine.IsMine = true;
            _objects[info.ViewId] = shared.Local;
            shared.OnShared?.Invoke(shared.Local);
            return;
        }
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
        // Every networked object of the game is a match object: it turns into one when its owner's call comes.
        if (go.GetComponent<NetworkObjectReceiver>() == null) go.AddComponent<NetworkObjectReceiver>();
        _objects[info.ViewId] = go;
        go.GetComponent<NetworkObjectReceiver>()?.OnNetworkInstantiate();
        if (info.IsMine && _pending.Remove(info.RequestId, out var onMade)) onMade(go);
    }

    public void OnRpc(RelayRpc call)
    {
        var go = Find(call.ViewId);
        var receiver = go?.GetComponent<NetworkObjectReceiver>();
        if (receiver == null) { Log.Warning("NetworkObjects - a call for an object this client does not have"); return; }
        // An object's calls are its owner's: anyone else naming it is refused.
        if (go!.GetComponent<NetworkView>() is not { } view || view.OwnerActorNr != call.Sender)
        {
            Log.Warning("NetworkObjects - dropped a call on an object its sender does not own");
            return;
        }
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
        _sharing.Clear();
    }
}
