/*
 * Bridges relay client events to the game. Attach subscribes the handlers and OnDestroy removes
 * the same set, so a handler added to one must be added to the other. Connection, room and
 * property events go to the network manager, while object events go straight to Objects. Start
 * separately triggers the manager's login setup, once per component.
 */
using PinRally.Engine.Core;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally;

/// <summary>
/// Receives the relay client's callbacks (raised during the manager's per-frame step, on the main thread) and
/// forwards them to <see cref="NetworkMgr"/>. Networked objects' calls and streams go to the views that
/// <see cref="NetworkObjects"/> keeps.
/// </summary>
public class NetworkCallback : Component
{
    private RelayClient? _client;
    private bool _loginDone;

    public NetworkObjects Objects { get; } = new();

    internal void Attach(RelayClient client)
    {
        _client = client;
        client.Connected += OnConnectedToMaster;
        client.Disconnected += OnDisconnected;
        client.JoinedRoom += OnJoinedRoom;
        client.JoinFailed += OnJoinFailed;
        client.EventReceived += OnEvent;
        client.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        client.PlayerPropertiesChanged += OnPlayerPropertiesUpdate;
        client.ObjectCreated += Objects.OnCreated;
        client.RpcReceived += Objects.OnRpc;
        client.ObjectDestroyed += Objects.OnDestroyed;
        client.StreamReceived += Objects.OnStream;
        client.LeftRoom += Objects.Clear;
    }

    public override void Start()
    {
        if (_loginDone) return;
        _loginDone = true;
        NetworkMgr.Instance.LoginSetting();
    }

    /// <summary>
    /// Checking Exists first turns a callback that arrives without a manager into a no-op.
    /// </summary>
    private static NetworkMgr? Mgr => NetworkMgr.Exists ? NetworkMgr.Instance : null;

    public void OnConnectedToMaster() => Mgr?.ConnectSuccess();

    public void OnDisconnected(string cause)
    {
        Log.Info("NetworkCallback - disconnected: " + cause);
        // Emptied before the manager hears of the disconnect, so view ids of the lost room no
        // longer resolve by then. Clear only forgets the entries; it does not destroy the scene
        // objects.
        Objects.Clear();
        Mgr?.DisconnectSuccess(cause);
    }

    public void OnJoinedRoom(bool created)
    {
        var mgr = Mgr;
        if (mgr == null) return;
        // RoomReady runs for every join, created or not; the reconnect step follows only if the
        // state still reads RECONNECTING afterwards.
        mgr.RoomReady();
        if (mgr.currentState == E_NETWORK_STATE.RECONNECTING) mgr.ReConnectSuccess();
    }

    public void OnJoinFailed(RelayOp op, string reason)
    {
        Log.Info($"NetworkCallback - join failed ({op}): {reason}");
        var mgr = Mgr;
        if (mgr == null) return;
        // A failed random join falls back to creating a room of the same tier. The reason is
        // compared as exact text, and a timeout starts neither fallback here.
        if (op == RelayOp.JoinRandomOrCreate && reason != "join timed out") mgr.CreateRoom(mgr.matchingTier);
        // A directory seat that did not hold (its room gone meanwhile): the search goes on on this relay.
        else if (op == RelayOp.JoinNamedRoom && reason != "join timed out") mgr.SearchOnThisRelay(mgr.matchingTier);
    }

    public void OnEvent(RelayEvent ev) => Mgr?.PacketProcess(ev);

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) => Mgr?.StartTime(changed);

    public void OnPlayerPropertiesUpdate(RelayPlayer player, IReadOnlyDictionary<string, object?> changed) =>
        Mgr?.PlayerPropertiesUpdate(player, changed);

    public override void OnDestroy()
    {
        // Null means Attach never ran or the handlers are already removed, so a repeated call does
        // nothing.
        if (_client == null) return;
        _client.Connected -= OnConnectedToMaster;
        _client.Disconnected -= OnDisconnected;
        _client.JoinedRoom -= OnJoinedRoom;
        _client.JoinFailed -= OnJoinFailed;
        _client.EventReceived -= OnEvent;
        _client.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
        _client.PlayerPropertiesChanged -= OnPlayerPropertiesUpdate;
        _client.ObjectCreated -= Objects.OnCreated;
        _client.RpcReceived -= Objects.OnRpc;
        _client.ObjectDestroyed -= Objects.OnDestroyed;
        _client.StreamReceived -= Objects.OnStream;
        _client.LeftRoom -= Objects.Clear;
        _client = null;
    }
}
