/*
 * Runs a table of named openers in a real 540 by 960 window, once for each language, and gathers
 * what LayoutFitTests.Faults reports. For each entry the lobby is shown anew with the save filled
 * by Seasoned, the opener drives it and returns the screen or pop-up to check, and the lobby is
 * left before the next entry. The faults are asserted together after the last state, so one run
 * names them all. A second test starts a league match and compares the drawn height of the
 * display's words with the foul line as projected through the camera.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The lobby's pages and the pop-ups it opens, laid out as the player meets them: the words the game writes at
/// run time, in English and in German (the longest of the languages), over a player with real counts (trophies,
/// gold, a stamina timer running). Each state gets the same checks as the bare layouts: texts inside their boxes,
/// controls apart and on the canvas, and no word half under a picture (a red dot, a badge, an icon, a panel's edge).
/// Set PINRALLY_SHOT_DIR to keep a window picture of each state.
/// </summary>
public class LiveLayoutFitTests
{
    public static TheoryData<LANGUAGE> Languages => new() { LANGUAGE.ENGLISH, LANGUAGE.GERMAN };

    private const int WoodChest = 603000101;

    /// <summary>A player some way into the game: every counter holds a number of a real width.</summary>
    private static void Seasoned()
    {
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        goods.m_iGameMoney = 123456;
        goods.m_iJewel = 4321;
        SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)!.m_iScore = 150;
        // A stamina of 3 with the last time set to this moment gives the display a timer that has
        // only just begun.
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
        stamina.m_iStamina = 3;
        stamina.m_lLastTime = GameClock.NowTicks;
        // Chests in three of the four slots: one waiting, one opening, one ready.
        var box = SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!;
        // The opening chest starts at the present moment, so its whole open time of 180 lies
        // ahead, while the ready one carries both flags. The slot at index 3 is not written here.
        box.lst_ProbabilityItems[0] = new LeagueBox { m_iItemBoxID = WoodChest };
        box.lst_ProbabilityItems[1] = new LeagueBox { m_iItemBoxID = WoodChest, m_bOpen = true, m_lOpenStartTime = GameClock.NowTicks, m_iOpneTime = 180 };
        box.lst_ProbabilityItems[2] = new LeagueBox { m_iItemBoxID = WoodChest, m_bOpen = true, m_bCompleteOpen = true };
    }

    /// <summary>
    /// An opener must return the UI whose root is to be checked: the lobby for its own pages, the
    /// pop-up for the rest. The name goes into the fault lines and the picture's file name, so it
    /// has to be unique and fit for a file: "shop" in German is saved as german-shop.png.
    /// </summary>
    private static readonly (string Name, Func<UIMgr, UIBase> Open)[] States =
    {
        ("home", m => Lobby(m)),
        ("shop", m => { Lobby(m).btn_Shop_onClick(); return Lobby(m); }),
        ("shop-chests", m =>
        {
            Lobby(m).btn_Shop_onClick();
            var view = Lobby(m).FindPath("Canvas/Main_Scroll/ScrollPanel/Content01/Center/Scroll View")!.gameObject.GetComponent<ScrollRect>()!;
            // Position 0 is the lower end of the scroll, so this state checks the part of the shop
            // that the plain "shop" state leaves further down.
            view.verticalNormalizedPosition = 0f;
            return Lobby(m);
        }),
        ("gear-balls", m => { Lobby(m).btn_Equip_onClick(); return Lobby(m); }),
        ("gear-equipment", m => { Lobby(m).btn_Equip_onClick(); Press(Lobby(m), "btn_Inven_Equip"); return Lobby(m); }),
        ("gear-skins", m => { Lobby(m).btn_Equip_onClick(); Press(Lobby(m), "btn_Inven_Skin"); return Lobby(m); }),
        ("gear-items", m => { Lobby(m).btn_Equip_onClick(); Press(Lobby(m), "btn_Inven_Active_Item"); return Lobby(m); }),
        ("social", m => { Lobby(m).btn_Social_onClick(); return Lobby(m); }),
        ("settings", m => { Lobby(m).btn_Setting_onClick(); return Lobby(m); }),
        ("missions", m => { Press(Lobby(m), "btn_StageAchieve"); return m.PeekCurrentPopup()!; }),
        ("skin-missions", m =>
        {
            Press(Lobby(m), "btn_StageAchieve");
            var p = (UIPopup_Mission_Info)m.PeekCurrentPopup()!;
            // The category is switched after opening, so this state covers the skin list and
            // "missions" covers the list the button opens on.
            p.btn_ChangeMissionType(E_MISSION_CATEGORY.SKIN);
            return p;
        }),
        ("alleys", m => { var p = (UIPopup_StageGroup)m.AddUIPopup("UIPopup_StageGroup")!; p.InitWindow(E_PLAY_TYPE.STAGE); return p; }),
        ("leagues", m => { var p = (UIPopup_StageGroup)m.AddUIPopup("UIPopup_StageGroup")!; p.InitWindow(E_PLAY_TYPE.PVP); return p; }),
        ("alleys-locked", m =>
        {
            var p = (UIPopup_StageGroup)m.AddUIPopup("UIPopup_StageGroup")!;
            p.InitWindow(E_PLAY_TYPE.STAGE);
            Press(p, "btn_Right");
            return p;
        }),
        ("leagues-locked", m =>
        {
            var p = (UIPopup_StageGroup)m.AddUIPopup("UIPopup_StageGroup")!;
            p.InitWindow(E_PLAY_TYPE.PVP);
            Press(p, "btn_Right");
            return p;
        }),
        ("crown-rewards", m =>
        {
            // The furthest stage goes into the save before the pop-up is created, so it is there
            // for InitPopup. Seasoned does not write this field, so it does not set it back for
            // later states.
            SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage = 502001005;
            var p = (UIPopup_StageReward)m.AddUIPopup("UIPopup_StageReward")!;
            p.InitPopup(null, 0);
            return p;
        }),
        ("matching", m =>
        {
            var stage = new StageInfo();
            stage.Initialize(502100001);
            LobbyPlay.SetStage(stage, E_GAME_MODE.VERSUS);
            var p = (UIPopup_Matching)m.AddUIPopup("UIPopup_Matching")!;
            p.InitWindow(1);
            return p;
        }),
        ("alley-result-cleared", m => AlleyResult(m, E_STAGE_CLEAR_TYPE.CLEAR)),
        ("alley-result-failed", m => AlleyResult(m, E_STAGE_CLEAR_TYPE.FAIL)),
        ("wheel", m => { Press(Lobby(m), "btn_Roulette"); return m.PeekCurrentPopup()!; }),
        ("attendance", m => { Press(Lobby(m), "btn_Attend"); return m.PeekCurrentPopup()!; }),
        ("league-result", m =>
        {
            var stage = new StageInfo();
            stage.Initialize(502100001);
            LobbyPlay.SetStage(stage, E_GAME_MODE.VERSUS);
            // The stage is set first, then both players are listed, the local one before the rival
            // made for that stage; the result pop-up is opened only once the match data is
            // complete.
            LobbyPlay.VersusUsers.Add(LobbyPlay.MakeLocalPlayer());
            LobbyPlay.VersusUsers.Add(DirectStageLaunch.MakeRival(stage));
            var p = (UIPopup_Finish_PVP)m.AddUIPopup("UIPopup_Finish_PVP")!;
            p.InitWindow(E_STAGE_CLEAR_TYPE.CLEAR, false);
            return p;
        }),
    };

    /// <summary>
    /// With another screen current the cast throws here, before a page is checked by mistake.
    /// </summary>
    private static UI_Lobby Lobby(UIMgr m) => (UI_Lobby)m.CurrentUI!;

    /// <summary>An alley stage's result, its buttons as they stand once the player may go on.</summary>
    private static UIBase AlleyResult(UIMgr m, E_STAGE_CLEAR_TYPE clear)
    {
        var stage = new StageInfo();
        stage.Initialize(502001002);
        LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
        var p = (UIPopup_Finish)m.AddUIPopup("UIPopup_Finish")!;
        p.Init(clear, 502001002);
        // A cleared stage has its reward taken first, since that is what brings its next button
        // on.
        if (clear == E_STAGE_CLEAR_TYPE.CLEAR) p.btn_Stage_Reward_01();
        p.UpdateButtonState(clear);
        // After a failure the next button appears only after about three seconds
        // (StageResultNextTests waits 3.1), so it is switched on by hand to have it in the checked
        // layout.
        if (clear == E_STAGE_CLEAR_TYPE.FAIL) p.FindControl("btn_Next")!.SetActive(true);
        return p;
    }

    private static void Press(UIBase ui, string control)
    {
        // The click handler is invoked directly, without a touch through the input system, so the
        // check that the control exists and is active comes first: a handler would run on a hidden
        // button too.
        var go = ui.FindControl(control);
        Assert.True(go != null && go.activeInHierarchy, control + " is shown");
        go!.GetComponent<Button>()!.onClick.Invoke();
    }

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void The_lobby_and_its_popups_fit_the_words_the_game_writes(LANGUAGE language)
    {
        WindowDisplay.Require();
        string? shots = Environment.GetEnvironmentVariable("PINRALLY_SHOT_DIR");
        var report = new List<string>();
        // The host is declared inside the world and so is closed before it. The final assert
        // stands outside both, after they are gone.
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 }))
        {
            foreach (var (name, open) in States)
            {
                // Language and counts are set again for each state, so a state that spends gold or
                // changes a chest does not pass that on to the next.
                var mgr = LobbyWindowShot.ShowLobby(host, () => { CommonData.Instance.CURR_LANGUAGE = language; Seasoned(); });
                host.StepFrames(2);
                var ui = open(mgr);
                // The checks measure the layout as it stands at this moment, so the pop-up gets 40
                // frames to open and write its words first.
                host.StepFrames(40);
                Assert.True(ui.UIROOT != null, name + " has no layout");
                foreach (var f in LayoutFitTests.Faults(ui.UIROOT!)) report.Add($"{language} {name}: {f}");
                if (shots != null)
                {
                    Directory.CreateDirectory(shots);
                    host.Options.ScreenshotPath = Path.Combine(shots, $"{language}-{name}.png".ToLowerInvariant());
                    // Frames is set to the very next frame: with 100 frames run it becomes 101,
                    // the one that StepFrames(1) then runs with the picture path set. Path and
                    // count are put back afterwards, or the later states would run with them still
                    // in force.
                    host.Options.Frames = host.FramesRun + 1;
                    host.StepFrames(1);
                    host.Options.ScreenshotPath = null;
                    host.Options.Frames = 0;
                }
                LobbyWindowShot.Leave(mgr);
                // One frame lets the leaving take effect before ShowLobby builds the next state.
                host.StepFrames(1);
            }
        }
        Assert.True(report.Count == 0, report.Count + " layout faults:\n" + string.Join("\n", report));
    }

    /// <summary>
    /// At the player's first aim of a league match the display's words keep off the foul line painted on the lane
    /// (the line as the match camera shows it), and the display passes the layout checks with the real ball names.
    /// </summary>
    [WindowFact]
    public void The_match_display_keeps_its_words_off_the_foul_line()
    {
        WindowDisplay.Require();
        using var world = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 });
        // The finally block ends the match even when an assert fails, and it runs before the host
        // and the world are closed.
        try
        {
            var hud = BallCarouselTests.Started(host, 502100001);
            // No ball may be selected yet, in which case the first of the list is shown, so a real
            // ball name is on the display when it is measured.
            hud.UpdateBallInfo(InGameMgr.Instance.GetCurrentUserInfo()!.GetSelectBall() ?? InGameMgr.Instance.GetBallList()[0]);
            host.StepFrames(30);
            var lane = WorldMgr.Instance.WorldRoot;
            var cam = Camera.main;
            Assert.True(lane != null && cam != null, "the match shows a lane through its camera");
            // The painted line runs across the lane's start, 6 cm deep.
            var band = new[] { -0.03f, 0.03f }
                .Select(z => cam!.WorldToScreenPoint(lane!.transform.TransformPoint(new System.Numerics.Vector3(0f, 0.002f, z))))
                .Select(p => UISystem.ScreenToCanvas(new System.Numerics.Vector2(p.X, UISystem.WindowSize.Y - p.Y)).Y).ToArray();
            // Either edge of the line may come out higher after projection, hence Min and Max. Two
            // canvas units are added on both sides: edges at -300 and -290 give a band from -302
            // to -288.
            float low = band.Min() - 2f, high = band.Max() + 2f;
            // A line outside the canvas would be crossed by no word, and the test would pass
            // without having compared anything.
            Assert.True(low > -UISystem.CanvasSize.Y / 2f && high < UISystem.CanvasSize.Y / 2f, $"the foul line ({low:0}..{high:0}) is on the screen");
            var crossing = new List<string>();
            // Two spans overlap when each starts below the other's end. For a band of -302 to
            // -288, ink from -295 to -270 crosses it, while ink from -288 upward only touches it
            // and passes.
            foreach (var text in AllTexts(hud.UIROOT!))
                if (LayoutFitTests.InkSpan(text) is var (yMin, yMax) && yMin < high && yMax > low)
                    crossing.Add($"\"{text.text}\" ({yMin:0}..{yMax:0})");
            Assert.True(crossing.Count == 0, $"words on the foul line ({low:0}..{high:0}): " + string.Join(", ", crossing));
            var faults = LayoutFitTests.Faults(hud.UIROOT!);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    private static IEnumerable<Text> AllTexts(GameObject root)
    {
        // An inactive object ends its whole branch, as nothing under it can be active in the
        // hierarchy. A disabled or blank text is only left out itself; its children are still
        // visited.
        if (!root.activeInHierarchy) yield break;
        if (root.GetComponent<Text>() is { enabled: true } t && !string.IsNullOrWhiteSpace(t.text)) yield return t;
        foreach (var c in root.transform.Children)
            foreach (var x in AllTexts(c.gameObject)) yield return x;
    }
}
