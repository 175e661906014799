using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// The upright capsule an animated character stands in. Characters are walked by their own code, not pushed by
/// the rigid-body world, so this only describes their size and whether their movement is switched on.
/// </summary>
public sealed class CharacterController : Component
{
    public float radius { get; set; } = 0.3f;
    public float height { get; set; } = 1.8f;
    public Vector3 center { get; set; } = new(0f, 0.9f, 0f);
}
