namespace PinRally;

/// <summary>
/// Event 40 after a rejoin: how many of the receiver's throw events (fires, time-outs, counts) the sender has
/// taken, and whether the receiver should ask the same back.
/// </summary>
public class Packet_ThrowSync
{
    public int have;
    public bool askBack;

    public Packet_ThrowSync() { }

    public Packet_ThrowSync(int have, bool askBack)
    {
        this.have = have;
        this.askBack = askBack;
    }
}
