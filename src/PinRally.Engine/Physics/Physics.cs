/*
 * Forwards static calls to the simulation of whichever scene world is current at the moment of the
 * call, so settings made here belong to that world alone.
 */
using System.Numerics;

namespace PinRally.Engine.Physics;

/// <summary>Scene queries and settings of the current world's physics (<see cref="PhysicsWorld.Current"/>).</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// All 32 bits set, so unlike the default mask (-5, bit 2 clear) it also takes in layer 2.
    /// </summary>
    public const int AllLayers = -1;

    public static Vector3 gravity { get => PhysicsWorld.Current.Gravity; set => PhysicsWorld.Current.Gravity = value; }

    /// <summary>
    /// Trigger volumes can be hit too, since the world's hitTriggers stays at its default of true.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    /// <summary>
    /// Layers outside 0 to 31 are ignored without an error.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Current.IgnoreLayerCollision(layer1, layer2, ignore);
    /// <summary>
    /// Gives false for layers outside 0 to 31.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Current.GetIgnoreLayerCollision(layer1, layer2);
}
