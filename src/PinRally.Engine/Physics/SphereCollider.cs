using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PinRally.Engine.Physics;

/// <summary>A ball of <see cref="radius"/>, scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }

    internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereShape(Positive(_radius * MaxComponent(scale)));
}
