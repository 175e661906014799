/*
 * Carries one turn index, which the empty constructor leaves at 0.
 */
namespace PinRally;

public class PacketChangeTurn
{
    public int turnIndex;

    public PacketChangeTurn() { }
    public PacketChangeTurn(int index) { turnIndex = index; }
}
