using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// A click with no hold at all (the press and the release reach the window in one batch, as a fast tap or a
/// scripted click does) still presses the button under it in the real lobby window.
/// </summary>
public class ZeroLengthClickTests
{
    [WindowFact]
    public void A_click_with_no_hold_presses_the_lobby_button_under_it()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        // Twice: a window opened after another one closed must hear its clicks too.
        ClickSettingsInANewWindow();
        ClickSettingsInANewWindow();
    }

    private static void ClickSettingsInANewWindow()
    {
        string file = Path.Combine(Path.GetTempPath(), "pinrally-zero-click-" + Guid.NewGuid().ToString("N") + ".png");
        using var world = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = 33, ScreenshotPath = file });
        var mgr = LobbyWindowShot.ShowLobby(host);
        try
        {
            var lobby = (UI_Lobby)mgr.CurrentUI!;
            host.StepFrames(20);
            var settings = lobby.FindControl("btn_Setting")!;
            var button = settings.GetComponent<Button>()!;
            int clicks = 0;
            button.onClick.AddListener(() => clicks++);
            var at = settings.GetComponent<RectTransform>()!.LocalToScreen(settings.GetComponent<RectTransform>()!.rect.center);

            string window = Xdotool.Window();
            // Put the pointer there first and let a frame see it, then a bare click: press and release together.
            Xdotool.MoveTo(window, at);
            host.StepFrames(3);
            Xdotool.Click();
            host.StepFrames(10);

            Assert.Equal(1, clicks);
            Assert.True(lobby.FindControl("btn_Language")!.activeInHierarchy, "the settings page did not open");
        }
        finally { LobbyWindowShot.Leave(mgr); }
        Assert.True(File.Exists(file), "no screenshot written");
        Console.WriteLine("screenshot: " + file);
    }
}
