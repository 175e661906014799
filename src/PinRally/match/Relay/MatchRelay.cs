namespace PinRally;

/// <summary>
/// The match's side of the relay for head-to-head play. Outside a relay match every sender reports that it sent
/// nothing, which is how a match against the computer runs.
/// </summary>
internal static class MatchRelay
{
    public static bool IsConnecting => InGameMgr.Exists && InGameMgr.Instance.IsRelayMatch;

    private static bool MyTurn => IsConnecting && InGameMgr.Instance.IsMyTurn();

    public static bool Send(byte code, object? payload) => InGameMgr.Instance.RelaySend(code, payload);

    /// <summary>The thrower's screen tells the rival's the pins its throw knocked down.</summary>
    public static bool SendScore(List<int> pins) => MyTurn && Send(NetworkMgr.Packet_ScoreInfo, new PacketScoreInfo(pins));

    /// <summary>
    /// The thrower's screen hands the turn on; the rules pass it on both screens alike. The room keeps whose turn
    /// it is, so a player coming back to the room finds the thrower there.
    /// </summary>
    public static bool SendChangeTurn(int nextIndex)
    {
        if (!MyTurn) return false;
        if (NetworkMgr.Exists) NetworkMgr.Instance.SetRoomCustomProperties(NetworkMgr.PLAYER_TURN_INDEX, nextIndex);
        return Send(NetworkMgr.Packet_ChangeTurn, new PacketChangeTurn(nextIndex));
    }

    /// <summary>The thrower's screen shows (or hides) the score board; the rival's follows.</summary>
    public static bool SendShowScore(bool show) => MyTurn && Send(NetworkMgr.Packet_Score, new Packet_Signal(show));

    // The item messages of a versus match: an item used on the rival, the queued items applied, a sight
    // cover gone, the dropped obstacles cleared, the rival's display reset, an effect text shown.
    public static bool SendUseItem(int itemID, string targetName) =>
        IsConnecting && Send(NetworkMgr.Packet_UseItem, new PacketUseItem(itemID, targetName));

    public static bool SendApplyItem(List<int> itemIDs, string name) =>
        MyTurn && Send(NetworkMgr.Packet_ApplyItem, new PacketApplyItem(itemIDs, name));

    public static bool SendRemoveItemEffect(int itemID) => MyTurn && Send(NetworkMgr.Packet_RemoveItem, new Packet_RemoveItemEffect(itemID));

    public static bool SendRemoveObstacle() => MyTurn && Send(NetworkMgr.Packet_DestroyObstacle, null);

    public static bool SendUIReset() => MyTurn && Send(NetworkMgr.Packet_UI_RESET, null);

    /// <summary>The local thrower opened its ball choice (no ball, true) or closed it (the ball chosen or none, false).</summary>
    public static bool SendSelectBall(IngameBallData? ball, bool open) =>
        MyTurn && Send(NetworkMgr.Packet_SelectBall, new Packet_SelectBall(ball, open));

    /// <summary>A pin this screen owns was first touched by a ball: the rival's copy shows the hit.</summary>
    public static bool SendCrashPin(int pinIndex) => MyTurn && Send(NetworkMgr.Packet_CrashPin, new PacketCrashPin(pinIndex));

    public static bool SendPinStateMessage(string resourceName) =>
        MyTurn && NetworkMgr.PinStateMessages.Contains(resourceName) && Send(NetworkMgr.Packet_PinStateMessage, new PacketPinStateMessage(resourceName));
}
