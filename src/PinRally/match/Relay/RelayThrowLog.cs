using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The throw stream of a relay match (fires 17, time-outs 18, counts 20) kept whole across a dropped
/// connection. Each side keeps every throw event it sent and counts the ones it took from the rival; after a
/// rejoin the two exchange their counts (event 40) and each sends again what the other missed, after a marker
/// (event 41) that says where the resent run starts. Until that marker comes, the rival's throw events are
/// not taken: they are in the run that follows it, so nothing is lost and nothing is counted twice.
/// </summary>
public class RelayThrowLog
{
    public const byte Packet_ThrowSync = 40;
    public const byte Packet_ThrowResend = 41;

    private readonly List<(byte Code, string? Payload)> m_lstSent = new();
    private readonly Func<bool> m_fnLinkUp;
    private readonly Action<byte, string?> m_fnRaise;

    /// <summary>The rival's relay actor number; only its events are counted.</summary>
    public int RivalActor { get; }

    /// <summary>Throw events taken from the rival so far.</summary>
    public int Received { get; private set; }

    /// <summary>Throw events this side has sent (or would have, while it was off the relay).</summary>
    public int SentCount => m_lstSent.Count;

    /// <summary>Fires this side has thrown.</summary>
    public int FiresSent => m_lstSent.Count(e => e.Code == NetworkMgr.Packet_FireBall);

    /// <summary>Waiting for the rival's resent run after asking for it.</summary>
    public bool Awaiting { get; private set; }

    // Events of a resent run that start before what was already taken are passed over.
    private int m_iSkip;

    public RelayThrowLog(int rivalActor, Func<bool> linkUp, Action<byte, string?> raise)
    {
        RivalActor = rivalActor;
        m_fnLinkUp = linkUp;
        m_fnRaise = raise;
    }

    public static bool IsThrowEvent(byte code) => code is NetworkMgr.Packet_FireBall or NetworkMgr.Packet_Timer or NetworkMgr.Packet_ScoreInfo;

    /// <summary>Keeps a throw event and sends it when the relay is up; off the relay it waits for the rejoin.</summary>
    public void Send(byte code, string? payload)
    {
        m_lstSent.Add((code, payload));
        if (m_fnLinkUp()) m_fnRaise(code, payload);
    }

    /// <summary>Fires taken from the rival.</summary>
    public int FiresReceived { get; private set; }

    /// <summary>A throw event has arrived: true when the match should take it.</summary>
    public bool Accept(int sender, byte code)
    {
        // Anyone else's is for the match's own checks to refuse; it is not the rival's stream.
        if (sender != RivalActor) return true;
        if (Awaiting) return false;
        if (m_iSkip > 0) { m_iSkip--; return false; }
        Received++;
        if (code == NetworkMgr.Packet_FireBall) FiresReceived++;
        return true;
    }

    /// <summary>Asks the rival for what this side missed (after a rejoin, or when the rival asks first).</summary>
    public void BeginResync(bool askBack)
    {
        Awaiting = true;
        m_iSkip = 0;
        if (m_fnLinkUp()) m_fnRaise(Packet_ThrowSync, NetworkMgr.GetPacketText(new Packet_ThrowSync(Received, askBack)));
    }

    /// <summary>The rival says how much of this side's stream it has: the rest goes again, behind a marker.</summary>
    public void OnSync(int sender, Packet_ThrowSync p)
    {
        if (sender != RivalActor) return;
        int start = Math.Clamp(p.have, 0, m_lstSent.Count);
        if (p.have != start) Log.Warning("RelayThrowLog - the rival claims " + p.have + " throw events of " + m_lstSent.Count);
        m_fnRaise(Packet_ThrowResend, NetworkMgr.GetPacketText(new Packet_IntSignal(start)));
        for (int i = start; i < m_lstSent.Count; i++) m_fnRaise(m_lstSent[i].Code, m_lstSent[i].Payload);
        Log.Info("RelayThrowLog - sent the rival " + (m_lstSent.Count - start) + " throw events again");
        if (p.askBack && !Awaiting) BeginResync(false);
    }

    /// <summary>The rival's resent run starts here.</summary>
    public void OnResend(int sender, int start)
    {
        if (sender != RivalActor || !Awaiting) return;
        Awaiting = false;
        if (start < 0) start = 0;
        if (start <= Received) m_iSkip = Received - start;
        else
        {
            Log.Warning("RelayThrowLog - the rival's resent run starts past what came (" + start + " > " + Received + ")");
            Received = start;
        }
    }
}
