/*
 * Opens the lobby in a real window, has the game show a web address in a notice, and examines the
 * text layout that results. The address must end the message on a line of its own, unbroken, and
 * the words must fit their box. It runs once per language, because the words before the address
 * differ in length, and leaves a screenshot for a person to look at.
 */
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>The notice that names a page's address when no browser opened it, drawn in a real window.</summary>
public class WebAddressNoticeTests
{
    [WindowTheory]
    [InlineData(LANGUAGE.ENGLISH)]
    [InlineData(LANGUAGE.GERMAN)]
    public void The_address_stands_whole_on_one_line_of_the_notice(LANGUAGE language)
    {
        WindowDisplay.Require();
        const string address = "http://127.0.0.1:47780/pages/privacy?lang=en&theme=light";
        string file = Path.Combine(Path.GetTempPath(), "pinrally-address-" + Guid.NewGuid().ToString("N") + ".png");
        var c = CommonData.Instance;
        using var world = new GameTestWorld(headlessHost: false);
        // The host has its own block inside the world's, so it is closed before the screenshot
        // file is looked for.
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960, Frames = 50, ScreenshotPath = file }))
        {
            var mgr = LobbyWindowShot.ShowLobby(host);
            try
            {
                c.CURR_LANGUAGE = language;
                host.StepFrames(10);
                GPGSMgr.ShowAddress(address);
                host.StepFrames(40);
                var notice = Assert.IsType<UIPopup_OneButton>(mgr.PeekCurrentPopup());
                var words = notice.GetLabelTxt("txt_Desc")!;
                Assert.EndsWith("\n" + address, words.text);
                var layout = words.BuildLayout();
                Assert.False(layout.BrokeWord, "a word of the notice is broken across lines");
                // Joins the pieces of each laid-out line back into plain text; the address is
                // found among them only if it wasn't wrapped.
                var lines = layout.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text)).Trim()).ToList();
                Assert.Contains(address, lines);
                // The half unit allows for rounding in the layout.
                Assert.True(layout.PreferredHeight <= words.rectTransform.rect.height + 0.5f, "the notice's words run out of their box");
            }
            finally
            {
                // CommonData is shared by the whole process, so the language goes back to English
                // even when a check fails.
                c.CURR_LANGUAGE = LANGUAGE.ENGLISH;
                LobbyWindowShot.Leave(mgr);
            }
        }
        Assert.True(File.Exists(file), "no screenshot written");
        Console.WriteLine("screenshot: " + file);
    }
}
