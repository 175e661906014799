using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally.Engine.Tests.Input;

/// <summary>Presses and releases that come faster than the frames are all seen, one per frame, in order.</summary>
public class InputQueueTests : IDisposable
{
    private readonly GameHost _host;
    private readonly ScriptedInput _input;

    public InputQueueTests()
    {
        SceneWorld.Reset();
        UISystem.Reset();
        _host = new GameHost(new HostOptions { Headless = true });
        _input = ((HeadlessWindow)_host.Window).Scripted;
        UISystem.Attach(_host);
    }

    public void Dispose()
    {
        _host.Dispose();
        Engine.Input.Input.Reset();
    }

    /// <summary>Per frame: went down, held, went up, and where.</summary>
    private List<(bool Down, bool Held, bool Up, Vector2 At)> Frames(int count)
    {
        var seen = new List<(bool, bool, bool, Vector2)>();
        for (int i = 0; i < count; i++)
        {
            _host.StepFrames(1);
            seen.Add((Engine.Input.Input.GetMouseButtonDown(0), Engine.Input.Input.GetMouseButton(0), Engine.Input.Input.GetMouseButtonUp(0), Engine.Input.Input.PointerPosition));
        }
        return seen;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_press_then_a_release()
    {
        _host.StepFrames(1);
        _input.PointerPosition = new Vector2(10, 20);
        _input.PointerDown = true;
        _input.PointerDown = false;
        var seen = Frames(3);
        Assert.Equal((true, true, false, new Vector2(10, 20)), seen[0]);
        Assert.Equal((false, false, true, new Vector2(10, 20)), seen[1]);
        Assert.Equal((false, false, false), (seen[2].Down, seen[2].Held, seen[2].Up));
    }

    [Fact]
    public void Two_clicks_in_one_frame_keep_their_order_and_places()
    {
        _host.StepFrames(1);
        _input.PointerPosition = new Vector2(1, 1);
        _input.PointerDown = true;
        _input.PointerDown = false;
        _input.PointerPosition = new Vector2(50, 60);
        _input.PointerDown = true;
        _input.PointerDown = false;
        var seen = Frames(5);
        Assert.Equal(new[] { true, false, true, false, false }, seen.Select(s => s.Down));
        Assert.Equal(new[] { false, true, false, true, false }, seen.Select(s => s.Up));
        Assert.Equal(new Vector2(1, 1), seen[0].At);
        Assert.Equal(new Vector2(50, 60), seen[2].At);
    }

    [Fact]
    public void A_held_pointer_still_follows_the_live_position_and_a_slow_click_is_unchanged()
    {
        _input.PointerPosition = new Vector2(5, 5);
        _input.PointerDown = true;
        var first = Frames(1)[0];
        Assert.True(first.Down);
        _input.PointerPosition = new Vector2(40, 5);
        var moved = Frames(1)[0];
        Assert.Equal((false, true, false, new Vector2(40, 5)), moved);
        _input.PointerDown = false;
        var up = Frames(1)[0];
        Assert.True(up.Up);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_a_button()
    {
        var root = new GameObject("Screen");
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        var b = new GameObject("btn_Quick");
        b.transform.SetParent(root.transform, false);
        b.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        b.AddComponent<Image>();
        int clicks = 0;
        b.AddComponent<Button>().onClick.AddListener(() => clicks++);
        _host.StepFrames(1);
        _input.PointerPosition = b.GetComponent<RectTransform>()!.ScreenCenter();
        _input.PointerDown = true;
        _input.PointerDown = false;
        _host.StepFrames(2);
        Assert.Equal(1, clicks);
    }
}
