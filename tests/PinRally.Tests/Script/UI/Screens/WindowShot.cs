using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;
using Raylib_cs;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// Runs a screen in a real window for some frames and keeps the last frame as a picture, for checks of
/// what was drawn where. Needs a display (Xvfb in CI).
/// </summary>
internal static class WindowShot
{
    /// <summary>Loads a screen, lets the setup act on the manager, steps the frames and returns the pixels (RGB, row by row) with the probe points it asked for.</summary>
    public readonly record struct Check(string What, Vector2 At, Vector3 Want, float Tolerance);

    /// <summary>Loads a screen, runs the setup, steps the frames, and returns the last frame with the checks (window pixels and colours) taken from the live layout.</summary>
    public static (Picture Shot, List<Check> Checks) Run<T>(SceneID screen, int frames, Func<UIMgr, T> setup, Func<UIMgr, T, List<Check>> checks)
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-shot-" + Guid.NewGuid().ToString("N") + ".png");
        List<Check> probes;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            UISystem.Reset();
            UIMgr.ResetInstance();
            var mgr = UIMgr.Instance;
            Assert.True(mgr.Initialize(null));
            UISystem.Attach(host);
            Assert.True(mgr.OnLoadUI(screen));
            Assert.True(mgr.OnEnter());
            var state = setup(mgr);
            host.StepFrames(frames);
            probes = checks(mgr, state);
            mgr.PopAllUIPopup();
            mgr.UnLoadUI();
            GameAppHooks.OnBackKey = null;
        }
        Assert.True(File.Exists(file), "no screenshot written");
        var pic = Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        return (pic, probes);
    }

    /// <summary>Asserts the frame is not blank and every check's pixel is near its colour.</summary>
    public static void Verify(Picture shot, List<Check> checks, int minColours = 12)
    {
        Assert.True(shot.DistinctColours() > minColours, $"the frame is nearly blank ({shot.File})");
        foreach (var c in checks)
        {
            var got = shot.At(c.At);
            Assert.True(Picture.Distance(got, c.Want) < c.Tolerance, $"{c.What} at {c.At}: got {got}, want about {c.Want} ({shot.File})");
        }
    }

    /// <summary>The colour a sprite shows at a fraction of its size (u right, v down), tinted.</summary>
    public static Vector3 SpriteColour(Sprite s, float u, float v, Vector4 tint)
    {
        int x = Math.Clamp((int)(u * s.width), 0, s.width - 1), y = Math.Clamp((int)(v * s.height), 0, s.height - 1);
        int i = (y * s.width + x) * 4;
        return new Vector3(s.Pixels[i] / 255f * tint.X, s.Pixels[i + 1] / 255f * tint.Y, s.Pixels[i + 2] / 255f * tint.Z);
    }

    /// <summary>
    /// The colour an image shows at a point of its own rectangle (local units about its pivot), as the renderer maps
    /// its sprite there: stretched when simple, by its nine slices when sliced; tinted, with the sprite's alpha.
    /// </summary>
    public static Vector4 ImageColourAt(PinRally.Engine.UI.Image img, Vector2 local)
    {
        var s = img.sprite!;
        var r = img.rectTransform.rect;
        float u, v;
        if (img.type == ImageType.Sliced && s.border != Vector4.Zero)
        {
            float l = s.border.X, b = s.border.Y, rr = s.border.Z, t = s.border.W;
            float fx = MathF.Min(1f, r.width / MathF.Max(l + rr, 1e-3f)), fy = MathF.Min(1f, r.height / MathF.Max(b + t, 1e-3f));
            u = Slice(local.X - r.xMin, r.width, l * fx, rr * fx, l / s.width, rr / s.width);
            v = Slice(r.yMax - local.Y, r.height, t * fy, b * fy, t / s.height, b / s.height);
        }
        else
        {
            u = (local.X - r.xMin) / r.width;
            v = (r.yMax - local.Y) / r.height;
        }
        int x = Math.Clamp((int)(u * s.width), 0, s.width - 1), y = Math.Clamp((int)(v * s.height), 0, s.height - 1);
        int i = (y * s.width + x) * 4;
        var tint = img.color;
        return new Vector4(s.Pixels[i] / 255f * tint.X, s.Pixels[i + 1] / 255f * tint.Y, s.Pixels[i + 2] / 255f * tint.Z, s.Pixels[i + 3] / 255f * tint.W);
    }

    /// <summary>One axis of a nine-slice: a distance into the drawn rectangle to the sprite's texture coordinate.</summary>
    private static float Slice(float d, float size, float drawnLo, float drawnHi, float uvLo, float uvHi)
    {
        if (d < drawnLo) return d / MathF.Max(drawnLo, 1e-3f) * uvLo;
        if (d > size - drawnHi) return 1f - uvHi + (d - (size - drawnHi)) / MathF.Max(drawnHi, 1e-3f) * uvHi;
        return uvLo + (d - drawnLo) / MathF.Max(size - drawnLo - drawnHi, 1e-3f) * (1f - uvLo - uvHi);
    }

    /// <summary>A colour seen through a layer drawn over it with the layer's own alpha.</summary>
    public static Vector3 Under(Vector3 below, Vector4 layer) => below * (1f - layer.W) + new Vector3(layer.X, layer.Y, layer.Z) * layer.W;

    internal sealed class Picture
    {
        private readonly Vector3[] _px;
        public int Width { get; }
        public int Height { get; }
        public string File { get; }

        private Picture(string file, int w, int h, Vector3[] px) { File = file; Width = w; Height = h; _px = px; }

        public static Picture Load(string file)
        {
            var img = Raylib.LoadImage(file);
            try
            {
                var px = new Vector3[img.Width * img.Height];
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        px[y * img.Width + x] = new Vector3(c.R, c.G, c.B) / 255f;
                    }
                return new Picture(file, img.Width, img.Height, px);
            }
            finally { Raylib.UnloadImage(img); }
        }

        public Vector3 At(Vector2 p) => _px[Math.Clamp((int)p.Y, 0, Height - 1) * Width + Math.Clamp((int)p.X, 0, Width - 1)];

        /// <summary>Number of distinct colours on a coarse grid: a blank or one-colour frame has very few.</summary>
        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            for (int y = 0; y < Height; y += 6)
                for (int x = 0; x < Width; x += 6)
                {
                    var c = _px[y * Width + x] * 31f;
                    seen.Add((int)c.X << 10 | (int)c.Y << 5 | (int)c.Z);
                }
            return seen.Count;
        }

        public static float Distance(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Z - b.Z);
    }
}
