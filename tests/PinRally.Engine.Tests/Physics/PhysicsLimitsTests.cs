/*
 * Hands one ball a number far outside any sensible range, or NaN, and checks that the simulation
 * keeps running. Each row of `Absurd` pairs a label with an action on the ball's object or body;
 * the theory applies it in a running scene, steps on, and then examines both that ball and an
 * untouched neighbour.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally.Engine.Tests.Physics;

/// <summary>Numbers no bowling alley holds never reach the physics library: the step goes on and every body stays finite.</summary>
public class PhysicsLimitsTests
{
    public static TheoryData<string, Action<GameObject, Rigidbody>> Absurd() => new()
    {
        { "a speed of 1e30", (_, rb) => rb.velocity = new Vector3(0f, 0f, 1e30f) },
        { "a NaN speed", (_, rb) => rb.velocity = new Vector3(float.NaN, 0f, 1f) },
        { "an impulse of 1e30", (_, rb) => rb.AddForce(new Vector3(1e30f, 0f, 1e30f), ForceMode.Impulse) },
        { "a spin of 1e30", (_, rb) => rb.angularVelocity = new Vector3(1e30f, 0f, 0f) },
        { "moved to 1e30", (go, _) => go.transform.position = new Vector3(0f, 0.2f, 1e30f) },
        { "moved to NaN", (go, _) => go.transform.position = new Vector3(float.NaN, 0.2f, float.NaN) },
        { "scaled by 1e30", (go, _) => go.transform.localScale = new Vector3(1e30f, 1e30f, 1e30f) },
        { "a mass of 1e30", (_, rb) => rb.mass = 1e30f },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void An_absurd_number_never_stops_the_physics_step(string @case, Action<GameObject, Rigidbody> harm)
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var (go, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.2f, 0f));
        var (_, other) = PhysicsTestScene.Ball(new Vector3(0f, 0.2f, 3f), name: "Other");
        rb.continuousCollision = true;
        host.StepFrames(2);
        // The harm comes after two frames, when both bodies are already being simulated.
        harm(go, rb);
        host.StepFrames(30); // must not throw
        // The neighbour is checked too, since both balls share one world and a bad value could
        // spread through it.
        foreach (var body in new[] { rb, other })
        {
            Assert.True(PhysicsLimits.IsUsablePosition(body.position), $"{@case}: {body.gameObject.name} at {body.position}");
            Assert.True(PhysicsLimits.IsUsablePosition(body.transform.position), @case);
            // A NaN speed fails here as well, because any comparison with NaN is false; the small
            // margin only allows for rounding.
            Assert.True(body.velocity.Length() <= PhysicsLimits.MaxSpeed + 1e-3f, $"{@case}: {body.velocity}");
        }
    }
}
