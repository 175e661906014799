using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PinRally.Engine.Physics;

/// <summary>The convex hull of a set of local points (a turned pin, a ramp).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private ConvexHull? _hull;

    /// <summary>The hull's points in local units; at least four, not all in one plane.</summary>
    public IReadOnlyList<Vector3> points
    {
        get => _points.Length == 0 && _hull != null ? _hull.Points : _points;
        set { _points = value.ToArray(); Invalidate(); }
    }

    /// <summary>
    /// The hull's surface as triangles (three corners each, counter-clockwise from outside), when known:
    /// much quicker for the physics than a loose set of points.
    /// </summary>
    public IReadOnlyList<Vector3>? hullTriangles
    {
        get => _hull?.Triangles;
        set
        {
            if (value is { Count: >= 12 }) { sharedHull = new ConvexHull(value); return; }
            // Too few for a surface: its corners stand as loose points.
            sharedHull = null;
            if (value != null && _points.Length == 0) points = value.Distinct().ToArray();
        }
    }

    /// <summary>
    /// A hull surface shared with other colliders: its geometry is built once for all of them. It is
    /// <see cref="hullTriangles"/> in shared form, and wins over loose <see cref="points"/>.
    /// </summary>
    public ConvexHull? sharedHull
    {
        get => _hull;
        set { _hull = value; Invalidate(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        if (_hull != null) return _hull.ShapeAt(scale);
        if (_points.Length < 4) return new SphereShape(0.01f);
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (_points[i] * scale).ToJ();
        return new PointCloudShape(pts);
    }
}
