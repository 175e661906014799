/*
 * Steps a particle system by hand through Simulate and checks when it emits, when it stops and how
 * its particles age. Make resets the scene and returns a system that hasn't started, so each test
 * sets what it needs and then calls Play. The expected counts follow from the numbers set in Make.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// At 10 particles a second, each living 0.5 s, about 5 are alive in steady emission.
    /// </summary>
    private static ParticleSystem Make(bool loop, float delay)
    {
        SceneWorld.Reset();
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.duration = 1f;
        ps.loop = loop;
        ps.startDelay = delay;
        ps.emissionRate = 10f;
        ps.burstCount = 5;
        ps.startLifetime = 0.5f;
        return ps;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    public void EmitsAfterItsDelayForItsDurationAndStops(bool loop, float delay)
    {
        var ps = Make(loop, delay);
        ps.Play();
        float t = 0f;
        int emittedByEnd = 0;
        while (t + 0.05f < delay - 1e-3f) { ps.Simulate(0.05f); t += 0.05f; Assert.Equal(0, ps.particleCount); }
        // Stops 0.01 s short of the delay: for 0.5 the loop ends at 0.45 and this step is 0.04.
        // With no delay the step is -0.01 and must emit nothing.
        ps.Simulate(delay - t - 0.01f);
        Assert.Equal(0, ps.particleCount);
        // Lands 0.04 s after the start, too soon for the steady rate to supply five particles, so
        // they come from the burst.
        ps.Simulate(0.05f);
        Assert.True(ps.particleCount >= 5, "the burst comes when emission starts");
        for (int i = 0; i < 40; i++) { ps.Simulate(0.05f); if (ps.isEmitting) emittedByEnd = ps.particleCount; }
        // Two seconds on: a one-shot has stopped emitting and its particles died; a loop carries on.
        Assert.Equal(loop, ps.isEmitting);
        // Emission ends after 1 s and the last particles die 0.5 s later, well within the 2 s
        // simulated.
        if (!loop) Assert.Equal(0, ps.particleCount);
        else Assert.InRange(ps.particleCount, 3, 8);
        Assert.True(emittedByEnd > 0);
    }

    [Fact]
    public void StopWithClearEndsAtOnceAndParticlesMoveAndFade()
    {
        var ps = Make(true, 0f);
        ps.startSpeed = 2f;
        ps.shapeAngle = 0f;
        ps.Play();
        ps.Simulate(0.1f);
        var p = ps.Particles[0];
        Assert.True(p.velocity.Y > 1f);
        // Taken before the next step, so the values belong to age 0.1 s at most.
        var (size0, color0) = ps.Look(p);
        // At 0.3 s the first particles are still within their 0.5 s life, so index 0 can be
        // compared again.
        ps.Simulate(0.2f);
        var (size1, color1) = ps.Look(ps.Particles[0]);
        Assert.True(size1 < size0);
        Assert.True(color1.W < color0.W);
        ps.Stop(true, clear: true);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }
}
