using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Turns its object by a fixed number of degrees about each axis every frame, in its own or in world space.</summary>
public class AutoRotate : Component
{
    public float xForceDirection;
    public float yForceDirection;
    public float zForceDirection;
    public float speedMultiplier = 1f;
    public bool worldPivote;
    public Space spacePivot = Space.Self;

    public override void Start()
    {
        if (worldPivote) spacePivot = Space.World;
    }

    public override void Update()
    {
        var turn = new Vector3(xForceDirection, yForceDirection, zForceDirection) * speedMultiplier;
        if (spacePivot == Space.Self) transform.Rotate(turn);
        else transform.rotation = MathUtil.Euler(turn) * transform.rotation;
    }
}
