using System.Numerics;

namespace PinRally;

/// <summary>Scales out to <see cref="changeScale"/> and back: one pass is the way out and the way back.</summary>
public class UIAni_Bounce : UIAni_Base
{
    public bool isForward = true;
    public Vector3 orgScale;
    public Vector3 destScale;
    public Vector3 changeScale = Vector3.One;

    public override void Start()
    {
        orgScale = transform.localScale;
        destScale = changeScale;
    }

    public override void Process()
    {
        base.Process();
        transform.localScale = Approach(transform.localScale, destScale, Step);
        if (curTime < 1f) return;
        if (isForward)
        {
            destScale = orgScale;
            isForward = false;
        }
        else
        {
            destScale = changeScale;
            isForward = true;
            isOnce = true;
        }
        curTime = 0f;
    }
}
