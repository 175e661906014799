using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// The match's networked objects in a relay match: the thrower's balls, pins and dropped obstacles are shared
/// on the relay as they are made, announced to the rival with a buffered call, and destroyed through the relay
/// when the match lets them go. The rival's screen holds copies that follow the owner's stream.
/// </summary>
internal static class MatchNet
{
    /// <summary>The relay connection is up (pose bookkeeping runs only then).</summary>
    public static bool Connected => NetworkMgr.Exists && NetworkMgr.Instance.currentState == E_NETWORK_STATE.CONNECT;

    private static NetworkObjects? Objects =>
        NetworkMgr.Exists ? NetworkMgr.Instance.gameObject.GetComponent<NetworkCallback>()?.Objects : null;

    public static void KeepLast(GameObject go, ref Vector3 pos, ref Quaternion rot, ref Vector3 vel, ref Vector3 ang)
    {
        pos = go.transform.position;
        rot = go.transform.rotation;
        var rb = go.GetComponent<Rigidbody>();
        if (rb == null) return;
        vel = rb.velocity;
        ang = rb.angularVelocity;
    }

    /// <summary>The object is a copy of something the rival's screen owns.</summary>
    public static bool IsCopy(GameObject? go) => go != null && go.GetComponent<NetworkView>() is { IsMine: false };

    /// <summary>This screen made the object and the relay knows it.</summary>
    public static bool IsOwned(GameObject? go) => go != null && go.GetComponent<NetworkView>() is { IsMine: true };

    /// <summary>
    /// Shares a freshly made match object on the relay (only in a relay match): the template the rival's screen
    /// copies is the object's own, and <paramref name="announce"/> sends the buffered call once it has its view.
    /// </summary>
    public static bool Share(GameObject? go, int objectId, Action<NetworkView> announce)
    {
        if (go == null || !MatchRelay.IsConnecting) return false;
        var row = KTableHelper.GetObjectTable(objectId);
        var client = NetworkMgr.Instance.Client;
        var objects = Objects;
        if (row == null || client == null || objects == null) return false;
        return objects.Share(client, go, "Prefabs/Object/" + row.m_szResourceName, o =>
        {
            var view = o.GetComponent<NetworkView>();
            if (view == null) return;
            // The match object keeps the view id to find itself again after a rejoin.
            switch (o.GetComponent<BallObject>() as Component ?? o.GetComponent<PinObject>() as Component ?? o.GetComponent<ObstacleObject>())
            {
                case BallObject b: b.viewID = view.ViewId; break;
                case PinObject p: p.viewID = view.ViewId; break;
                case ObstacleObject ob: ob.viewID = view.ViewId; break;
            }
            announce(view);
        });
    }

    /// <summary>Sends a buffered call on an owned object to the rival.</summary>
    public static bool Announce(NetworkView view, string method, params object?[] args)
    {
        var client = NetworkMgr.Exists ? NetworkMgr.Instance.Client : null;
        return client != null && NetworkObjects.SendBufferedCall(client, view.ViewId, method, args);
    }

    /// <summary>Destroys an owned networked object on the relay (every screen's copy goes with it).</summary>
    public static bool DestroyOwned(GameObject? go)
    {
        if (go == null || !go.IsAlive || go.GetComponent<NetworkView>() is not { IsMine: true } view) return false;
        var client = NetworkMgr.Exists ? NetworkMgr.Instance.Client : null;
        return client != null && client.InRoom && client.Destroy(view.ViewId);
    }

    /// <summary>Turns a ball's stream on or off (a copy that replays the throw itself must not be moved by it).</summary>
    public static void SetStreaming(BallObject? ball, bool on)
    {
        if (ball == null || !ball.IsAlive) return;
        if (ball.gameObject.GetComponent<NetworkTransformView>() is { } view)
        {
            view.enabled = on;
            if (on) view.InitView();
        }
    }
}
