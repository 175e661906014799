/*
 * Copies the caller's item list, so later changes to that list don't reach the packet.
 */
namespace PinRally;

public class PacketApplyItem
{
    public List<int> data = new();
    public string name = "";

    public PacketApplyItem() { }
    public PacketApplyItem(List<int> items, string playerName) { data = new List<int>(items); name = playerName; }
}
