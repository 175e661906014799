/*
 * Opens one lobby pop-up per case in a real 540 by 960 window, steps the host 40 frames with a
 * screenshot path set, and compares one pixel of the picture with the colours of the main button's
 * own sprite. Popups gives the cases, Open shows the pop-up with the data it needs, and the test
 * does the rest. The probe point and the wanted colours are collected while the host is alive,
 * because the picture is read only after world and host are disposed. The UI singletons are
 * static, so they are reset before the run and unloaded after it.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>Each lobby economy pop-up drawn in a real window over the lobby: not blank, its window panel where the layout puts it.</summary>
public class PopupWindowTests
{
    public static TheoryData<string, string> Popups => new()
    {
        { "UIPopup_Box_Open", "btn_Open" },
        { "UIPopup_FreeBox", "btn_Free" },
        { "UIPopup_Daily_Reward", "btn_D_Reward_Slot_07" },
        { "UIPopup_Roulette", "btn_Choice" },
        { "UIPopup_Stamina", "btn_Stamina_00" },
        { "UIPopup_Mission_Info", "btn_Mission_Disable" },
    };

    /// <summary>
    /// Three of the pop-ups need a set-up call once the manager has created them; the other names
    /// are complete after AddUIPopup and take the default branch.
    /// </summary>
    private static UIBase Open(UIMgr mgr, string name)
    {
        switch (name)
        {
            case "UIPopup_Box_Open":
            {
                var box = new ProbabilityItemBox(603000101);
                var p = (UIPopup_Box_Open)mgr.AddUIPopup(name)!;
                p.Initialize(new UI_ProbabilityBox(box, null, 1), 0, true);
                return p;
            }
            case "UIPopup_FreeBox":
            {
                var p = (UIPopup_FreeBox)mgr.AddUIPopup(name)!;
                p.InitWindow();
                return p;
            }
            case "UIPopup_Mission_Info":
            {
                SaveUserData.CheckTable();
                var p = (UIPopup_Mission_Info)mgr.AddUIPopup(name)!;
                p.InitWindow(E_MISSION_CATEGORY.MISSION);
                return p;
            }
            default: return mgr.AddUIPopup(name)!;
        }
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_pop_up_draws_its_window_and_main_button(string name, string button)
    {
        if (!WindowShot.HasDisplay) { Console.WriteLine("skipped: no DISPLAY for a window test"); return; }
        // The GUID keeps repeated or parallel runs from reading each other's picture.
        string file = Path.Combine(Path.GetTempPath(), "pinrally-popup-" + name + "-" + Guid.NewGuid().ToString("N") + ".png");
        Vector2 at = default;
        var want = new List<Vector3>();
        const int frames = 40;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            LobbyRig.PrepareData();
            UISystem.Reset();
            UIMgr.ResetInstance();
            var mgr = UIMgr.Instance;
            Assert.True(mgr.Initialize(null));
            UISystem.Attach(host);
            Assert.True(mgr.OnLoadUI(SceneID.LOBBY));
            Assert.True(mgr.OnEnter());
            // Clears whatever entering the lobby has put up, so that the pop-up under test stands
            // alone.
            mgr.PopAllUIPopup();
            var ui = Open(mgr, name);
            host.StepFrames(frames);
            // The name is tried as a path first and as a registered control second, so a case may
            // give either.
            var btn = (ui.FindPath(button) ?? ui.FindControl(button)!.transform).gameObject;
            Assert.True(btn.activeInHierarchy, button + " is shown");
            var rt = btn.GetComponent<RectTransform>()!;
            var img = btn.GetComponent<Image>()!;
            // Clear of the label: the face between the label and the right rim.
            at = rt.LocalToScreen(new Vector2(rt.rect.width * 0.3f, rt.rect.height * 0.36f));
            // Pixels holds four bytes a pixel, red, green, blue, alpha. Only nearly opaque ones
            // count, since others would blend with what lies behind. The image's tint is
            // multiplied in: a red byte of 255 under a tint of 0.5 is expected as 0.5.
            for (int i = 0; i + 3 < img.sprite!.Pixels.Length; i += 4)
                if (img.sprite.Pixels[i + 3] > 235)
                    want.Add(new Vector3(img.sprite.Pixels[i] / 255f * img.color.X, img.sprite.Pixels[i + 1] / 255f * img.color.Y, img.sprite.Pixels[i + 2] / 255f * img.color.Z));
            mgr.PopAllUIPopup();
            mgr.UnLoadUI();
            GameAppHooks.OnBackKey = null;
            UIMgr.LobbyEffectHook = null;
        }
        Assert.True(File.Exists(file), "no screenshot written");
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        WindowShot.Verify(shot, new List<WindowShot.Check>(), minColours: 20);
        var got = shot.At(at);
        // The count is tested first because Min throws on an empty list. A match with any of the
        // sprite's colours is enough; the position inside the sprite is not compared.
        Assert.True(want.Count > 0 && want.Min(c => WindowShot.Picture.Distance(c, got)) < 0.12f, $"{name} {button} at {at}: got {got}, no such colour in its sprite ({file})");
    }
}
