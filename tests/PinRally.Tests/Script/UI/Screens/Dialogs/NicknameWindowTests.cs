using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The nickname field typed into through the real window, with the keyboard of the X server.</summary>
public class NicknameWindowTests
{
    [WindowFact]
    public void Typing_past_the_longest_name_keeps_the_focus_says_so_and_Backspace_still_works()
    {
        WindowDisplay.Require();
        Xdotool.Require();
        using var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 });
        using var rig = new LobbyRig(headless: false, host: host);
        // The lobby scene loads in the background and, once it is in, clears the pop-ups: on a busy machine that can
        // take longer than a fixed count of frames, and the name window opened before it would vanish mid-typing.
        Assert.True(rig.Host.StepUntil(() => rig.Lobby != null, 30 * 60), "the lobby never came up");
        rig.Frames(10);
        var w = Assert.IsType<UIPopup_Nickname_Window>(rig.Mgr.AddUIPopup("UIPopup_Nickname_Window"));
        var input = w.FindPath("Img_BG/inp_Nickname")!.gameObject.GetComponent<InputField>()!;
        input.text = "";
        rig.Frames(20);
        string window = Xdotool.Window();
        var rt = input.gameObject.GetComponent<RectTransform>()!;
        Xdotool.MoveTo(window, rt.LocalToScreen(rt.rect.center));
        rig.Frames(3);
        Xdotool.Click();
        Assert.True(Xdotool.Until(rig.Host, () => input.isFocused, 5),
            $"a click on the field did not focus it (field at {rt.LocalToScreen(rt.rect.center)}, under it "
            + $"{UISystem.Raycast(UISystem.ScreenToCanvas(rt.LocalToScreen(rt.rect.center)))?.name ?? "nothing"}; "
            + Xdotool.Where(window) + ")");

        Xdotool.Focus(window);
        Xdotool.Type(new string('W', 20));
        // A frame takes one press and one release of a key at most, so twenty typed letters reach the field over
        // some forty frames: all of them must be in (the refused ones too) before the Backspace below, or a late
        // letter would fill the place it frees.
        Xdotool.Settle(rig.Host);
        rig.Host.StepFrames(60);
        Xdotool.Settle(rig.Host);
        Assert.True(w.NameFullShown, "twenty wide letters did not reach the name's length: " + input.text
            + $" (field focused {input.isFocused}, shown {input.isActiveAndEnabled}; pop-ups {rig.Mgr.PopupCount()}, top {rig.Mgr.PeekCurrentPopup()?.GetType().Name ?? "none"};"
            + $" last press on {UISystem.SelectedControl?.name ?? "nothing"}; window {window}; {Xdotool.Keyboard()}; {Xdotool.Where(window)})");
        Assert.True(input.isFocused, "the letter that did not fit took the focus away");
        string full = input.text;
        Assert.InRange(full.Length, 1, 19);

        Xdotool.Key("BackSpace");
        Xdotool.Settle(rig.Host);
        Assert.Equal(full[..^1], input.text);
        Assert.False(w.NameFullShown);
        Xdotool.Type("i");
        Xdotool.Settle(rig.Host);
        Assert.Equal(full[..^1] + "i", input.text);
        Assert.Equal(input.text, w.FindPath("Img_BG/img_Nickname_Box/txt_Nickname")!.gameObject.GetComponent<Text>()!.text);
        LobbyWindowShot.Leave(rig.Mgr);
    }
}
