/*
 * Checks the wave component by recomputing its sum from the parameters it drew and comparing that
 * with the mesh, and the reflection component by calling its render callback directly and
 * inspecting the texture and mirror camera it leaves behind. The last test opens real windows
 * instead, draws the same scene with and without the reflection, and compares the pixels. The
 * reflection's "inside rendering" flag is static, so a test that sets it has to clear it again.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>The polished lane's reflection and the harbour's waves.</summary>
public class ReflectionAndWaterTests
{
    /// <summary>
    /// Mesh and wave count are set before any frame is stepped, so the component's first update
    /// already sees both. The order of the vertices is kept, and tests use it to match results to
    /// inputs.
    /// </summary>
    private static (GameObject Go, GerstnerWavesScript Waves) Water(int waves, params Vector3[] vertices)
    {
        var go = new GameObject("Water");
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh("w") { vertices = vertices };
        var w = go.AddComponent<GerstnerWavesScript>();
        w.numberOfWaves = waves;
        return (go, w);
    }

    [Fact]
    public void Wave_heights_and_shifts_follow_the_sum_of_the_drawn_waves()
    {
        using var world = new GameTestWorld();
        GameRandom.Seed(4);
        var (go, w) = Water(3, new Vector3(0.5f, 7f, -1.25f), new Vector3(2f, 0f, 3f));
        world.Host!.StepFrames(4);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        // Read after the last step and before any other, so the time is the one the mesh was last
        // shaped with.
        float s = Time.time * w.speed;
        for (int v = 0; v < 2; v++)
        {
            // The sum starts from the resting vertex, not the displaced one; otherwise the shifts
            // would pile up from frame to frame.
            var p = w.initialVertices![v];
            float x = p.X, y = 0f, z = p.Z;
            for (int i = 0; i < 3; i++)
            {
                // Directions are two-dimensional: their X goes with the world's X and their Y with
                // the world's Z.
                float phase = w.ki[i] * (w.directions[i].X * p.X + w.directions[i].Y * p.Z) - s * w.frequencies[i];
                // Since sin(a + π) = -sin(a), subtracting this term moves the point along the
                // wave's direction by A/k · sin(phase). At a phase of π/2 the shift is the full
                // A/k while the wave adds no height.
                x -= w.directions[i].X / w.ki[i] * w.Ai[i] * MathF.Sin(phase + MathF.PI);
                y += w.Ai[i] * MathF.Cos(phase);
                z -= w.directions[i].Y / w.ki[i] * w.Ai[i] * MathF.Sin(phase + MathF.PI);
            }
            Assert.Equal(x, mesh.vertices[v].X, 4);
            Assert.Equal(y, mesh.vertices[v].Y, 4);
            Assert.Equal(z, mesh.vertices[v].Z, 4);
        }
        // The vertex's own height is not kept: the water's height is the wave sum alone.
        Assert.InRange(mesh.vertices[0].Y, -0.07f, 0.07f);
        // Each amplitude is at most 0.02, so three waves reach 0.06 at most, inside the 0.07
        // allowed above, although the first vertex started at height 7. The frequency follows the
        // water-wave relation ω² = g·k·tanh(k·h): a wavelength of 2 gives k ≈ 3.14 and ω ≈ 5.55,
        // one of 8 gives k ≈ 0.785 and ω ≈ 2.78.
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(w.lambda[i], 2f, 8f);
            Assert.Equal(2f * MathF.PI / w.lambda[i], w.ki[i], 5);
            Assert.Equal(MathF.Sqrt(9.81f * w.ki[i] * MathF.Tanh(w.ki[i] * 10f)), w.frequencies[i], 4);
            Assert.InRange(w.Ai[i], 0.001f, 0.02f);
        }
    }

    [Fact]
    public void Without_waves_the_water_lies_flat_where_it_was()
    {
        using var world = new GameTestWorld();
        // Starting heights of 3 and -1 show that both a raised and a sunken vertex end at 0, with
        // X and Z untouched.
        var (go, _) = Water(0, new Vector3(1f, 3f, 2f), new Vector3(-4f, -1f, 5f));
        world.Host!.StepFrames(3);
        Assert.Equal(new[] { new Vector3(1f, 0f, 2f), new Vector3(-4f, 0f, 5f) }, go.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
    }

    [Fact]
    public void A_new_longest_wavelength_redraws_every_wave_once_on_the_next_frame()
    {
        using var world = new GameTestWorld();
        var (_, w) = Water(10, Vector3.Zero);
        world.Host!.StepFrames(2);
        // Cloned because a redraw may write into the same array, which would make the old and new
        // values compare as equal.
        var before = (float[])w.lambda.Clone();
        w.maxLambda = 30f;
        world.Host.StepFrames(1);
        var after = (float[])w.lambda.Clone();
        Assert.True(Enumerable.Range(0, GerstnerWavesScript.MaxWaveCount).All(i => after[i] != before[i]));
        Assert.All(after, l => Assert.InRange(l, 2f, 30f));
        // With the limit unchanged, further frames must leave the wavelengths alone: the redraw
        // answers a change, not each frame.
        world.Host.StepFrames(2);
        Assert.Equal(after, w.lambda);
    }

    /// <summary>
    /// Builds a one-triangle surface at height 0 whose material has an empty reflection slot, so a
    /// test can see it being filled, and a separate camera to look at it. The reflection component
    /// is added last, when mesh and material are in place.
    /// </summary>
    private static (RealtimeReflection Surface, Camera Viewer) Surface(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh("s") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 1, 2 } };
        var mat = new Material("polish", Vector4.One);
        mat.SetTexture("_ReflectionTex", null);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        var viewer = new GameObject("Viewer").AddComponent<Camera>();
        viewer.transform.position = new Vector3(0f, 1.3f, -2f);
        viewer.transform.rotation = MathUtil.Euler(20f, 0f, 0f);
        return (go.AddComponent<RealtimeReflection>(), viewer);
    }

    [Fact]
    public void The_mirror_camera_stands_below_the_plane_and_a_new_size_replaces_the_texture()
    {
        using var world = new GameTestWorld();
        var (surface, viewer) = Surface("Lane");
        viewer.fieldOfView = 41f;
        surface.OnWillRenderObject(viewer);
        var texture = surface.m_ReflectionTexture!;
        Assert.Equal((1024, 1024, "__SurfaceReflection" + surface.gameObject.InstanceId), (texture.width, texture.height, texture.name));
        Assert.Same(texture, surface.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.GetTexture("_ReflectionTex"));
        var mirror = surface.m_ReflectionCameras[viewer];
        Assert.False(mirror.enabled);
        Assert.Equal(41f, mirror.fieldOfView);
        Assert.Equal(viewer.aspect, mirror.aspect);
        // The surface lies level at the origin, so the clip plane's normal points straight up.
        Assert.Equal(new Vector4(0f, 1f, 0f, -0.07f), mirror.clipPlane);
        // Only the water layer's bit is tested; it must be clear so that the mirror camera leaves
        // that layer out.
        Assert.Equal(0, mirror.cullingMask & (1 << RealtimeReflection.WaterLayer));
        // It looked along the mirrored heading, and is put back at the viewer's eye after drawing.
        Assert.Equal(-viewer.transform.forward.Y, mirror.transform.forward.Y, 3);
        Assert.Equal(viewer.transform.forward.Z, mirror.transform.forward.Z, 3);
        Assert.Equal(viewer.transform.position, mirror.transform.position);

        // A changed size must release the old texture, while the mirror camera, stored per viewer,
        // is kept and used again.
        surface.m_TextureResolution = 256;
        surface.OnWillRenderObject(viewer);
        Assert.True(texture.IsReleased);
        Assert.Equal(256, surface.m_ReflectionTexture!.width);
        Assert.Same(mirror, surface.m_ReflectionCameras[viewer]);

        // Disabling takes effect at once, without a frame step: both the texture and the stored
        // cameras are gone.
        surface.enabled = false;
        Assert.True(surface.m_ReflectionTexture == null && surface.m_ReflectionCameras.Count == 0);
    }

    [Fact]
    public void A_surface_seen_while_another_reflection_draws_draws_none_of_its_own()
    {
        using var world = new GameTestWorld();
        var (a, viewer) = Surface("Floor");
        var (b, _) = Surface("Water");
        // Stands in for another surface being in the middle of its own reflection. The finally
        // block matters because a flag left set would stop the later call for the first surface,
        // and other tests, from drawing.
        RealtimeReflection.s_InsideRendering = true;
        try { b.OnWillRenderObject(viewer); }
        finally { RealtimeReflection.s_InsideRendering = false; }
        Assert.Null(b.m_ReflectionTexture);
        a.OnWillRenderObject(viewer);
        Assert.NotNull(a.m_ReflectionTexture);
        Assert.False(RealtimeReflection.s_InsideRendering);
    }

    [WindowFact]
    public void The_lane_shows_the_pins_mirrored_below_them_in_the_window()
    {
        WindowDisplay.Require();
        (byte[] Px, int W, int H, int BaseRow) With(bool reflect)
        {
            // Scene and preferences start afresh for each picture, so the two runs differ only in
            // whether the reflection is enabled.
            SceneWorld.Reset();
            PlayerPrefs.Store = new MemoryPreferenceStore();
            string shot = Path.Combine(Path.GetTempPath(), $"pinrally-reflection-{reflect}-{Guid.NewGuid():N}.png");
            int baseRow;
            using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, Frames = 4, ScreenshotPath = shot, WindowWidth = 360, WindowHeight = 640 }))
            {
                Renderer.Install(host);
                LaneSceneFixture.LoadTables();
                var lane = LaneSceneFixture.World();
                lane.transform.Find("LaneSurface")!.gameObject.GetComponent<RealtimeReflection>()!.enabled = reflect;
                LaneSceneFixture.Rack();
                var rig = new GameObject("Eye") { tag = "MainCamera" };
                var cam = rig.AddComponent<Camera>();
                cam.fieldOfView = 30f;
                var head = LaneSceneFixture.RackPositions().First();
                // The eye stands 8 units before the front pin at height 1.3 and looks down by 1.1
                // over those 8 units, so its line of sight passes the pin at height 0.2.
                rig.transform.position = new Vector3(0f, 1.3f, head.Z - 8f);
                rig.transform.rotation = MathUtil.LookRotation(new Vector3(0f, -1.1f, 8f), Vector3.UnitY);
                host.StepFrames(4);
                // The screen row of the front pin's foot: its mirror image hangs below it.
                baseRow = 640 - (int)cam.WorldToScreenPoint(new Vector3(head.X, 0f, head.Z)).Y;
            }
            Console.WriteLine($"reflection {reflect}: {shot}");
            // Read only after the host's block has ended and the host is disposed.
            var px = ImageFile.ReadRgba(shot, out int w, out int h)!;
            return (px, w, h, baseRow);
        }
        var plain = With(false);
        var shown = With(true);
        // Gives the mean change per colour channel, from 0 to 1, over rows y0 up to but not
        // including y1, clamped to the picture. A channel going from 100 to 151 adds 51/255 = 0.2;
        // alpha is skipped. An empty band gives 0, which would fail the check below the pins
        // rather than divide by zero.
        float Change(int y0, int y1)
        {
            float sum = 0f;
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(plain.H, y1); y++)
                for (int x = 0; x < plain.W; x++)
                {
                    int i = (y * plain.W + x) * 4;
                    for (int c = 0; c < 3; c++) sum += Math.Abs(plain.Px[i + c] - shown.Px[i + c]) / 255f;
                    n += 3;
                }
            return n == 0 ? 0f : sum / n;
        }
        // Image rows count downwards, so adding to the base row moves towards the viewer along the
        // lane. The first 4 rows are left out to keep clear of the pin's foot.
        float below = Change(plain.BaseRow + 4, plain.BaseRow + 60), sky = Change(0, 60);
        // The boards just below the rack show the pins upside down; nothing above the lane changes.
        Assert.True(below > 0.03f, $"the lane below the pins changed by {below:0.000} only");
        Assert.True(sky < 0.005f, $"the sky changed by {sky:0.000}");
    }
}
