/*
 * Carries one resource name, an empty string rather than null by default.
 */
namespace PinRally;

public class PacketPinStateMessage
{
    public string resourceName = "";

    public PacketPinStateMessage() { }
    public PacketPinStateMessage(string name) { resourceName = name; }
}
