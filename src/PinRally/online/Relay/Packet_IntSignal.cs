/*
 * Carries one int signal, 0 unless a value is given.
 */
namespace PinRally;

public class Packet_IntSignal
{
    public int iSignal;

    public Packet_IntSignal() { }
    public Packet_IntSignal(int signal) { iSignal = signal; }
}
