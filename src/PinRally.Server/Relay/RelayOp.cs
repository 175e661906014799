namespace PinRally.Server.Relay;

/// <summary>First byte of every relay message: what it is.</summary>
public enum RelayOp : byte
{
    // client -> server
    JoinRandomOrCreate = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    RejoinRoom = 4,
    LeaveRoom = 5,
    SetPlayerProperties = 6,
    SetRoomProperties = 7,
    SetRoomOptions = 8,
    RaiseEvent = 9,
    Instantiate = 10,
    Rpc = 11,
    Destroy = 12,
    Stream = 13,
    TimeRequest = 14,
    JoinNamedRoom = 15,

    /// <summary>
    /// Sent without a connection: "which run of the relay are you?" (the key, padded to
    /// <see cref="RelayProtocol.ProbeBytes"/>); answered, also without one, with <see cref="ProbeReply"/> and the
    /// relay's instance, never more bytes than were asked with.
    /// </summary>
    Probe = 16,

    // server -> client
    Welcome = 64,
    Joined = 65,
    JoinFailed = 66,
    Left = 67,
    PlayerEntered = 68,
    PlayerLeft = 69,
    PlayerActivity = 70,
    MasterChanged = 71,
    PlayerPropertiesChanged = 72,
    RoomPropertiesChanged = 73,
    RoomOptionsChanged = 74,
    Event = 75,
    ObjectCreated = 76,
    RpcCall = 77,
    ObjectDestroyed = 78,
    StreamState = 79,
    TimeReply = 80,
    Refused = 81,
    Ticket = 82,
    ProbeReply = 83,
}
