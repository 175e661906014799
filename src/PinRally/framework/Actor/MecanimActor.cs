using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// An actor driven by its animator's states rather than by legacy clips: it asks the animator for a state at a
/// speed and a blend, and can tell when a one-shot state has played out.
/// </summary>
public class MecanimActor : Actor
{
    /// <summary>The scene object's animator (found again when the object is changed or first loaded).</summary>
    private Animator? AnimatorOf => m_Animator is { IsAlive: true } a ? a : m_Animator = m_GameObject?.GetComponent<Animator>();

    public override bool IsValid() => base.IsValid() && AnimatorOf != null;

    /// <summary>
    /// Goes to <paramref name="state"/>: with force the legacy clip of that name cross-fades over the blend time;
    /// otherwise a state already playing only gets its normal speed back, any other is cross-faded to at
    /// <paramref name="speed"/>. True when the actor can animate at all.
    /// </summary>
    public bool ChangeAnimatorState(string state, float speed, float blendTime, bool force)
    {
        if (!IsValid()) return false;
        var animator = AnimatorOf!;
        if (force)
        {
            m_Animation?.CrossFade(state, blendTime);
            return true;
        }
        if (animator.GetCurrentAnimatorStateInfo(0).IsName(state))
        {
            animator.speed = 1f;
            return true;
        }
        animator.speed = speed;
        animator.CrossFade(state, blendTime);
        return true;
    }

    /// <summary>The named state on that layer is a one-shot that has played to its end.</summary>
    public bool IsAnimationEnd(string name, int layer)
    {
        var animator = AnimatorOf;
        if (animator == null) return false;
        var info = animator.GetCurrentAnimatorStateInfo(layer);
        return info.IsName(name) && !info.loop && info.normalizedTime >= 1f;
    }
}
