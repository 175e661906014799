/*
 * Runs the throwing step of a turn on a clock kept in InGameMgr, which Enter sets to zero. Each
 * Update follows one path by who is throwing: a rival over the relay is replayed, a computer
 * player is driven by UpdateAI, and the local player's input is polled. A computer or local throw
 * leads to SIMULATE, while running out of time in versus goes straight to SIMULATE_END.
 */
using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The throw: the local player's aiming, the computer's turn, or waiting for the rival.</summary>
public class Phase_Input : BasePhase
{
    public bool m_bTurnTimer;

    public override void Enter()
    {
        Mgr.m_fTurnTimer = 0f;
        Mgr.m_fMaxTimer = StageTables.SystemValue(E_SYSTEM.MAX_TURN_TIME);
        m_bTurnTimer = false;
    }

    public override void Update()
    {
        // Nothing below runs while the camera is moving, the turn clock included, so that time is
        // not taken from the thrower.
        if (IsCameraWalking) return;
        var rule = Rule;
        var cur = Mgr.GetCurrentUserInfo();
        if (rule == null || cur == null) return;
        if (IsNetwork && !cur.m_bIsLocal)
        {
            // The rival's turn: the clock runs for the warning only; the throw comes over the relay.
            Mgr.m_fTurnTimer += Dt;
            if (!m_bTurnTimer && Mgr.m_fTurnTimer > 10f)
            {
                m_bTurnTimer = true;
                Send(SceneMsgID.INGAME_TIMER_WARNING, true, false);
            }
            var next = Mgr.ReplayRivalThrow();
            if (next != E_PHASE.NONE) SetPhase(next);
            else CameraFollow();
            return;
        }
        if (IsVersus)
        {
            // A rival that has dropped off (or this side's own lost connection) stops the clock: nobody loses
            // a throw to the network.
            if (!Mgr.IsRelayWaiting) Mgr.m_fTurnTimer += Dt;
            // m_bTurnTimer makes the warning go out once per turn, on the first frame past ten
            // seconds, and not on every frame after it.
            if (!m_bTurnTimer && Mgr.m_fTurnTimer > 10f)
            {
                m_bTurnTimer = true;
                Send(SceneMsgID.INGAME_TIMER_WARNING, true, cur.m_bIsLocal);
            }
            // A limit of zero or less turns the timeout off, and a computer player is never timed
            // out.
            if (Mgr.m_fMaxTimer > 0f && Mgr.m_fTurnTimer >= Mgr.m_fMaxTimer && cur is not UserInfo_AI)
            {
                if (!Mgr.IsMyTurn()) return;
                Mgr.m_cInput?.ShowPositionUI(false);
                Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER, false);
                // The rules are told of a throw here just as for the computer's throw, although no
                // ball is simulated.
                rule.BowlingThrow();
                Mgr.SendTurnTimeOut();
                Mgr.m_cInput?.TimeOut();
                SetPhase(E_PHASE.SIMULATE_END);
                Send(SceneMsgID.INGAME_CHOICE_BALL);
                return;
            }
        }
        if (cur is UserInfo_AI ai)
        {
            CameraFollow();
            ai.UpdateAI(rule.GetNextState());
            if (ai.END_STATE)
            {
                rule.BowlingThrow();
                Mgr.m_bFire = true;
                SetPhase(E_PHASE.SIMULATE);
                ai.ResetAI();
            }
            return;
        }
        if (cur.m_bIsLocal)
        {
            var input = Mgr.m_cInput;
            if (input == null) return;
            input.Update();
            Mgr.m_fFireAngle = input.ANGLE;
            if (input.FIRE)
            {
                Mgr.FireProcess();
                // Started on the manager because this phase ends on the next line, while the
                // judgement message is due 0.4 seconds later.
                Mgr.StartCoroutine(CoFireJudgement());
                SetPhase(E_PHASE.SIMULATE);
            }
            return;
        }
        if (!Mgr.m_bReceiveScore) CameraFollow();
    }

    private static IEnumerator CoFireJudgement()
    {
        yield return new WaitForSeconds(0.4f);
        if (InGameMgr.Instance.IsLocal()) SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_FIRE_JUDGEMENT, false);
    }

    private static void CameraFollow()
    {
        if (Mgr.m_bReceiveFire) return;
        var b = Mgr.ball;
        if (b == null || !b.IsAlive || (Mgr.m_cInput?.FIRE ?? false)) return;
        // Only the sideways position follows the ball, with height and depth fixed: a ball at X
        // 0.2 puts the camera at X 0.57.
        MatchCamera.SetPose(new System.Numerics.Vector3(b.transform.position.X + 0.37f, 1.4f, -1.4f), new System.Numerics.Vector3(28f, -9f, 0f));
    }

    public override void Leave()
    {
        // Sent on every exit, whether or not a warning was raised, so none stays on screen after
        // the throw.
        Send(SceneMsgID.INGAME_TIMER_WARNING, false, Mgr.IsLocal());
        Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT, false);
    }
}
