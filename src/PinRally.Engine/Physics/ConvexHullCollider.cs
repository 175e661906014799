using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PinRally.Engine.Physics;

/// <summary>The convex hull of a set of local points (a turned pin, a ramp).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>The hull's points in local units; at least four, not all in one plane.</summary>
    public IReadOnlyList<Vector3> points
    {
        get => _points;
        set { _points = value.ToArray(); Invalidate(); }
    }

    private Vector3[]? _triangles;

    /// <summary>
    /// The hull's surface as triangles (three corners each, counter-clockwise from outside), when known:
    /// much quicker for the physics than a loose set of points.
    /// </summary>
    public IReadOnlyList<Vector3>? hullTriangles
    {
        get => _triangles;
        set { _triangles = value?.ToArray(); if (_triangles != null && _points.Length == 0) _points = _triangles.Distinct().ToArray(); Invalidate(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        if (_triangles is { Length: >= 12 })
        {
            var tris = new JTriangle[_triangles.Length / 3];
            for (int i = 0; i < tris.Length; i++)
                tris[i] = new JTriangle((_triangles[i * 3] * scale).ToJ(), (_triangles[i * 3 + 1] * scale).ToJ(), (_triangles[i * 3 + 2] * scale).ToJ());
            return new ConvexHullShape(tris);
        }
        if (_points.Length < 4) return new SphereShape(0.01f);
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (_points[i] * scale).ToJ();
        return new PointCloudShape(pts);
    }
}
