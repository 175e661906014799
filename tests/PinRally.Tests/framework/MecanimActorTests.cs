/*
 * Checks MecanimActor against a small animator with a looping 1 s Idle state and a 0.5 s Bow that
 * plays once. Make builds the object and binds the actor to it through ChangeGameObject; the tests
 * then change state and step the host, whose frames move the animation on. A second test binds an
 * object with no animator and expects refusals instead of exceptions.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>An actor driven by its animator's states: changing state, its speed, and the end of a one-shot.</summary>
public class MecanimActorTests
{
    /// <summary>
    /// Needs a live GameTestWorld, since it creates game objects. Idle is the default state, so the
    /// first change to Bow is a real change of state.
    /// </summary>
    private static (MecanimActor Actor, Animator Animator) Make()
    {
        var go = new GameObject("Dancer");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("Dancer")
            .AddState("Idle", new AnimationClip("Idle", 1f, loop: true), isDefault: true)
            .AddState("Bow", new AnimationClip("Bow", 0.5f));
        var actor = new MecanimActor();
        actor.ChangeGameObject(go);
        return (actor, animator);
    }

    [Fact]
    public void A_new_state_takes_the_asked_speed_the_same_state_again_its_normal_speed_and_a_one_shot_ends()
    {
        using var w = new GameTestWorld();
        var (actor, animator) = Make();
        w.Host!.StepFrames(1);
        Assert.True(actor.IsValid());

        Assert.True(actor.ChangeAnimatorState("Bow", 0.5f, 0f, false));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Bow"));
        Assert.Equal(0.5f, animator.speed);
        // Bow is already current, so the 3 asked for is not used and the speed goes back to 1.
        Assert.True(actor.ChangeAnimatorState("Bow", 3f, 0f, false));
        Assert.Equal(1f, animator.speed);

        Assert.False(actor.IsAnimationEnd("Bow", 0));
        // This also depends on the speed reset above: at 0.5 the same 20 frames would play only
        // 0.33 s of the 0.5 s clip, and it would not have ended.
        w.Host.StepFrames(20); // about 0.67 s at the normal speed
        Assert.True(actor.IsAnimationEnd("Bow", 0));
        // Idle is not the current state, so asking about its end gives false.
        Assert.False(actor.IsAnimationEnd("Idle", 0));

        // A looping state never counts as ended.
        actor.ChangeAnimatorState("Idle", 1f, 0f, false);
        // 45 frames are 1.5 s, beyond one full pass of the 1 s clip.
        w.Host.StepFrames(45);
        Assert.False(actor.IsAnimationEnd("Idle", 0));
    }

    [Fact]
    public void Without_an_animator_it_is_not_valid_and_changes_nothing()
    {
        using var w = new GameTestWorld();
        var actor = new MecanimActor();
        // The object has no Animator, so each call answers false.
        actor.ChangeGameObject(new GameObject("Statue"));
        Assert.False(actor.IsValid());
        Assert.False(actor.ChangeAnimatorState("Bow", 1f, 0f, false));
        Assert.False(actor.IsAnimationEnd("Bow", 0));
    }
}
