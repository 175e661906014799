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
/// Usage: Match [seeds] [window frames]; with ALLOC_TRACE=1 the window part also lists the types the frames allocated.
/// </summary>
internal static class MatchBench
{
    private const double GoalSpeedUp = 300.0, FrameGoalMs = 4.0, GameSideGoal = 0.8, AllocationGoal = 1024;
    private const int LeagueStage = 502100001;

    public static void Register() =>
        Program.Register("Match", "headless 10-frame match speed, physics step during a throw, match frame time", Run);

    private static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "sheets") return Sheets(args[1..]);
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
        // A window plays with no server ("none"): it would otherwise join whatever server this machine runs on the
        // game's own port. A headless run looks for none anyway.
        GameOptions.Current = new GameOptions { Headless = headless, StageId = LeagueStage, Auto = true, Seed = seed, Server = headless ? null : "none" };
        host = new GameHost(new HostOptions { Headless = headless });
    }

    /// <summary>One headless match's figures.</summary>
    private sealed class MatchRun
    {
        public double SpeedUp, Wall, LibraryShare, PhysicsShare, LibraryLimit, OverlapShare, DeliverShare, BootShare;
        /// <summary>Bytes the main thread allocated per simulated second from the first ball to the result.</summary>
        public double BytesPerSecond;
        public int Frames, FirstBallPins, Strikes;
        public readonly List<int> FirstBalls = new();
        public bool Finished;
        public string Line = "";
    }

    private static MatchRun PlayMatch(int seed, bool fitTable)
    {
        PairTable.Enabled = fitTable;
        FreshRun(true, seed, out var host, out var dir);
        var sw = Stopwatch.StartNew();
        GameApp.Boot(host);
        // The start-up up to the first ball ready (the tables, the scene, the interface) is counted in the match, and
        // split out; the steady part after it is where the allocation per simulated second is taken.
        host.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.ball != null, 30 * 60 * 30);
        double bootWall = sw.Elapsed.TotalSeconds;
        float steadyFrom = Time.time;
        long allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
        if (s_trace != null && fitTable) s_trace.On = true;
        bool done = host.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.LastResult != null, 30 * 60 * 30);
        double wall = sw.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedFrom;
        if (s_trace != null) s_trace.On = false;
        double simulated = Time.time;
        var physics = PhysicsWorld.Current;
        double librarySeconds = physics.LibraryTicks / (double)Stopwatch.Frequency, physicsSeconds = physics.StepTicks / (double)Stopwatch.Frequency;
        var run = new MatchRun
        {
            Finished = done, Wall = wall, SpeedUp = simulated / Math.Max(wall, 1e-6),
            LibraryShare = librarySeconds / wall, PhysicsShare = physicsSeconds / wall, LibraryLimit = simulated / Math.Max(librarySeconds, 1e-6),
            OverlapShare = physics.OverlapTicks / (double)Stopwatch.Frequency / wall, DeliverShare = physics.DeliverTicks / (double)Stopwatch.Frequency / wall,
            BootShare = bootWall / wall, BytesPerSecond = allocated / Math.Max(1e-6, simulated - steadyFrom),
        };
        var rule = InGameMgr.Instance.m_cRule;
        string totals = "-";
        if (rule != null)
        {
            var users = rule.GetUserInfo();
            totals = string.Join(" vs ", users.Select(u => BowlingRule.GetTotal(rule.GetUserScore(u))));
            foreach (var u in users)
                foreach (var frame in rule.GetUserScore(u))
                {
                    if (frame.lst_Score.Count == 0) continue;
                    run.Frames++;
                    run.FirstBallPins += frame.lst_Score[0];
                    run.FirstBalls.Add(frame.lst_Score[0]);
                    if (frame.lst_Score[0] == 10) run.Strikes++;
                }
        }
        run.Line = string.Format(CultureInfo.InvariantCulture,
            "seed {0} ({1}): {2}, {3:0.0} s of play in {4:0.000} s ({5:0}x real time), totals {6}; physics {7:0.000} s, {8:0.000} s of it in the library",
            seed, fitTable ? "fitted pair table" : "library's pair table", done ? "finished " + InGameMgr.Instance.LastResult : "NOT FINISHED",
            simulated, wall, run.SpeedUp, totals, physicsSeconds, librarySeconds);
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        PairTable.Enabled = true;
        return run;
    }

    /// <summary>
    /// "Match sheets [seeds] [first seed]": every seed's score sheet and a digest of every body's pose at every physics
    /// step, bit for bit, each match replayed alike (<see cref="Replay"/>). Two builds that print the same lines
    /// simulate the same matches exactly; a warm-up match first builds whatever the engine keeps for the process.
    /// </summary>
    private static int Sheets(string[] args)
    {
        int seeds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;
        int from = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : 1;
        Log.ConsoleEnabled = false;
        DirectStageLaunch.FrameCountOverride = 10;
        SheetOf(0);
        PhysicsWorld.DigestPoses = true;
        ulong all = 14695981039346656037UL;
        bool finished = true;
        for (int seed = from; seed < from + seeds; seed++)
        {
            if (!Replay.RestartIds()) Console.WriteLine("the physics library keeps no id counter here: digests may differ between builds");
            var (done, digest, line) = SheetOf(seed);
            finished &= done;
            all = (all ^ digest) * 1099511628211UL;
            Console.WriteLine(line);
        }
        PhysicsWorld.DigestPoses = false;
        DirectStageLaunch.FrameCountOverride = 0;
        Console.WriteLine($"all seeds: {all:x16}");
        return finished ? 0 : 1;
    }

    private static (bool Done, ulong Digest, string Line) SheetOf(int seed)
    {
        FreshRun(true, seed, out var host, out var dir);
        GameApp.Boot(host);
        bool done = host.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.LastResult != null, 30 * 60 * 30);
        ulong digest = PhysicsWorld.Current.PoseDigest;
        var rule = InGameMgr.Instance.m_cRule;
        string sheet = rule == null ? "-" : string.Join(" | ", rule.GetUserInfo().Select(u =>
            string.Join(" ", rule.GetUserScore(u).Select(fr => string.Join(",", fr.lst_Score)))));
        string line = string.Format(CultureInfo.InvariantCulture, "seed {0}: {1}, poses {2:x16}, {3:0.0} s of play: {4}",
            seed, done ? "finished" : "NOT FINISHED", digest, Time.time, sheet);
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return (done, digest, line);
    }

    // With ALLOC_TRACE=1: the types the steady part of the matches (fitted table) allocated, by the runtime's samples.
    private static readonly AllocTrace? s_trace = Environment.GetEnvironmentVariable("ALLOC_TRACE") == "1" ? new AllocTrace() : null;

    private static bool HeadlessMatches(int seeds)
    {
        DirectStageLaunch.FrameCountOverride = 10;
        // Seed 0 is the first match after launch (the code still compiling): reported apart, not counted.
        var first = PlayMatch(0, true);
        var fitted = new List<MatchRun>();
        var shipped = new List<MatchRun>();
        // Every seed is played with the pair table fitted to the world and with the library's own 16,384-slot
        // table, in alternating order, so both sides meet the same machine load.
        for (int seed = 1; seed <= seeds; seed++)
        {
            bool fitFirst = seed % 2 == 1;
            var a = PlayMatch(seed, fitFirst);
            var b = PlayMatch(seed, !fitFirst);
            var (f, l) = fitFirst ? (a, b) : (b, a);
            fitted.Add(f);
            shipped.Add(l);
            Console.WriteLine(f.Line);
            Console.WriteLine(l.Line);
        }
        DirectStageLaunch.FrameCountOverride = 0;
        bool allFinished = fitted.All(r => r.Finished) && shipped.All(r => r.Finished);
        var speed = Of(fitted, r => r.SpeedUp);
        var reference = Of(shipped, r => r.SpeedUp);
        double ratio = Samples.Ratio(speed.Median, reference.Median);
        Console.WriteLine(Samples.Beside("headless 10-frame match, times real time", speed, "the same seeds with the library's own pair table", reference, "x"));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  goal {0:0}x real time or better: median {1:0}x {2}; goal 1.5x the library's own table in the same run: {3:0.00}x {4}",
            GoalSpeedUp, speed.Median, Met(speed.Median >= GoalSpeedUp && allFinished), ratio, Met(ratio >= 1.5)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  where the time goes (fitted): the physics library's steps {0:0} %, the game's side of the physics step {1:0} %, everything else {2:0} %",
            fitted.Average(r => r.LibraryShare) * 100, fitted.Average(r => r.PhysicsShare - r.LibraryShare) * 100, (1 - fitted.Average(r => r.PhysicsShare)) * 100));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "    of the game's side: trigger volumes' overlap checks {0:0.0} %, delivering contact and trigger events to listeners {1:0.0} %",
            fitted.Average(r => r.OverlapShare) * 100, fitted.Average(r => r.DeliverShare) * 100));
        Console.WriteLine(Samples.Beside("  the same matches' library steps alone (the game's own work free), times real time", Of(fitted, r => r.LibraryLimit),
            "with the library's own pair table", Of(shipped, r => r.LibraryLimit), "x"));
        // The game's side against the library alone, match by match: the match's speed over the speed its own library
        // steps would allow (the share of the match's wall time spent in them). Decided on the median of the matches.
        var gameSide = Of(fitted, r => r.LibraryShare);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  match speed / its library steps' speed (same match): {0}\n  goal {1:0.0}x or more on the median of {2} matches: {3:0.00}x {4} (load {5}); the start-up up to the first ball is {6:0.0} % of a match",
            gameSide.Summary("x"), GameSideGoal, gameSide.Count, gameSide.Median, Met(gameSide.Median >= GameSideGoal), Samples.LoadAverage(),
            fitted.Average(r => r.BootShare) * 100));
        var bytes = Of(fitted.Concat(shipped).ToList(), r => r.BytesPerSecond);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  allocated in a steady match (first ball to result), bytes per simulated second: {0}\n  goal under {1} B on the median: {2:0} B {3}",
            bytes.Summary("B"), AllocationGoal, bytes.Median, Met(bytes.Median < AllocationGoal)));
        PinLine("fitted pair table", fitted);
        PinLine("library's own pair table", shipped);
        PinCheck(fitted, shipped);
        if (s_trace != null)
            foreach (var kv in s_trace.Types.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"  steady match alloc tick {kv.Value} {kv.Key}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "first match after launch (seed 0, {0:0.000} s): {1:0}x real time\n  reference, steady matches: median {2:0}x\n  ratio (steady / first): {3:0.00}x slower when first",
            first.Wall, first.SpeedUp, speed.Median, Samples.Ratio(speed.Median, first.SpeedUp)));
        return allFinished;
    }

    private static Samples Of(List<MatchRun> runs, Func<MatchRun, double> figure)
    {
        var s = new Samples(runs.Count);
        foreach (var r in runs) s.Add(figure(r));
        return s;
    }

    private static double PinsPerBall(List<MatchRun> runs) => runs.Sum(r => r.FirstBallPins) / (double)Math.Max(1, runs.Sum(r => r.Frames));
    private static double StrikeRate(List<MatchRun> runs) => runs.Sum(r => r.Strikes) / (double)Math.Max(1, runs.Sum(r => r.Frames));

    /// <summary>
    /// Whether the two pair tables leave the game's pins alone: the first ball's pins and the strike rate of every
    /// frame on each side, and their differences held against two standard errors of the difference (frames taken as
    /// independent draws; a difference inside the bound is no difference these frames can show).
    /// </summary>
    private static void PinCheck(List<MatchRun> a, List<MatchRun> b)
    {
        var pa = a.SelectMany(r => r.FirstBalls).Select(x => (double)x).ToList();
        var pb = b.SelectMany(r => r.FirstBalls).Select(x => (double)x).ToList();
        if (pa.Count < 2 || pb.Count < 2) { Console.WriteLine("  pins unchanged: too few frames to tell"); return; }
        static (double Mean, double Var) Moments(List<double> v)
        {
            double m = v.Average();
            return (m, v.Sum(x => (x - m) * (x - m)) / (v.Count - 1));
        }
        var (ma, va) = Moments(pa);
        var (mb, vb) = Moments(pb);
        double pinSe = Math.Sqrt(va / pa.Count + vb / pb.Count);
        double sa = pa.Count(x => x == 10) / (double)pa.Count, sb = pb.Count(x => x == 10) / (double)pb.Count;
        double strikeSe = Math.Sqrt(sa * (1 - sa) / pa.Count + sb * (1 - sb) / pb.Count);
        double pinDelta = ma - mb, strikeDelta = sa - sb;
        bool pinsSame = Math.Abs(pinDelta) <= 2 * pinSe, strikesSame = Math.Abs(strikeDelta) <= 2 * Math.Max(strikeSe, 1e-9);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  pins unchanged (difference within two standard errors, {0} and {1} frames): first ball {2:+0.000;-0.000} pins (2 SE {3:0.000}), strike rate {4:+0.0;-0.0} points (2 SE {5:0.0}): {6}",
            pa.Count, pb.Count, pinDelta, 2 * pinSe, strikeDelta * 100, 2 * strikeSe * 100, Met(pinsSame && strikesSame)));
    }

    private static void PinLine(string name, List<MatchRun> runs) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "  {0}: {1} frames, first ball {2:0.000} pins, strike rate {3:0.0} %", name, runs.Sum(r => r.Frames), PinsPerBall(runs), StrikeRate(runs) * 100));

    private static string Met(bool met) => met ? "met" : "missed";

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
        // The game draws its world through the 3D renderer: without it a frame leaves out most of its drawing.
        Engine.Rendering.Renderer.Install(host);
        // The reference: the same window drawing nothing, frame for frame.
        var empty = new Samples(frames);
        for (int i = 0; i < 60; i++) host.Frame();
        for (int i = 0; i < frames; i++) { host.Frame(); empty.Add(host.LastFrameWorkMilliseconds); }
        GameApp.Boot(host);
        host.StepFrames(30);
        var work = new Samples(frames);
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        int collections0 = GC.CollectionCount(0);
        var trace = Environment.GetEnvironmentVariable("ALLOC_TRACE") == "1" ? new AllocTrace() : null;
        if (trace != null) trace.On = true;
        long rendererBytes = 0, rendererWorst = 0;
        int rendererAllocatingFrames = 0;
        var passes = new Samples(frames);
        for (int i = 0; i < frames && !Engine.Host.Application.QuitRequested; i++)
        {
            host.Frame();
            work.Add(host.LastFrameWorkMilliseconds);
            passes.Add(Engine.Rendering.Renderer.LastPassMilliseconds);
            rendererBytes += Engine.Rendering.Renderer.LastPassAllocatedBytes;
            rendererWorst = Math.Max(rendererWorst, Engine.Rendering.Renderer.LastPassAllocatedBytes);
            if (Engine.Rendering.Renderer.LastPassAllocatedBytes > 0) rendererAllocatingFrames++;
        }
        if (trace != null) { trace.On = false; foreach (var kv in trace.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"alloc tick {kv.Value} {kv.Key}"); }
        long allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated0) / Math.Max(1, work.Count);
        int collections = GC.CollectionCount(0) - collections0;
        Console.WriteLine(Samples.Beside($"match frame work in the window (update and draw submission, {work.Count} frames)", work, "an empty frame of the same window", empty));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  p99 {0:0.000} ms (goal {1:0} ms or less): {2}; the empty frame's own p99 {3:0.000} ms",
            work.P99, FrameGoalMs, work.P99 <= FrameGoalMs ? "met" : "NOT met", empty.P99));
        Console.WriteLine(Samples.Beside("  of it, the 3D renderer's world and effects passes", passes, "the whole frame's work", work));
        Console.WriteLine($"  allocated per frame: {allocatedPerFrame} bytes, {collections} young collections in {work.Count} frames");
        long rendererPerFrame = rendererBytes / Math.Max(1, work.Count);
        // Steady: no allocation on nearly every frame; a list the renderer keeps may still grow once as the scene grows.
        bool steady = rendererAllocatingFrames * 100 <= work.Count;
        Console.WriteLine($"  the 3D renderer's allocation: {rendererPerFrame} bytes a frame on average, {rendererAllocatingFrames} of {work.Count} frames allocated anything (worst {rendererWorst} bytes); goal 0 B steady (at most 1 % of frames, growth only): {(steady ? "met" : "missed")}");
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
