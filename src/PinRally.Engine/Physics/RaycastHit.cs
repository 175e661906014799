using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>What a ray cast struck: the collider, where, the surface normal there and how far along the ray.</summary>
public struct RaycastHit
{
    public Collider? collider { get; internal set; }
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    public float distance { get; internal set; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
}
