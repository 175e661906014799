/*
 * Holds its own copy of the pin list given to it.
 */
namespace PinRally;

public class PacketRemovePin
{
    public List<int> lstPin = new();

    public PacketRemovePin() { }
    public PacketRemovePin(List<int> pins) { lstPin = new List<int>(pins); }
}
