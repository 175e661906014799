/*
 * Evaluates a Bezier curve through p0 to p3, either at one t or as a run of points for drawing. A
 * SetBezier overload stores the degree and its control points, then GetPointAtTime or
 * GetDrawLinePositions picks the matching formula by type. The draw methods share one Positions
 * array, so each call overwrites the points returned by the previous one.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The ball's flight curve: linear, quadratic or cubic, sampled in place for the aiming guide.</summary>
public class Bezier : Component
{
    public static int nodeCount = 100;

    public BezierType type = BezierType.QUADRAIC;
    public Vector3 p0, p1, p2, p3;
    public int numPoints;
    public Vector3[] Positions = Array.Empty<Vector3>();
    /// <summary>
    /// Scratch powers of t and 1 - t, rewritten by each quadratic or cubic evaluation; they carry
    /// nothing between calls.
    /// </summary>
    private float t2, t3, u, u2, u3;

    public Bezier() => SetDrawLineCount(nodeCount);

    /// <summary>
    /// Leaves p2 and p3 as they were; the linear formula does not read them.
    /// </summary>
    public void SetBezier(BezierType t, Vector3 a, Vector3 b) { type = t; p0 = a; p1 = b; }
    public void SetBezier(BezierType t, Vector3 a, Vector3 b, Vector3 c) { type = t; p0 = a; p1 = b; p2 = c; }
    public void SetBezier(BezierType t, Vector3 a, Vector3 b, Vector3 c, Vector3 d) { type = t; p0 = a; p1 = b; p2 = c; p3 = d; }

    public void SetDrawLineCount(int n)
    {
        numPoints = Math.Max(0, n);
        // Reallocates only when the count changes, so an array fetched earlier stops being updated
        // after a resize.
        if (Positions.Length != numPoints) Positions = new Vector3[numPoints];
    }

    public int GetNumPoints() => numPoints;

    /// <summary>The point at t; t is not clamped, so past 1 the curve runs on.</summary>
    public Vector3 GetPointAtTime(float t) => type switch
    {
        BezierType.LINEAR => CalcuLinear(t),
        BezierType.QUADRAIC => CalcuQuadratic(t),
        BezierType.CUBIC => CalcuCubic(t),
        _ => Vector3.Zero,
    };

    public Vector3 CalcuLinear(float t) => p0 + (p1 - p0) * t;

    public Vector3 CalcuQuadratic(float t)
    {
        u = 1f - t; u2 = u * u; t2 = t * t;
        return u2 * p0 + 2f * u * t * p1 + t2 * p2;
    }

    public Vector3 CalcuCubic(float t)
    {
        u = 1f - t; u2 = u * u; u3 = u2 * u; t2 = t * t; t3 = t2 * t;
        return u3 * p0 + 3f * u2 * t * p1 + 3f * u * t2 * p2 + t3 * p3;
    }

    /// <summary>Samples t = 1/n .. 1 into <see cref="Positions"/> and returns it.</summary>
    public Vector3[] GetDrawLinePositions() => type switch
    {
        BezierType.LINEAR => GetDrawLinear(),
        BezierType.QUADRAIC => GetDrawQuadratic(),
        BezierType.CUBIC => GetDrawCubic(),
        _ => Positions,
    };

    private Vector3[] Fill(Func<float, Vector3> f)
    {
        // Starting at k = 1 leaves out p0: with 100 points the first t is 0.01 and the last
        // exactly 1.
        for (int k = 1; k <= numPoints; k++) Positions[k - 1] = f(k / (float)numPoints);
        return Positions;
    }

    /// <summary>
    /// Also switches type, so later GetPointAtTime calls become linear too.
    /// </summary>
    public Vector3[] GetDrawLinear() { type = BezierType.LINEAR; return Fill(CalcuLinear); }
    public Vector3[] GetDrawQuadratic() { type = BezierType.QUADRAIC; return Fill(CalcuQuadratic); }
    public Vector3[] GetDrawCubic() { type = BezierType.CUBIC; return Fill(CalcuCubic); }
}
