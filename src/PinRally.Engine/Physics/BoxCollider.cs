using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PinRally.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size { get => _size; set { if (_size != value) { _size = value; Invalidate(); } } }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
