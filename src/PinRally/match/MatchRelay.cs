namespace PinRally;

/// <summary>
/// The match's side of the relay for head-to-head play. Until the relay manager is part of the game there is
/// never a connection: every sender reports that it sent nothing, which is how a match against the computer
/// runs anyway.
/// </summary>
internal static class MatchRelay
{
    public static bool IsConnecting => false;

    public static bool SendScore(List<int> pins) => false;

    public static bool SendChangeTurn(int nextIndex) => false;

    // The item messages of a versus match: an item used on the rival, the queued items applied, a sight
    // cover gone, the dropped obstacles cleared, the rival's display reset, an effect text shown.
    public static bool SendUseItem(int itemID, string targetName) => false;

    public static bool SendApplyItem(List<int> itemIDs, string name) => false;

    public static bool SendRemoveItemEffect(int itemID) => false;

    public static bool SendRemoveObstacle() => false;

    public static bool SendUIReset() => false;

    public static bool SendPinStateMessage(string resourceName) => false;
}
