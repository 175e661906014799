using System.Numerics;

namespace PinRally.Engine.Physics;

/// <summary>One point of a contact: where, the normal pointing toward the receiving object, and the overlap depth.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);
