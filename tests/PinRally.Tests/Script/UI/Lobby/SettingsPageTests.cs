/*
 * Checks that the lobby's settings page shows, changes and stores the player's options, and that
 * start-up applies the stored ones. Most tests open the page in a LobbyRig, stepping 30 frames
 * before the press on btn_Setting and 40 after it, then compare the shown switches with the Option
 * record. The start-up test seeds PlayerPrefs and boots a whole game instead, and the last one
 * draws the page in a real window and loads the screenshot.
 */
using PinRally.Engine.Host;
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

public class SettingsPageTests
{
    [Fact]
    public void A_music_level_that_is_not_exactly_on_shows_off_and_a_press_stores_on()
    {
        using var rig = new LobbyRig();
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!;
        // Half volume lies between the two switch positions. It must show as off, and the press
        // must store 1 rather than 0.
        option.m_fBGMVolume = 0.5f;
        var lobby = rig.Lobby!;
        rig.Frames(30);
        rig.Tap(lobby, "btn_Setting");
        rig.Frames(40);
        // Run again by hand so that the switches are set from the option value before they are
        // read.
        lobby.Init_Setting();
        Assert.False(lobby.SettingShownOn("BGM", "img_BGM_Tap_On"));
        rig.Tap(lobby, "btn_BGM_Tap_Back");
        Assert.Equal(1f, option.m_fBGMVolume);
        Assert.True(lobby.SettingShownOn("BGM", "img_BGM_Tap_On"));
    }

    [Fact]
    public void The_notice_switch_flips_and_is_saved()
    {
        using var rig = new LobbyRig();
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!;
        var lobby = rig.Lobby!;
        rig.Frames(30);
        rig.Tap(lobby, "btn_Setting");
        rig.Frames(40);
        bool before = option.m_bNotice;
        rig.Tap(lobby, "btn_Notice_Tap_Back");
        Assert.Equal(!before, option.m_bNotice);
        Assert.Equal(!before, lobby.SettingShownOn("Notice", "img_Notice_Tap_On"));
        // The stored text is JSON, which writes lower-case true and false, whereas a C# bool
        // prints as True or False; hence the explicit words.
        Assert.Contains("\"m_bNotice\":" + (!before ? "true" : "false"), PlayerPrefs.GetString("DATA_OPTION"));
    }

    [Theory]
    [InlineData(E_LOGIN_TYPE.GUEST, true, false)]
    [InlineData(E_LOGIN_TYPE.LOGIN, false, true)]
    public void A_guest_is_offered_the_link_and_only_a_signed_in_player_sees_log_out(E_LOGIN_TYPE kind, bool offered, bool logout)
    {
        // The login type is set before the lobby screen is built, so the page sees it from the
        // start.
        using var rig = new LobbyRig(beforeScreen: () => CommonData.Instance.m_eLoginType = (int)kind);
        var lobby = rig.Lobby!;
        rig.Frames(30);
        rig.Tap(lobby, "btn_Setting");
        rig.Frames(40);
        Assert.Equal(logout, lobby.FindControl("btn_Logout")!.activeSelf);
        Assert.Equal(!logout, lobby.FindControl("txt_Account_Comment")!.activeSelf);
        // The handler is called directly. A guest gets the two-button question, while a signed-in
        // player must get none.
        lobby.btn_Platform_onClick();
        Assert.Equal(offered, rig.Mgr.PeekCurrentPopup() is UIPopup_TwoButton);
    }

    [Fact]
    public void The_social_button_says_it_is_only_on_phones()
    {
        using var rig = new LobbyRig();
        rig.Frames(30);
        rig.Lobby!.btn_Facebook_onClick();
        var one = Assert.IsType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
        Assert.Contains(CommonData.Instance.GetLocalString(900009710), one.FindControl("txt_Desc")!.GetComponent<PinRally.Engine.UI.Text>()!.text);
        Assert.False(GPGSMgr.Instance.isLobbyLogin);
    }

    [Fact]
    public void The_saved_sound_switches_are_applied_at_start_up()
    {
        using var w = new GameTestWorld();
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        // Both settings must be stored before Boot, because start-up reads them. Volumes of 0 must
        // turn into switches that are off.
        PlayerPrefs.SetString("DATA_OPTION", "{\"m_fBGMVolume\":0,\"m_fSFXVolume\":0,\"m_bNotice\":true,\"m_iLanguage\":0}");
        GameApp.Boot(w.Host!);
        Assert.True(w.Host!.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
        Assert.False(SoundMgr.Instance.BGM_ON);
        Assert.False(SoundMgr.Instance.EFFECT_ON);
    }

    [WindowFact]
    public void The_settings_page_is_drawn_in_a_window()
    {
        WindowDisplay.Require();
        // The random part of the name keeps runs from overwriting or reading each other's picture.
        string file = Path.Combine(Path.GetTempPath(), "pinrally-settings-" + Guid.NewGuid().ToString("N") + ".png");
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = 40, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            ((UI_Lobby)mgr.CurrentUI!).btn_Setting_onClick();
            host.StepFrames(40);
            LobbyWindowShot.Leave(mgr);
        }
        Console.WriteLine("screenshot: " + file);
        // Loaded after the using block has ended, so the host that writes the screenshot is
        // already disposed.
        var shot = WindowShot.Picture.Load(file);
        Assert.True(shot.Width > 0);
    }
}
