using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally.Engine.Tests.Physics;

/// <summary>
/// A trigger volume keeps its last answer while nothing near it moves, and a shared hull builds once: what the
/// shortcuts skip must never change what listeners hear or how bodies move.
/// </summary>
public class TriggerShortcutTests
{
    private static (GameObject Zone, EventRecorder Rec) Zone(Vector3 at, Vector3 size)
    {
        var zone = new GameObject("Zone");
        zone.transform.position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return (zone, zone.AddComponent<EventRecorder>());
    }

    private static string[] TriggerEvents(EventRecorder rec) => rec.Events.Where(e => e.StartsWith('t')).ToArray();

    [Fact]
    public void A_body_asleep_inside_leaves_when_it_is_moved_out()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var (_, rec) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.2f, 0f));
        host.StepFrames(150);
        Assert.False(rb.IsAwake);
        Assert.Equal(new[] { "tenter:Ball", "tstay:Ball" }, TriggerEvents(rec));
        // Moved by code while asleep: the next check finds it gone.
        ball.transform.position = new Vector3(6f, 0.2f, 0f);
        host.StepFrames(3);
        Assert.Equal(new[] { "tenter:Ball", "tstay:Ball", "texit:Ball" }, TriggerEvents(rec));
    }

    [Fact]
    public void A_volume_moved_over_a_sleeping_body_takes_it_in_and_lets_it_go()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var (zone, rec) = Zone(new Vector3(5f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var (_, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.2f, 0f));
        host.StepFrames(150);
        Assert.False(rb.IsAwake);
        Assert.Empty(TriggerEvents(rec));
        zone.transform.position = new Vector3(0f, 0.5f, 0f);
        host.StepFrames(3);
        Assert.Equal("tenter:Ball", Assert.Single(TriggerEvents(rec)));
        // The parent of the volume moves it away again: a move above it counts as much as its own.
        var holder = new GameObject("Holder");
        zone.transform.SetParent(holder.transform, true);
        host.StepFrames(2);
        holder.transform.position = new Vector3(0f, 0f, 8f);
        host.StepFrames(3);
        Assert.Equal("texit:Ball", TriggerEvents(rec)[^1]);
        Assert.Equal(1, rec.Count("tenter:Ball"));
    }

    [Fact]
    public void A_sleeping_body_put_on_a_layer_the_volume_ignores_leaves_it()
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var (zone, rec) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        zone.layer = LayerMask.NameToLayer("Trigger");
        var (ball, rb) = PhysicsTestScene.Ball(new Vector3(0f, 0.2f, 0f));
        ball.layer = LayerMask.NameToLayer("Object");
        host.StepFrames(150);
        Assert.False(rb.IsAwake);
        PhysicsWorld.Current.IgnoreLayerCollision(zone.layer, ball.layer);
        host.StepFrames(2);
        Assert.Equal("texit:Ball", TriggerEvents(rec)[^1]);
    }

    [Fact]
    public void Bodies_wearing_one_shared_hull_fall_as_bodies_with_hulls_of_their_own()
    {
        // A squat hull (a box's eight corners as twelve triangles) dropped turned, shared by two bodies and owned by a third.
        Vector3[] c =
        {
            new(-0.2f, -0.1f, -0.2f), new(0.2f, -0.1f, -0.2f), new(0.2f, -0.1f, 0.2f), new(-0.2f, -0.1f, 0.2f),
            new(-0.2f, 0.1f, -0.2f), new(0.2f, 0.1f, -0.2f), new(0.2f, 0.1f, 0.2f), new(-0.2f, 0.1f, 0.2f),
        };
        int[] f = { 0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7 };
        var tris = f.Select(i => c[i]).ToArray();
        var shared = new ConvexHull(tris);
        (Vector3 Position, Quaternion Rotation, ConvexHullCollider Hull) Fall(bool share)
        {
            using var host = PhysicsTestScene.NewHost();
            PhysicsTestScene.Floor();
            ConvexHullCollider? watched = null;
            // With the shared hull a second body wears it too, far off: the first falls as if alone.
            foreach (float x in share ? new[] { 0f, 6f } : new[] { 0f })
            {
                var go = new GameObject("Hull");
                go.transform.position = new Vector3(x, 1f, 0f);
                go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.2f);
                var hull = go.AddComponent<ConvexHullCollider>();
                if (share) hull.sharedHull = shared; else hull.hullTriangles = tris;
                go.AddComponent<Rigidbody>().mass = 2f;
                watched ??= hull;
            }
            host.StepFrames(60);
            return (watched!.transform.position, watched.transform.rotation, watched);
        }
        var own = Fall(share: false);
        var worn = Fall(share: true);
        Assert.True(own.Position.Y < 0.5f, "the hull fell");
        Assert.Equal(own.Position, worn.Position);
        Assert.Equal(own.Rotation, worn.Rotation);
        Assert.Equal(tris.Length, worn.Hull.hullTriangles!.Count);
        Assert.Equal(8, worn.Hull.points.Count);
        Assert.Throws<ArgumentException>(() => new ConvexHull(tris.Take(7).ToArray()));
    }
}
