/*
 * Pairs an item id with a target name, empty by default.
 */
namespace PinRally;

public class PacketUseItem
{
    public int useItemID;
    public string targetName = "";

    public PacketUseItem() { }
    public PacketUseItem(int itemId, string target) { useItemID = itemId; targetName = target; }
}
