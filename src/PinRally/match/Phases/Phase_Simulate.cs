namespace PinRally;

/// <summary>The balls roll; two seconds after the last one stops the pins are counted.</summary>
public class Phase_Simulate : BasePhase
{
    public float m_fCurrentTime;
    public float m_fWaitTime;

    public override void Enter()
    {
        m_fCurrentTime = 0f;
        m_fWaitTime = 2f;
    }

    public override void Update()
    {
        // A ball that left the lane while rolling (the rival's copy, taken away by the rival's screen) rolls no more.
        if ((Mgr.isMainBallMoving && Mgr.ball is { IsAlive: true }) || (Mgr.isItemBallMoving && Mgr.itemBall is { IsAlive: true })) return;
        m_fCurrentTime += Dt;
        if (m_fCurrentTime < m_fWaitTime) return;
        // The rival's throw is counted as the rival's screen counted it.
        if (IsNetwork && !Mgr.IsMyTurn() && !Mgr.HasRivalScore) return;
        SetPhase(E_PHASE.SIMULATE_END);
        MatchCamera.EndFireFollowCam();
    }
}
