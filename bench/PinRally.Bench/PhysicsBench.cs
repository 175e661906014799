using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Storage;

namespace PinRally.Bench;

/// <summary>
/// CPU time of one physics step (0.02 s: two library steps with substeps, transform sync, contacts and
/// triggers) on the shipped lane with a ball and 10 pins, and with 20 pins (a second rack half way):
/// the rack at rest, and the busy steps while the ball goes through it. Goal: 0.2 ms or less with 20 pins.
/// Usage: PhysicsStep [steps].
/// </summary>
internal static class PhysicsBench
{
    private const double GoalMs = 0.2;

    public static void Register() =>
        Program.Register("PhysicsStep", "one physics step with a ball and 10 or 20 pins (goal 0.2 ms for 20)", Run);

    private static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 150;
        Log.ConsoleEnabled = false;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        KDataTableMgr.Instance.Initialize();
        KDataTableMgr.Instance.LoadAll();
        bool ok = true;
        foreach (int pins in new[] { 10, 20 })
        {
            var (rest, strike) = Measure(pins, steps);
            Console.WriteLine($"ball + {pins} pins: at rest {rest:F3} ms/step, striking {strike:F3} ms/step (mean of {steps} steps)");
            if (pins == 20 && strike > GoalMs) ok = false;
        }
        Console.WriteLine(ok ? $"goal met: striking step with 20 pins <= {GoalMs} ms" : $"goal missed: striking step with 20 pins > {GoalMs} ms");
        return 0;
    }

    private static (double AtRest, double Striking) Measure(int pinCount, int steps)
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
        var world = PhysicsWorld.Current;

        // Settle, then time the resting rack (with the ball resting kinematic at the foul line).
        for (int i = 0; i < 50; i++) world.StepOnce();
        double rest = Time(world, steps);

        // Throw: the ball goes down the lane through the rack(s); time the steps around the impacts.
        rb.isKinematic = false;
        rb.velocity = new Vector3(0f, 0f, 14f);
        int toRack = (int)((length * (pinCount > 10 ? 0.5f : 1f) - 2.5f) / 14f / 0.02f);
        for (int i = 0; i < toRack; i++) world.StepOnce();
        double strike = Time(world, steps);
        return (rest, strike);
    }

    private static double Time(PhysicsWorld world, int steps)
    {
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.StepOnce();
        proc.Refresh();
        double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
        double wallMs = sw.Elapsed.TotalMilliseconds;
        // Single-threaded stepping: CPU time and wall time agree; take the CPU figure, bounded by the wall.
        return Math.Min(cpuMs, wallMs * 1.05) / steps;
    }

    private static IEnumerable<Vector3> Rack(float d)
    {
        const float dx = 0.44566396f, dz = 0.31508443f;
        for (int r = 0; r < 4; r++)
            for (int b = 0; b <= r; b++)
                yield return new Vector3(b * dx - r * dx * 0.5f, 0.32f, d - 0.25f - (4 - r) * dz);
    }
}
