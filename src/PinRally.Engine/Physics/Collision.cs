using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// A contact as the receiving object sees it: the other collider with its object, tag, name and body,
/// the other's velocity, the relative velocity and the contact points.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 otherVelocity, ContactPoint[] contacts)
    {
        thisCollider = self;
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.otherVelocity = otherVelocity;
        this.contacts = contacts;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider thisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public string tag => collider.gameObject.tag;
    public string name => collider.gameObject.name;
    /// <summary>Velocity of the other body (zero for a fixed collider).</summary>
    public Vector3 otherVelocity { get; }
    /// <summary>Receiver's velocity minus the other's.</summary>
    public Vector3 relativeVelocity { get; }
    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}
