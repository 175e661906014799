/*
 * Drives the boot, title, sign-in and loading flow from outside, as a player would, by booting
 * GameApp on a headless test host and stepping frames until a scene or control appears. Each test
 * makes its own GameTestWorld, then stores any PlayerPrefs it needs before GameApp.Boot, so that
 * the run starts as a first visit or as a returning guest. Buttons are pressed through their
 * onClick handlers, and results are read back from PlayerPrefs and the shared managers. Frame
 * counts stand for game time at 30 frames a second.
 */
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class TitleFlowTests
{
    /// <summary>
    /// Invoking onClick runs the listeners whether or not the button can be seen, so the button is
    /// first checked to be active along with its parents. Without that check a test could pass by
    /// pressing a control the player cannot reach.
    /// </summary>
    private static void Press(UIBase ui, string control)
    {
        var b = ui.GetButton(control);
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy, control + " is hidden");
        b.onClick.Invoke();
    }

    [Fact]
    public void The_title_starts_without_error_lines_and_offers_only_the_guest_path()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var errors = new List<string>();
        void Catch(Engine.Core.LogLevel level, string line) { if (level == Engine.Core.LogLevel.Error) errors.Add(line); }
        // Hooked before Boot so that error lines from startup count too. The event is static, so
        // the finally block has to unhook it or the handler would go on collecting lines from
        // later tests.
        Engine.Core.Log.LineWritten += Catch;
        try
        {
            var app = GameApp.Boot(host);
            Assert.True(app.StartupComplete, app.StartupError);
            // The limit of 120 frames is 4 s of game time, which leaves room beyond the logo's 2.3
            // s (2.3 × 30 = 69 frames).
            Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
            host.StepFrames(10);
        }
        finally
        {
            Engine.Core.Log.LineWritten -= Catch;
        }
        Assert.Empty(errors);
        var intro = UIMgr.Instance.GetCurrentUI<UI_Intro>()!;
        Assert.NotNull(intro.FindControl("btn_Guest"));
    }

    [Fact]
    public void First_run_agrees_signs_in_as_guest_and_enters_the_boot_loading()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var app = GameApp.Boot(host);
        Assert.True(app.StartupComplete, app.StartupError);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
        // The logo scene holds for 2.3 s of game time.
        Assert.InRange(host.FramesRun, 69, 72);

        var privacy = Assert.IsType<UIPopup_Agree_Privacy>(UIMgr.Instance.PeekCurrentPopup());
        var terms = privacy.FindControl("tog_TermsOfService")!.GetComponent<Toggle>()!;
        var policy = privacy.FindControl("tog_PrivacyPolicy")!.GetComponent<Toggle>()!;
        // A frame is run before each look at CanConfirm, so the popup has had an update since the
        // last change. Neither the untouched popup nor the terms toggle alone is enough; both
        // toggles must be on.
        host.StepFrames(1);
        Assert.False(privacy.CanConfirm);
        terms.isOn = true;
        host.StepFrames(1);
        Assert.False(privacy.CanConfirm);
        policy.isOn = true;
        host.StepFrames(1);
        Assert.True(privacy.CanConfirm);
        // Ticking the toggles stores nothing. FIRST_LOGIN is written by the confirm press itself,
        // with no frame needed in between.
        Assert.False(PlayerPrefs.HasKey("FIRST_LOGIN"));
        Press(privacy, "btn_Select");
        Assert.Equal(1, PlayerPrefs.GetInt("FIRST_LOGIN"));

        var intro = UIMgr.Instance.GetCurrentUI<UI_Intro>()!;
        Assert.NotNull(intro);
        // No stored login kind: the version check ends by showing the sign-in buttons.
        Assert.True(host.StepUntil(() => intro.FindControl("btn_Guest")?.activeInHierarchy == true, 30));
        Assert.False(intro.FindControl("btn_Enter")!.activeInHierarchy);
        // The guest question: cancelling brings the sign-in buttons back and stores nothing.
        Press(intro, "btn_Guest");
        var ask = Assert.IsType<UIPopup_TwoButton>(UIMgr.Instance.PeekCurrentPopup());
        Assert.False(intro.FindControl("btn_Guest")!.activeInHierarchy);
        ask.FindPath("Img_BG/btn_Left")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(intro.FindControl("btn_Guest")!.activeInHierarchy);
        Assert.False(PlayerPrefs.HasKey("LOGIN_TYPE"));
        // The cancelled question can stay the current popup for some frames. Waiting for it to go,
        // for up to 60 frames, keeps the next type check from finding the old popup in place of
        // the new one.
        host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 60);

        Press(intro, "btn_Guest");
        ask = Assert.IsType<UIPopup_TwoButton>(UIMgr.Instance.PeekCurrentPopup());
        ask.FindPath("Img_BG/btn_Right")!.GetComponent<Button>()!.onClick.Invoke();
        // The right button accepts, and the login kind is stored within the click. The enter
        // button may take some frames more, hence the wait that follows.
        Assert.Equal((int)E_LOGIN_TYPE.GUEST, PlayerPrefs.GetInt("LOGIN_TYPE"));
        Assert.True(host.StepUntil(() => intro.FindControl("btn_Enter")?.activeInHierarchy == true, 60));
        Press(intro, "btn_Enter");
        // The entry event is reported during the press, so it is checked before any frame runs;
        // the change to the loading scene gets up to five frames.
        Assert.Contains(GPGSMgr.Login_EntryRequest, GPGSMgr.Instance.ReportedEvents);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOADING, 5));
    }

    [Fact]
    public void A_returning_guest_goes_straight_to_the_enter_button()
    {
        using var w = new GameTestWorld();
        // Both keys must be stored before Boot. FIRST_LOGIN keeps the agreement popup away, and
        // LOGIN_TYPE takes the place of the sign-in buttons.
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)E_LOGIN_TYPE.GUEST);
        var host = w.Host!;
        GameApp.Boot(host);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
        Assert.Null(UIMgr.Instance.PeekCurrentPopup());
        var intro = UIMgr.Instance.GetCurrentUI<UI_Intro>()!;
        Assert.True(host.StepUntil(() => intro.FindControl("btn_Enter")?.activeInHierarchy == true, 30));
        Assert.False(intro.FindControl("btn_Guest")!.activeInHierarchy);
        // The kind stored in the preferences has been carried into CommonData, though no sign-in
        // button was pressed in this run.
        Assert.Equal((int)E_LOGIN_TYPE.GUEST, CommonData.Instance.m_eLoginType);
    }

    [Fact]
    public void A_new_guest_is_loaded_and_taken_into_the_tutorial_match()
    {
        using var w = new GameTestWorld();
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)E_LOGIN_TYPE.GUEST);
        var host = w.Host!;
        GameApp.Boot(host);
        // Polled from the first frame, when there is no intro screen yet: the null-conditional
        // chain then gives null, which compares as not true, and the wait goes on.
        Assert.True(host.StepUntil(() => UIMgr.Instance.GetCurrentUI<UI_Intro>()?.FindControl("btn_Enter")?.activeInHierarchy == true, 200));
        Press(UIMgr.Instance.GetCurrentUI<UI_Intro>()!, "btn_Enter");
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOADING, 5));
        // Counted from the loading scene, so the frames spent on the logo and title are left out
        // of the time measured below.
        int start = host.FramesRun;
        // A new installation holds each of the seven steps so the gauge fills over about 12 seconds.
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.TUTORIAL, 30 * 30));
        // Frames over 30 give seconds: 12 s is 360 frames and 20 s is 600. The wait above allows
        // 900, so a load that is somewhat too slow fails here with its measured time.
        Assert.InRange((host.FramesRun - start) / 30f, 12f, 20f);
        Assert.Equal(1, PlayerPrefs.GetInt("NewInstall"));
        Assert.All(GPGSMgr.Instance.initDataLoad, Assert.True);
        Assert.Equal(502001001, CommonData.Instance.STAGE_INFO!.m_iStageID);
        Assert.NotNull(UIMgr.Instance.GetCurrentUI<UI_Tutorial>());
        Assert.True(InGameMgr.Instance.m_bPlayingGame);
    }
}
