/*
 * Shows one common dialog per case in a real window and checks the screen colour at a point on its
 * button. WindowShot.Run takes two callbacks: the first opens and fills the dialog, the second
 * works out the checks while the dialog still exists. The finished picture is then verified
 * against them.
 */
using System.Numerics;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>Each common dialog opened alone in a window: drawn, with its buttons where its layout puts them.</summary>
public class DialogWindowTests
{
    [WindowTheory]
    [InlineData("UIPopup_OneButton", "btn_Select")]
    [InlineData("UIPopup_TwoButton", "Img_BG/btn_Right")]
    [InlineData("UIPopup_TwoButton_Icon", "Window/btn_Left")]
    [InlineData("UIPopup_Quit", "Window/btn_OK")]
    public void A_dialog_draws_its_window_and_buttons(string dialog, string buttonPath)
    {
        WindowDisplay.Require();
        var (shot, checks) = WindowShot.Run(SceneID.LOBBY, 20, mgr =>
        {
            var p = mgr.AddUIPopup(dialog)!;
            // Two of the dialogs take their texts here; the others are shown as their layout has
            // them.
            if (p is UIPopup_OneButton one) one.InitWindow("Notice", "The lanes are open.", "OK", null, false);
            if (p is UIPopup_TwoButton two) two.InitNoticWindow("Notice", "Leave the match?", "OK", null);
            return p;
        }, (mgr, p) =>
        {
            var btn = (p.FindPath(buttonPath) ?? p.FindControl(buttonPath)!.transform).gameObject;
            var rt = btn.GetComponent<RectTransform>()!;
            var img = btn.GetComponent<Image>()!;
            // The button face a little off centre, clear of its label.
            var local = new Vector2(rt.rect.width * 0.4f, rt.rect.height * 0.25f);
            // Takes the sprite's colour at the very point that is probed on screen. On a button
            // 200 by 80 that is (80, 20) from its local origin.
            var want = WindowShot.ImageColourAt(img, local);
            // At a translucent point the background would mix in and the expected colour would not
            // hold.
            Assert.True(want.W > 0.95f, $"{dialog} {buttonPath}: the probe lies on a see-through part of its sprite");
            return new List<WindowShot.Check> { new(dialog + " " + buttonPath, rt.LocalToScreen(local), new Vector3(want.X, want.Y, want.Z), 0.1f) };
        });
        WindowShot.Verify(shot, checks);
    }
}
