/*
 * Runs scale passes under UIAni_Base; Start must have recorded the resting scale before Play or
 * OnceEvent puts it back.
 */
using System.Numerics;

namespace PinRally;

/// <summary>Grows or shrinks from its start to <see cref="changeScale"/>, snapping back for each pass.</summary>
public class UIAni_Scale : UIAni_Base
{
    public Vector3 orgScale;
    public Vector3 destScale;
    public Vector3 changeScale = Vector3.One;

    public override void Start()
    {
        orgScale = transform.localScale;
        destScale = changeScale;
    }

    public override void Play()
    {
        base.Play();
        destScale = changeScale;
        transform.localScale = orgScale;
    }

    public override void Process()
    {
        base.Process();
        // Each frame covers a share of what is left: from 1 to 2, a Step of 0.5 and then 1 gives
        // 1.5 and then 2.
        transform.localScale = Approach(transform.localScale, destScale, Step);
        if (curTime < 1f) return;
        isOnce = true;
        curTime = 0f;
    }

    public override void OnceEvent() => transform.localScale = orgScale;
}
