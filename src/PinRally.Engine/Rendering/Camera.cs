using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally.Engine.Rendering;

/// <summary>
/// A perspective view of the world from its object's pose (looking along the object's forward axis):
/// field of view (vertical, degrees), near and far planes, what it clears to, which layers it sees and
/// the order among cameras. Screen points are in pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_cameras = new();

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 200f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Vector4 backgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Cameras draw from the lowest depth up.</summary>
    public float depth { get; set; }
    /// <summary>The part of the window or texture it draws into, as fractions (origin bottom left).</summary>
    public UI.Rect rect { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>Draws into this texture instead of the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    public int pixelWidth => targetTexture?.width ?? ImmediateGui.ScreenWidth;
    public int pixelHeight => targetTexture?.height ?? ImmediateGui.ScreenHeight;
    /// <summary>Width over height of the view: its target's, unless set (a reflection drawn into a square texture keeps its viewer's).</summary>
    public float aspect
    {
        get => _aspect ?? (pixelHeight <= 0 ? 1f : (float)pixelWidth / pixelHeight);
        set => _aspect = value > 0f && float.IsFinite(value) ? value : null;
    }

    private float? _aspect;

    public void ResetAspect() => _aspect = null;

    /// <summary>A world plane (normal xyz, offset w): only what lies on its front side (n·p + w >= 0) is drawn.</summary>
    public Vector4? clipPlane { get; set; }

    /// <summary>Draws this camera once now, into its target texture (cameras left disabled draw only so). Nothing headless.</summary>
    public void Render() => Renderer.RenderNow?.Invoke(this);

    /// <summary>The enabled camera tagged "MainCamera" (lowest depth first), or else the lowest enabled one.</summary>
    public static Camera? main
    {
        get
        {
            // Asked every frame (drawing, aiming): a walk that keeps the first of the lowest depth, no copies.
            var world = SceneWorld.Current;
            Camera? tagged = null, any = null;
            foreach (var c in s_cameras)
            {
                if (!c.isActiveAndEnabled || c.gameObject.World != world) continue;
                if (any == null || c.depth < any.depth) any = c;
                if ((tagged == null || c.depth < tagged.depth) && c.gameObject.tag == "MainCamera") tagged = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>Enabled cameras of the current world, by depth.</summary>
    public static IReadOnlyList<Camera> allCameras =>
        s_cameras.Where(c => c.isActiveAndEnabled && c.gameObject.World == SceneWorld.Current).OrderBy(c => c.depth).ToList();

    /// <summary>
    /// The enabled cameras of the current world by depth (in the order they were enabled among equals, as
    /// <see cref="allCameras"/>), into a list the caller keeps: the per-frame form, copying nothing.
    /// </summary>
    internal static void CollectLive(List<Camera> into)
    {
        into.Clear();
        var world = SceneWorld.Current;
        foreach (var c in s_cameras)
        {
            if (!c.isActiveAndEnabled || c.gameObject.World != world) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].depth > c.depth) at--;
            into.Insert(at, c);
        }
    }

    public override void OnEnable() { if (!s_cameras.Contains(this)) s_cameras.Add(this); }
    public override void OnDisable() => s_cameras.Remove(this);
    public override void OnDestroy() => s_cameras.Remove(this);

    private float TanHalf => MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);

    /// <summary>Pixel position (origin bottom left) and, in z, the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        Vector3 local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float th = TanHalf;
        float nx = local.X / (z * th * aspect);
        float ny = local.Y / (z * th);
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, local.Z);
    }

    /// <summary>World point at a pixel position (origin bottom left) and a depth in z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 dir = ViewDirection(screen);
        return transform.position + Vector3.Transform(dir * screen.Z, transform.rotation);
    }

    /// <summary>The ray from the near plane through a pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 dir = ViewDirection(screen);
        Vector3 worldDir = Vector3.Transform(dir, transform.rotation);
        return new Ray(transform.position + worldDir * nearClipPlane, worldDir);
    }

    private Vector3 ViewDirection(Vector3 screen)
    {
        float nx = pixelWidth <= 0 ? 0f : screen.X / pixelWidth * 2f - 1f;
        float ny = pixelHeight <= 0 ? 0f : screen.Y / pixelHeight * 2f - 1f;
        float th = TanHalf;
        return new Vector3(nx * th * aspect, ny * th, 1f);
    }
}
