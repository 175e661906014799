using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// The solid shape (or, with <see cref="isTrigger"/>, the trigger volume) of a scene object. A collider on
/// an object or below an object with a <see cref="Rigidbody"/> moves with that body; one without a body
/// stands fixed where its transform puts it. Sizes are in the object's local units and follow its scale.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly int ColliderId = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld? Owner;
    internal RigidBodyShape? Shape;
    /// <summary>The fixed body a collider without a <see cref="Rigidbody"/> lives on.</summary>
    internal RigidBody? FixedBody;
    internal Rigidbody? Attached;
    internal bool Dirty = true;
    internal Vector3 BuiltScale;
    /// <summary>The hierarchy version at which this collider last looked for a body above it.</summary>
    internal int HierarchySeen = -1;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation = Quaternion.Identity;
    /// <summary>The transform's stamp when the physics last looked at this collider's scale and place.</summary>
    internal PoseStamp PreparedStamp = PoseStamp.None;
    /// <summary>A trigger volume's bodies inside, kept by the physics world.</summary>
    internal PhysicsWorld.TriggerOverlaps? Overlaps;

    /// <summary>A trigger has no solid contact: it reports bodies entering, staying in and leaving it.</summary>
    public bool isTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; Dirty = true; } } }

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 center { get => _center; set { if (_center != value) { _center = value; Dirty = true; } } }

    /// <summary>Surface friction (0 ice, 1 rubber); a body's colliders share the body's value.</summary>
    public float friction { get => _friction; set { _friction = value; Dirty = true; } }

    /// <summary>Bounce of the surface (0 none, 1 full).</summary>
    public float bounciness { get => _bounciness; set { _bounciness = value; Dirty = true; } }

    /// <summary>The body this collider moves with, or null for a fixed collider.</summary>
    public Rigidbody? attachedRigidbody => Attached;

    /// <summary>Marks the shape for a rebuild at the next physics step (a size changed).</summary>
    protected void Invalidate() => Dirty = true;

    /// <summary>The shape at the object's origin and axes, with the given absolute scale applied.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    public override void OnEnable() => PhysicsWorld.For(gameObject.World).AddCollider(this);
    public override void OnDisable() => Owner?.RemoveCollider(this);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var world = Owner;
        return world != null && world.RaycastOne(this, ray, maxDistance, out hit);
    }

    protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    protected static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    protected static float Positive(float v) => PhysicsLimits.Size(v);
}
