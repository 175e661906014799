/*
 * Checks how the screen manager keeps its pop-up stack: draw order, removal, the back key and
 * scene unload. A test builds its own UITestRig, which resets the shared manager and loads INGAME,
 * then pushes pop-ups and reads back the count, the top one and UIROOT. Closing normally takes two
 * steps: a pop starts the hide clip, and the pop-up leaves the stack once that clip ends. Tests
 * not concerned with the clip set m_bEndPopAni first; the others step frames until it has run.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI;

public class UIMgrStackTests
{
    [Fact]
    public void Popups_stack_in_front_by_the_depth_counter_which_never_goes_down()
    {
        using var rig = new UITestRig();
        var a = rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
        var b = rig.Mgr.AddUIPopup("UIPopup_TwoButton")!;
        Assert.Equal((-97, -95), (a.CANVAS!.sortingOrder, b.CANVAS!.sortingOrder));
        Assert.Same(b, rig.Mgr.PeekCurrentPopup());
        Assert.Same(a, rig.Mgr.PeekExistPopup("UIPopup_OneButton"));
        Assert.Null(rig.Mgr.PeekExistPopup("UIPopup_Quit"));

        // With the end flag set, the pop removes b at once, with no frames stepped. Its depth is
        // not handed back: orders rise by 2, so after -97 and -95 the next pop-up gets -93, not
        // -95 again.
        b.m_bEndPopAni = true;
        rig.Mgr.PopUIPopup(false);
        Assert.Equal(1, rig.Mgr.PopupCount());
        var c = rig.Mgr.AddUIPopup("UIPopup_Quit")!;
        Assert.Equal(-93, c.CANVAS!.sortingOrder);

        // The waiting pop-up is apart: not counted, not on top, only one at a time.
        var w = rig.Mgr.AddWatingUIPopup("UIPopup_Waiting");
        Assert.NotNull(w);
        Assert.Null(rig.Mgr.AddWatingUIPopup("UIPopup_Waiting"));
        Assert.Equal(2, rig.Mgr.PopupCount());
        Assert.Same(c, rig.Mgr.PeekCurrentPopup());
        rig.Mgr.PopWatingUIPopup();
        Assert.False(rig.Mgr.IsWating());

        // A reloaded screen starts counting again.
        rig.Mgr.PopAllUIPopup();
        rig.Mgr.UnLoadUI();
        Assert.True(rig.Mgr.OnLoadUI(SceneID.INGAME));
        Assert.Equal(-97, rig.Mgr.AddUIPopup("UIPopup_OneButton")!.CANVAS!.sortingOrder);
    }

    [Fact]
    public void Unknown_classes_and_missing_layouts_push_nothing()
    {
        using var rig = new UITestRig();
        using var log = new LogCapture();
        Assert.Null(rig.Mgr.AddUIPopup("UIPopup_NoSuchThing"));
        Assert.True(log.Contains("UIPopup_NoSuchThing type is null"));
        Assert.Equal(0, rig.Mgr.PopupCount());
        Assert.Null(rig.Mgr.FindUI(SceneID.NONE));
        Assert.True(log.Contains("UIMgr - FindUI - id = NONE"));
        Assert.False(rig.Mgr.OnLoadUI(SceneID.NONE));
        Assert.True(log.Contains("UIMgr OnLoadUI NONE not found"));
    }

    public enum Kind { Ordinary, Blocked, EscapeAction }

    /// <summary>
    /// A blocked pop-up ignores the key; one with an escape action runs it on both presses and
    /// stays open. Only the ordinary one has closes at 1 and an empty stack at the end.
    /// </summary>
    [Theory]
    [InlineData(Kind.Ordinary, 1, 0)]
    [InlineData(Kind.Blocked, 0, 1)]
    [InlineData(Kind.EscapeAction, 0, 1)]
    public void The_back_key_closes_ordinary_popups_through_their_hide_animation(Kind kind, int closes, int leftOnStack)
    {
        using var rig = new UITestRig();
        var p = rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
        int actions = 0;
        if (kind == Kind.Blocked) p.m_bEscapeBlock = true;
        if (kind == Kind.EscapeAction) p.m_uEscapeAction = () => actions++;
        rig.Frames(10); // the show clip ends

        rig.Back();
        rig.Back(); // twice during the hide clip still removes it once
        var an = p.UIROOT?.GetComponentInChildren<UIAnimator>();
        Assert.Equal(kind == Kind.EscapeAction ? 2 : 0, actions);
        Assert.Equal(closes == 1 ? "hide" : "show", an?.CurrentState ?? "show");
        rig.Frames(15); // the hide clip ends
        Assert.Equal(leftOnStack, rig.Mgr.PopupCount());
        Assert.Equal(closes == 1, p.UIROOT == null);
    }

    [Fact]
    public void A_lower_popup_that_ends_its_hide_animation_removes_itself_not_the_top_one()
    {
        using var rig = new UITestRig();
        var lower = rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
        rig.Frames(10);
        // Starts lower's hide clip. The next pop-up is pushed before any frame runs, so the clip
        // ends while lower is no longer on top.
        lower.Close(400100015);
        var top = rig.Mgr.AddUIPopup("UIPopup_TwoButton")!;
        rig.Frames(15);
        Assert.Equal(1, rig.Mgr.PopupCount());
        Assert.Same(top, rig.Mgr.PeekCurrentPopup());
        Assert.Null(lower.UIROOT);
        Assert.NotNull(top.UIROOT);
    }

    [Fact]
    public void A_scene_unload_removes_popups_whose_end_flag_is_set_and_keeps_blocked_ones()
    {
        using var rig = new UITestRig();
        var blocked = rig.Mgr.AddUIPopup("UIPopup_OneButton")!;
        blocked.m_bEscapeBlock = true;
        // These three lie above the blocked one, so the unload must take them off and leave it: 4
        // pushed, 1 left.
        for (int i = 0; i < 3; i++) rig.Mgr.AddUIPopup("UIPopup_OneButton")!.m_bEndPopAni = true;
        rig.Mgr.UnLoadUI();
        Assert.Equal(1, rig.Mgr.PopupCount());
        Assert.Same(blocked, rig.Mgr.PeekCurrentPopup());
        Assert.Null(rig.Mgr.CurrentUI);
    }
}
