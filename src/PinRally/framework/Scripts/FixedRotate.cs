using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Keeps the world orientation its object had when it was parented, whatever its parent does.</summary>
public class FixedRotate : Component
{
    public Quaternion InitRot;

    public override void Start() => InitRot = transform.rotation;

    public override void Update()
    {
        if (transform.parent == null) InitRot = transform.rotation;
    }

    public override void LateUpdate()
    {
        if (transform.parent != null) transform.rotation = InitRot;
    }
}
