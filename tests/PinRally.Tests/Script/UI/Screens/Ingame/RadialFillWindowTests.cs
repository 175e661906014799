/*
 * Draws a half-filled ring sprite alone on a bare canvas, then reads three pixels of the
 * screenshot: the hole and the ring's left and right sides. The three screen points are worked out
 * while the host is alive, because they come from the laid-out rectangle. The picture is read
 * after the host is disposed.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>A radial fill keeps its sprite's shape: the turn clock is a ring's sweep, not a solid wedge.</summary>
public class RadialFillWindowTests
{
    [WindowFact]
    public void A_half_filled_timer_ring_tints_the_ring_and_leaves_its_hole_and_the_other_half_clear()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-radial-" + Guid.NewGuid().ToString("N") + ".png");
        Vector2 hole, ringFilled, ringEmpty;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, ScreenshotPath = file }))
        {
            UISystem.Reset();
            UIArt.Register();
            UISystem.Attach(host);
            var root = new GameObject("Root");
            var rrt = root.AddComponent<RectTransform>();
            // Anchors at both corners with no extra size stretch the root over its whole parent
            // area.
            rrt.anchorMin = Vector2.Zero; rrt.anchorMax = Vector2.One; rrt.sizeDelta = Vector2.Zero;
            root.AddComponent<Canvas>();
            var go = new GameObject("img_Timer");
            go.transform.SetParent(root.transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(400, 400);
            var img = go.AddComponent<Image>();
            img.sprite = AssetRegistry.Load<Sprite>("Prefabs/UI/Image/Timer_Ring");
            Assert.NotNull(img.sprite);
            img.color = new Vector4(0f, 1f, 0f, 1f);
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = 2; // from the top
            img.fillAmount = 0.5f;
            // Two frames run before any position is read, so the points come from a layout that
            // has been through the host's loop.
            host.StepFrames(2);
            // The half width of 200 times 59/64 gives 184.375, so the side points lie that far
            // left and right of the centre.
            float r = 200f * 59f / 64f; // the ring's middle, in the 400-unit box
            hole = rt.LocalToScreen(Vector2.Zero);
            ringFilled = rt.LocalToScreen(new Vector2(-r, 0f));
            ringEmpty = rt.LocalToScreen(new Vector2(r, 0f));
            // The limit is one past the frames run, so the next step is the one that leaves the
            // picture at the path given in the options.
            host.Options.Frames = host.FramesRun + 1;
            host.StepFrames(1);
        }
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        bool Green(Vector3 c) => c.Y > 0.6f && c.X < 0.4f && c.Z < 0.4f;
        Assert.False(Green(shot.At(hole)), $"the ring's hole is filled ({file})");
        // A half sweep from the top covers one side only. Comparing the sides with "not equal"
        // accepts either direction, but fails when both or neither are green.
        Assert.True(Green(shot.At(ringFilled)) != Green(shot.At(ringEmpty)), $"half the ring should be swept ({file}): {shot.At(ringFilled)} {shot.At(ringEmpty)}");
    }
}
