/*
 * Opens a reward popup over the lobby in a visible window and compares screen rectangles, so that
 * two popup controls are checked against four lobby controls. The host first steps the lobby, then
 * the popup is filled with a single item box and stepped again before anything is measured. The
 * lobby is left while the host still exists, and the screenshot is looked for after the host has
 * been disposed.
 */
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>A box opening over the lobby, in a real window: its box count and skip button leave the lobby's bars in sight.</summary>
public class RewardRevealPlacementTests
{
    [WindowFact]
    public void The_box_count_and_the_skip_button_cover_neither_the_level_bar_nor_the_trophies()
    {
        WindowDisplay.Require();
        // The Guid gives the run its own file name, so an image left by an earlier run cannot
        // satisfy the File.Exists check.
        string file = Path.Combine(Path.GetTempPath(), "pinrally-reveal-" + Guid.NewGuid().ToString("N") + ".png");
        using var world = new GameTestWorld(headlessHost: false);
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = 80, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            try
            {
                host.StepFrames(20);
                var lobby = mgr.GetCurrentUI<UI_Lobby>()!;
                var p = Assert.IsType<UIPopup_Reward_Direction>(mgr.AddUIPopup("UIPopup_Reward_Direction"));
                p.Init_Default(new RewardList(new ProbabilityItemBox(603000101), false));
                // With the 20 frames before it, this uses up exactly the 80 set in
                // HostOptions.Frames.
                host.StepFrames(60);
                var count = p.FindPath("CountBack")!.gameObject;
                var skip = p.FindControl("btn_Next")!;
                Assert.True(count.activeInHierarchy && skip.activeInHierarchy, "the count or the skip button is not shown");
                foreach (var mine in new[] { count, skip })
                    foreach (var theirs in new[] { "btn_Level_BG", "btn_Rankng", "btn_Attend", "btn_FreeBox" })
                    {
                        // A name that neither lookup finds stays null, and the next assertion then
                        // reports it by name.
                        var under = lobby.FindControl(theirs) ?? lobby.FindPath(theirs)?.gameObject;
                        Assert.True(under != null && under.activeInHierarchy, theirs + " is not on the lobby");
                        var a = ScreenBox.Of(mine.GetComponent<RectTransform>()!);
                        var b = ScreenBox.Of(under!.GetComponent<RectTransform>()!);
                        Assert.False(a.Overlaps(b), $"{mine.name} {a} covers the lobby's {theirs} {b}");
                    }
            }
            finally { LobbyWindowShot.Leave(mgr); }
        }
        Assert.True(File.Exists(file), "no screenshot written");
        Console.WriteLine("screenshot: " + file);
    }
}
