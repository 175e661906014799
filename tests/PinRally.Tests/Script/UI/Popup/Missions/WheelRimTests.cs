using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The reward wheel drawn in a real window: its rim is a clean curve, not a staircase of blown-up pixels.</summary>
public class WheelRimTests
{
    [WindowFact]
    public void The_wheel_rim_has_a_smooth_edge_all_round()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-wheel-rim-" + Guid.NewGuid().ToString("N") + ".png");
        Vector2 centre, edge;
        const int frames = 40;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            var wheel = mgr.AddUIPopup("UIPopup_Roulette")!;
            host.StepFrames(frames);
            var rim = wheel.FindPath("img_BG/Roulette_Item/Rim")!.gameObject.GetComponent<RectTransform>()!;
            centre = rim.LocalToScreen(rim.rect.center);
            edge = rim.LocalToScreen(new Vector2(rim.rect.xMax, rim.rect.center.Y));
            LobbyWindowShot.Leave(mgr);
        }
        Console.WriteLine("screenshot: " + file);
        var shot = WindowShot.Picture.Load(file);
        float radius = Vector2.Distance(centre, edge);
        Assert.True(radius > 100f, "the wheel is drawn too small to judge: " + radius);

        // Along rays through the lower-left and lower-right quarters (clear of the pointer at the top), from the
        // rim's own colour out to the panel behind it: the change takes a pixel or two (a smoothed edge) and
        // happens at the same distance on every ray (a round edge, not steps).
        var crossings = new List<float>();
        int widest = 0;
        foreach (float deg in Enumerable.Range(0, 36).Select(i => 100f + i * 2f).Concat(Enumerable.Range(0, 36).Select(i => 8f + i * 2f)))
        {
            var dir = new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            var inside = shot.At(centre + dir * (radius - 6f));
            var outside = shot.At(centre + dir * (radius + 10f));
            var span = outside - inside;
            float len2 = Vector3.Dot(span, span);
            Assert.True(len2 > 0.05f, $"no contrast between rim and panel at {deg} degrees ({shot.File})");
            int between = 0;
            float? cross = null;
            float prev = 0f;
            for (float t = radius - 6f; t <= radius + 8f; t += 0.5f)
            {
                float f = Math.Clamp(Vector3.Dot(shot.At(centre + dir * t) - inside, span) / len2, 0f, 1f);
                if (f > 0.15f && f < 0.85f) between++;
                if (cross == null && f >= 0.5f) cross = t - 0.5f * (f - 0.5f) / MathF.Max(f - prev, 1e-3f);
                prev = f;
            }
            widest = Math.Max(widest, between);
            Assert.True(cross != null, $"no edge found at {deg} degrees ({shot.File})");
            crossings.Add(cross!.Value);
        }
        // Half-pixel steps: 6 steps is 3 pixels of blend at most.
        Assert.True(widest <= 6, $"the rim's edge is smeared over {widest / 2f} pixels ({shot.File})");
        float spread = crossings.Max() - crossings.Min();
        Assert.True(spread <= 2.5f, $"the rim's edge wanders {spread:0.0} pixels round the wheel ({shot.File})");
    }
}
