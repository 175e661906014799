/*
 * Clears its wait on entry and moves the turn on to the input phase from Update; on leaving it
 * starts the turn timer if it is this side's turn and hands the current ball to the input object.
 */
namespace PinRally;

/// <summary>Applies the items queued against the thrower, then starts the turn clock.</summary>
public class Phase_Direction_Item : BasePhase
{
    public bool m_bOnItemDirection;
    public float m_fWaitTime;

    public override void Enter()
    {
        m_fWaitTime = 0f;
        m_bOnItemDirection = false;
    }

    public override void Update()
    {
        if (m_bOnItemDirection)
        {
            m_fWaitTime += Dt;
            if (m_fWaitTime < 1f) return;
        }
        SetPhase(E_PHASE.INPUT);
    }

    public override void Leave()
    {
        if (Mgr.IsMyTurn())
            Send(SceneMsgID.INGAME_UI_START_TIMER, Mgr.GetCurrentUserInfo() is not UserInfo_AI);
        Mgr.m_cInput?.SetBall(Mgr.ball);
    }
}
