/*
 * Carries one item id, 0 unless a value is given.
 */
namespace PinRally;

public class Packet_RemoveItemEffect
{
    public int useItemID;

    public Packet_RemoveItemEffect() { }
    public Packet_RemoveItemEffect(int itemId) { useItemID = itemId; }
}
