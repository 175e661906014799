/*
 * Checks two ways of playing keyframed clips on scene objects: the Animation component, which
 * plays clips by name, and the Animator, which moves between the states of a controller. Both
 * tests move time by hand with Advance, so each assertion belongs to a known clip time. A Listener
 * on the animated object records the events the clips raise, in order, and the tests compare that
 * list. The steps of a test build on each other, so a changed time step shifts the assertions
 * after it.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally.Engine.Tests.Rendering;

public class AnimationTests
{
    private sealed class Listener : Component, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public void OnAnimationEvent(string functionName, string parameter) => Heard.Add(functionName + ":" + parameter);
    }

    /// <summary>
    /// The empty path aims the track at the object that holds the component. The two keys make x
    /// run evenly from 0 to toX, so at time t it is toX * t / length.
    /// </summary>
    private static AnimationClip Slide(string name, float length, float toX, bool loop = false) =>
        new AnimationClip(name, length, loop).Add(new AnimationTrack("", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(length, new Vector3(toX, 0f, 0f))));

    [Fact]
    public void LegacyClipsPlayCrossFadeQueueAndRaiseTheirEvents()
    {
        SceneWorld.Reset();
        var go = new GameObject("Actor");
        var rec = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(Slide("Walk", 1f, 2f).AddEvent(0.5f, "AnimEventKeyFunc", "step"), "Walk");
        anim.AddClip(Slide("Run", 0.5f, -4f), "Run");

        Assert.True(anim.Play("Walk"));
        anim.Advance(0.25f);
        // 0.25 s into a 1 s slide to 2 gives x = 0.5; the event at 0.5 s is still ahead.
        Assert.Equal(0.5f, go.transform.localPosition.X, 4);
        Assert.Empty(rec.Heard);
        // Time goes from 0.25 to 0.75 and crosses the event at 0.5, though no step lands on it.
        anim.Advance(0.5f);
        Assert.Equal(new[] { "AnimEventKeyFunc:step" }, rec.Heard);
        Assert.True(anim.IsPlaying("Walk"));
        // 1.25 s is past the end of a clip that doesn't loop: it stops, holds its last key and
        // doesn't raise the event again.
        anim.Advance(0.5f);
        Assert.False(anim.IsPlaying("Walk"));
        Assert.Equal(2f, go.transform.localPosition.X, 4);
        Assert.Single(rec.Heard);

        // A cross-fade blends over its length; a queued clip waits for the playing ones to end.
        anim.Play("Walk");
        anim.CrossFade("Run", 0.2f);
        anim.Advance(0.1f);
        Assert.True(anim.IsPlaying("Walk") && anim.IsPlaying("Run"));
        // 0.1 s of a 0.2 s fade is half the weight; the range leaves room for rounding.
        Assert.InRange(anim["Run"]!.weight, 0.45f, 0.55f);
        // 0.25 s in all is past the fade, so Walk has dropped out, while Run still has half of its
        // 0.5 s to go.
        anim.Advance(0.15f);
        Assert.False(anim.IsPlaying("Walk"));
        anim.CrossFadeQueued("Walk", 0.1f);
        Assert.False(anim.IsPlaying("Walk"));
        anim.Advance(0.3f);
        // The extra step makes the check hold whether the queued clip starts in the step that ends
        // Run or in the one after.
        anim.Advance(0.01f);
        Assert.True(anim.IsPlaying("Walk"));
        Assert.False(anim.Play("Missing"));
    }

    [Fact]
    public void AnimatorSwitchesStatesAndReportsClipLengths()
    {
        SceneWorld.Reset();
        var go = new GameObject("Rig");
        var child = new GameObject("Camera");
        child.transform.SetParent(go.transform, false);
        var rec = go.AddComponent<Listener>();
        var animator = go.AddComponent<Animator>();
        // The track path names the child, so a clip played on Rig moves Camera.
        var opening = new AnimationClip("Opening", 2f)
            .Add(new AnimationTrack("Camera", AnimatedProperty.LocalPosition, new Keyframe(0f, new Vector3(0f, 4f, 0f)), new Keyframe(2f, Vector3.Zero)))
            .AddEvent(2f, "Done");
        var idle = new AnimationClip("Idle", 1f, loop: true).AddEvent(0.5f, "Tick");
        animator.runtimeAnimatorController = new AnimatorController("Cam").AddState("Opening", opening, isDefault: true).AddState("Idle", idle);

        var info = animator.GetCurrentAnimatorStateInfo();
        Assert.True(info.IsName("Opening"));
        Assert.Equal(2f, info.length);
        // The first key is already applied before any Advance.
        Assert.Equal(new Vector3(0f, 4f, 0f), child.transform.localPosition);
        animator.Advance(1f);
        Assert.Equal(2f, child.transform.localPosition.Y, 4);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 4);
        animator.Advance(1f);
        // The event sits exactly at the clip's end and must still be raised; without a parameter
        // the text after the colon is empty.
        Assert.Equal(new[] { "Done:" }, rec.Heard);

        animator.CrossFade("Idle", 0.25f);
        animator.Advance(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // A looping state raises its event once per pass.
        animator.Advance(1f);
        // Idle runs from 0.3 to 1.3 to 2.3 s, passing 0.5 and 1.5, hence two ticks.
        animator.Advance(1f);
        Assert.Equal(2, rec.Heard.Count(h => h == "Tick:"));
        Assert.Equal(1f, animator.GetCurrentAnimatorClipInfo()[0].length);
    }
}
