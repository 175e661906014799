/*
 * Copies the pin list it is given; a null list throws.
 */
namespace PinRally;

public class PacketScoreInfo
{
    public List<int> lstPin = new();

    public PacketScoreInfo() { }
    public PacketScoreInfo(List<int> pins) { lstPin = new List<int>(pins); }
}
