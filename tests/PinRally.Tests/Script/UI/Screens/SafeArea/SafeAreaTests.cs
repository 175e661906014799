/*
 * Checks how the safe area of a display is turned into canvas anchors and camera viewports, and
 * that the real lobby fits its window. The tests make their own headless GameHost, because the
 * expected numbers depend on the window's size. SafeAreaController does the work, on objects
 * carrying a CanvasPropertyOverrider or CameraPropertyOverrider, which are set up before its
 * update runs. The safe rectangle and the key strip's height are static, so they are put back
 * after each test.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.SafeArea;

/// <summary>The safe-area controller and its canvas and camera overriders, and the lobby fitted to windows of three shapes.</summary>
public class SafeAreaTests : IDisposable
{
    /// <summary>
    /// The test runner calls this after each test. Both values are static and would otherwise carry
    /// over into the next one.
    /// </summary>
    public void Dispose()
    {
        Screen.SafeAreaOverride = null;
        SafeAreaController.navigationBarHeight = 0;
    }

    [Fact]
    public void A_safe_canvas_covers_the_safe_area_less_the_key_strip_and_says_so_each_update()
    {
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = true, WindowWidth = 1080, WindowHeight = 2400 });
        Screen.SafeAreaOverride = new Rect(0f, 80f, 1080f, 2200f);
        SafeAreaController.navigationBarHeight = 120;
        var root = new GameObject("Root");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var safe = new GameObject("Safe");
        safe.transform.SetParent(root.transform, false);
        var rt = safe.AddComponent<RectTransform>();
        // Starts the canvas off its place, so the zero offset checked below shows that the
        // controller resets it.
        rt.anchoredPosition = new Vector2(5f, 5f);
        safe.AddComponent<CanvasPropertyOverrider>();
        // Capture has to begin before the controller is added, because adding it already runs the
        // first update and writes the line.
        using var log = new LogCapture();
        var controller = root.AddComponent<SafeAreaController>();

        // The strip raises only the lower edge: (80 + 120) / 2400 at the bottom, while the top
        // stays at (80 + 2200) / 2400 = 0.95.
        Assert.Equal(new Vector2(0f, 200f / 2400f), rt.anchorMin);
        Assert.Equal(new Vector2(1f, 0.95f), rt.anchorMax);
        Assert.Equal(Vector2.Zero, rt.offsetMax);
        Assert.Single(log.Lines, l => l.Line == "SafeArea : 0, 80, 1080, 2200, Screen : 1080, 2400");
        controller.UpdateSafeArea();
        // Nothing changed between the updates, yet the second must write its line too.
        Assert.Equal(2, log.Lines.Count(l => l.Line.StartsWith("SafeArea : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_key_strip_a_safe_canvas_covers_exactly_the_safe_area()
    {
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = true, WindowWidth = 1000, WindowHeight = 2000 });
        Screen.SafeAreaOverride = new Rect(100f, 200f, 800f, 1600f);
        var root = new GameObject("Root");
        var rt = root.AddComponent<RectTransform>();
        // The overrider sits on the same object as the controller here, not on a child. The
        // strip's height is left at zero, so the anchors are plain fractions: 100 / 1000 and 200 /
        // 2000 give 0.1, 900 / 1000 and 1800 / 2000 give 0.9.
        root.AddComponent<CanvasPropertyOverrider>();
        root.AddComponent<SafeAreaController>();
        Assert.Equal((new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)), (rt.anchorMin, rt.anchorMax));
    }

    /// <summary>
    /// In the third row the starting viewport is ignored and the pixels become fractions: 20 / 1000
    /// = 0.02, -20 / 2000 = -0.01, 960 / 1000 = 0.96 and 1960 / 2000 = 0.98. The fourth scales its
    /// own viewport into that rectangle: x is 0.02 + 0.5 * 0.96 = 0.5 and y is -0.01 + 0.5 * 0.98 =
    /// 0.48.
    /// </summary>
    [Theory]
    // is safe camera, use full size, the viewport it starts with, the viewport it ends with
    [InlineData(false, false, 0.1f, 0.2f, 0.5f, 0.5f, 0.1f, 0.2f, 0.5f, 0.5f)]
    [InlineData(false, true, 0.1f, 0.2f, 0.5f, 0.5f, 0f, 0f, 1f, 1f)]
    // the whole 1000 x 2000 display safe: 20 pixels in at the sides, 40 shorter, lower edge 20 below
    [InlineData(true, true, 0.3f, 0.3f, 0.2f, 0.2f, 0.02f, -0.01f, 0.96f, 0.98f)]
    // a half-size base fills half of that safe rectangle, from its middle
    [InlineData(true, false, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.48f, 0.48f, 0.49f)]
    public void A_camera_viewport_follows_its_overrider(bool safeCamera, bool fullSize, float x0, float y0, float w0, float h0, float x1, float y1, float w1, float h1)
    {
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = true, WindowWidth = 1000, WindowHeight = 2000 });
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        cam.rect = new Rect(x0, y0, w0, h0);
        var o = go.AddComponent<CameraPropertyOverrider>();
        o.isSafeAreaCamera = safeCamera;
        o.useFullSize = fullSize;
        var controller = new GameObject("Controller").AddComponent<SafeAreaController>();
        // The control type can be set only once the controller exists, so the update is run again
        // by hand to apply it to the camera.
        controller.ControlType = SafeAreaMethodType.CameraBased;
        controller.UpdateSafeArea();
        var r = cam.rect;
        Assert.Equal(x1, r.x, 3);
        Assert.Equal(y1, r.y, 3);
        Assert.Equal(w1, r.width, 3);
        Assert.Equal(h1, r.height, 3);
    }

    /// <summary>
    /// Converts two opposite corners and sorts them, so Lo is the smaller on both axes whichever
    /// way the screen's y axis runs. Two corners are enough only while the rectangle is not
    /// rotated.
    /// </summary>
    private static (Vector2 Lo, Vector2 Hi) ScreenBox(RectTransform rt)
    {
        var p = rt.LocalToScreen(new Vector2(rt.rect.xMin, rt.rect.yMin));
        var q = rt.LocalToScreen(new Vector2(rt.rect.xMax, rt.rect.yMax));
        return (Vector2.Min(p, q), Vector2.Max(p, q));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(1280, 720)]
    public void Every_lobby_control_lies_inside_windows_of_three_shapes(int width, int height)
    {
        using var world = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = true, WindowWidth = width, WindowHeight = height });
        var mgr = LobbyWindowShot.ShowLobby(host);
        // The lobby is left in the finally block, so a failed check does not leave it open for the
        // tests that follow.
        try
        {
            host.StepFrames(3);
            var root = mgr.CurrentUI!.UIROOT!;
            Assert.NotNull(root.GetComponent<SafeAreaController>());
            var rootRt = root.GetComponent<RectTransform>()!;
            var (lo, hi) = ScreenBox(rootRt);
            // The screen's root is the window up to the portrait shape, and the centred portrait column beyond it.
            float column = MathF.Min(width, height * 720f / 1280f);
            // At 540 x 960 the column is the full 540. At 400 x 1000 it is 400, as 562.5 would not
            // fit. At 1280 x 720 it is 405, which puts its left edge at 437.5.
            Assert.Equal((width - column) / 2f, lo.X, 1);
            Assert.Equal(column, hi.X - lo.X, 1);
            Assert.Equal((0f, (float)height), (MathF.Round(lo.Y), MathF.Round(hi.Y)));
            int checkedControls = 0;
            foreach (var b in root.GetComponentsInChildren<Button>())
            {
                if (!b.gameObject.activeInHierarchy) continue;
                // What a scrolling view clips is shown through its viewport: the viewport must be inside instead.
                Transform? t = b.transform;
                while (t != null && t != root.transform && t.gameObject.GetComponent<RectMask>() == null) t = t.parent;
                // The climb stops at the nearest mask or at the root. Reaching the root means that
                // nothing below it clips the button, so the button itself is measured.
                var rt = (t != null && t != root.transform ? t : b.transform).gameObject.GetComponent<RectTransform>()!;
                var (a, z) = ScreenBox(rt);
                // A page beside the one in view lies wholly outside the root and is not shown.
                if (z.X <= lo.X + 0.5f || a.X >= hi.X - 0.5f || z.Y <= lo.Y + 0.5f || a.Y >= hi.Y - 0.5f) continue;
                // One pixel of slack is allowed for rounding. A control partly outside the root
                // fails here, since only those wholly outside were skipped above.
                Assert.True(a.X >= lo.X - 1f && z.X <= hi.X + 1f && a.Y >= lo.Y - 1f && z.Y <= hi.Y + 1f,
                    $"{rt.gameObject.name} spans {a}-{z}, outside the screen's {lo}-{hi} in a {width}x{height} window");
                checkedControls++;
            }
            // Hidden and off-page buttons are skipped, so without this count an empty lobby would
            // pass.
            Assert.True(checkedControls > 10, $"only {checkedControls} buttons shown");
        }
        finally { LobbyWindowShot.Leave(mgr); }
    }
}
