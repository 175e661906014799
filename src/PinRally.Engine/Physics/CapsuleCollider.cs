using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PinRally.Engine.Physics;

/// <summary>A capsule of total <see cref="height"/> and <see cref="radius"/> along a local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }
    public float height { get => _height; set { if (_height != value) { _height = value; Invalidate(); } } }
    public int direction { get => _direction; set { if (_direction != value) { _direction = Math.Clamp(value, 0, 2); Invalidate(); } } }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(_radius * across);
        float length = MathF.Max(_height * along - 2f * r, 1e-4f);
        var capsule = new CapsuleShape(r, length);
        if (_direction == 1) return capsule;
        // The library's capsule runs along y: turn it onto the chosen axis.
        var turn = _direction == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, turn);
    }
}
