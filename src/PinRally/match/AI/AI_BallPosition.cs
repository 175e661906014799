using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The computer slides its ball to an aiming position near the key pin, strayed by its skill.</summary>
public class AI_BallPosition : AI
{
    public const float AIM_LIMIT_X = 0.7f;

    public Vector3 m_vNewPosition;
    public Transform? m_uBall;

    /// <summary>The aiming x: the target x plus an offset away from the fuller side when the lane allows it.</summary>
    public static float GoalX(float targetX, int dir, float gap, float halfWidth, bool randomSignPositive)
    {
        float offset;
        if (halfWidth - MathF.Abs(targetX) >= gap) offset = dir == 0 ? -gap : -gap * dir;
        else offset = randomSignPositive ? gap : -gap;
        return Math.Clamp(targetX + offset, -AIM_LIMIT_X, AIM_LIMIT_X);
    }

    public override void Enter(int level)
    {
        base.Enter(level);
        m_uBall = null;
        var row = GetAIInfo();
        float g = row == null ? 0f : (float)Rng.NextDouble() * row.m_fPosGap;
        int dir = GetDirection();
        float t = GetTargetPos(dir).X;
        float half = (MatchContext.Stage != null ? StageTables.GetMapWidth(MatchContext.Stage) : 0f) * 0.5f;
        float x = GoalX(t, dir, g, half, Rng.Next(0, 2) == 0);
        var ball = Mgr.ball;
        if (ball == null || !ball.IsAlive) return;
        m_uBall = ball.transform;
        var p = m_uBall.position;
        m_vNewPosition = new Vector3(x, p.Y, p.Z);
    }

    public override bool Update()
    {
        if (m_uBall == null || !m_uBall.gameObject.IsAlive) return true;
        var p = m_uBall.position;
        float k = Math.Clamp(2f * Time.deltaTime, 0f, 1f);
        var np = p + (m_vNewPosition - p) * k;
        bool done = Vector3.Distance(np, m_vNewPosition) < 0.005f;
        if (done) np = m_vNewPosition;
        m_uBall.position = np;
        var e = m_uBall.eulerAngles;
        m_uBall.eulerAngles = new Vector3(e.X, e.Y, np.X * 200f);
        return done;
    }
}
