/*
 * Exercises the shared one-button, two-button and fade pop-ups through the UI rig: which actions
 * run, how often, and what remains on the stack. Taps and the back key start a close, and frames
 * are stepped before counting because hiding takes time. Counters captured by the callbacks show
 * whether an action ran once, twice or not at all. One test swaps the fade's layout template,
 * which is shared, and so restores it in a finally block.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI;

public class CommonDialogTests
{
    public enum Exit { Left, Right, Escape }

    [Theory]
    [InlineData(Exit.Left, false)]
    [InlineData(Exit.Right, true)]
    [InlineData(Exit.Escape, true)]
    public void The_two_button_end_event_runs_after_the_dialog_unless_the_left_button_closed_it(Exit exit, bool endEventRuns)
    {
        using var rig = new UITestRig();
        var d = (UIPopup_TwoButton)rig.Mgr.AddUIPopup("UIPopup_TwoButton")!;
        // Starts as true, so that it turns false only if the end event really ran with no pop-up
        // left.
        bool stillOpenWhenEndRan = true;
        int ended = 0, left = 0;
        d.InitNoticWindow("Title", "Leave?", "OK", () => d.Close(400100015));
        // The stack is counted inside the callback, since checking it later could not tell which
        // came first.
        d.SetEndEvent(() => { ended++; stillOpenWhenEndRan = rig.Mgr.PopupCount() > 0; });
        d.SetEscapeAction(() => left++);
        rig.Frames(10);
        Assert.Equal("Leave?", d.FindPath("Img_BG/txt_Desc")!.gameObject.GetComponent<Text>()!.text);

        switch (exit)
        {
            case Exit.Left: rig.Tap(d.FindPath("Img_BG/btn_Left")!.gameObject); break;
            case Exit.Right: rig.Tap(d.FindPath("Img_BG/btn_Right")!.gameObject); break;
            case Exit.Escape: rig.Back(); break;
        }
        rig.Frames(15);
        Assert.Equal(0, rig.Mgr.PopupCount());
        Assert.Equal(endEventRuns ? 1 : 0, ended);
        if (endEventRuns) Assert.False(stillOpenWhenEndRan);
        Assert.Equal(1, left); // its own leave action runs however it goes
    }

    [Fact]
    public void The_one_button_action_replaces_the_default_close()
    {
        using var rig = new UITestRig();
        var d = (UIPopup_OneButton)rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
        int pressed = 0;
        d.InitWindow("T", "D", "B", () => pressed++, false);
        var select = d.FindControl("btn_Select")!;
        Assert.False(d.FindControl("btn_Close")!.activeSelf);
        rig.Tap(select);
        rig.Frames(15);
        Assert.Equal(1, pressed);
        // A custom action takes over the press completely; closing is then up to that action.
        Assert.Equal(1, rig.Mgr.PopupCount()); // the action did not close it

        // Opened above the first dialog. Without an action its button closes it, taking the count
        // from two to one and leaving the first on top.
        var plain = (UIPopup_OneButton)rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
        plain.InitWindow("T", "D", "B", null, false);
        rig.Tap(plain.FindControl("btn_Select")!);
        rig.Frames(15);
        Assert.Equal(1, rig.Mgr.PopupCount());
        Assert.Same(d, rig.Mgr.PeekCurrentPopup());
    }

    [Fact]
    public void A_fade_out_falls_from_black_in_half_a_second_then_leaves_and_runs_its_end_action()
    {
        using var rig = new UITestRig();
        var f = (UIPopup_Fade)rig.Mgr.AddUIPopup("UIPopup_Fade")!;
        int ended = 0;
        f.SetFadeState(E_FADE.FADE_OUT, () => ended++);
        // Full black is set at once, before any frame has run.
        Assert.Equal(1f, f.m_uFadeImage!.color.W);
        rig.Frames(7); // 7/30 s: about half way
        Assert.InRange(f.m_fFadeValue, 0.4f, 0.6f);
        // 17 frames in all, about 0.57 s, which is past the half second of the fade.
        rig.Frames(10);
        Assert.Equal(0, rig.Mgr.PopupCount());
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_fade_whose_layout_lacks_its_picture_leaves_by_itself_and_takes_no_other_popup()
    {
        using var rig = new UITestRig();
        // This layout has no picture to fade, so the pop-up must still find its way out without
        // one.
        Engine.Assets.AssetRegistry.RegisterTemplate("Prefabs/UI/Popup/UIPopup_Fade",
            () => UILayoutLoader.FromText("""<Node name="UIPopup_Fade" anchor="stretch"><Canvas/><Animator/></Node>"""));
        try
        {
            var below = rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
            var fade = (UIPopup_Fade)rig.Mgr.AddUIPopup("UIPopup_Fade")!;
            fade.SetFadeState(E_FADE.FADE_OUT);
            rig.Frames(15); // longer than the hide clip of the pop-up below
            // The count alone could hide the wrong pop-up leaving, so the survivor's identity and
            // both roots are checked as well.
            Assert.Equal(1, rig.Mgr.PopupCount());
            Assert.Same(below, rig.Mgr.PeekCurrentPopup());
            Assert.NotNull(below.UIROOT);
            Assert.Null(fade.UIROOT);
        }
        finally { Engine.Assets.AssetRegistry.RegisterTemplate("Prefabs/UI/Popup/UIPopup_Fade", () => UILayoutLoader.Instantiate("Prefabs/UI/Popup/UIPopup_Fade")); }
    }
}
