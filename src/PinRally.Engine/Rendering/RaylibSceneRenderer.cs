/*
 * Turns the live cameras, meshes, lines and particles into raylib draw calls, keeping the graphics
 * card's copies of meshes, textures and render targets in caches keyed by the engine's own
 * objects. DrawWorld starts a frame: it draws cameras with a target texture first, then those for
 * the window, and before each view lets listening components react, which may draw another camera
 * through RenderCameraNow. Each view draws opaque meshes and lines as it meets them and sorted
 * transparent meshes last. DrawEffects is a separate pass that adds particles over the main
 * camera's window view. Cached copies are refreshed when an object's Version differs from the
 * stored one.
 */
using System.Numerics;
using PinRally.Engine.Core;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Draws the scene with raylib. The game's world is y up with +z forward and +x right; raylib's is right
/// handed, so every position and matrix is mirrored in z here, and nowhere else.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer
{
    /// <summary>
    /// Input and matrix names such as vertexPosition, mvp, matModel and matNormal are the ones
    /// raylib looks up by itself when it loads a shader, so renaming one here leaves it unfed. The
    /// fragment position passed on is in raylib's mirrored world space, which is why the light,
    /// viewer and clip plane are mirrored before they are set.
    /// </summary>
    private const string VertexShader = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
out vec3 fragPos; out vec3 fragNormal; out vec4 fragColor; out vec2 fragTexCoord;
void main() {
  fragTexCoord = vertexTexCoord; fragColor = vertexColor;
  fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
  fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
  gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Fragments on the negative side of the clip plane are dropped first. The normal is turned
    /// toward the viewer, so both sides of a surface are lit alike. With ambient 0.3, white light
    /// and d = 0.5, the base colour is scaled by 0.8 before the highlight is added. A lit value of
    /// 0 gives back the plain base colour, and the reflection is mixed in after lighting, so it
    /// also shows on unlit materials.
    /// </summary>
    private const string FragmentShader = @"#version 330
in vec3 fragPos; in vec3 fragNormal; in vec4 fragColor; in vec2 fragTexCoord;
uniform sampler2D texture0; uniform vec4 colDiffuse;
uniform vec3 lightDir; uniform vec4 lightColor; uniform vec4 ambient; uniform vec3 viewPos; uniform float lit;
uniform sampler2D texture1; uniform float reflectivity; uniform vec2 screenSize;
uniform vec4 clipPlane; uniform float useClip;
out vec4 finalColor;
void main() {
  if (useClip > 0.5 && dot(clipPlane.xyz, fragPos) + clipPlane.w < 0.0) discard;
  vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
  vec3 n = normalize(fragNormal);
  vec3 v = normalize(viewPos - fragPos);
  if (dot(n, v) < 0.0) n = -n;
  vec3 l = normalize(-lightDir);
  float d = max(dot(n, l), 0.0);
  vec3 h = normalize(l + v);
  float s = pow(max(dot(n, h), 0.0), 40.0) * 0.35;
  vec3 c = base.rgb * (ambient.rgb + lightColor.rgb * d) + lightColor.rgb * s * base.a;
  c = mix(base.rgb, c, lit);
  // A mirrored view drawn this frame: where this fragment is on screen, mirrored left to right (the mirror
  // camera's image is the reflection seen from behind).
  if (reflectivity > 0.0) c = mix(c, texture(texture1, vec2(1.0 - gl_FragCoord.x / screenSize.x, gl_FragCoord.y / screenSize.y)).rgb, reflectivity);
  finalColor = vec4(c, base.a);
}";

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Version tells whether the uploaded copy still matches the mesh, and LastUsed holds the frame
    /// it was last drawn in, which ReleaseUnused reads.
    /// </summary>
    private readonly Dictionary<Mesh, (RlMesh Gpu, int Version, int LastUsed)> _meshes = new();
    private int _frame;
    /// <summary>Meshes not drawn for this many frames leave the graphics card (a left match's lane, say).</summary>
    private const int UnusedFrames = 300;
    private readonly Dictionary<Texture2D, (RlTexture Gpu, int Version)> _textures = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    private Shader _shader;
    private RlMaterial _material;
    /// <summary>
    /// A single white texel: multiplying by it changes nothing, so materials without a texture keep
    /// their plain colour.
    /// </summary>
    private RlTexture _white;
    private RlTexture _dot;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locLit;
    private int _locReflectivity, _locScreenSize, _locClipPlane, _locUseClip;
    /// <summary>
    /// Pixel size of the whole target being drawn, even for a camera that covers only part of it,
    /// because the shader divides gl_FragCoord by it to find its place in the reflection.
    /// </summary>
    private Vector2 _targetSize = Vector2.One;
    private bool _ready;
    private Camera3D _lastCamera;
    private bool _haveCamera;
    private readonly List<(MeshRenderer R, Mesh M, float Dist)> _transparent = new();

    /// <summary>
    /// Meshes and lines drawn since DrawWorld last began, summed over its cameras and any drawn
    /// through RenderCameraNow; a mesh seen by two cameras counts twice, and particles are not
    /// counted.
    /// </summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Loading shaders and textures needs an open graphics context, so it waits for the first draw
    /// instead of happening in construction. The public drawing methods call this before they touch
    /// the shader, and later calls return at once.
    /// </summary>
    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locReflectivity = Raylib.GetShaderLocation(_shader, "reflectivity");
        _locScreenSize = Raylib.GetShaderLocation(_shader, "screenSize");
        _locClipPlane = Raylib.GetShaderLocation(_shader, "clipPlane");
        _locUseClip = Raylib.GetShaderLocation(_shader, "useClip");
        _material = Raylib.LoadMaterialDefault();
        // Meshes are drawn with this one material, whose colour and texture slots DrawMeshRenderer
        // rewrites before each draw; nothing set for one mesh may be relied on for the next.
        _material.Shader = _shader;
        Image img = Raylib.GenImageColor(1, 1, Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _dot = MakeDot();
    }

    /// <summary>
    /// Builds the soft round sprite used for particles: alpha falls with the square of the distance
    /// left to the rim. At pixel (16, 16) the distance from the centre is about 0.044, giving a =
    /// 0.956 and alpha 232; beyond radius 1, as in the corners, it is clamped to 0.
    /// </summary>
    private static RlTexture MakeDot()
    {
        const int n = 32;
        Image img = Raylib.GenImageColor(n, n, new Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(a * a * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    /// <summary>
    /// Works for directions as well as points, since negating z has no offset part. Applying it
    /// twice gives the input back, so a value must be converted exactly once.
    /// </summary>
    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Channels are clamped and then cut to whole bytes, not rounded: 0.5 becomes 127, and 1.2
    /// becomes 255.
    /// </summary>
    private static Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    // ---- world pass ----

    public void DrawWorld()
    {
        EnsureReady();
        _frame++;
        // Runs before any drawing, so LastUsed still describes earlier frames. With a check every
        // 300 frames, a mesh last drawn in frame 299 goes at frame 600, but one last drawn in
        // frame 300 stays until 900.
        if (_frame % UnusedFrames == 0) ReleaseUnused();
        LastDrawCount = 0;
        _haveCamera = false;
        var cameras = _cameras;
        Camera.CollectLive(cameras);
        // Cameras drawing into textures first, then the window's cameras by depth.
        foreach (var cam in cameras)
        {
            if (cam.targetTexture == null) continue;
            // Listeners run before the target is bound, because they may draw another camera into
            // its own texture, and raylib's texture modes do not nest: ending the inner one would
            // switch back to the window.
            NotifyWillRender(cam);
            DrawIntoTarget(cam);
        }
        foreach (var cam in cameras)
        {
            if (cam.targetTexture != null) continue;
            NotifyWillRender(cam);
            DrawCamera(cam, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>A camera drawn now into its texture (a reflection asked for by a surface about to be drawn).</summary>
    public void RenderCameraNow(Camera cam)
    {
        // A camera without a live target is ignored, so this never draws to the window. The frame
        // number is left alone, and meshes drawn here count as used in the current frame.
        if (cam.targetTexture == null || cam.targetTexture.IsReleased) return;
        EnsureReady();
        NotifyWillRender(cam);
        DrawIntoTarget(cam);
    }

    private void DrawIntoTarget(Camera cam)
    {
        var rt = cam.targetTexture!;
        // Fetched before texture mode begins, since creating a target changes which framebuffer is
        // bound.
        var target = Target(rt);
        Raylib.BeginTextureMode(target);
        // A texture keeps last frame's depth: clear it with the colour, or nothing draws over a sky gradient.
        Raylib.ClearBackground(Color.Black);
        DrawCamera(cam, rt.width, rt.height);
        Raylib.EndTextureMode();
    }

    /// <summary>Tells the components of every object this camera is about to draw which camera it is.</summary>
    private void NotifyWillRender(Camera cam)
    {
        // A listener may have a camera drawn at once (a reflection): the lists are rented, so the inner draw
        // gets its own.
        var objects = RentObjects();
        var listeners = _listenerLists.Count > 0 ? _listenerLists.Pop() : new List<IWillRenderObject>();
        try
        {
            cam.gameObject.World.CollectObjects(objects);
            foreach (var go in objects)
            {
                // The mask holds one bit per layer: an object on layer 3 is seen only if bit 8 (1
                // << 3) is set. DrawCameraView uses the same test, so listeners hear only about
                // objects that pass it for this camera.
                if (!go.activeInHierarchy || (cam.cullingMask & (1 << go.layer)) == 0) continue;
                var components = go.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is IWillRenderObject w && components[i].isActiveAndEnabled) listeners.Add(w);
            }
            // Called only after the walk has finished, so a listener that adds or removes
            // components does not disturb a list being stepped through. One that throws is logged
            // and the rest still run.
            foreach (var w in listeners)
            {
                try { w.OnWillRenderObject(cam); }
                catch (Exception ex) { Log.Error($"Renderer - OnWillRenderObject - {ex.Message}"); }
            }
        }
        finally
        {
            // In the finally block so that both lists return to their stacks emptied whatever
            // happens; they would otherwise keep references to old objects.
            ReturnObjects(objects);
            listeners.Clear();
            _listenerLists.Push(listeners);
        }
    }

    private readonly List<Camera> _cameras = new();
    private readonly List<RenderTexture> _goneTargets = new();
    private readonly List<Mesh> _goneMeshes = new();
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<IWillRenderObject>> _listenerLists = new();

    private List<GameObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>();

    private void ReturnObjects(List<GameObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    /// <summary>Transparent meshes back to front within their queue.</summary>
    private sealed class TransparentOrder : IComparer<(MeshRenderer R, Mesh M, float Dist)>
    {
        public static readonly TransparentOrder Instance = new();

        public int Compare((MeshRenderer R, Mesh M, float Dist) a, (MeshRenderer R, Mesh M, float Dist) b)
        {
            // The queue decides first, lower ones drawn earlier; within a queue the larger squared
            // distance wins, so 25 is drawn before 4.
            int qa = a.R.sharedMaterial?.renderQueue ?? 2000, qb = b.R.sharedMaterial?.renderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : b.Dist.CompareTo(a.Dist);
        }
    }

    /// <summary>
    /// Creates the graphics card's side of a render texture on first use and writes its id and
    /// handle back to the engine object. Released targets are swept out first.
    /// </summary>
    private RenderTexture2D Target(RenderTexture rt)
    {
        ReleaseTargets();
        if (_targets.TryGetValue(rt, out var t)) return t;
        t = Raylib.LoadRenderTexture(rt.width, rt.height);
        _targets[rt] = t;
        rt.TextureId = t.Texture.Id;
        rt.Native = t;
        return t;
    }

    private void ReleaseTargets()
    {
        // Keys are gathered in a list first because a dictionary must not lose entries while its
        // keys are being enumerated by this loop.
        var gone = _goneTargets;
        gone.Clear();
        foreach (var rt in _targets.Keys) if (rt.IsReleased) gone.Add(rt);
        foreach (var rt in gone)
        {
            Raylib.UnloadRenderTexture(_targets[rt]);
            _targets.Remove(rt);
        }
        gone.Clear();
    }

    private Camera3D ToCamera3D(Camera cam)
    {
        var t = cam.transform;
        Vector3 p = ToRl(t.position);
        // Raylib wants a point to look at, not a direction, hence position plus forward.
        return new Camera3D(p, p + ToRl(t.forward), ToRl(t.up), cam.fieldOfView, CameraProjection.Perspective);
    }

    private void DrawCamera(Camera cam, int width, int height)
    {
        // A camera drawing into part of its target: scissored to that part, with the view's own aspect.
        var vp = cam.rect;
        bool partial = vp.x > 0f || vp.y > 0f || vp.width < 1f || vp.height < 1f;
        int px = 0, py = 0, pw = width, ph = height;
        if (partial)
        {
            px = (int)MathF.Round(Math.Clamp(vp.x, 0f, 1f) * width);
            py = (int)MathF.Round(Math.Clamp(vp.y, 0f, 1f) * height);
            pw = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.width, 0f, 1f) * width));
            ph = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.height, 0f, 1f) * height));
            // The rect counts y from the bottom, as Rlgl.Viewport does, while raylib's scissor
            // counts from the top. For the upper half of a 720 pixel target, py and ph are both
            // 360, so the scissor starts at 720 - 360 - 360 = 0.
            Raylib.BeginScissorMode(px, height - py - ph, pw, ph);
        }
        // The finally block lifts the scissor and restores the full viewport even if drawing
        // throws; otherwise the next camera would be cut to this one's part.
        try { DrawCameraView(cam, width, height, partial ? (px, py, pw, ph) : null); }
        finally
        {
            if (partial)
            {
                Raylib.EndScissorMode();
                Rlgl.Viewport(0, 0, width, height);
            }
        }
    }

    private void DrawCameraView(Camera cam, int width, int height, (int X, int Y, int W, int H)? viewport)
    {
        // The sky is two gradients meeting at the horizon colour, three fifths down: at height 720
        // they cover 432 and 288 pixels. Without a skybox, that flag falls back to the background
        // colour, and any other flag leaves the picture as it is.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox when RenderSettings.skybox is { } sky:
                Raylib.DrawRectangleGradientV(0, 0, width, height * 3 / 5, ToColor(sky.Zenith), ToColor(sky.Horizon));
                Raylib.DrawRectangleGradientV(0, height * 3 / 5, width, height - height * 3 / 5, ToColor(sky.Horizon), ToColor(sky.Ground));
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToColor(cam.backgroundColor));
                break;
        }
        // A camera that sees no layer only clears its area.
        if (cam.cullingMask == 0) return;
        var c3 = ToCamera3D(cam);
        if (cam.gameObject.tag == "MainCamera" || !_haveCamera) { _lastCamera = c3; _haveCamera = true; }
        // Must come before BeginMode3D, which builds its projection from these distances. Near is
        // at least 0.01 and far at least one unit past the camera's near plane: near 0.3 with far
        // 0.5 gives 1.3.
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane));
        Raylib.BeginMode3D(c3);
        if (viewport is { } v)
        {
            Rlgl.Viewport(v.X, v.Y, v.W, v.H);
            SetPerspective(cam.fieldOfView, (float)v.W / v.H, cam);
        }
        else if (MathF.Abs(cam.aspect - (float)width / Math.Max(1, height)) > 1e-3f)
        {
            SetPerspective(cam.fieldOfView, cam.aspect, cam);
        }
        _targetSize = new Vector2(width, height);
        // Mirroring z reverses the winding of triangles, so culling by winding would drop the
        // wrong side; both sides are drawn instead.
        Rlgl.DisableBackfaceCulling();
        SetLight(c3.Position);
        SetClip(cam.clipPlane);

        _transparent.Clear();
        Vector3 camPos = cam.transform.position;
        var objects = RentObjects();
        cam.gameObject.World.CollectObjects(objects);
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy || (cam.cullingMask & (1 << go.layer)) == 0) continue;
            var components = go.Components;
            for (int ci = 0; ci < components.Count; ci++)
            {
                var comp = components[ci];
                if (comp is MeshRenderer mr && mr.enabled)
                {
                    var mesh = go.GetComponent<MeshFilter>()?.sharedMesh;
                    var mat = mr.sharedMaterial;
                    if (mesh == null || mesh.vertexCount == 0) continue;
                    if (mat != null && mat.IsTransparent)
                    {
                        // Both positions are in the game's unmirrored space, and squared distance
                        // sorts the same as distance without a square root. The object's origin is
                        // measured, not its nearest triangle.
                        _transparent.Add((mr, mesh, Vector3.DistanceSquared(camPos, go.transform.position)));
                        continue;
                    }
                    DrawMeshRenderer(mr, mesh);
                }
                else if (comp is LineRenderer lr && lr.enabled)
                {
                    DrawLine(lr);
                }
            }
        }
        ReturnObjects(objects);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(TransparentOrder.Instance);
            // Lines wait in raylib's batch while meshes are drawn at once. Flushing here puts the
            // lines on screen while depth is still written; the flush after the loop likewise
            // empties the batch before writing is turned back on. Transparent meshes are tested
            // against depth but do not write it, so they cannot hide one another.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, m, _) in _transparent) DrawMeshRenderer(r, m);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    /// <summary>Replaces the projection raylib set up for the whole target with one of the given aspect.</summary>
    private static void SetPerspective(float fovDegrees, float aspect, Camera cam)
    {
        double near = Math.Max(0.01f, cam.nearClipPlane), far = Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane);
        // Dividing by 360 instead of 180 takes half the vertical angle. For 60 degrees, near 0.1
        // and aspect 1.5, top is 0.1 * tan 30° = 0.058 and right 0.087. It must run between
        // BeginMode3D and EndMode3D, which restores the earlier projection.
        double top = near * Math.Tan(Math.Clamp(fovDegrees, 1f, 179f) * Math.PI / 360.0), right = top * aspect;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void SetClip(Vector4? plane)
    {
        // The game's plane in raylib's mirrored z: the normal's z flips, the offset stays.
        var p = plane ?? Vector4.Zero;
        // Flipping z in both plane and point leaves their product unchanged: plane (0, 0, 1, -2)
        // keeps a point at z = 3, and after mirroring (-1)(-3) - 2 is still 1. Without a plane the
        // switch is set to 0, clearing what an earlier camera left.
        Raylib.SetShaderValue(_shader, _locClipPlane, new Vector4(p.X, p.Y, -p.Z, p.W), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locUseClip, plane.HasValue ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The viewer position arrives already mirrored, taken from the raylib camera, so only the
    /// light direction is converted here.
    /// </summary>
    private void SetLight(Vector3 viewPos)
    {
        Vector3 l = ToRl(RenderSettings.lightDirection);
        Raylib.SetShaderValue(_shader, _locLightDir, l, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, RenderSettings.lightColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locAmbient, RenderSettings.ambientLight, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>World units a fully shaking mesh strays from its place.</summary>
    private const float SHAKE_AMPLITUDE = 0.012f;

    private void DrawMeshRenderer(MeshRenderer mr, Mesh mesh)
    {
        var gpu = Gpu(mesh);
        var mat = mr.sharedMaterial;
        Vector4 color = mat?.color ?? Vector4.One;
        // Only values above 0 take effect: alpha 0.8 with a fade of 0.5 becomes 0.4, while 0
        // leaves alpha untouched.
        if (mat != null && mat.HasProperty("_Fade") && mat.GetFloat("_Fade") > 0f) color.W *= Math.Clamp(mat.GetFloat("_Fade"), 0f, 1f);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat?.mainTexture != null ? Texture(mat.mainTexture) : _white;
        float lit = mat == null || mat.lit ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _locLit, lit, ShaderUniformDataType.Float);
        var reflection = mat?.GetTexture("_ReflectionTex");
        // A reflection counts only once its camera has been drawn, since that is what puts its
        // texture in the target cache. The Metalness slot is the one raylib binds as texture1 in
        // the shader.
        if (reflection != null && !reflection.IsReleased && _targets.TryGetValue(reflection, out var drawn))
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = drawn.Texture;
            float amount = mat!.HasProperty("_Reflectivity") ? mat.GetFloat("_Reflectivity") : 0.35f;
            Raylib.SetShaderValue(_shader, _locReflectivity, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _locScreenSize, _targetSize, ShaderUniformDataType.Vec2);
        }
        else
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _white;
            // Shader values persist between draws, so reflectivity has to be reset or this mesh
            // would keep the previous one's mirror.
            Raylib.SetShaderValue(_shader, _locReflectivity, 0f, ShaderUniformDataType.Float);
        }
        // With row vectors the left matrix acts first: local to world, then the z flip. The shake
        // is multiplied on after that, so it shifts the mesh along world axes whatever its
        // rotation.
        Matrix4x4 model = mr.transform.localToWorldMatrix * s_mirror;
        // A material with a shake value (the pulled ghost ball) trembles in place, harder as the value grows.
        if (mat != null && mat.HasProperty("_Control") && mat.GetFloat("_Control") > 0f)
        {
            // Values above 1 count as 1, so the shift along x or z never exceeds 0.012; a value of
            // 0.5 gives 0.006.
            float a = MathF.Min(mat.GetFloat("_Control"), 1f) * SHAKE_AMPLITUDE;
            double t = Raylib.GetTime();
            model *= Matrix4x4.CreateTranslation(a * MathF.Sin((float)(t * 83.0)), 0f, a * MathF.Cos((float)(t * 61.0)));
        }
        // System.Numerics keeps translation in the fourth row; raylib wants it in the fourth column.
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
        LastDrawCount++;
    }

    private void DrawLine(LineRenderer lr)
    {
        int n = lr.positionCount;
        if (n < 2) return;
        for (int i = 0; i + 1 < n; i++)
        {
            // At least two points are certain here, so n - 1 is not zero. With three points and
            // widths 0.2 to 0.1, the first piece narrows from 0.2 to 0.15, passed as radii 0.1 and
            // 0.075, and takes the colour a quarter of the way along.
            float k0 = (float)i / (n - 1), k1 = (float)(i + 1) / (n - 1);
            Vector3 a = ToRl(lr.WorldPoint(i)), b = ToRl(lr.WorldPoint(i + 1));
            float w0 = lr.startWidth + (lr.endWidth - lr.startWidth) * k0, w1 = lr.startWidth + (lr.endWidth - lr.startWidth) * k1;
            var col = ToColor(Vector4.Lerp(lr.startColor, lr.endColor, (k0 + k1) * 0.5f));
            Raylib.DrawCylinderEx(a, b, w0 * 0.5f, w1 * 0.5f, 6, col);
        }
        LastDrawCount++;
    }

    /// <summary>
    /// Returns the uploaded copy, replacing it when the mesh's Version has moved. Only assigning a
    /// mesh property raises Version, so code that edits an array in place must assign it again to
    /// be seen here.
    /// </summary>
    private RlMesh Gpu(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var cached))
        {
            if (cached.Version == mesh.Version)
            {
                if (cached.LastUsed != _frame) _meshes[mesh] = (cached.Gpu, cached.Version, _frame);
                return cached.Gpu;
            }
            Raylib.UnloadMesh(cached.Gpu);
        }
        var v = mesh.vertices; var n = mesh.normals; var c = mesh.colors; var uv = mesh.uv; var t = mesh.triangles;
        var m = new RlMesh(v.Length, t.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocTexCoords(); m.AllocIndices();
        var vs = m.VerticesAs<Vector3>(); var ns = m.NormalsAs<Vector3>(); var cs = m.ColorsAs<Color>(); var ts = m.TexCoordsAs<Vector2>(); var ids = m.IndicesAs<ushort>();
        // Vertices are copied unmirrored, as the model matrix does the flip. Arrays shorter than
        // the vertex list are filled up with an upward normal, white, or a zero texture
        // coordinate.
        for (int i = 0; i < v.Length; i++)
        {
            vs[i] = v[i];
            ns[i] = i < n.Length ? n[i] : Vector3.UnitY;
            cs[i] = i < c.Length ? ToColor(c[i]) : Color.White;
            ts[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        // Indices are stored in 16 bits, so a mesh can address vertices 0 to 65535.
        for (int i = 0; i < t.Length; i++) ids[i] = (ushort)t[i];
        Raylib.UploadMesh(ref m, false);
        _meshes[mesh] = (m, mesh.Version, _frame);
        return m;
    }

    private void ReleaseUnused()
    {
        var gone = _goneMeshes;
        gone.Clear();
        foreach (var (mesh, entry) in _meshes)
            if (_frame - entry.LastUsed > UnusedFrames) gone.Add(mesh);
        foreach (var mesh in gone)
        {
            Raylib.UnloadMesh(_meshes[mesh].Gpu);
            _meshes.Remove(mesh);
        }
        gone.Clear();
    }

    private RlTexture Texture(Texture2D tex)
    {
        if (_textures.TryGetValue(tex, out var cached) && cached.Version == tex.Version) return cached.Gpu;
        // Reached only for a texture that is new or has changed; a changed one gives up its old
        // copy before the replacement is made.
        if (_textures.TryGetValue(tex, out cached)) Raylib.UnloadTexture(cached.Gpu);
        Image img = Raylib.GenImageColor(tex.width, tex.height, Color.White);
        var gpu = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // The generated white image only sets the size and four-byte pixel format; the real pixels
        // overwrite it here. They must hold width * height * 4 bytes, and are pinned because
        // raylib reads them through a raw pointer.
        fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(gpu, p);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _textures[tex] = (gpu, tex.Version);
        return gpu;
    }

    // ---- effects pass ----

    public void DrawEffects()
    {
        EnsureReady();
        var cam = Camera.main;
        // Particles are drawn only when the main camera draws to the window.
        if (cam == null || cam.targetTexture != null) return;
        var c3 = ToCamera3D(cam);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane));
        Raylib.BeginMode3D(c3);
        Rlgl.DisableDepthMask();
        // Additive blending gives the same sum in any order, so particles need no sorting. Depth
        // writing is off so that they do not cut into one another, yet solid objects still hide
        // them.
        Raylib.BeginBlendMode(BlendMode.Additive);
        var objects = RentObjects();
        cam.gameObject.World.CollectObjects(objects);
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            var components = go.Components;
            for (int ci = 0; ci < components.Count; ci++)
            {
                if (components[ci] is not ParticleSystem ps || !ps.enabled || ps.particleCount == 0) continue;
                var particles = ps.Particles;
                for (int pi = 0; pi < particles.Count; pi++)
                {
                    var p = particles[pi];
                    var (size, color) = ps.Look(p);
                    // Particle positions are already in world space, so the object's transform is
                    // not applied again, only the mirror.
                    Raylib.DrawBillboard(c3, _dot, ToRl(p.position), size, ToColor(color));
                }
            }
        }
        ReturnObjects(objects);
        // Ending the blend mode flushes the batched sprites, so it has to come before depth
        // writing is enabled again.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }
}
