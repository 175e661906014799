/*
 * Steps a headless GameHost frame by frame and checks which component callbacks, coroutines and
 * posted actions run, and in what order. Small Component subclasses record their calls in lists or
 * counters, which the tests compare with exact sequences. Frames last 1/30 s and fixed steps 0.02
 * s, so the number of fixed steps varies from frame to frame and the expected lists depend on how
 * many frames have already run. The world is static state, so it is reset before each host is
 * made. The final class checks scene loading across frames with a host of its own.
 */
using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Host;

namespace PinRally.Engine.Tests.Core;

public class LifecycleAndRoutineTests : IDisposable
{
    private readonly GameHost _host;

    public LifecycleAndRoutineTests()
    {
        SceneWorld.Reset();
        _host = new GameHost(new HostOptions { Headless = true });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs each callback by name, so one list comparison checks both order and count.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void Update() => Calls.Add("Update");
        public override void FixedUpdate() => Calls.Add("Fixed");
        public override void LateUpdate() => Calls.Add("Late");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class Host : Component { }

    [Fact]
    public void Components_step_in_lifecycle_order_and_die_at_frame_end()
    {
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        _host.StepFrames(1);
        // A 1/30 s frame holds one 0.02 s fixed step (the accumulator carries the rest).
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, r.Calls);
        r.Calls.Clear();
        go.SetActive(false);
        _host.StepFrames(1);
        Assert.Equal(new[] { "OnDisable" }, r.Calls);
        go.SetActive(true);
        r.Calls.Clear();
        GameObject.Destroy(go);
        // Destroy makes the object and its components count as dead at once, while the callbacks
        // and the removal from Roots are checked only after the next frame.
        Assert.False(go.IsAlive);
        Assert.False(r.IsAlive);
        _host.StepFrames(1);
        // OnEnable is filtered out, so only the teardown order is judged. The missing Update shows
        // that a destroyed component isn't stepped during its last frame.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.Where(c => c != "OnEnable").ToArray());
        Assert.DoesNotContain(go, SceneWorld.Current.Roots);
    }

    private sealed class StepCounter : Component
    {
        public int FixedSteps;
        public override void FixedUpdate() => FixedSteps++;
    }

    /// <summary>
    /// Fixed steps counted afresh fall the same way in the frames that follow whatever frames came before: a 1/30 s
    /// frame holds one or two 0.02 s steps by where the accumulator stood.
    /// </summary>
    [Fact]
    public void Fixed_steps_started_afresh_fall_alike_whatever_frame_they_start_on()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var patterns = new List<string>();
        var before = new List<string>();
        // Leads of one, two and three frames leave the accumulator at different points, so the
        // plain patterns should differ while the fresh ones agree.
        for (int lead = 0; lead < 3; lead++)
        {
            _host.StepFrames(lead + 1);
            var plain = new List<int>();
            // Subtracting the count taken before the frame gives the fixed steps of that frame
            // alone.
            for (int f = 0; f < 6; f++) { int s0 = counter.FixedSteps; _host.StepFrames(1); plain.Add(counter.FixedSteps - s0); }
            before.Add(string.Join(",", plain));
            Time.StartFixedStepsAfresh();
            var afresh = new List<int>();
            for (int f = 0; f < 6; f++) { int s0 = counter.FixedSteps; _host.StepFrames(1); afresh.Add(counter.FixedSteps - s0); }
            patterns.Add(string.Join(",", afresh));
        }
        Assert.Single(patterns.Distinct());
        // From an empty accumulator, 0.0333 s gives one step and leaves 0.0133; the next frame has
        // 0.0467, giving two and leaving 0.0067; the third has 0.04, giving two and leaving
        // nothing. The cycle then repeats, with five steps per 0.1 s.
        Assert.Equal("1,2,2,1,2,2", patterns[0]);
        // Without the fresh start the pattern follows the frames before: the check above can fail.
        Assert.True(before.Distinct().Count() > 1, "the plain pattern never moved: " + string.Join(" | ", before));
    }

    /// <summary>
    /// Static so that the nested component classes can reach it; it outlives a test instance, so
    /// its contents must be cleared before use.
    /// </summary>
    private static readonly List<string> s_log = new();

    // Each kind takes some steps and not others; all write to one log so the order across kinds shows.
    private class Stepper : Component
    {
        public override void Start() => s_log.Add(name + ".Start");
    }
    private sealed class UpdateOnly : Stepper { public override void Update() => s_log.Add(name + ".Update"); }
    private sealed class FixedOnly : Stepper { public override void FixedUpdate() => s_log.Add(name + ".Fixed"); }
    private sealed class Both : Stepper
    {
        public override void Update() => s_log.Add(name + ".Update");
        public override void LateUpdate() => s_log.Add(name + ".Late");
        public override void FixedUpdate() => s_log.Add(name + ".Fixed");
    }
    /// <summary>
    /// Creates an object while the start pass is running, to show that the pass picks up components
    /// added during it.
    /// </summary>
    private sealed class Spawner : Stepper
    {
        public override void Start()
        {
            base.Start();
            new GameObject("spawned").AddComponent<UpdateOnly>();
        }
    }

    [Fact]
    public void Components_of_every_kind_step_in_the_order_they_were_made()
    {
        s_log.Clear();
        new GameObject("a").AddComponent<Both>();
        new GameObject("b").AddComponent<UpdateOnly>();
        new GameObject("c").AddComponent<FixedOnly>();
        new GameObject("d").AddComponent<Spawner>();
        var late = new GameObject("e");
        late.AddComponent<Both>();
        // Switched off before any frame has run, so its Start is still due when it is switched on
        // later.
        late.SetActive(false);
        var gone = new GameObject("f");
        gone.AddComponent<UpdateOnly>();
        GameObject.Destroy(gone);

        _host.StepFrames(1);
        // One started in a Start starts in the same pass and steps from then on; the inactive one and the
        // destroyed one do nothing.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "c.Start", "d.Start", "spawned.Start",
            "a.Fixed", "c.Fixed",
            "a.Update", "b.Update", "spawned.Update",
            "a.Late",
        }, s_log);

        // The log is cleared but the components stay, so this second frame lists Start only for e
        // and g.
        s_log.Clear();
        late.SetActive(true);
        new GameObject("g").AddComponent<FixedOnly>();
        _host.StepFrames(1);
        // This frame's time holds two fixed steps; e was made before the spawned one, g after it.
        Assert.Equal(new[]
        {
            "e.Start", "g.Start",
            "a.Fixed", "c.Fixed", "e.Fixed", "g.Fixed",
            "a.Fixed", "c.Fixed", "e.Fixed", "g.Fixed",
            "a.Update", "b.Update", "e.Update", "spawned.Update",
            "a.Late", "e.Late",
        }, s_log);

        // A component taken away mid-run leaves every list it stepped in.
        s_log.Clear();
        GameObject.Destroy(SceneWorld.Current.Find("a")!);
        _host.StepFrames(1);
        // The frame in which the destruction settles is thrown away. It is the third of the cycle;
        // the fourth holds one fixed step, so each Fixed entry below appears once.
        s_log.Clear();
        _host.StepFrames(1);
        Assert.Equal(new[] { "c.Fixed", "e.Fixed", "g.Fixed", "b.Update", "e.Update", "spawned.Update", "e.Late" }, s_log);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        _host.StepFrames(60); // 2 s at 30 fps
        // 60 frames of 1/30 s make 2 s, and 2 / 0.02 is 100 steps.
        Assert.Equal(100, r.Calls.Count(c => c == "Fixed"));
        // At scale 0 no time reaches the fixed-step accumulator, yet Update still runs once per
        // frame. The scale is static, so it is set back to 1 at the end.
        Time.timeScale = 0f;
        r.Calls.Clear();
        _host.StepFrames(30);
        Assert.Equal(0, r.Calls.Count(c => c == "Fixed"));
        Assert.Equal(30, r.Calls.Count(c => c == "Update"));
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Outer passes through each kind of wait and logs the frame in which it resumes, so the frame
    /// differences measure how long each wait lasted.
    /// </summary>
    [Fact]
    public void Routine_waits_of_seconds_frames_conditions_and_other_routines()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<(string What, int Frame)>();
        bool flag = false;

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add(("inner", Time.frameCount));
        }

        IEnumerator Outer()
        {
            log.Add(("start", Time.frameCount));
            yield return null;
            log.Add(("next", Time.frameCount));
            yield return new WaitForSeconds(1f);
            log.Add(("1s", Time.frameCount));
            yield return new WaitUntil(() => flag);
            log.Add(("flag", Time.frameCount));
            yield return host.StartCoroutine(Inner());
            log.Add(("after-inner", Time.frameCount));
            yield return new WaitForEndOfFrame();
            log.Add(("eof", Time.frameCount));
        }

        var co = host.StartCoroutine(Outer());
        // StartCoroutine runs the body up to its first yield at once, so the entry carries frame 0
        // before any step.
        Assert.Equal(("start", 0), log[0]);
        _host.StepFrames(1);
        Assert.Equal(("next", 1), log[1]);
        _host.StepFrames(40);
        var oneSecond = log.Single(l => l.What == "1s").Frame;
        // The one-second wait begins in frame 1 and lasts 30 frames, so it ends near frame 31; the
        // range allows a frame of rounding either way.
        Assert.InRange(oneSecond, 30, 32);
        Assert.DoesNotContain(log, l => l.What == "flag");
        // The routine has been held at WaitUntil through the remaining frames, and only this
        // change lets it go on.
        flag = true;
        _host.StepUntil(() => co.IsDone, 60);
        Assert.True(co.IsDone);
        var inner = log.Single(l => l.What == "inner").Frame;
        var flagged = log.Single(l => l.What == "flag").Frame;
        // Half a second is 15 frames, counted from the frame in which the flag was seen, because
        // Inner starts there.
        Assert.InRange(inner - flagged, 14, 16);
        Assert.True(log.Single(l => l.What == "after-inner").Frame >= inner);
        Assert.Equal("eof", log[^1].What);
    }

    [Fact]
    public void Routines_stop_with_their_host()
    {
        var host = new GameObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.StartCoroutine(Forever());
        _host.StepFrames(3);
        int seen = ticks;
        // Deactivating the host must stop the routine, so the count taken beforehand may not move.
        host.gameObject.SetActive(false);
        _host.StepFrames(3);
        Assert.Equal(seen, ticks);

        var other = new GameObject("o").AddComponent<Host>();
        int t2 = 0;
        IEnumerator Count() { while (true) { t2++; yield return null; } }
        other.StartCoroutine(Count());
        GameObject.Destroy(other.gameObject);
        _host.StepFrames(3);
        // The one tick comes from StartCoroutine itself; the host is destroyed before a frame can
        // resume the routine.
        Assert.Equal(1, t2);
    }

    [Fact]
    public void Worker_thread_posts_run_on_the_main_thread_at_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => MainThreadQueue.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join guarantees that the post has been queued, so the unchanged -1 below proves it waits
        // for a frame and doesn't run on the worker.
        t.Join();
        Assert.Equal(-1, ranOn);
        _host.StepFrames(1);
        Assert.Equal(mainThread, ranOn);
    }
}

public class AsyncSceneLoadTests
{
    [Fact]
    public void Held_activation_stops_at_ninety_percent_and_the_old_scene_goes_when_allowed()
    {
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = true });
        var old = new GameObject("old");
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var load = SceneWorld.Current.LoadSceneAsync("Stage_02", framesToLoad: 3);
        load.allowSceneActivation = false;
        // Ten frames are well over the three the load needs, so only the withheld permission can
        // be keeping it at 0.9.
        host.StepFrames(10);
        Assert.False(load.isDone);
        Assert.Equal(0.9f, load.progress, 3);
        Assert.True(old.IsAlive);
        load.allowSceneActivation = true;
        // One frame after permission, the scene switches: old goes with its scene, and kept
        // survives through DontDestroyOnLoad.
        host.StepFrames(1);
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.False(old.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Equal("Stage_02", SceneWorld.Current.ActiveSceneName);
    }
}
