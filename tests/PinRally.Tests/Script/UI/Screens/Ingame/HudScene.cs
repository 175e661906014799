using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI;

/// <summary>Puts the head-up display into its aiming state and names the pixels a screenshot must show.</summary>
internal static class HudScene
{
    /// <summary>(what, window pixel, expected colour, tolerance): centres of controls that must be drawn there.</summary>
    public static List<WindowShot.Check> Probes(UI_Ingame hud)
    {
        var list = new List<WindowShot.Check>();
        // The carousel's cancel button, shown once the carousel has slid in.
        var cancel = hud.FindControl("btn_Select_Cancel")!;
        var c = cancel.GetComponent<RectTransform>()!;
        var ci = cancel.GetComponent<Image>()!;
        list.Add(new("btn_Select_Cancel face", c.LocalToScreen(new Vector2(-c.rect.width * 0.3f, c.rect.height * 0.3f)), WindowShot.SpriteColour(ci.sprite!, 0.2f, 0.2f, ci.color), 0.3f));
        // The timing arc's perfect band straight above the gauge centre (green).
        var arc = hud.FindPath("Center/Input/InputPower/img_Gauge_01")!.gameObject.GetComponent<RectTransform>()!;
        // The ring (radius 140 units about the pivot) above the needle's tip, on the centre line.
        var top = arc.LocalToScreen(new Vector2(0f, 146f));
        list.Add(new("perfect band", top, new Vector3(0x30, 0xD1, 0x58) / 255f, 0.25f));
        // The first carousel tile: its frame's face colour beside the ball picture.
        if (hud.lst_IngameBall.Count > 0 && hud.lst_IngameBall[0].m_urtRoot is { } tile && tile.gameObject.GetComponent<Image>() is { } frame)
        {
            var at = tile.LocalToScreen(new Vector2(-tile.rect.width * 0.4f, tile.rect.height * 0.05f));
            list.Add(new("ball tile frame", at, WindowShot.SpriteColour(frame.sprite!, 0.1f, 0.5f, frame.color), 0.3f));
        }
        return list;
    }
}
