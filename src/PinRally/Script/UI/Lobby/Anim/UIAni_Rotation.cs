/*
 * Turns an object through the pass cycle of UIAni_Base: Play puts it at the rotation Start
 * recorded, Process turns it frame by frame, and OnceEvent puts it back when a loop goes on.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Turns from its start to <see cref="changeRotation"/> (Euler degrees), snapping back for each pass.</summary>
public class UIAni_Rotation : UIAni_Base
{
    public Vector3 orgRotation;
    public Vector3 destRotation;
    public Vector3 changeRotation;

    public override void Start()
    {
        orgRotation = transform.localEulerAngles;
        destRotation = changeRotation;
    }

    public override void Play()
    {
        base.Play();
        destRotation = changeRotation;
        transform.localRotation = MathUtil.Euler(orgRotation);
    }

    public override void Process()
    {
        base.Process();
        // Lerp takes the shorter way round, so from 0 a target of 270 degrees is reached by
        // turning back 90.
        transform.localRotation = Quaternion.Normalize(Quaternion.Lerp(transform.localRotation, MathUtil.Euler(destRotation), Step));
        if (curTime < 1f) return;
        isOnce = true;
        curTime = 0f;
    }

    public override void OnceEvent() => transform.localRotation = MathUtil.Euler(orgRotation);
}
