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
    /// <summary>The lobby screen entered in a real window over a new guest's records (shaped by <paramref name="prepare"/>), no pop-up open.</summary>
    public static UIMgr ShowLobby(GameHost host, Action? prepare = null)
    {
        LobbyRig.PrepareData();
        prepare?.Invoke();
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
        Vector2 at;
        Vector4 want;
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
            // Clear of the label: the face between the label and the right rim; an icon with a see-through corner
            // there is probed at its opaque point nearest its middle.
            var local = new Vector2(rt.rect.width * 0.3f, rt.rect.height * 0.36f);
            want = WindowShot.ImageColourAt(img, local);
            for (int ring = 0; ring <= 4 && want.W <= 0.95f; ring++)
                for (int gx = -ring; gx <= ring && want.W <= 0.95f; gx++)
                    for (int gy = -ring; gy <= ring && want.W <= 0.95f; gy++)
                    {
                        local = rt.rect.center + new Vector2(rt.rect.width * gx / 10f, rt.rect.height * gy / 10f);
                        want = WindowShot.ImageColourAt(img, local);
                    }
            at = rt.LocalToScreen(local);
            Leave(mgr);
        }
        Assert.True(want.W > 0.95f, $"{name} {button}: the probe lies on a see-through part of its sprite ({want})");
        Assert.True(File.Exists(file), "no screenshot written");
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        WindowShot.Verify(shot, new List<WindowShot.Check>
        {
            new($"{name} {button} face", at, new Vector3(want.X, want.Y, want.Z), 0.1f),
        }, minColours: 20);
    }
}
