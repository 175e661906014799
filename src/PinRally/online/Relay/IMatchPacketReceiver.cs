namespace PinRally;

/// <summary>
/// The match operations the relay's match events land in. The match registers itself as
/// <see cref="NetworkMgr.matchReceiver"/> while a league match runs; with none registered those events are
/// dropped after their payload has been checked.
/// </summary>
public interface IMatchPacketReceiver
{
    void ReceiveFire(Packet_FireBall packet);
    void ReceiveTimer(bool signal);
    void ReceiveCrashPin(int pinIndex);
    void ReceiveScore(List<int> lstPin);
    void ChangeTurn(int turnIndex);
    void ReceiveShowScore(bool signal);
    void AddUsingItem(string targetName, int useItemID);
    void ApplyTargetItem(string name);
    void RemoveItemEffect(int useItemID);
    void ReceiveRemoveObstacle();
    void ReceiveCrushObstacle(Packet_CrushObstacle packet);
    void ReceiveRemoveBall();
    void ReceiveRemoveItemBall();
    void ReceiveRemovePin(List<int> lstPin);
    void ReceiveRequestObjectsInfo();

    /// <summary>The sender is the rival whose turn it is (ball choice, screen reset and pin-state texts are its alone).</summary>
    bool AcceptsTurnMessage(int sender);
}
