using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI;

/// <summary>The match head-up display drawn in a real window (under Xvfb), screenshotted and checked.</summary>
public class IngameHudWindowTests
{
    [Fact]
    public void The_hud_draws_its_gauge_and_buttons_where_the_layout_puts_them()
    {
        if (!WindowShot.HasDisplay) { Console.WriteLine("skipped: no DISPLAY for a window test"); return; }
        var (shot, checks) = WindowShot.Run(SceneID.INGAME, 40, mgr =>
        {
            var hud = mgr.GetCurrentUI<UI_Ingame>()!;
            HudScene.Show(hud);
            return hud;
        }, (mgr, hud) => HudScene.Probes(hud));
        WindowShot.Verify(shot, checks, minColours: 40);
    }
}
