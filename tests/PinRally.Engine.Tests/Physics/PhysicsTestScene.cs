/*
 * Builds the scenes shared by the physics tests and records what their objects hear. `NewHost`
 * comes first, since it resets the scene world that the objects are then created in, and the
 * caller disposes the host it returns. An `EventRecorder` is added to whichever object's events a
 * test wants to read back.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Physics;

namespace PinRally.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a floor, bodies and a listener that records every event.</summary>
internal static class PhysicsTestScene
{
    public static GameHost NewHost()
    {
        SceneWorld.Reset();
        return new GameHost(new HostOptions { Headless = true });
    }

    /// <summary>
    /// `y` is the height of the top surface, not of the centre: the box is 1 thick and sits half a
    /// unit lower, so 0 gives a slab from -1 to 0.
    /// </summary>
    public static GameObject Floor(float y = 0f)
    {
        var go = new GameObject("Floor");
        go.transform.position = new Vector3(0f, y - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 40f);
        return go;
    }

    /// <summary>
    /// `at` is the ball's centre, so with the default radius a ball rests on a floor at 0 when its
    /// Y is 0.2.
    /// </summary>
    public static (GameObject Go, Rigidbody Body) Ball(Vector3 at, float radius = 0.2f, float mass = 5f, string name = "Ball")
    {
        var go = new GameObject(name) { tag = "Ball" };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return (go, rb);
    }
}

/// <summary>Writes down every contact and trigger event its object hears, in order.</summary>
internal sealed class EventRecorder : Component, ICollisionListener, ITriggerListener
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Enters = new();
    public int FixedStepsAtFirstEnter = -1;

    public void OnCollisionEnter(Collision c) { Events.Add("enter:" + c.name); Enters.Add(c); }
    /// <summary>
    /// Only consecutive repeats are folded into one entry. A stay that follows any other event is
    /// written again, so two objects touched at once can alternate and fill the list.
    /// </summary>
    public void OnCollisionStay(Collision c) { if (Events.Count == 0 || Events[^1] != "stay:" + c.name) Events.Add("stay:" + c.name); }
    public void OnCollisionExit(Collision c) => Events.Add("exit:" + c.name);
    public void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.name);
    public void OnTriggerStay(Collider other) { if (Events.Count == 0 || Events[^1] != "tstay:" + other.name) Events.Add("tstay:" + other.name); }
    public void OnTriggerExit(Collider other) => Events.Add("texit:" + other.name);

    /// <summary>
    /// Matches the whole string, so "enter:Floor" does not count "tenter:Floor".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
