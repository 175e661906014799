/*
 * Builds a lane scene by hand in a real window, without starting a match, and averages the
 * renderer's own pass time over a number of frames. The order of the set-up matters: the host
 * comes before the renderer installed on it, and the data tables are loaded before the world row
 * that names the scene and sky and places the camera.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;
using PinRally.Engine.Storage;

namespace PinRally.Bench;

/// <summary>
/// CPU time to draw one lane frame in the real window: the world and effects passes (sky, lane, ten pins,
/// the ball and a trail effect) as submitted to the graphics driver. Needs a display (run under xvfb-run).
/// Usage: LaneFrame [frames].
/// </summary>
internal static class LaneFrameBench
{
    public static void Register() =>
        Program.Register("LaneFrame", "CPU time to draw one lane frame with a rack and a ball (needs a display)", Run);

    private static int Run(string[] args)
    {
        // A missing display counts as a skip, not a failure, so the exit code stays 0.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("LaneFrame needs a display: run it under xvfb-run");
            return 0;
        }
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 120;
        Log.ConsoleEnabled = false;
        // Preferences live in memory, so the run does not depend on saved ones.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = false, WindowWidth = 540, WindowHeight = 960 });
        Renderer.Install(host);
        KDataTableMgr.Instance.Initialize();
        KDataTableMgr.Instance.LoadAll();
        ResourceMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        EffectMgr.ResetInstance();
        EffectMgr.Instance.Initialize(null);
        var row = KTableHelper.GetWorldTable(500000001)!;
        // The lane's length comes from the table row, and the rack is placed back from its far
        // end.
        float length = row.m_fMaxZ - row.m_fMinZ;
        ResourceMgr.Instance.SpawnGameObject("Prefabs/World/" + row.m_szSceneName);
        RenderSettings.skybox = ResourceMgr.Instance.LoadResource("SkyBox/" + row.m_szSkyBoxName) as SkyboxMaterial;
        const float dx = 0.44566396f, dz = 0.31508443f;
        // Row r holds r + 1 pins centred on x = 0, ten in all. The single pin stands nearest the
        // ball at length - 1.51; the row of four stands at length - 0.57, with x from -0.67 to
        // 0.67.
        for (int r = 0; r < 4; r++)
            for (int b = 0; b <= r; b++)
                ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/Pin")!.transform.position = new Vector3(b * dx - r * dx * 0.5f, 0.32f, length - 0.25f - (4 - r) * dz);
        var ball = ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/Ball_Blue")!;
        ball.transform.position = new Vector3(0f, 0.175f, 0.6f);
        EffectMgr.Instance.LoadEffect("fx_ball_trail_01_01", ball.transform, false, -1f, EffectLoopType.LOOP);
        var rig = ResourceMgr.Instance.SpawnGameObject("Prefabs/Camera/BaseCamera")!;
        rig.transform.position = new Vector3(row.m_fPosition[0], row.m_fPosition[1], row.m_fPosition[2]);
        rig.transform.eulerAngles = new Vector3(row.m_fRotate[0], row.m_fRotate[1], row.m_fRotate[2]);

        // Ten untimed frames keep first-use costs out of the mean and the worst.
        host.StepFrames(10);
        double total = 0, worst = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            // Adds the time of the renderer's passes, not of the whole host frame. The frame count
            // is at least 1, so the mean below never divides by zero.
            total += Renderer.LastPassMilliseconds;
            worst = Math.Max(worst, Renderer.LastPassMilliseconds);
        }
        Console.WriteLine($"lane frame: {total / frames:F3} ms mean, {worst:F3} ms worst over {frames} frames ({Renderer.LastDrawCount} draws)");
        return 0;
    }
}
