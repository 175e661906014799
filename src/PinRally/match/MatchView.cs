using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Input;

namespace PinRally;

/// <summary>Screen-to-lane geometry of the match camera (touch rays for the aiming).</summary>
internal static class MatchView
{
    public static float ScreenWidth { get; set; } = 540f;
    public static float ScreenHeight { get; set; } = 960f;

    /// <summary>The ray from the camera through a pointer position (pixels, origin bottom-left).</summary>
    public static (Vector3 Origin, Vector3 Dir)? ScreenRay(Vector3 pointer)
    {
        float w = Math.Max(1f, ScreenWidth), h = Math.Max(1f, ScreenHeight);
        float fov = (MatchCamera.Fov + MatchCamera.PullFov) * MathUtil.Deg2Rad;
        float tan = MathF.Tan(fov * 0.5f);
        float nx = (pointer.X / w) * 2f - 1f, ny = (pointer.Y / h) * 2f - 1f;
        var local = new Vector3(nx * tan * (w / h), ny * tan, 1f);
        var rot = MathUtil.Euler(MatchCamera.Rotation);
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        return (MatchCamera.Position, dir);
    }
}
