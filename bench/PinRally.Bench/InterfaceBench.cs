using System.Diagnostics;
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;

namespace PinRally.Bench;

/// <summary>
/// The busiest screen's interface frame: the match display with its gauge shown and a full carousel, laid
/// out and hit-tested as every frame does (goal: 1 ms or less of a 33 ms frame), and the time to build
/// its layout from the file.
/// Usage: Interface [frames].
/// </summary>
internal static class InterfaceBench
{
    private const double GoalMs = 1.0;

    public static void Register() =>
        Program.Register("Interface", "the match display's interface frame (layout, presses) and its layout build", Run);

    private static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 2000;
        Log.ConsoleEnabled = false;
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = true });
        UIMgr.Instance.Initialize(null);
        UISystem.Attach(host);

        // The same interface frame with nothing on the canvas: the frame's fixed cost (shown, not the reference).
        var empty = new Samples(frames);
        long emptyGc = FrameLoop(frames, empty);

        var build = Stopwatch.StartNew();
        const int builds = 50;
        for (int i = 0; i < builds; i++) GameObject.Destroy(UILayoutLoader.Instantiate("Prefabs/UI/UI_Ingame"));
        double buildMs = build.Elapsed.TotalMilliseconds / builds;
        host.StepFrames(1);

        if (!UIMgr.Instance.OnLoadUI(SceneID.INGAME)) { Console.WriteLine("the match display did not load"); return 1; }
        var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
        hud.FindPath("Center/Input/InputPower")!.gameObject.SetActive(true);
        var group = hud.FindPath("Center/SelectBall/Storage/Group")!;
        for (int i = 0; i < 6; i++) UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/btn_IngameBall", group);
        var rects = hud.UIROOT!.GetComponentsInChildren<RectTransform>(true);
        int nodes = rects.Count;

        var busy = new Samples(frames);
        long perFrame = FrameLoop(frames, busy);

        // The reference: each of the same nodes' rectangles read once per frame, as a bare layout walk would,
        // with nothing drawn, queued or hit-tested.
        var walk = new Samples(frames);
        float sink = 0f;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < rects.Count; k++) sink += rects[k].rect.width;
            walk.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        GC.KeepAlive(sink);

        Console.WriteLine($"match display: {nodes} nodes, layout build {buildMs:0.00} ms");
        Console.WriteLine(Samples.Beside("interface frame (layout + one hit test)", busy, $"reading each of the {nodes} nodes' rectangles once", walk));
        Console.WriteLine(Samples.Beside("  the same frame", busy, "the frame with an empty canvas (its fixed cost)", empty));
        Console.WriteLine($"  allocated per frame: {perFrame} bytes (empty canvas {emptyGc} bytes); goal nothing steady: {(perFrame == 0 ? "met" : "missed")}");
        Console.WriteLine($"  goal {GoalMs:0.0} ms: median {busy.Median:0.000} ms {(busy.Median <= GoalMs ? "met" : "missed")}");
        return 0;
    }

    /// <summary>Warm frames, then timed ones; returns the bytes allocated per timed frame.</summary>
    private static long FrameLoop(int frames, Samples into)
    {
        for (int i = 0; i < 50; i++) { UISystem.Draw(); UISystem.Raycast(System.Numerics.Vector2.Zero); }
        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            UISystem.Draw();
            UISystem.Raycast(new System.Numerics.Vector2(i % 300 - 150, 0f));
            long t1 = Stopwatch.GetTimestamp();
            into.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            t0 = t1;
        }
        return (GC.GetAllocatedBytesForCurrentThread() - gc0) / frames;
    }
}
