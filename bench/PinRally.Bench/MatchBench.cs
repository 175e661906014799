using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Physics;
using PinRally.Engine.Storage;

namespace PinRally.Bench;

/// <summary>
/// The match: a ten-frame computer-versus-computer league match simulated headless (goal: 300 times faster than
/// real time or better; the first match after launch beside the steady ones, so warm-up shows), the CPU time of
/// one physics step while a ball flies into a full rack, and the match scene's frame work in the window (update
/// and draw submission, not the pacing wait) beside an empty frame of the same window (skipped without a display).
/// Usage: Match [seeds] [window frames].
/// </summary>
internal static class MatchBench
{
    private const double GoalSpeedUp = 300.0, FrameGoalMs = 4.0;
    private const int LeagueStage = 502100001;

    public static void Register() =>
        Program.Register("Match", "headless 10-frame match speed, physics step during a throw, match frame time", Run);

    private static int Run(string[] args)
    {
        int seeds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        int windowFrames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w > 0 ? w : 300;
        Log.ConsoleEnabled = false;
        bool ok = HeadlessMatches(seeds);
        PhysicsStep();
        WindowFrames(windowFrames);
        return ok ? 0 : 1;
    }

    private static void FreshRun(bool headless, int seed, out GameHost host, out string dir)
    {
        SceneWorld.Reset();
        dir = Path.Combine(Path.GetTempPath(), "pinrally-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        UserDataPaths.RootOverride = dir;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        MainFrame.ResetInstance();
        GameApp.ResetForTests();
        GameOptions.Current = new GameOptions { Headless = headless, StageId = LeagueStage, Auto = true, Seed = seed };
        host = new GameHost(new HostOptions { Headless = headless });
    }

    private static bool HeadlessMatches(int seeds)
    {
        DirectStageLaunch.FrameCountOverride = 10;
        var speedUps = new List<double>();
        var limits = new List<double>();
        double libraryShare = 0, physicsShare = 0;
        double firstSpeedUp = 0, firstWall = 0;
        bool allFinished = true;
        // Seed 0 is the first match after launch (the code still compiling): reported apart, not counted.
        for (int seed = 0; seed <= seeds; seed++)
        {
            FreshRun(true, seed, out var host, out var dir);
            var sw = Stopwatch.StartNew();
            GameApp.Boot(host);
            bool done = host.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.LastResult != null, 30 * 60 * 30);
            double wall = sw.Elapsed.TotalSeconds;
            double simulated = Time.time;
            var physics = PhysicsWorld.Current;
            double librarySeconds = physics.LibraryTicks / (double)Stopwatch.Frequency, physicsSeconds = physics.StepTicks / (double)Stopwatch.Frequency;
            var rule = InGameMgr.Instance.m_cRule;
            string totals = rule == null ? "-" : string.Join(" vs ", rule.GetUserInfo().Select(u => BowlingRule.GetTotal(rule.GetUserScore(u))));
            allFinished &= done;
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (seed == 0) { firstSpeedUp = simulated / Math.Max(wall, 1e-6); firstWall = wall; continue; }
            speedUps.Add(simulated / Math.Max(wall, 1e-6));
            limits.Add(simulated / Math.Max(librarySeconds, 1e-6));
            libraryShare += librarySeconds / wall / seeds;
            physicsShare += physicsSeconds / wall / seeds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "seed {0}: {1}, {2:0.0} s of play in {3:0.000} s ({4:0}x real time), totals {5}; physics {6:0.000} s, {7:0.000} s of it in the library",
                seed, done ? "finished " + InGameMgr.Instance.LastResult : "NOT FINISHED", simulated, wall, speedUps[^1], totals, physicsSeconds, librarySeconds));
        }
        DirectStageLaunch.FrameCountOverride = 0;
        double worst = speedUps.Min(), median = speedUps.OrderBy(x => x).ElementAt(speedUps.Count / 2);
        double limit = limits.OrderBy(x => x).ElementAt(limits.Count / 2);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "headless 10-frame match: median {0:0}x, worst {1:0}x real time (goal {2:0}x or better): {3}",
            median, worst, GoalSpeedUp, median >= GoalSpeedUp && allFinished ? "met" : "NOT met"));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  where the time goes: the physics library's steps {0:0} %, the game's side of the physics step {1:0} %, everything else {2:0} %",
            libraryShare * 100, (physicsShare - libraryShare) * 100, (1 - physicsShare) * 100));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  reference, the same matches' library steps alone (the game's own work free): median {0:0}x real time\n  ratio (limit / figure): {1:0.00}x",
            limit, Samples.Ratio(limit, median)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "first match after launch (seed 0, {0:0.000} s): {1:0}x real time\n  reference, steady matches: median {2:0}x\n  ratio (steady / first): {3:0.00}x slower when first",
            firstWall, firstSpeedUp, median, Samples.Ratio(median, firstSpeedUp)));
        return allFinished;
    }

    private static void PhysicsStep()
    {
        FreshRun(true, 1, out var host, out var dir);
        GameOptions.Current = new GameOptions { Headless = true };
        GameApp.Boot(host);
        host.StepFrames(2);
        var stage = new StageInfo();
        stage.Initialize(LeagueStage);
        MatchContext.Stage = stage;
        float length = StageTables.GetMapHeight(stage);
        MatchObjects.BuildLane(stage.GetMapWidth(), length);
        InGameMgr.Instance.m_fMapHeight = length;
        InGameMgr.Instance.MakePin();
        var ball = MatchObjects.CreateBall(new UserObjectInfo { m_vPos = InGameMgr.BALL_START_POSITION, m_vScale = Vector3.One }, E_BALL_TYPE.MAIN)!;
        InGameMgr.Instance.ball = ball;
        var world = PhysicsWorld.Current;
        for (int i = 0; i < 5; i++) world.StepOnce();
        ball.SetFireData(BezierType.QUADRAIC, length, 0f, 0f, 18f, 8.7f, 40f, 6f, E_BALL_CONTROL.STRAIGHT, 25f);
        ball.Fire();
        InGameMgr.Instance.SetBallMoving(E_BALL_TYPE.MAIN, true);
        var times = new List<double>();
        var sw = new Stopwatch();
        // Three seconds of the throw: the flight, the hit and the pins falling.
        for (int i = 0; i < 150; i++)
        {
            sw.Restart();
            world.StepOnce();
            times.Add(sw.Elapsed.TotalMilliseconds);
            ball.FixedUpdate();
        }
        times.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "physics step during a throw ({0} bodies): median {1:0.000} ms, 95th {2:0.000} ms, max {3:0.000} ms per 0.02 s step",
            world.BodyCount, times[times.Count / 2], times[(int)(times.Count * 0.95)], times[^1]));
        MatchContext.Stage = null;
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void WindowFrames(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("match frame work in the window: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        FreshRun(false, 1, out var host, out var dir);
        // The reference: the same window drawing nothing, frame for frame.
        var empty = new Samples(frames);
        for (int i = 0; i < 60; i++) host.Frame();
        for (int i = 0; i < frames; i++) { host.Frame(); empty.Add(host.LastFrameWorkMilliseconds); }
        GameApp.Boot(host);
        host.StepFrames(30);
        var work = new Samples(frames);
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        int collections0 = GC.CollectionCount(0);
        for (int i = 0; i < frames && !Engine.Host.Application.QuitRequested; i++)
        {
            host.Frame();
            work.Add(host.LastFrameWorkMilliseconds);
        }
        long allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated0) / Math.Max(1, work.Count);
        int collections = GC.CollectionCount(0) - collections0;
        Console.WriteLine(Samples.Beside($"match frame work in the window (update and draw submission, {work.Count} frames)", work, "an empty frame of the same window", empty));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  p99 {0:0.000} ms (goal {1:0} ms or less): {2}; the empty frame's own p99 {3:0.000} ms",
            work.P99, FrameGoalMs, work.P99 <= FrameGoalMs ? "met" : "NOT met", empty.P99));
        Console.WriteLine($"  allocated per frame: {allocatedPerFrame} bytes, {collections} young collections in {work.Count} frames");
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
