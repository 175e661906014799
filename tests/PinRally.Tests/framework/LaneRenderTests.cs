/*
 * Draws a lane with its rack and ball in a real window and judges the saved picture by counting
 * pixels of the expected colours. The scene comes from LaneSceneFixture and the camera's pose from
 * the same world row, so the picture follows the table values. The host is disposed before the
 * screenshot is read back. The checks are loose bounds on hue and amount rather than a comparison
 * with a stored image, so small differences in lighting between machines do not matter.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;
using PinRally.Engine.Storage;
using Xunit.Abstractions;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class LaneRenderTests
{
    private readonly ITestOutputHelper _out;
    public LaneRenderTests(ITestOutputHelper output) { _out = output; }

    [WindowFact]
    public void LaneWithRackAndBallIsDrawnInTheWindow()
    {
        // Comes before any window is opened, so a machine without a display is dealt with here
        // rather than inside the host.
        WindowDisplay.Require();
        // No GameTestWorld is used here, so the scene is emptied and the preferences are moved to
        // memory by hand.
        SceneWorld.Reset();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        string dir = Path.Combine(Path.GetTempPath(), "pinrally-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "lane.png");
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, Frames = 4, ScreenshotPath = shot, WindowWidth = 360, WindowHeight = 640 }))
        {
            // The renderer is attached to the host before the scene is built, and the tables are
            // loaded before anything asks for a row or a prefab.
            Renderer.Install(host);
            LaneSceneFixture.LoadTables();
            var row = KTableHelper.GetWorldTable(LaneSceneFixture.WorldRow)!;
            LaneSceneFixture.World();
            LaneSceneFixture.Rack();
            LaneSceneFixture.Ball();
            RenderSettings.skybox = ResourceMgr.Instance.LoadResource("SkyBox/" + row.m_szSkyBoxName) as SkyboxMaterial;
            var rig = ResourceMgr.Instance.SpawnGameObject("Prefabs/Camera/BaseCamera")!;
            rig.transform.position = new Vector3(row.m_fPosition[0], row.m_fPosition[1], row.m_fPosition[2]);
            rig.transform.eulerAngles = new Vector3(row.m_fRotate[0], row.m_fRotate[1], row.m_fRotate[2]);
            rig.transform.Find("Camera")!.gameObject.GetComponent<Camera>()!.fieldOfView = row.m_fFOV;
            host.StepFrames(4);
            // Ten pins and a ball are 11 objects, so 13 draws also call for something of the
            // surroundings.
            Assert.True(Renderer.LastDrawCount >= 13, $"drew {Renderer.LastDrawCount}");
        }
        var px = ImageFile.ReadRgba(shot, out int w, out int h);
        Assert.NotNull(px);
        Assert.Equal((360, 640), (w, h));
        int wood = 0, white = 0, ball = 0;
        var colours = new HashSet<int>();
        Vector4 bc = ObjectPrefabs.BallColor("Blue");
        float bs = bc.X + bc.Y + bc.Z;
        for (int i = 0; i < w * h; i++)
        {
            int r = px![i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
            // Keeps the top five bits of each channel in one 15-bit number, so shades that differ
            // by less than eight steps mostly count as one colour.
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            // Wood is a fairly bright orange-brown: red leads, green lies between and blue is well
            // below. For example, (180, 130, 80) counts and a grey (150, 150, 150) does not.
            if (r > 120 && r - b > 60 && g > b && r >= g) wood++;
            if (r > 200 && g > 200 && b > 190) white++;
            // The ball's own hue, whatever its lighting.
            float sum = r + g + b;
            // Compares each channel's share of the sum, which stays the same when light dims all
            // channels alike. Sums of 60 or less are skipped, since the shares of near-black
            // pixels are mostly rounding and a sum of zero cannot be divided by.
            if (sum > 60 && MathF.Abs(r / sum - bc.X / bs) < 0.05f && MathF.Abs(g / sum - bc.Y / bs) < 0.05f) ball++;
        }
        _out.WriteLine($"wood {wood} white {white} ball {ball} colours {colours.Count} ({shot})");
        Assert.True(colours.Count > 200, "the frame is nearly one colour");
        // 360 x 640 is 230,400 pixels, so more than 11,520 of them have to look like wood.
        Assert.True(wood > w * h / 20, "the lane's wood is missing");
        Assert.True(white > 40, "no white pins");
        Assert.True(ball > 200, "no ball");
    }
}
