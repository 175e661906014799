/*
 * Carries one bool signal, false unless a value is given.
 */
namespace PinRally;

public class Packet_Signal
{
    public bool signal;

    public Packet_Signal() { }
    public Packet_Signal(bool value) { signal = value; }
}
