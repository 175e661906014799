using PinRally.Engine.Host;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Puts the 3D drawing on a host: the world pass (cameras, sky, lit meshes, lines) and the effects pass
/// (particles). A headless host gets nothing: the same objects run, nothing is drawn.
/// </summary>
public static class Renderer
{
    private static RaylibSceneRenderer? s_active;

    /// <summary>Draws one camera at once into its target texture; set while a window renderer is installed.</summary>
    internal static Action<Camera>? RenderNow;

    /// <summary>Objects drawn in the last world pass (meshes and lines); 0 headless.</summary>
    public static int LastDrawCount => s_active?.LastDrawCount ?? 0;

    /// <summary>CPU milliseconds the last frame's world and effects passes took (submitting, not the GPU's work).</summary>
    public static double LastPassMilliseconds { get; private set; }

    /// <summary>Bytes the last frame's world and effects passes allocated on the main thread (steady: none).</summary>
    public static long LastPassAllocatedBytes { get; private set; }

    public static void Install(GameHost host)
    {
        if (host.IsHeadless) return;
        var r = new RaylibSceneRenderer();
        s_active = r;
        // Only while this host's window is the one open: a closed window has no drawing context left.
        RenderNow = cam => { if (GameHost.Current == host) r.RenderCameraNow(cam); };
        var sw = new System.Diagnostics.Stopwatch();
        host.AddRenderPass(new RenderPass(GameHost.WorldPass, "Renderer.World", () =>
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            r.DrawWorld();
            LastPassMilliseconds = sw.Elapsed.TotalMilliseconds;
            LastPassAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }));
        host.AddRenderPass(new RenderPass(GameHost.EffectPass, "Renderer.Effects", () =>
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            r.DrawEffects();
            LastPassMilliseconds += sw.Elapsed.TotalMilliseconds;
            LastPassAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }));
    }
}
