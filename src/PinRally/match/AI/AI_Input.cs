/*
 * Turns the computer's aim into the inputs of its throw through three timed choices. Update makes
 * them in order and keeps the results in fields: the control comes first because the angle and the
 * power both depend on it. Exit then hands everything to InGameMgr, which has to happen before
 * UserInfo_AI fires.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The computer chooses control, angle, timing and power, one choice every 0.15 s.</summary>
public class AI_Input : AI
{
    public const int MAX_CHOICE_COUNT = 3;

    public E_BALL_CONTROL m_eBallControl;
    public float m_fAngle;
    public float m_fPower;
    public float m_fHitrate;
    public int m_iChoiceCount;
    public float m_fChoiceTime;

    public override void Enter(int level)
    {
        base.Enter(level);
        m_iChoiceCount = 0;
        m_fChoiceTime = 0f;
    }

    public override bool Update()
    {
        if (m_iChoiceCount >= MAX_CHOICE_COUNT) return true;
        m_fChoiceTime += Time.deltaTime;
        if (m_fChoiceTime < 0.15f) return false;
        // Time beyond 0.15 s is dropped, not carried over, so one long frame still makes a single
        // choice.
        m_fChoiceTime = 0f;
        switch (m_iChoiceCount)
        {
            case 0:
                m_eBallControl = (Mgr.GetCurrentUserInfo() as UserInfo_AI)?.m_eBallCon ?? E_BALL_CONTROL.STRAIGHT;
                Mgr.ChangeBallControl(m_eBallControl);
                break;
            case 1:
                m_fAngle = GetAIAngleStatus();
                m_fHitrate = GetJudgement();
                break;
            default:
                m_fPower = GetAIPowerStatus();
                break;
        }
        m_iChoiceCount++;
        return m_iChoiceCount >= MAX_CHOICE_COUNT;
    }

    public override void Exit()
    {
        Mgr.SetAIInputValue(Vector3.Zero, m_fPower, m_fAngle);
        // The divisor is negative, so the rate has the opposite sign to the error: with
        // GaugeBarAngle 20, an error of 5 gives 5 / -10 = -0.5.
        Mgr.m_fAngleHitRate = m_fHitrate / (InGameMgr.GaugeBarAngle / 2 * -1);
        Mgr.m_fAngleHitrateValue = m_fHitrate;
        Mgr.UpdateAngleHitrate(m_fAngle);
    }

    /// <summary>The aim: at the key pin or a random pin, widened for a curve by the ball's angle status.</summary>
    public float GetAIAngleStatus()
    {
        var row = GetAIInfo();
        var ball = Mgr.ball;
        if (row == null || ball == null) return 0f;
        int dir = GetDirection();
        int b = Rng.Next(0, 101);
        Vector3 target = row.m_nTargetAccuracy < b ? GetTargetPos(dir) : GetRandomTarget();
        var to = target - ball.transform.position;
        // Height is removed so that only the sideways offset counts; a target to the right (x
        // above the ball's) gives a negative angle.
        to.Y = 0f;
        float angle = SignedAngle(to, Vector3.UnitZ);
        if (m_eBallControl == E_BALL_CONTROL.CURVE)
        {
            var sel = Mgr.GetCurrentUserInfo()?.GetSelectBall();
            float h = (sel != null ? MatchItems.CatalogueStatus(sel, MatchItems.STATUS_BALL_ANGLE) : 0f) * 0.25f;
            // The bound moves away from 0 and a random share of it is taken: angle 3 with h 2
            // gives a bound of 7, so a result from 0 towards 7.
            float bound = angle < 0f ? angle - h - 2f : angle + h + 2f;
            angle = (float)Rng.NextDouble() * bound;
        }
        angle = Math.Clamp(angle, -25f, 25f);
        // For a curve, dir -1 flips the sign and dir 0 (balanced sides) makes the angle 0.
        return m_eBallControl == E_BALL_CONTROL.CURVE ? dir * angle : angle;
    }

    /// <summary>The timing error: from the good range with the row's chance, else from the poor range, either sign.</summary>
    public float GetJudgement()
    {
        var row = GetAIInfo();
        if (row == null) return 0f;
        int a = Rng.Next(0, 101);
        // Random.Next throws when its lower bound exceeds the upper, hence Min and Max; + 1 makes
        // the larger value reachable.
        int mag = a <= row.m_nTimingBar
            ? Rng.Next(Math.Min(row.m_nMinTimingBarTrue, row.m_nMaxTimingBarTrue), Math.Max(row.m_nMinTimingBarTrue, row.m_nMaxTimingBarTrue) + 1)
            : Rng.Next(Math.Min(row.m_nMinTimingBarRange, row.m_nMaxTimingBarRange), Math.Max(row.m_nMinTimingBarRange, row.m_nMaxTimingBarRange) + 1);
        return Rng.Next(0, 2) == 0 ? mag : -mag;
    }

    /// <summary>The power: always in the upper half of the shot row's speed range.</summary>
    public float GetAIPowerStatus()
    {
        if (GetAIInfo() == null) return 0f;
        var shot = StageTables.GetShotRow(m_eBallControl, Mgr.GetShotStatus(m_eBallControl));
        if (shot == null) return 0f;
        // Midpoint of the range: speeds 10 to 20 give 15.
        float lo = shot.m_fmin_speed + (shot.m_fmax_speed - shot.m_fmin_speed) * 0.5f;
        return lo + (float)Rng.NextDouble() * (shot.m_fmax_speed - lo);
    }
}
