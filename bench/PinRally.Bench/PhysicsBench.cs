using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Storage;

namespace PinRally.Bench;

/// <summary>
/// CPU time of one physics step (0.02 s: two library steps with substeps, transform sync, touches and
/// triggers) on the shipped lane with a ball and 10 pins, and with 20 pins (a second rack half way): the rack at
/// rest, and the steps while the ball goes through it. Each throw is played twice, by the game and by a bare
/// library world holding the same solids, one after the other, so the ratio between them holds on a busy
/// machine. The first throws after launch (the code still compiling to its final form) are reported apart.
/// Goals: striking with 20 pins 0.2 ms or less and within 1.1x of the library's floor (the bare world with its
/// pair table sized to it, as the game sizes it; the library's own table is shown too); at rest 0.05 ms or less.
/// Usage: PhysicsStep [steady throws] [warm-up steps].
/// </summary>
internal static class PhysicsBench
{
    private const double StrikeGoalMs = 0.2, RestGoalMs = 0.05, RatioGoal = 1.1;
    private const int RestSteps = 25, StrikeSteps = 50;

    public static void Register() =>
        Program.Register("PhysicsStep", "one physics step, ball and 10 or 20 pins, beside a bare library world (goal 0.2 ms, 1.1x)", Run);

    private sealed class Figures
    {
        public readonly Samples Rest = new(), Strike = new(), BareRest = new(), BareStrike = new(), FloorRest = new(), FloorStrike = new();
        /// <summary>Of the game's timed steps: ticks in all, and in the trigger volumes' checks.</summary>
        public long RestTicks, RestTriggerTicks, StrikeTicks, StrikeTriggerTicks;
    }

    private static int Run(string[] args)
    {
        int throws = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 30;
        int warmSteps = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w >= 0 ? w : 4000;
        Log.ConsoleEnabled = false;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        KDataTableMgr.Instance.Initialize();
        KDataTableMgr.Instance.LoadAll();
        Console.WriteLine($"physics step, load average {Samples.LoadAverage()}");

        // Warm-up: throws until the game has taken this many steps, both pin counts; the first throw is shown alone.
        var first = new Figures();
        var warm = new Figures();
        int taken = 0, warmThrows = 0;
        var clock = Stopwatch.StartNew();
        while (taken < warmSteps || warmThrows < 2)
        {
            var into = warmThrows < 2 ? first : warm;
            taken += Throw(warmThrows % 2 == 0 ? 20 : 10, into);
            warmThrows++;
        }
        if (warmSteps > 0)
        {
            Console.WriteLine($"warm-up: {warmThrows} throws, {taken} game steps, {clock.Elapsed.TotalSeconds:0.0} s");
            Console.WriteLine(Samples.Beside("  first throw after launch, striking (20 and 10 pins)", first.Strike, "bare world", first.BareStrike));
            Console.WriteLine(Samples.Beside("  rest of the warm-up, striking", warm.Strike, "bare world", warm.BareStrike));
        }

        bool ok = true;
        foreach (int pins in new[] { 10, 20 })
        {
            var f = new Figures();
            for (int i = 0; i < throws; i++) Throw(pins, f);
            // The game's step is held against the library's floor (its pair table sized to the world, as the
            // game sizes it); the bare world with the library's own table shows what that sizing saves.
            double strikeRatio = Samples.Ratio(f.Strike.Median, f.FloorStrike.Median);
            Console.WriteLine($"steady, ball + {pins} pins, {throws} throws:");
            Console.WriteLine(Samples.Beside("  at rest", f.Rest, "the library's floor (bare world, pair table sized to it)", f.FloorRest));
            Console.WriteLine(Samples.Beside("  striking", f.Strike, "the library's floor (bare world, pair table sized to it)", f.FloorStrike));
            Console.WriteLine(Samples.Beside("  the floor, striking", f.FloorStrike, "the bare world with the library's own 16,384-slot pair table", f.BareStrike));
            double restRatio = Samples.Ratio(f.Rest.Median, f.FloorRest.Median);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  the trigger volumes' checks: {0:0.0} % of the game's step at rest, {1:0.0} % striking",
                Samples.Ratio(f.RestTriggerTicks, f.RestTicks) * 100, Samples.Ratio(f.StrikeTriggerTicks, f.StrikeTicks) * 100));
            if (pins != 20) continue;
            bool strikeMet = f.Strike.Median <= StrikeGoalMs, ratioMet = strikeRatio <= RatioGoal, restMet = f.Rest.Median <= RestGoalMs;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "goal striking 20 pins <= {0} ms: {1:0.000} ms {2}; within {3}x of the library's floor: {4:0.00}x {5}; at rest <= {6} ms: {7:0.000} ms {8}, {9:0.00}x the floor at rest (load {10})",
                StrikeGoalMs, f.Strike.Median, Met(strikeMet), RatioGoal, strikeRatio, Met(ratioMet), RestGoalMs, f.Rest.Median, Met(restMet), restRatio, Samples.LoadAverage()));
            ok = strikeMet && ratioMet && restMet;
        }
        Console.WriteLine(ok ? "goals met" : "goals not all met");
        return 0;
    }

    private static string Met(bool met) => met ? "met" : "missed";

    /// <summary>One throw through a fresh rack, by the game and then by its bare twin; returns the game steps taken.</summary>
    private static int Throw(int pinCount, Figures into)
    {
        var (world, ball, length) = Build(pinCount);
        int steps = 0;
        // Both settle alike, then the resting rack (the ball held at the foul line).
        world.StepOnce();
        var bare = new BareWorld(world);
        var bareBall = bare.Of(ball);
        // The library's floor at this body count: the same bare world with its pair table sized to it.
        var floor = new BareWorld(world, fitPairTable: true);
        var floorBall = floor.Of(ball);
        for (int i = 0; i < 100; i++, steps++) { world.StepOnce(); bare.Step(); floor.Step(); }
        long step0 = world.StepTicks, trig0 = world.OverlapTicks;
        TimeSteps(world.StepOnce, RestSteps, into.Rest);
        into.RestTicks += world.StepTicks - step0; into.RestTriggerTicks += world.OverlapTicks - trig0;
        TimeSteps(bare.Step, RestSteps, into.BareRest);
        TimeSteps(floor.Step, RestSteps, into.FloorRest);
        steps += RestSteps;

        // The throw down the middle; the steps around the impacts are timed.
        ball.isKinematic = false;
        ball.velocity = new Vector3(0f, 0f, 14f);
        bareBall.MotionType = MotionType.Dynamic;
        JSymmetricMatrix inverseInertia = ball.Body!.InverseInertia;
        bareBall.SetMassInertia(inverseInertia, 1f / ball.Body.Mass, true);
        bareBall.Velocity = new JVector(0f, 0f, 14f);
        bareBall.SetActivationState(true);
        floorBall.MotionType = MotionType.Dynamic;
        floorBall.SetMassInertia(inverseInertia, 1f / ball.Body.Mass, true);
        floorBall.Velocity = new JVector(0f, 0f, 14f);
        floorBall.SetActivationState(true);
        int toRack = (int)((length * (pinCount > 10 ? 0.5f : 1f) - 2.5f) / 14f / 0.02f);
        for (int i = 0; i < toRack; i++, steps++) { world.StepOnce(); bare.Step(); floor.Step(); }
        step0 = world.StepTicks; trig0 = world.OverlapTicks;
        TimeSteps(world.StepOnce, StrikeSteps, into.Strike);
        into.StrikeTicks += world.StepTicks - step0; into.StrikeTriggerTicks += world.OverlapTicks - trig0;
        TimeSteps(bare.Step, StrikeSteps, into.BareStrike);
        TimeSteps(floor.Step, StrikeSteps, into.FloorStrike);
        return steps + StrikeSteps;
    }

    private static void TimeSteps(Action step, int count, Samples into)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            step();
            long t1 = Stopwatch.GetTimestamp();
            into.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            t0 = t1;
        }
    }

    private static (PhysicsWorld World, Rigidbody Ball, float Length) Build(int pinCount)
    {
        SceneWorld.Reset();
        ResourceMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        var row = KTableHelper.GetWorldTable(500000001);
        float length = row != null ? row.m_fMaxZ - row.m_fMinZ : 20.4f;
        ResourceMgr.Instance.SpawnGameObject("Prefabs/World/" + (row?.m_szSceneName ?? "Lane_Classic"));
        var pinName = KTableHelper.GetObjectTable(300100001)?.m_szResourceName ?? "Pin";
        var ballName = KTableHelper.GetObjectTable(300200001)?.m_szResourceName ?? "Ball";
        for (int rack = 0; rack * 10 < pinCount; rack++)
            foreach (var p in Rack(rack == 0 ? length : length * 0.5f))
                ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/" + pinName)!.transform.position = p;
        var ball = ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/" + ballName)!;
        ball.transform.position = new Vector3(0.05f, 0.175f, 0.6f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        return (PhysicsWorld.Current, rb, length);
    }

    private static IEnumerable<Vector3> Rack(float d)
    {
        const float dx = 0.44566396f, dz = 0.31508443f;
        for (int r = 0; r < 4; r++)
            for (int b = 0; b <= r; b++)
                yield return new Vector3(b * dx - r * dx * 0.5f, 0.32f, d - 0.25f - (4 - r) * dz);
    }
}
