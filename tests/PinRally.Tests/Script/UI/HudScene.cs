using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI;

/// <summary>Puts the head-up display into its aiming state and names the pixels a screenshot must show.</summary>
internal static class HudScene
{
    public static void Show(UI_Ingame hud)
    {
        hud.VisibleBallControlType(true);
        hud.Visible_UseActiveItem(true);
        hud.FindPath("Center/Input/InputPower")!.gameObject.SetActive(true);
        hud.EnableGaugePower(E_BALL_POWER.POWER_MAX);
    }

    /// <summary>(what, window pixel, expected colour, tolerance): centres of controls that must be drawn there.</summary>
    public static List<WindowShot.Check> Probes(UI_Ingame hud)
    {
        var list = new List<WindowShot.Check>();
        // The straight button is selected (orange) at the bottom left.
        var s = hud.FindControl("btn_Straight")!.GetComponent<RectTransform>()!;
        list.Add(new("btn_Straight face", s.ScreenCenter() + new Vector2(30 * UISystem.Scale, 20 * UISystem.Scale), new Vector3(0.97f, 0.55f, 0.05f), 0.45f));
        // The timing arc's perfect band straight above the gauge centre (green).
        var arc = hud.FindPath("Center/Input/InputPower/img_Gauge_01")!.gameObject.GetComponent<RectTransform>()!;
        // The ring (radius 140 units about the pivot) above the needle's tip, on the centre line.
        var top = arc.LocalToScreen(new Vector2(0f, 146f));
        // At full power the gauge glows: 45% yellow over the green perfect band.
        var green = new Vector3(0x30, 0xD1, 0x58) / 255f;
        var glow = new Vector3(0xFF, 0xD6, 0x0A) / 255f;
        list.Add(new("perfect band under the full-power glow", top, green * 0.55f + glow * 0.45f, 0.2f));
        return list;
    }
}
