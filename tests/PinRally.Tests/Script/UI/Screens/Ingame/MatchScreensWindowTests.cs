/*
 * Plays one stage match in a real window and photographs it at four moments, each reached by
 * stepping the host until the HUD's own state says so. The moments depend on each other: skipping
 * the opening brings the objective card, and the ball choice must be closed before the strike word
 * and the quick slot are drawn. Picture paths gather in a list while the match runs. They are
 * checked only after the host and the world are disposed, so the pictures outlive the window.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>A stage match in a real window (under Xvfb): the opening flight, the objective card, a strike's word and the quick slot.</summary>
public class MatchScreensWindowTests
{
    private static string Shot(GameHost host, string what)
    {
        // Eight hex digits of a fresh GUID keep repeated or parallel runs from taking each other's
        // picture for their own.
        string file = Path.Combine(Path.GetTempPath(), $"pinrally-match-{what}-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        host.Options.ScreenshotPath = file;
        // The frame limit is set one past the frames already run, so the single step below reaches
        // it and leaves the picture: at 30 frames run, the limit is 31.
        host.Options.Frames = host.FramesRun + 1;
        host.StepFrames(1);
        // Limit and path are cleared so the frames stepped before the next shot run without them.
        host.Options.Frames = 0;
        host.Options.ScreenshotPath = null;
        Assert.True(File.Exists(file), "no screenshot written for " + what);
        Console.WriteLine("screenshot: " + file);
        return file;
    }

    private static void Press(GameHost host, Engine.Input.ScriptedInput pointer, Engine.Core.GameObject target)
    {
        pointer.PointerPosition = target.GetComponent<RectTransform>()!.ScreenCenter();
        // The pointer is held for three frames and released for one, so the UI sees down and up in
        // separate frames.
        pointer.PointerDown = true; host.StepFrames(3);
        pointer.PointerDown = false; host.StepFrames(1);
    }

    /// <summary>The pixel at the centre of a control is near the colour wanted.</summary>
    private static WindowShot.Check At(UI_Ingame hud, string control, Vector3 want, float tolerance) =>
        new(control, hud.FindControl(control)!.GetComponent<RectTransform>()!.ScreenCenter(), want, tolerance);

    [WindowFact]
    public void The_opening_the_objective_card_a_strike_and_the_quick_slot_are_drawn_over_the_match()
    {
        WindowDisplay.Require();
        var shots = new List<(string File, List<WindowShot.Check> Checks)>();
        using (var w = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 }))
        {
            try
            {
                Engine.Rendering.Renderer.Install(host);
                var hud = MatchOpeningTests.Boot(host, 502001002)!;
                Assert.NotNull(hud);
                var pointer = new Engine.Input.ScriptedInput();
                Engine.Input.Input.Source = pointer;
                host.StepFrames(30);
                Assert.True(hud.FindControl("btn_Skip")!.activeSelf);
                shots.Add((Shot(host, "opening"), new List<WindowShot.Check>()));

                Press(host, pointer, hud.FindControl("btn_Skip")!);
                Assert.True(host.StepUntil(() => hud.FindControl("img_CenterClearObject")!.activeSelf, 5));
                host.StepFrames(5);
                shots.Add((Shot(host, "objective-card"), new List<WindowShot.Check>()));

                // Waits up to 120 frames until the stage is unlocked, the ball tiles exist and
                // their movement has ended; cancelling comes only then.
                Assert.True(host.StepUntil(() => !hud.m_bLockStageState && hud.lst_IngameBall.Count > 0 && !hud.m_bBallDirection, 30 * 4));
                hud.btn_Select_Cancel_onClick();
                Assert.True(host.StepUntil(() => hud.lst_IngameBall.Count == 0 && InGameMgr.Instance.ball is { m_bDirection: false }, 90));
                // The strike word is raised directly on the HUD, so the shot needs no throw and no
                // luck with the pins.
                hud.ShowPinState(E_PIN_STATE.STRIKE, true);
                host.StepFrames(8);
                shots.Add((Shot(host, "strike"), new List<WindowShot.Check>()));

                host.StepFrames(40);
                // Up to four active items get three more each, and the HUD is refreshed afterwards
                // so that it draws the new counts.
                foreach (int id in InventoryMgr.Instance.GetItemCategoryList(E_ITEM_CATEGORY.ACTIVE)!.Keys.Take(4))
                    InventoryMgr.Instance.AddCount(id, 3);
                hud.UpdateActiveItem();
                Press(host, pointer, hud.FindControl("btn_Item_Active")!);
                Assert.IsType<UIPopup_Simple_ItemQuickslot>(UIMgr.Instance.PeekCurrentPopup());
                host.StepFrames(15);
                shots.Add((Shot(host, "quick-slot"), new List<WindowShot.Check>()));
            }
            finally { BallCarouselTests.EndMatch(); }
        }
        foreach (var (file, checks) in shots) WindowShot.Verify(WindowShot.Picture.Load(file), checks, minColours: 40);
    }
}
