using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// A small tween a layout puts on an object: it runs passes while <see cref="isPlay"/> is set, optionally
/// looping with a pause between passes. Progress per second is <see cref="speed"/> / <see cref="duration"/>.
/// </summary>
public abstract class UIAni_Base : Component
{
    public bool isPlay;
    public bool isLoop;
    public float speed = 1f;
    public float delay;
    public float duration = 1f;
    public bool isDelay;
    public float curTime;
    public float curDelay;
    public bool isOnce;
    public bool callPlayMethod;

    public override void Update()
    {
        if (isPlay)
        {
            if (!callPlayMethod) Play();
            if (isDelay) Delay();
            else Process();
            LateProcess();
        }
        else if (callPlayMethod) ResetData();
    }

    public virtual void Process() => curTime += Time.deltaTime * speed / duration;

    public virtual void LateProcess()
    {
        if (!isOnce) return;
        if (isLoop)
        {
            if (delay > 0f) isDelay = true;
            OnceEvent();
        }
        else
        {
            curTime = 0f;
            isPlay = false;
        }
        isOnce = false;
    }

    public virtual void Delay()
    {
        curDelay += Time.deltaTime;
        if (curDelay < delay) return;
        isDelay = false;
        curDelay = 0f;
    }

    public virtual void Play() => callPlayMethod = true;

    public virtual void ResetData()
    {
        isDelay = isOnce = callPlayMethod = false;
        duration = 1f;
        curTime = 0f;
        curDelay = 0f;
    }

    public virtual void OnceEvent() { }

    /// <summary>How far this frame's value moves to its target: the pass's progress, 0 to 1.</summary>
    protected float Step => Math.Clamp(curTime, 0f, 1f);

    protected static Vector3 Approach(Vector3 v, Vector3 target, float t) => v + (target - v) * t;

    /// <summary>An interface object's place is its anchored position; any other object's its local position.</summary>
    protected Vector3 Position
    {
        get => gameObject.GetComponent<RectTransform>() is { } rt ? rt.anchoredPosition3D : transform.localPosition;
        set
        {
            if (gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition3D = value;
            else transform.localPosition = value;
        }
    }

    /// <summary>Reads the settings a layout gives every tween.</summary>
    public static void ReadBase(UIAni_Base a, Func<string, string?> at)
    {
        a.isPlay = UIAniLayout.Bool(at, "play", a.isPlay);
        a.isLoop = UIAniLayout.Bool(at, "loop", a.isLoop);
        a.speed = UIAniLayout.Num(at, "speed", a.speed);
        a.delay = UIAniLayout.Num(at, "delay", a.delay);
    }
}
