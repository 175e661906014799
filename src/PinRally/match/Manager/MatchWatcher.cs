using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Watches a directly started match: prints the sheet when it ends (headless), and fails a match that never ends.</summary>
public class MatchWatcher : Component
{
    public bool Headless;
    private float m_fTime;
    private float m_fSinceEnd = -1f;

    public override void Update()
    {
        m_fTime += Time.deltaTime;
        var mgr = InGameMgr.Instance;
        // A match that ended as no contest, or whose result waits for its relay, has no result to print here.
        if (InGameMgr.LastNoContest || RelayMatchSettlement.IsHeld) { GameObject.Destroy(gameObject); return; }
        if (mgr.LastResult != null && m_fSinceEnd < 0f) m_fSinceEnd = 0f;
        if (m_fSinceEnd >= 0f)
        {
            m_fSinceEnd += Time.deltaTime;
            if (m_fSinceEnd > 0.5f && Headless && !RivalStillRejoining())
            {
                if (mgr.RelayMyTurnIndex >= 0) Console.WriteLine(mgr.RelayObjectReport());
                DirectStageLaunch.Finished(DirectStageLaunch.FrameSheet(mgr));
                GameObject.Destroy(gameObject);
            }
            return;
        }
        if (Headless && m_fTime > DirectStageLaunch.MATCH_TIME_LIMIT)
        {
            Console.WriteLine(DirectStageLaunch.FrameSheet(mgr));
            DirectStageLaunch.Fail("the match did not finish in " + DirectStageLaunch.MATCH_TIME_LIMIT + " s");
            GameObject.Destroy(gameObject);
        }
    }

    /// <summary>Real seconds a finished relay run stays for a rival that is off the relay, so it can fetch the last throws.</summary>
    public const double REJOIN_GRACE = 15.0;

    private double m_dEndedAt = -1;

    /// <summary>
    /// The match is over here, but the rival is off the relay and may still rejoin for the throws it missed:
    /// leaving now would take them away and hand the rival a match it did not win.
    /// </summary>
    private bool RivalStillRejoining()
    {
        if (!NetworkMgr.Exists || NetworkMgr.Instance.throwLog is not { } log || NetworkMgr.Instance.Client is not { InRoom: true }) return false;
        if (m_dEndedAt < 0) m_dEndedAt = NetworkMgr.RealSeconds;
        if (NetworkMgr.RealSeconds - m_dEndedAt > REJOIN_GRACE) return false;
        var room = NetworkMgr.Instance.Client?.Room;
        bool away = room != null && room.Players.TryGetValue(log.RivalActor, out var rival) && rival.IsInactive;
        double now = NetworkMgr.RealSeconds;
        if (away)
        {
            if (!m_bWasAway) Log.Info("MatchWatcher - the match is over; waiting for the rival to come back for its last throws");
            m_bWasAway = true;
            m_dSeenBack = -1;
            return true;
        }
        if (!m_bWasAway) return false;
        // Once back, the rival asks for what it missed at once; a moment more lets the answer go out.
        if (m_dSeenBack < 0) m_dSeenBack = now;
        return now - m_dSeenBack < 2.0;
    }

    private double m_dSeenBack = -1;
    private bool m_bWasAway;
}
