using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// Draws a screen or pop-up over the lobby in a real window and checks the shot: not blank, and the main button's
/// face showing a colour of its own sprite where the layout puts it.
/// </summary>
internal static class LobbyWindowShot
{
    /// <summary>The lobby screen entered in a real window over a new guest's records, no pop-up open.</summary>
    public static UIMgr ShowLobby(GameHost host)
    {
        LobbyRig.PrepareData();
        UISystem.Reset();
        UIMgr.ResetInstance();
        var mgr = UIMgr.Instance;
        Assert.True(mgr.Initialize(null));
        UISystem.Attach(host);
        Assert.True(mgr.OnLoadUI(SceneID.LOBBY));
        Assert.True(mgr.OnEnter());
        mgr.PopAllUIPopup();
        return mgr;
    }

    /// <summary>Closes everything and forgets the hooks the lobby set, so the next test starts clean.</summary>
    public static void Leave(UIMgr mgr)
    {
        mgr.PopAllUIPopup();
        mgr.UnLoadUI();
        GameAppHooks.OnBackKey = null;
        UIMgr.LobbyEffectHook = null;
        UIMgr.LackGoodsShopHook = null;
        MatchContext.VersusUsers = new List<UserInfo>();
    }

    public static void DrawsItsButton(string kind, string name, string button, Func<UIMgr, UIBase> open)
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-" + kind + "-" + name + "-" + Guid.NewGuid().ToString("N") + ".png");
        Vector2 at = default;
        var want = new List<Vector3>();
        const int frames = 40;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            var mgr = ShowLobby(host);
            var ui = open(mgr);
            host.StepFrames(frames);
            var btn = (ui.FindPath(button) ?? ui.FindControl(button)!.transform).gameObject;
            Assert.True(btn.activeInHierarchy, button + " is shown");
            var rt = btn.GetComponent<RectTransform>()!;
            var img = btn.GetComponent<Image>()!;
            // Clear of the label: the face between the label and the right rim.
            at = rt.LocalToScreen(new Vector2(rt.rect.width * 0.3f, rt.rect.height * 0.36f));
            var pixels = img.sprite!.Pixels;
            for (int i = 0; i + 3 < pixels.Length; i += 4)
                if (pixels[i + 3] > 235)
                    want.Add(new Vector3(pixels[i] / 255f * img.color.X, pixels[i + 1] / 255f * img.color.Y, pixels[i + 2] / 255f * img.color.Z));
            Leave(mgr);
        }
        Assert.True(File.Exists(file), "no screenshot written");
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        WindowShot.Verify(shot, new List<WindowShot.Check>(), minColours: 20);
        var got = shot.At(at);
        Assert.True(want.Count > 0 && want.Min(c => WindowShot.Picture.Distance(c, got)) < 0.12f, $"{name} {button} at {at}: got {got}, no such colour in its sprite ({file})");
    }
}
