/*
 * Runs the engine's physics through small scenes and checks what game code sees of it: contact and
 * trigger events, ray casts, layer filtering, force modes and frozen rotation. Each test opens a
 * fresh host, places its objects, and steps either whole frames or single fixed steps. It then
 * reads the bodies' state or the `EventRecorder` lists, whose strings name the kind of event and
 * the other object. Solid events start with "enter", "stay" or "exit" and trigger events with a
 * "t" before that, which the filters rely on.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PhysicsApi = PinRally.Engine.Physics.Physics;

namespace PinRally.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void BallDroppedOnFloorEntersOnceStaysAndExitsOnceWhenLifted()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 1f, 0f));
        var rec = ball.AddComponent<EventRecorder>();

        // Falls 0.8 m: about 0.4 s. No event may come while it is still in the air.
        host.StepFrames(6);
        Assert.Empty(rec.Events);
        host.StepFrames(40);
        Assert.Equal(1, rec.Count("enter:Floor"));
        Assert.Contains("stay:Floor", rec.Events);
        // The centre rests at the radius, 0.2; the range allows a little sinking into the floor.
        Assert.InRange(ball.transform.position.Y, 0.18f, 0.21f);

        // The contact record carries the other object and this one's contact normal points up.
        var enter = rec.Enters[0];
        Assert.Equal("Floor", enter.gameObject.name);
        // The floor has a collider but no `Rigidbody`, so the record has none to give.
        Assert.Null(enter.rigidbody);
        Assert.True(enter.GetContact(0).normal.Y > 0.9f);

        // Lift it clear: one exit, and no second enter while it is away.
        rb.isKinematic = true;
        // The ball is kinematic by now, so it stays at 3 instead of falling back for a second
        // enter.
        ball.transform.position = new Vector3(0f, 3f, 0f);
        host.StepFrames(5);
        Assert.Equal(1, rec.Count("exit:Floor"));
        Assert.Equal("exit:Floor", rec.Events[^1]);
        Assert.Equal(1, rec.Count("enter:Floor"));
    }

    /// <summary>Fails on its first touch, and the first time a trigger is met steps the world again from inside the callback.</summary>
    private sealed class Troublemaker : Component, ICollisionListener, ITriggerListener
    {
        /// <summary>
        /// Set before the nested step, so that an enter raised from inside that step returns at
        /// once instead of recursing.
        /// </summary>
        public bool Stepped;
        /// <summary>
        /// Throws on every solid enter, while the recorder on the same object must still hear the
        /// event.
        /// </summary>
        public void OnCollisionEnter(Collision c) => throw new InvalidOperationException("listener fault");
        public void OnCollisionStay(Collision c) { }
        public void OnCollisionExit(Collision c) { }
        public void OnTriggerEnter(Collider other)
        {
            if (Stepped) return;
            Stepped = true;
            PhysicsWorld.Current.StepOnce();
        }
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void ListenersAfterOneThatFailsOrStepsTheWorldStillHearEveryEvent()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 0.2f, 3f);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 1f);
        box.isTrigger = true;
        var zoneRec = zone.AddComponent<EventRecorder>();

        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.6f, 0f));
        // Added before the recorder, so that the recorder comes after the listener that throws and
        // steps the world.
        var trouble = ball.AddComponent<Troublemaker>();
        var rec = ball.AddComponent<EventRecorder>();
        // The ball drops 0.4 onto the floor while moving along Z, then rolls through the zone,
        // which spans Z 2.5 to 3.5. One run thus covers both the throwing contact and the nested
        // step.
        rb.velocity = new Vector3(0f, 0f, 4f);
        host.StepFrames(60);

        Assert.True(trouble.Stepped);
        Assert.True(ball.transform.position.Z > 4f);
        // The step taken inside the callback hands out its own events first; none is lost or doubled.
        Assert.Equal(1, rec.Count("enter:Floor"));
        Assert.Equal(1, rec.Count("tenter:Zone"));
        Assert.Equal(1, rec.Count("texit:Zone"));
        Assert.Contains("tstay:Zone", rec.Events);
        // The last trigger event must be the exit: a stay left over from the outer step and handed
        // out late would show up here.
        Assert.Equal("texit:Zone", rec.Events.Last(e => e.StartsWith('t')));
        Assert.Equal(new[] { "tenter:Ball", "tstay:Ball", "texit:Ball" }, zoneRec.Events.Where(e => e.StartsWith('t')).ToArray());
    }

    [Fact]
    public void PredictedContactIsNotATouch()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        // A fixed ball hovering 3 cm above the floor: close enough for the library to predict a contact.
        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.23f, 0f));
        // Being kinematic keeps the gap (0.23 less the radius of 0.2) from closing, so any event
        // could come only from a predicted contact.
        rb.isKinematic = true;
        var rec = ball.AddComponent<EventRecorder>();
        host.StepFrames(10);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void KinematicBodySwitchedToDynamicFallsAndCollides()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 2f, 0f));
        rb.isKinematic = true;
        var rec = ball.AddComponent<EventRecorder>();
        host.StepFrames(30);
        // Thirty frames without gravity taking hold: the height must match to four decimals.
        Assert.Equal(2f, ball.transform.position.Y, 4);
        Assert.Empty(rec.Events);

        rb.isKinematic = false;
        host.StepFrames(45);
        Assert.InRange(ball.transform.position.Y, 0.18f, 0.21f);
        Assert.Equal(1, rec.Count("enter:Floor"));
    }

    [Fact]
    public void TriggerVolumeReportsEnterAndExitOnceOnBothSides()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 0.5f, 5f);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 1f);
        box.isTrigger = true;
        var zoneRec = zone.AddComponent<EventRecorder>();

        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.2f, 0f));
        // Without gravity the ball flies level at 5 per second. The zone spans Z 4.5 to 5.5, so a
        // ball of radius 0.2 overlaps it while its centre is between about 4.3 and 5.7.
        rb.useGravity = false;
        var ballRec = ball.AddComponent<EventRecorder>();
        rb.velocity = new Vector3(0f, 0f, 5f);
        host.StepFrames(60);

        // Well past the zone, so the exit is due and the volume did not hold the ball back.
        Assert.True(ball.transform.position.Z > 7f);
        Assert.Equal(new[] { "tenter:Ball", "tstay:Ball", "texit:Ball" }, zoneRec.Events.Where(e => e.StartsWith('t')).ToArray());
        Assert.Equal(1, ballRec.Count("tenter:Zone"));
        Assert.Equal(1, ballRec.Count("texit:Zone"));
        // A trigger is no obstacle: nothing touched it solidly.
        Assert.DoesNotContain(zoneRec.Events, e => e.StartsWith("enter:"));
    }

    /// <summary>
    /// The near faces lie at Z -0.5 (Near), 3.5 (Zone) and 9.5 (Far). From -10 the first is 9.5
    /// away, so a reach of 5 finds nothing. Masking out both solid layers leaves the trigger
    /// volume, which a ray does report, and starting at 7 puts everything but Far behind the ray.
    /// </summary>
    public static IEnumerable<object?[]> RayCases() => new[]
    {
        // origin z, max distance, mask, expected hit name (null: none)
        new object?[] { -10f, 100f, PhysicsApi.DefaultRaycastLayers, "Near" },
        new object?[] { -10f, 5f, PhysicsApi.DefaultRaycastLayers, null },
        new object?[] { -10f, 100f, LayerMask.GetMask("Object"), "Far" },
        new object?[] { -10f, 100f, ~LayerMask.GetMask("Default", "Object"), "Zone" },
        new object?[] { -10f, 100f, LayerMask.GetMask("UI"), null },
        new object?[] { 7f, 100f, PhysicsApi.DefaultRaycastLayers, "Far" },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RayCastKeepsToDistanceAndLayerMask(float originZ, float maxDistance, int mask, string? expected)
    {
        using var host = PhysicsTestScene.NewHost();
        var near = new GameObject("Near");
        near.transform.position = new Vector3(0f, 0f, 0f);
        near.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var far = new GameObject("Far") { layer = LayerMask.NameToLayer("Object") };
        far.transform.position = new Vector3(0f, 0f, 10f);
        far.AddComponent<SphereCollider>().radius = 0.5f;
        var zone = new GameObject("Zone") { layer = LayerMask.NameToLayer("Trigger") };
        zone.transform.position = new Vector3(0f, 0f, 4f);
        // The size is left at its default; the expected face at 3.5 needs that to be one unit deep
        // around Z 4.
        var z = zone.AddComponent<BoxCollider>();
        z.isTrigger = true;

        bool hit = PhysicsApi.Raycast(new Vector3(0f, 0f, originZ), Vector3.UnitZ, out var info, maxDistance, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.gameObject!.name);
        // Surface Z of the expected object; the distance is measured from the origin, so Far seen
        // from 7 is 2.5 away. The normal must point back towards the ray.
        float surfaceZ = expected switch { "Near" => -0.5f, "Zone" => 3.5f, _ => 9.5f };
        Assert.Equal(surfaceZ - originZ, info.distance, 3);
        Assert.Equal(surfaceZ, info.point.Z, 3);
        Assert.True(info.normal.Z < -0.9f);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var host = PhysicsTestScene.NewHost();
        var floor = PhysicsTestScene.Floor();
        floor.layer = LayerMask.NameToLayer("World");
        var (ball, _) = PhysicsTestScene.Ball(new Vector3(0f, 1f, 0f));
        ball.layer = LayerMask.NameToLayer("Object");
        // Set once both objects have their layers, since the call takes the layer numbers as they
        // are at that moment.
        PhysicsApi.IgnoreLayerCollision(floor.layer, ball.layer);
        var rec = ball.AddComponent<EventRecorder>();
        host.StepFrames(30);
        // The floor slab reaches down to -1, so the centre has passed right through it.
        Assert.True(ball.transform.position.Y < -1f);
        Assert.Empty(rec.Events);
    }

    /// <summary>
    /// `perUnit` is the speed gained per unit of input in one step of 0.02 s by a body of mass 2.
    /// An input of 10 gives 0.1 for Force (times step, over mass), 0.2 for Acceleration (times
    /// step), 5 for Impulse (over mass) and 10 for VelocityChange (unscaled).
    /// </summary>
    public static IEnumerable<object[]> ForceCases() => new[]
    {
        new object[] { ForceMode.Force, 0.02f / 2f },
        new object[] { ForceMode.Acceleration, 0.02f },
        new object[] { ForceMode.Impulse, 1f / 2f },
        new object[] { ForceMode.VelocityChange, 1f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float perUnit)
    {
        using var host = PhysicsTestScene.NewHost();
        var (_, rb) = PhysicsTestScene.Ball(new Vector3(0f, 5f, 0f), mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Exactly one fixed step: the two modes that scale with time would give a multiple if more
        // were run.
        rb.gameObject.World.FixedStep();
        // Damping takes a hair off; the mode sets the size.
        Assert.InRange(rb.velocity.X, 10f * perUnit * 0.99f, 10f * perUnit * 1.0001f);
    }

    [Fact]
    public void FrozenRotationStaysFrozenUnderTorqueUntilFreed()
    {
        using var host = PhysicsTestScene.NewHost();
        var (_, rb) = PhysicsTestScene.Ball(new Vector3(0f, 5f, 0f));
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.AddTorque(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        host.StepFrames(2);
        // Exactly zero, not merely small: a frozen body takes up none of the torque.
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        rb.freezeRotation = false;
        rb.AddTorque(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        host.StepFrames(1);
        Assert.True(rb.angularVelocity.Z > 9f);
        // The speed alone is not enough; the step must also have turned the transform.
        Assert.NotEqual(Quaternion.Identity, rb.transform.rotation);
    }

    /// <summary>
    /// The same hit is run with `freeRotationOnTouch` on and off. On, the post must be released and
    /// already turning in the step that reports the touch; off, it must stay frozen with no spin at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStandingBodyHeldUprightTurnsFromTheStepTheFirstPushComesIn(bool freeOnTouch)
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var post = new GameObject("Post");
        post.transform.position = new Vector3(0f, 0.5f, 0f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 0.2f);
        var rb = post.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        rb.freeRotationOnTouch = freeOnTouch;
        var rec = post.AddComponent<EventRecorder>();
        host.StepFrames(10);
        // Resting on the fixed floor is no push: it stays held.
        Assert.True(rb.freezeRotation);

        // Aimed near the top of a post 1 high, so the push tips it. The gap between the surfaces
        // is 1.3 (1.5 less half the post's width and the ball's radius), which takes about 0.22 s
        // at 6 per second.
        var (_, ball) = PhysicsTestScene.Ball(new Vector3(-1.5f, 0.85f, 0f), radius: 0.1f);
        ball.useGravity = false;
        ball.velocity = new Vector3(6f, 0f, 0f);
        var world = post.World;
        // Stops at the very step that reports the ball, because running on would hide a release
        // that came a step late. The cap of 40 steps ends the loop when the ball misses, and the
        // next assertion then fails.
        for (int i = 0; i < 40 && rec.Enters.All(e => e.name != "Ball"); i++) world.FixedStep();
        Assert.Contains(rec.Enters, e => e.name == "Ball");
        // When the touch is reported the hit has already turned the post, or (held) not at all.
        Assert.Equal(!freeOnTouch, rb.freezeRotation);
        if (freeOnTouch) Assert.True(rb.angularVelocity.Length() > 0.1f, $"angular {rb.angularVelocity}");
        else Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }
}
