using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>One step of the computer's turn; the base waits a moment.</summary>
public class AI
{
    public const int TUTORIAL_AI_LEVEL = 700000000;

    public float m_fWaitTime;
    public float m_fTime;
    public int m_iLevel;

    protected static InGameMgr Mgr => InGameMgr.Instance;
    protected static Random Rng => InGameMgr.Random;

    public virtual void Enter(int level)
    {
        m_iLevel = level;
        m_fWaitTime = (float)Rng.NextDouble() * 0.5f;
        m_fTime = 0f;
    }

    public virtual void Exit() { }

    public virtual bool Update()
    {
        m_fTime += Time.deltaTime;
        return m_fTime >= m_fWaitTime;
    }

    public AIStatusTable? GetAIInfo() =>
        KTableHelper.GetAIStatusTable(MatchItems.IsTutorialDue(5) ? TUTORIAL_AI_LEVEL : m_iLevel);

    /// <summary>Which side holds more pins: +1 right, -1 left (a pin at x 0 counts left), 0 balanced or none.</summary>
    public static int GetDirection(IEnumerable<Vector3> pins)
    {
        int sum = 0;
        foreach (var p in pins) sum += p.X > 0f ? 1 : -1;
        return Math.Sign(sum);
    }

    public int GetDirection() => GetDirection(Mgr.GetPinInfos().Values.Where(p => p.IsAlive).Select(p => p.transform.position));

    private static readonly int[] s_leftKeys = { 1, 4, 3, 7, 6 };
    private static readonly int[] s_rightKeys = { 2, 4, 5, 8, 9 };

    /// <summary>The key pin: the head pin while it stands, else the first standing pin of the fuller side.</summary>
    public static int GetTargetIndex(int dir, ICollection<int> standing)
    {
        if (standing.Contains(0)) return 0;
        if (dir == 0) return -1;
        foreach (int id in dir < 0 ? s_leftKeys : s_rightKeys)
            if (standing.Contains(id)) return id;
        return -1;
    }

    public int GetTargetIndex(int dir) => GetTargetIndex(dir, Mgr.GetPinInfos().Keys);

    /// <summary>
    /// Where the key pin stands. With no key pin the computer aims at the head-pin spot of the rack, never at the
    /// lane origin behind the ball.
    /// </summary>
    public Vector3 GetTargetPos(int dir)
    {
        int id = GetTargetIndex(dir);
        if (id >= 0 && Mgr.GetPinInfos().TryGetValue(id, out var pin) && pin.IsAlive) return pin.transform.position;
        return Mgr.GetHeadPinSpot();
    }

    /// <summary>A random standing pin (each in turn taken at 60 %), the first as the fallback.</summary>
    public Vector3 GetRandomTarget()
    {
        PinObject? taken = null;
        foreach (var p in Mgr.GetPinInfos().Values)
        {
            if (!p.IsAlive) continue;
            taken ??= p;
            if (Rng.Next(0, 1001) > 400) { taken = p; break; }
        }
        return taken != null ? taken.transform.position : Mgr.GetHeadPinSpot();
    }

    /// <summary>Signed angle in degrees about the up axis from one direction to another (positive clockwise seen from above).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / (lf * lt), -1f, 1f);
        float angle = MathF.Acos(cos) * MathUtil.Rad2Deg;
        float sign = Vector3.Dot(Vector3.UnitY, Vector3.Cross(from, to));
        return sign < 0f ? -angle : angle;
    }
}
