using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Host;

namespace PinRally.Engine.Tests.Core;

/// <summary>
/// The world walks only the components that have a start or a routine due: one that waits (disabled, inactive)
/// still starts, in the order components were made, once it may; routines begun on hosts mid-walk keep the order.
/// </summary>
public class WorldWalkTests : IDisposable
{
    private static readonly List<string> s_log = new();
    private readonly GameHost _host;

    public WorldWalkTests()
    {
        SceneWorld.Reset();
        s_log.Clear();
        _host = new GameHost(new HostOptions { Headless = true });
    }

    public void Dispose() => _host.Dispose();

    private sealed class Starter : Component
    {
        public override void Start() => s_log.Add(name + ".Start");
    }

    private sealed class Stepper : Component
    {
        public Stepper? Wake;

        public IEnumerator Walk()
        {
            while (true)
            {
                s_log.Add(name + ".step");
                // The first step of a routine starts another's on a host made before this one: it runs at once and
                // from the next frame on in its host's place.
                if (Wake != null) { Wake.StartCoroutine(Wake.Walk()); Wake = null; }
                yield return null;
            }
        }
    }

    [Fact]
    public void Components_that_wait_start_in_the_order_they_were_made_once_they_may()
    {
        var a = new GameObject("a").AddComponent<Starter>();
        var b = new GameObject("b").AddComponent<Starter>();
        var c = new GameObject("c").AddComponent<Starter>();
        a.enabled = false;
        b.gameObject.SetActive(false);
        _host.StepFrames(3);
        Assert.Equal(new[] { "c.Start" }, s_log);

        // Both come back in one frame, the later one first: they start in the order they were made.
        b.gameObject.SetActive(true);
        a.enabled = true;
        _host.StepFrames(2);
        Assert.Equal(new[] { "c.Start", "a.Start", "b.Start" }, s_log);

        // Started once only, however often they go and come back.
        a.enabled = false;
        a.enabled = true;
        _host.StepFrames(1);
        Assert.Equal(3, s_log.Count);
    }

    [Fact]
    public void A_routine_begun_on_an_earlier_host_mid_walk_steps_in_that_host_s_place()
    {
        var first = new GameObject("first").AddComponent<Stepper>();
        var second = new GameObject("second").AddComponent<Stepper>();
        second.Wake = first;
        _host.StepFrames(1);
        second.StartCoroutine(second.Walk());
        Assert.Equal(new[] { "second.step", "first.step" }, s_log);
        s_log.Clear();
        _host.StepFrames(2);
        Assert.Equal(new[] { "first.step", "second.step", "first.step", "second.step" }, s_log);

        // A host switched off drops its routines and leaves the walk; switched on it steps nothing until asked.
        first.enabled = false;
        s_log.Clear();
        _host.StepFrames(1);
        first.enabled = true;
        _host.StepFrames(1);
        Assert.Equal(new[] { "second.step", "second.step" }, s_log);
    }
}
