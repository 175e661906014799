/*
 * Drives the interface through a headless host the way a player would: a test sets pointer or
 * wheel values on the scripted input, steps frames, and looks at click counts or scroll positions.
 * Input is read only as the host steps, so a press and its release need a frame each. The animator
 * test instead steps its animator by hand, and the allocation test calls UISystem's drawing and
 * hit testing directly. The scene and UISystem are static and are reset before each test's host is
 * built.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally.Engine.Tests.UI;

public class UIInputTests : IDisposable
{
    private readonly GameHost _host;
    private readonly ScriptedInput _input;

    /// <summary>
    /// The cast holds because a headless host's window is a HeadlessWindow; its Scripted input is
    /// what the tests write to. UISystem is attached last, as it needs the finished host.
    /// </summary>
    public UIInputTests()
    {
        SceneWorld.Reset();
        UISystem.Reset();
        _host = new GameHost(new HostOptions { Headless = true });
        _input = ((HeadlessWindow)_host.Window).Scripted;
        UISystem.Attach(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a canvas stretched over the whole screen with one 200 by 100 button on it, pos being
    /// the offset from the button's anchor. The Image is added beside the Button as its visible
    /// area. Callers step a frame before asking for screen positions.
    /// </summary>
    private static (GameObject Root, Button Button) CanvasWithButton(string name, int sorting, bool modal, Vector2 pos)
    {
        var root = new GameObject(name);
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sorting; canvas.modal = modal;
        var b = new GameObject("btn_" + name);
        b.transform.SetParent(root.transform, false);
        var brt = b.AddComponent<RectTransform>();
        brt.sizeDelta = new Vector2(200, 100); brt.anchoredPosition = pos;
        b.AddComponent<Image>();
        return (root, b.AddComponent<Button>());
    }

    /// <summary>
    /// Press and release fall in separate frames at the same point; setting both before one step
    /// would leave only the release to be seen. The pointer stays at that point afterwards.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        _input.PointerPosition = screen; _input.PointerDown = true; _host.StepFrames(1);
        _input.PointerDown = false; _host.StepFrames(1);
    }

    [Fact]
    public void A_tap_clicks_the_topmost_button_and_a_modal_canvas_shields_those_below()
    {
        var (_, lower) = CanvasWithButton("Screen", -100, false, new Vector2(0, 0));
        var (_, side) = CanvasWithButton("Side", -100, false, new Vector2(0, 400));
        int lowerClicks = 0, sideClicks = 0, popupClicks = 0;
        lower.onClick.AddListener(() => lowerClicks++);
        side.onClick.AddListener(() => sideClicks++);
        _host.StepFrames(1);
        var lowerCentre = lower.gameObject.GetComponent<RectTransform>()!.ScreenCenter();
        var sideCentre = side.gameObject.GetComponent<RectTransform>()!.ScreenCenter();
        Tap(lowerCentre);
        Assert.Equal(1, lowerClicks);

        // The pop-up's button lies exactly over the lower one, and its sorting order of -97 puts
        // it above -100, so the next tap at that point must reach the pop-up alone.
        var (popup, top) = CanvasWithButton("Popup", -97, true, new Vector2(0, 0));
        top.onClick.AddListener(() => popupClicks++);
        _host.StepFrames(1);
        Tap(lowerCentre);
        Tap(sideCentre); // outside the pop-up's button, but the pop-up is modal
        Assert.Equal((1, 0, 1), (lowerClicks, sideClicks, popupClicks));

        // A disabled button ignores the tap, so the count stays at 1 from the earlier one.
        top.interactable = false;
        Tap(lowerCentre);
        Assert.Equal(1, popupClicks);

        GameObject.Destroy(popup);
        // The step after Destroy lets the pop-up go before the next tap; the side button then gets
        // its first click, which shows the shield went with it.
        _host.StepFrames(1);
        Tap(sideCentre);
        Assert.Equal(1, sideClicks);
    }

    [Fact]
    public void Pressing_then_sliding_off_the_button_does_not_click()
    {
        var (_, b) = CanvasWithButton("Screen", 0, false, Vector2.Zero);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        _host.StepFrames(1);
        var c = b.gameObject.GetComponent<RectTransform>()!.ScreenCenter();
        _input.PointerPosition = c; _input.PointerDown = true; _host.StepFrames(1);
        // 400 is well beyond the button's 100 height, so the release in the next frame happens
        // outside it and must not count as a click.
        _input.PointerPosition = c + new Vector2(0, 400); _host.StepFrames(1);
        _input.PointerDown = false; _host.StepFrames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_scroll_view_pulled_past_its_top_settles_back_elastically()
    {
        var root = new GameObject("Root");
        var rrt = root.AddComponent<RectTransform>();
        rrt.anchorMin = Vector2.Zero; rrt.anchorMax = Vector2.One; rrt.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        var view = new GameObject("View");
        view.transform.SetParent(root.transform, false);
        var vrt = view.AddComponent<RectTransform>(); vrt.sizeDelta = new Vector2(400, 400);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = new GameObject("Content");
        content.transform.SetParent(view.transform, false);
        var crt = content.AddComponent<RectTransform>();
        // Stretched across the view's top edge with its pivot at its own top, the content has
        // anchoredPosition.Y 0 at the start of the list, and the value grows as the list scrolls
        // on. Later checks rely on this.
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(0, 1200);
        var sr = view.AddComponent<ScrollRect>();
        sr.content = crt;
        _host.StepFrames(1);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);

        // Drag down from the top: the content follows less than the finger (rubber band) ...
        var start = vrt.ScreenCenter();
        _input.PointerPosition = start; _input.PointerDown = true; _host.StepFrames(1);
        _input.PointerPosition = start + new Vector2(0, 150); _host.StepFrames(1);
        float pulled = -crt.anchoredPosition.Y;
        // The finger's 150 is in screen units, so dividing by Scale gives its travel on the
        // canvas. Ending at least 1 short of that shows the pull is damped, and the lower bound
        // shows it moved at all.
        Assert.InRange(pulled, 1f, 150f / UISystem.Scale - 1f);
        _input.PointerDown = false; _host.StepFrames(1);
        // ... and after release it settles back to the top.
        _host.StepFrames(30);
        Assert.Equal(0f, crt.anchoredPosition.Y, 1);

        sr.verticalNormalizedPosition = 0f;
        // Position 0 is the end of the list: 1200 of content less 400 of view leaves 800 to
        // scroll.
        Assert.Equal(800f, crt.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer_and_stops_at_its_ends()
    {
        var root = new GameObject("Root");
        var rrt = root.AddComponent<RectTransform>();
        rrt.anchorMin = Vector2.Zero; rrt.anchorMax = Vector2.One; rrt.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        var view = new GameObject("View");
        view.transform.SetParent(root.transform, false);
        var vrt = view.AddComponent<RectTransform>(); vrt.sizeDelta = new Vector2(400, 400);
        view.AddComponent<RectMask>();
        var content = new GameObject("Content");
        content.transform.SetParent(view.transform, false);
        var crt = content.AddComponent<RectTransform>();
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(0, 600);
        content.AddComponent<Image>(); // the list's rows take the pointer
        var sr = view.AddComponent<ScrollRect>();
        sr.content = crt;
        _host.StepFrames(1);

        // Away from the view the wheel does nothing.
        _input.PointerPosition = new Vector2(2, 2);
        _input.WheelDelta = -1f; _host.StepFrames(1);
        Assert.Equal(0f, crt.anchoredPosition.Y, 1);
        // Over it, each notch toward the user moves the list on by a step ...
        _input.PointerPosition = vrt.ScreenCenter();
        // The wheel value is still -1 from the step above and is not set again, so this single
        // frame scrolls by exactly one notch now that the pointer is over the view.
        _host.StepFrames(1);
        Assert.Equal(sr.wheelStep, crt.anchoredPosition.Y, 1);
        // ... up to its end (600 - 400), and back toward its start.
        _input.WheelDelta = -5f; _host.StepFrames(1);
        // Five notches at once are cut off at the end of the range and do not overshoot as a drag
        // can.
        Assert.Equal(200f, crt.anchoredPosition.Y, 1);
        _input.WheelDelta = 1f; _host.StepFrames(1);
        Assert.Equal(200f - sr.wheelStep, crt.anchoredPosition.Y, 1);
        // A wheel value stays until it is overwritten, so without this zero the five frames would
        // go on scrolling.
        _input.WheelDelta = 0f; _host.StepFrames(5);
        Assert.Equal(200f - sr.wheelStep, crt.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_hide_clip_raises_its_close_event_once_at_its_end()
    {
        var go = new GameObject("Popup");
        go.AddComponent<RectTransform>();
        var an = go.AddComponent<UIAnimator>();
        an.AddClip(UIAnimationClip.PopIn());
        an.AddClip(UIAnimationClip.PopOut());
        var rec = go.AddComponent<Recorder>();
        an.SetBool("show", true);
        // One long step runs the show clip well past its start; it must raise no event.
        an.Step(1f);
        Assert.Empty(rec.Events);
        an.SetBool("hide", true);
        an.Step(0.1f);
        Assert.Empty(rec.Events);
        // The test adds no CanvasGroup itself, so finding one with its alpha below 1 shows the
        // hide clip is under way while its event is still to come.
        Assert.True(go.GetComponent<CanvasGroup>()!.alpha < 1f);
        an.Step(0.1f);
        // Stepping on after the clip is over must not raise the event a second time.
        an.Step(0.5f);
        Assert.Equal(new[] { "AniEventClose" }, rec.Events);
    }

    /// <summary>
    /// Keeps each call in order, duplicates included, so a repeated event would show as an extra
    /// entry.
    /// </summary>
    private sealed class Recorder : Component, IAnimationEventReceiver
    {
        public List<string> Events { get; } = new();
        public void OnAnimationEvent(string function, string parameter) => Events.Add(function);
    }
    [Fact]
    public void Steady_interface_frames_allocate_nothing()
    {
        var (root, _) = CanvasWithButton("Screen", 0, false, Vector2.Zero);
        // A list and a grid of buttons, as the match display's ball carousel and the shop lay theirs out.
        foreach (var grid in new[] { false, true })
        {
            var holder = new GameObject(grid ? "Grid" : "List");
            holder.transform.SetParent(root.transform, false);
            holder.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 400);
            if (grid) holder.AddComponent<GridLayoutGroup>().cellSize = new Vector2(90, 90);
            else holder.AddComponent<ListLayoutGroup>().vertical = false;
            for (int i = 0; i < 6; i++)
            {
                var cell = new GameObject("cell" + i);
                cell.transform.SetParent(holder.transform, false);
                cell.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 80);
                cell.AddComponent<Image>();
                cell.AddComponent<Button>();
            }
            holder.transform.GetChild(2).gameObject.SetActive(false);
        }
        // Lets first-time work, such as building the layout, happen before the count begins.
        _host.StepFrames(5);
        UISystem.Raycast(Vector2.Zero); // the first hit test makes its list of canvases once
        // A hidden child keeps its index, so GetChild(3) is still the fourth cell.
        var placed = root.transform.Find("List")!.GetChild(3).GetComponent<RectTransform>()!;
        Vector2 before = placed.anchoredPosition;

        // The counter covers this thread only, and it is read again before the assertions, whose
        // own allocations would otherwise be counted.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            UISystem.Draw();
            // With i below 200 the x value runs from -150 to 49, so the hit test gets a new point
            // each time and not one repeated answer.
            UISystem.Raycast(new Vector2(i % 300 - 150, 0f));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, allocated);
        // The layout still ran: the hidden third cell leaves no gap, so the fourth sits where the third would.
        Assert.Equal(before, placed.anchoredPosition);
        // Two visible cells of 80 come before it, and 40 is half its own width, giving 200.
        Assert.Equal(2 * 80f + 40f, placed.anchoredPosition.X, 3);
    }
}
