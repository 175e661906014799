/*
 * Supplies an upright cylinder to the physics; a changed size only marks the shape for rebuilding
 * from current sizes and scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PinRally.Engine.Physics;

/// <summary>An upright cylinder (along local y) of <see cref="height"/> and <see cref="radius"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }
    public float height { get => _height; set { if (_height != value) { _height = value; Invalidate(); } } }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Abs(scale);
        // The cross-section stays round, so the larger of x and z scale wins: radius 0.5 at scale
        // (1, 2, 3) is 1.5 before Positive.
        return new CylinderShape(Positive(_height * s.Y), Positive(_radius * MathF.Max(s.X, s.Z)));
    }
}
