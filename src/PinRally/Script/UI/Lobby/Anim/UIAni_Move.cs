using System.Numerics;

namespace PinRally;

/// <summary>Moves between its start and <see cref="DestPos"/>; looping, it goes back and forth.</summary>
public class UIAni_Move : UIAni_Base
{
    public Vector3 orgPos;
    public Vector3 curStartPos;
    public Vector3 curDestPos;
    public bool isBackward;
    public Vector3 DestPos;

    public override void Start() => orgPos = Position;

    public override void Play()
    {
        base.Play();
        SetPos();
    }

    /// <summary>The leg to run: forward from the start to the target, backward the other way.</summary>
    public void SetPos()
    {
        curStartPos = isBackward ? DestPos : orgPos;
        curDestPos = isBackward ? orgPos : DestPos;
    }

    public override void Process()
    {
        base.Process();
        Position = Approach(Position, curDestPos, Step);
        if (curTime < 1f) return;
        isOnce = true;
        isBackward = isLoop && !isBackward;
    }

    public override void OnceEvent()
    {
        SetPos();
        curTime = 0f;
    }
}
