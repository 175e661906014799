/*
 * Carries one pin index, which the empty constructor leaves at 0.
 */
namespace PinRally;

public class PacketCrashPin
{
    public int pinIndex;

    public PacketCrashPin() { }
    public PacketCrashPin(int pin) { pinIndex = pin; }
}
