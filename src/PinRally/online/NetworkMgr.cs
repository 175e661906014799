using PinRally.Engine.Core;

namespace PinRally;

public enum E_NETWORK_STATE { DISCONNECT = 0, CONNECT = 1, RECONNECTING = 2 }

/// <summary>
/// The relay manager. Until the relay lands the game plays every league match against the computer rival,
/// so the connection stays down and every relay send is refused.
/// </summary>
public class NetworkMgr : KMonoSingleton<NetworkMgr>
{
    public E_NETWORK_STATE currentState = E_NETWORK_STATE.DISCONNECT;
    public string roomName = "";
    public bool isCheckAlive;

    public bool isConnecting { get; private set; }

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        currentState = E_NETWORK_STATE.DISCONNECT;
        return true;
    }

    public void Terminate() => Release();

    public E_NETWORK_STATE GetCurrentState() => currentState;

    /// <summary>Raises a relay event; refused while no relay connection is up.</summary>
    public bool SendEventMessage(byte code, string? payload, int receivers, int caching) => false;

    public void SetPlayerCustomProperties(string key, object value) { }
    public void SetRoomCustomProperties(string key, object value) { }
    public void StartPlayerOnLineCheck() { }
    public void EndPlayerOnLineCheck() { }
    public void LeaveRoom() { roomName = ""; }
    public void Disconnect() { isConnecting = false; currentState = E_NETWORK_STATE.DISCONNECT; }

    /// <summary>The JSON text of a packet record's public fields in declaration order.</summary>
    public string GetPacket<T>(T packet) =>
        System.Text.Json.JsonSerializer.Serialize(packet, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
}
