/*
 * Counts match time and ends a headless run in one of two ways: half a second after the manager
 * holds a result, or as a failure once the time limit passes without one.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Watches a directly started match: prints the sheet when it ends (headless), and fails a match that never ends.</summary>
public class MatchWatcher : Component
{
    public bool Headless;
    private float m_fTime;
    /// <summary>
    /// Negative means no result yet. The first result sets it to 0 and it then counts seconds, and
    /// from there on the time limit is no longer tested.
    /// </summary>
    private float m_fSinceEnd = -1f;

    public override void Update()
    {
        m_fTime += Time.deltaTime;
        var mgr = InGameMgr.Instance;
        if (mgr.LastResult != null && m_fSinceEnd < 0f) m_fSinceEnd = 0f;
        if (m_fSinceEnd >= 0f)
        {
            m_fSinceEnd += Time.deltaTime;
            if (m_fSinceEnd > 0.5f && Headless)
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
}
