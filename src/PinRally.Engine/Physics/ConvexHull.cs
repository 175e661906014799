using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PinRally.Engine.Physics;

/// <summary>
/// A hull's surface given once and worn by any number of colliders (every pin of a rack): the physics works out
/// the hull's corners, neighbours, mass and inertia once per scale and gives each body a copy that shares them,
/// so spawning a pin builds nothing. The triangles are copied in and never change.
/// </summary>
public sealed class ConvexHull
{
    private readonly Vector3[] _triangles;
    private Vector3[]? _points;
    private readonly Dictionary<Vector3, ConvexHullShape> _built = new();

    /// <param name="triangles">Three corners a triangle, counter-clockwise from outside; at least four triangles.</param>
    public ConvexHull(IReadOnlyList<Vector3> triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count < 12 || triangles.Count % 3 != 0)
            throw new ArgumentException($"a hull needs whole triangles, at least four (got {triangles.Count} corners)", nameof(triangles));
        _triangles = triangles.ToArray();
        foreach (var v in _triangles)
            if (!float.IsFinite(v.X + v.Y + v.Z)) throw new ArgumentException("a hull corner is not a finite point", nameof(triangles));
    }

    public IReadOnlyList<Vector3> Triangles => _triangles;

    /// <summary>The distinct corners, in the order the triangles first name them.</summary>
    public IReadOnlyList<Vector3> Points => _points ??= _triangles.Distinct().ToArray();

    /// <summary>A shape of the hull at this scale for one body, sharing the geometry built for the scale.</summary>
    internal RigidBodyShape ShapeAt(Vector3 scale)
    {
        ConvexHullShape built;
        lock (_built)
        {
            if (!_built.TryGetValue(scale, out built!))
            {
                var tris = new JTriangle[_triangles.Length / 3];
                for (int i = 0; i < tris.Length; i++)
                    tris[i] = new JTriangle((_triangles[i * 3] * scale).ToJ(), (_triangles[i * 3 + 1] * scale).ToJ(), (_triangles[i * 3 + 2] * scale).ToJ());
                built = new ConvexHullShape(tris);
                _built[scale] = built;
            }
        }
        return built.Clone();
    }
}
