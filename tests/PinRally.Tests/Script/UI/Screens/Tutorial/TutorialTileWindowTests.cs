using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Tests.match.tutorial;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Tutorial;

/// <summary>The guided match's ball pick clicked in the real window, with the mouse of the X server.</summary>
public class TutorialTileWindowTests
{
    [WindowFact]
    public void A_click_on_another_tile_takes_nothing_and_a_click_on_the_taught_tile_picks_it()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        using var w = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 });
        TutorialBoot.ToRunner(host);
        var mouse = host.Window.Input;
        // The rows before the pick are played by script, fast; the pick itself by the mouse.
        var scripted = new ScriptedInput();
        Input.Source = scripted;
        try
        {
            string window = Xdotool.Window();
            TutorialMatchFlowTests.AtSettledPick(host, scripted, TutorialMatchFlowTests.PressOtherThenTaught(host), at =>
            {
                Input.Source = mouse;
                Xdotool.MoveTo(window, at);
                Xdotool.Settle(host);
                Xdotool.Click();
                Xdotool.Settle(host);
                Input.Source = scripted;
            });
        }
        finally { Input.Source = new ScriptedInput(); }
    }
}
