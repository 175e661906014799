/*
 * Opens lobby pages and pop-ups in a real window, takes a screenshot and checks a button's colour
 * at a computed point. For each row of Screens, LobbyWindowShot.DrawsItsButton enters the lobby,
 * calls Open to bring up the wanted screen, steps the frames and checks the picture once the host
 * is disposed. The modal dialog test goes through the same stages itself, because it expects the
 * colour of a button seen through the dialog's dim. Both need a display, which
 * WindowDisplay.Require asks for first.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>Each lobby screen and result pop-up drawn in a real window: not blank, with its main button where the layout puts it.</summary>
public class LobbyWindowTests
{
    /// <summary>
    /// The first value selects a case in Open and is not always the name of the pop-up loaded. The
    /// second is tried as a path below the returned screen and then as a control name, so both
    /// forms work here.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "UI_Lobby", "btn_Single" },
        { "UI_Lobby_Setting", "btn_Language" },
        { "UI_Lobby_Social", "img_Social_Icon" },
        { "UI_Lobby_Equip", "img_Equip_Icon" },
        { "UIPopup_Finish", "btn_Stage_Item_01" },
        { "UIPopup_Finish_Fail", "btn_AD" },
        { "UIPopup_Finish_PVP", "btn_Lobby" },
        { "UIPopup_Finish_PVP_GiveUp", "btn_Lobby" },
        { "UIPopup_StageGroup", "Scroll View/Content/Stage_Group_0/btn_Enter" },
        { "UIPopup_StageGroup_PVP", "Scroll View/Content/Stage_Group_0/btn_Enter" },
        { "UIPopup_Stage", "btn_Close" },
        { "UIPopup_Matching", "btn_Exit" },
        { "UIPopup_OpenLeague", "btn_Select" },
        { "UIPopup_StageReward", "btn_Close" },
    };

    /// <summary>
    /// Needs the lobby to be the current screen already. Returns the object in which the button is
    /// then looked up: the lobby itself for its pages, otherwise the new pop-up.
    /// </summary>
    private static UIBase Open(UIMgr mgr, string screen)
    {
        var stage = new StageInfo();
        switch (screen)
        {
            case "UI_Lobby": return mgr.CurrentUI!;
            // The page's handler is called directly, without a tap; the frames stepped afterwards
            // by the caller give the strip time to reach the page.
            case "UI_Lobby_Setting": ((UI_Lobby)mgr.CurrentUI!).btn_Setting_onClick(); return mgr.CurrentUI!;
            case "UI_Lobby_Social": ((UI_Lobby)mgr.CurrentUI!).btn_Social_onClick(); return mgr.CurrentUI!;
            case "UI_Lobby_Equip": ((UI_Lobby)mgr.CurrentUI!).btn_Equip_onClick(); return mgr.CurrentUI!;
            case "UIPopup_Finish" or "UIPopup_Finish_Fail":
            {
                stage.Initialize(502001001);
                LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
                var p = (UIPopup_Finish)mgr.AddUIPopup("UIPopup_Finish")!;
                // Both results share one pop-up, and only the outcome passed to Init differs. A
                // reward is selected only for a cleared stage.
                bool clear = screen == "UIPopup_Finish";
                p.Init(clear ? E_STAGE_CLEAR_TYPE.CLEAR : E_STAGE_CLEAR_TYPE.FAIL, 502001001);
                if (clear) p.SelectRewardObject(0);
                return p;
            }
            case "UIPopup_Finish_PVP" or "UIPopup_Finish_PVP_GiveUp":
            {
                stage.Initialize(502100001);
                LobbyPlay.SetStage(stage, E_GAME_MODE.VERSUS);
                var me = LobbyPlay.MakeLocalPlayer();
                // The stage and both players are set before the pop-up opens, since neither
                // InitWindow call below is given any of them.
                LobbyPlay.VersusUsers.Add(me);
                LobbyPlay.VersusUsers.Add(DirectStageLaunch.MakeRival(stage));
                if (screen == "UIPopup_Finish_PVP")
                {
                    var p = (UIPopup_Finish_PVP)mgr.AddUIPopup(screen)!;
                    p.InitWindow(E_STAGE_CLEAR_TYPE.CLEAR, false);
                    return p;
                }
                var g = (UIPopup_Finish_PVP_GiveUp)mgr.AddUIPopup(screen)!;
                g.InitWindow();
                return g;
            }
            case "UIPopup_StageGroup" or "UIPopup_StageGroup_PVP":
            {
                var p = (UIPopup_StageGroup)mgr.AddUIPopup("UIPopup_StageGroup")!;
                // The two names open the same pop-up and differ only in the play type.
                p.InitWindow(screen == "UIPopup_StageGroup" ? E_PLAY_TYPE.STAGE : E_PLAY_TYPE.PVP);
                return p;
            }
            case "UIPopup_Stage":
            {
                var p = (UIPopup_Stage)mgr.AddUIPopup(screen)!;
                p.InitStage(1, UIPopup_StageGroup.GetStageGroup(E_PLAY_TYPE.STAGE)[1]);
                return p;
            }
            case "UIPopup_Matching":
            {
                stage.Initialize(502100001);
                LobbyPlay.SetStage(stage, E_GAME_MODE.VERSUS);
                var p = (UIPopup_Matching)mgr.AddUIPopup(screen)!;
                p.InitWindow(1);
                return p;
            }
            case "UIPopup_StageReward":
            {
                // Changes the player's progress before the pop-up is opened. ShowLobby prepares
                // new data each time, so the value doesn't carry over to the next screen.
                SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage = 502001005;
                var p = (UIPopup_StageReward)mgr.AddUIPopup(screen)!;
                p.InitPopup(null, 0);
                return p;
            }
            // Serves UIPopup_OpenLeague, but any name without a case lands here too and then fails
            // at the cast unless its pop-up is of that type.
            default:
            {
                var p = (UIPopup_OpenLeague)mgr.AddUIPopup(screen)!;
                p.InitWindow("Notice", "Promotion! A new league is open.", "OK", null, false);
                return p;
            }
        }
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void A_lobby_screen_draws_its_window_and_main_button(string screen, string button)
    {
        // Open runs inside the callback, once the lobby has been entered; calling it earlier would
        // leave it without a current screen.
        LobbyWindowShot.DrawsItsButton("lobby", screen, button, mgr => Open(mgr, screen));
    }

    [WindowFact]
    public void A_modal_dialog_covers_the_lobby_under_its_dim()
    {
        WindowDisplay.Require();
        string file = Path.Combine(Path.GetTempPath(), "pinrally-lobby-under-dialog-" + Guid.NewGuid().ToString("N") + ".png");
        // Declared outside the using block because the picture is read only after the host is
        // gone, while the point and colours can be worked out only while it lives.
        Vector2 at;
        Vector3 face, covered;
        const int frames = 30;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = frames, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            var single = mgr.CurrentUI!.FindControl("btn_Event")!;
            var rt = single.GetComponent<RectTransform>()!;
            // An offset from the rectangle's own origin: a button of 200 by 100 is probed at (60,
            // 36).
            var local = new Vector2(rt.rect.width * 0.3f, rt.rect.height * 0.36f);
            var c = WindowShot.ImageColourAt(single.GetComponent<Image>()!, local);
            face = new Vector3(c.X, c.Y, c.Z);
            var dialog = (UIPopup_OneButton)mgr.AddUIPopup("UIPopup_OneButton")!;
            dialog.InitWindow("Notice", "The lanes are open.", "OK", null, false);
            host.StepFrames(frames);
            // Taken after the frames have run, so the point matches the layout as it was drawn.
            at = rt.LocalToScreen(local);
            var window = dialog.FindPath("Window")!.gameObject.GetComponent<RectTransform>()!;
            var lo = window.LocalToScreen(new Vector2(window.rect.xMin, window.rect.yMin));
            var hi = window.LocalToScreen(new Vector2(window.rect.xMax, window.rect.yMax));
            // The corners are sorted with Min and Max because an axis may run the other way on
            // screen than in the window's local space.
            bool inside = at.X >= MathF.Min(lo.X, hi.X) && at.X <= MathF.Max(lo.X, hi.X) && at.Y >= MathF.Min(lo.Y, hi.Y) && at.Y <= MathF.Max(lo.Y, hi.Y);
            Assert.False(inside, $"the probe {at} must lie outside the dialog's window {lo}-{hi}");
            var dim = dialog.FindPath("Dim")!.gameObject.GetComponent<Image>()!;
            // Worked out from the dim's own colour, so the expected value follows when the
            // dialog's layout changes its shade.
            covered = WindowShot.Under(face, dim.color);
            LobbyWindowShot.Leave(mgr);
        }
        var shot = WindowShot.Picture.Load(file);
        Console.WriteLine("screenshot: " + file);
        // The two colours must differ by more than 0.3, well above the 0.1 given to the check
        // below, so a button drawn without the dim can't pass for a covered one.
        Assert.True(WindowShot.Picture.Distance(face, covered) > 0.3f, "the dim must darken the button enough to tell");
        WindowShot.Verify(shot, new List<WindowShot.Check> { new("btn_Event under the dim", at, covered, 0.1f) });
    }
}
