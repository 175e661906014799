using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// A contact as the receiving object sees it: the other collider with its object, tag, name and body,
/// the other's velocity, the relative velocity and the contact point. An enter or exit comes once per touch and
/// is the listener's to keep; a stay, raised every step while the touch lasts, is lent for its callback only (the
/// physics fills the same object in again for a later step), so a listener keeps the values it needs, not the object.
/// </summary>
public sealed class Collision
{
    private ContactPoint _point;
    private ContactPoint[]? _contacts;

    internal Collision() { }

    /// <summary>Fills the contact in for one delivery, with its single point.</summary>
    internal void Set(Collider self, Collider other, Vector3 relativeVelocity, Vector3 otherVelocity, ContactPoint point)
    {
        thisCollider = self;
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.otherVelocity = otherVelocity;
        _point = point;
        if (_contacts != null) _contacts[0] = point;
    }

    /// <summary>Lets go of the colliders once a lent contact is delivered, so it keeps no destroyed object alive.</summary>
    internal void Clear()
    {
        thisCollider = null!;
        collider = null!;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider thisCollider { get; private set; } = null!;
    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public string tag => collider.gameObject.tag;
    public string name => collider.gameObject.name;
    /// <summary>Velocity of the other body (zero for a fixed collider).</summary>
    public Vector3 otherVelocity { get; private set; }
    /// <summary>Receiver's velocity minus the other's.</summary>
    public Vector3 relativeVelocity { get; private set; }
    /// <summary>The contact points: the physics reports one, the touch's mean point (the array is made on first use).</summary>
    public ContactPoint[] contacts => _contacts ??= new[] { _point };
    public int contactCount => 1;
    public ContactPoint GetContact(int index) => index == 0 ? _point : throw new ArgumentOutOfRangeException(nameof(index), "a contact has one point");
}
