using System.Numerics;

namespace PinRally.Engine.Rendering;

/// <summary>Scene-wide drawing settings: the sky, the ambient light and the key light.</summary>
public static class RenderSettings
{
    /// <summary>The sky behind cameras that clear with the sky; null draws their clear colour.</summary>
    public static SkyboxMaterial? skybox { get; set; }
    public static Vector4 ambientLight { get; set; } = new(0.38f, 0.38f, 0.42f, 1f);
    /// <summary>Direction the key light shines toward (world space).</summary>
    public static Vector3 lightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public static Vector4 lightColor { get; set; } = new(1f, 0.97f, 0.9f, 1f);
    /// <summary>The number of per-pixel lights the quality setting allows (kept for the game's settings).</summary>
    public static int pixelLightCount { get; set; } = 1;
}
