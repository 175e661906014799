using PinRally.Engine.Host;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Puts the 3D drawing on a host: the world pass (cameras, sky, lit meshes, lines) and the effects pass
/// (particles). A headless host gets nothing: the same objects run, nothing is drawn.
/// </summary>
public static class Renderer
{
    private static RaylibSceneRenderer? s_active;

    /// <summary>Objects drawn in the last world pass (meshes and lines); 0 headless.</summary>
    public static int LastDrawCount => s_active?.LastDrawCount ?? 0;

    public static void Install(GameHost host)
    {
        if (host.IsHeadless) return;
        var r = new RaylibSceneRenderer();
        s_active = r;
        host.AddRenderPass(new RenderPass(GameHost.WorldPass, "Renderer.World", r.DrawWorld));
        host.AddRenderPass(new RenderPass(GameHost.EffectPass, "Renderer.Effects", r.DrawEffects));
    }
}
