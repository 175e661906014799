/*
 * Checks how EffectMgr loads effects, times their automatic release, numbers them and sets their
 * render queue. Setup rebuilds the ResourceMgr and EffectMgr singletons and registers three small
 * templates made by Effect, so the lifetimes follow from known durations, delays and clip lengths.
 * The tests then load effects by name and step the GameTestWorld's host frame by frame, asking for
 * an effect by its id to see whether it is still live. The world has to exist before Setup runs,
 * and ids are predictable only because Setup resets the manager.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class EffectMgrTests
{
    /// <summary>
    /// Resets both singletons first, so a test starts with id 1 and an empty pool whatever ran
    /// before it. The templates are registered as factories, so building an effect is put off until
    /// one is asked for, and EffectMgr is initialized last, once its resources are in place.
    /// </summary>
    private static EffectMgr Setup()
    {
        ResourceMgr.ResetInstance();
        EffectMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        AssetRegistry.RegisterTemplate("Prefabs/Effect/test_once", () => Effect("test_once", 1.5f, 0.5f, loop: false, clip: 0f));
        AssetRegistry.RegisterTemplate("Prefabs/Effect/test_loop", () => Effect("test_loop", 1.5f, 0.5f, loop: true, clip: 0f));
        AssetRegistry.RegisterTemplate("Prefabs/Effect/test_clip", () => Effect("test_clip", 1.5f, 0f, loop: false, clip: 3f));
        var mgr = EffectMgr.Instance;
        Assert.True(mgr.Initialize(null));
        return mgr;
    }

    /// <summary>
    /// Builds a root with its particle system on a child, so the manager has to search below the
    /// root to start it or read its times. The animator is added only for a clip length above zero,
    /// which keeps the two particle-only templates free of any clip time.
    /// </summary>
    private static GameObject Effect(string name, float duration, float delay, bool loop, float clip)
    {
        var go = new GameObject(name);
        var child = new GameObject("Sparks");
        child.transform.SetParent(go.transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        // Off, so that a playing system in the tests shows that the manager started it.
        ps.playOnAwake = false;
        ps.duration = duration;
        ps.startDelay = delay;
        ps.loop = loop;
        if (clip > 0f)
        {
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = new AnimatorController(name).AddState("Play", new AnimationClip("Play", clip));
        }
        return go;
    }

    /// <summary>
    /// A lifetime of -1 asks for a derived one: test_once gives 1.5 + 0.5 = 2 s, a looping system
    /// gives 999 s unless ONESHOT is asked for, and the 3 s clip outweighs the 1.5 s particles and
    /// gives 4 s. A positive lifetime such as 0.7 is used as it is.
    /// </summary>
    [Theory]
    [InlineData("test_once", -1f, EffectLoopType.NONE, 2f)]
    [InlineData("test_loop", -1f, EffectLoopType.NONE, 999f)]
    [InlineData("test_loop", -1f, EffectLoopType.ONESHOT, 2f)]
    [InlineData("test_clip", -1f, EffectLoopType.NONE, 4f)]
    [InlineData("test_once", 0.7f, EffectLoopType.NONE, 0.7f)]
    public void AutomaticReleaseWaitsTheDerivedLifetime(string name, float lifeTime, EffectLoopType loop, float expected)
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        int id = mgr.LoadEffect(name, null, true, lifeTime, loop);
        Assert.Equal(1, id);
        Assert.Equal(expected, mgr.ReleaseDelay(id, lifeTime, loop), 3);
        Assert.True(mgr.GetEffectObject(id)!.GetComponentInChildren<ParticleSystem>()!.isPlaying);
        // The 999 s case stops here, since waiting it out would take about 30,000 frames.
        if (expected > 10f) return;
        // Time runs at 30 frames a second, so a 2 s lifetime is 60 frames: the effect must still
        // be there after 58 and be gone after 62. The margin of two frames on each side absorbs
        // rounding.
        world.Host!.StepFrames((int)MathF.Ceiling(expected * 30f) - 2);
        Assert.NotNull(mgr.GetEffectObject(id));
        world.Host.StepFrames(4);
        Assert.Null(mgr.GetEffectObject(id));
        // Released effects go back to the pool, to be reused.
        Assert.Equal(1, ResourceMgr.Instance.PoolCount(name));
    }

    /// <summary>
    /// Covers the id sequence, the refused names "0" and empty text (both give -1), and the release
    /// timers that Clear must cancel. Since ids are reused after Clear, a timer left over from id 1
    /// would otherwise hit the new id 1.
    /// </summary>
    [Fact]
    public void IdsRunFromOneAndStartAgainAfterAClearWithoutStaleReleases()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var parent = new GameObject("Ball");
        parent.transform.position = new Vector3(1f, 2f, 3f);
        Assert.Equal(1, mgr.LoadEffect("test_once", parent.transform, true, 1f, EffectLoopType.NONE));
        Assert.Equal(2, mgr.LoadEffect("test_loop", parent.transform, true, -1f, EffectLoopType.LOOP));
        Assert.Equal(-1, mgr.LoadEffect("0", parent.transform));
        Assert.Equal(-1, mgr.LoadEffect("", parent.transform));
        Assert.Equal(parent.transform.position, mgr.GetEffectObject(1)!.transform.position);

        mgr.Clear();
        Assert.Equal(0, mgr.LiveCount);
        // A new scene's first effect is id 1 again; the last scene's pending release (1 s) must not free it.
        int fresh = mgr.LoadEffect("test_loop", null, false, -1f, EffectLoopType.NONE);
        Assert.Equal(1, fresh);
        // 45 frames are 1.5 s, past the 1 s release that was pending when Clear ran.
        world.Host!.StepFrames(45);
        Assert.NotNull(mgr.GetEffectObject(fresh));

        // A looping effect loaded with auto release is never released by itself.
        int loop = mgr.LoadEffect("test_loop", null, true, 0.2f, EffectLoopType.LOOP);
        // 30 frames are 1 s, five times the 0.2 s lifetime asked for, so only the LOOP type can be
        // keeping the effect alive.
        world.Host.StepFrames(30);
        Assert.NotNull(mgr.GetEffectObject(loop));
        mgr.Release(loop);
        Assert.Null(mgr.GetEffectObject(loop));
    }

    [Fact]
    public void RenderQueueGoesOnEveryParticleMaterial()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        int id = mgr.LoadEffect(EFFECT_RENDERQUEUETYPE.TOP, "test_once", null);
        foreach (var ps in mgr.GetEffectObject(id)!.GetComponentsInChildren<ParticleSystem>()) Assert.Equal(3005, ps.material.renderQueue);
        mgr.LoadEffect(EFFECT_RENDERQUEUETYPE.BOTTOM, "fx_hit", new Vector3(0f, 1f, 5f), true, -1f, EffectLoopType.NONE, null);
        // Id 2, because the TOP effect above took id 1 after the reset in Setup.
        var hit = mgr.GetEffectObject(2)!;
        Assert.Equal(new Vector3(0f, 1f, 5f), hit.transform.position);
        Assert.All(hit.GetComponentsInChildren<ParticleSystem>(), ps => Assert.Equal(2999, ps.material.renderQueue));
        Assert.True(hit.GetComponentInChildren<ParticleSystem>()!.isPlaying);
    }
}
