/*
 * Converts between screen pixels and world space for the match camera, in both directions. Each
 * method uses MatchCamera.Lens when there is one, and otherwise does the perspective maths itself
 * from the pose and field of view held in MatchCamera. The two fallbacks are inverses of each
 * other, so a change to the projection in one has to be made in the other.
 */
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
        if (MatchCamera.Lens is { } lens)
        {
            var ray = lens.ScreenPointToRay(pointer);
            return (ray.origin, Vector3.Normalize(ray.direction));
        }
        // The floor of 1 keeps a zero size out of the divisions below.
        float w = Math.Max(1f, ScreenWidth), h = Math.Max(1f, ScreenHeight);
        float fov = (MatchCamera.Fov + MatchCamera.PullFov) * MathUtil.Deg2Rad;
        float tan = MathF.Tan(fov * 0.5f);
        // Maps pixels to -1..1 across the screen: at 540 x 960, pointer (270, 480) gives 0 and 0,
        // the camera's forward axis. The field of view is vertical, so only x takes the aspect.
        float nx = (pointer.X / w) * 2f - 1f, ny = (pointer.Y / h) * 2f - 1f;
        var local = new Vector3(nx * tan * (w / h), ny * tan, 1f);
        var rot = MathUtil.Euler(MatchCamera.Rotation);
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        return (MatchCamera.Position, dir);
    }

    /// <summary>Where a world point shows on the screen (pixels, origin bottom-left); none behind the camera.</summary>
    public static Vector3? WorldToScreen(Vector3 world)
    {
        if (MatchCamera.Lens is { } lens)
        {
            var sp = lens.WorldToScreenPoint(world);
            return sp.Z > 1e-4f ? new Vector3(sp.X, sp.Y, 0f) : null;
        }
        float w = Math.Max(1f, ScreenWidth), h = Math.Max(1f, ScreenHeight);
        var rot = MathUtil.Euler(MatchCamera.Rotation);
        var local = Vector3.Transform(world - MatchCamera.Position, Quaternion.Inverse(rot));
        // At or behind the camera plane, the division by Z below would blow up or mirror the
        // point.
        if (local.Z <= 1e-4f) return null;
        float tan = MathF.Tan((MatchCamera.Fov + MatchCamera.PullFov) * MathUtil.Deg2Rad * 0.5f);
        float nx = local.X / (local.Z * tan * (w / h)), ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, 0f);
    }
}
