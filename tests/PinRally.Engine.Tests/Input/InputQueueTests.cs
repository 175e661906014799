/*
 * Drives a headless host with scripted pointer and key events and checks that whatever arrives
 * between two frames is played back in order instead of collapsing into its last value. Each test
 * writes events to `_input` without stepping, then runs frames on `_host` and looks either at the
 * static input state or at what a button or text field did with the events. The input, scene and
 * UI state is static, so the constructor and `Dispose` reset it around each test.
 */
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

    /// <summary>
    /// The scene and UI statics are cleared before the host is built, and the UI is attached last
    /// because it needs the finished host. xUnit makes a new instance for each test case, so each
    /// one starts with its own host and scripted input.
    /// </summary>
    public InputQueueTests()
    {
        SceneWorld.Reset();
        UISystem.Reset();
        _host = new GameHost(new HostOptions { Headless = true });
        _input = ((HeadlessWindow)_host.Window).Scripted;
        UISystem.Attach(_host);
    }

    /// <summary>
    /// The input state is static and outlives the host, so a key or button left down here would
    /// still read as held in the next test.
    /// </summary>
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
            // One frame per sample: the down and up flags describe a single frame, so stepping
            // several at once would hide the edges in between.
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
        // The button is already up again before any frame runs. Reading only the current value
        // would show no click at all; the queue must give the press to the first frame and the
        // release to the second.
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
        // Four events take four frames (down, up, down, up) and the fifth is quiet.
        Assert.Equal(new[] { true, false, true, false, false }, seen.Select(s => s.Down));
        Assert.Equal(new[] { false, true, false, true, false }, seen.Select(s => s.Up));
        // The pointer already stands at (50, 60) when the first frame runs, so this holds only if
        // each press carries the place where it happened.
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
        // Nothing is queued now, only a move with the button held, so the next frame must read the
        // new position with no down or up edge.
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
        // The press and the release take a frame each, so a single step would leave the button
        // pressed but not yet clicked.
        _host.StepFrames(2);
        Assert.Equal(1, clicks);
    }

    /// <summary>A focused one-line field with the given text, laid out on a fresh screen.</summary>
    private InputField FocusedField(string text)
    {
        var root = UILayoutLoader.FromText("""
            <Node name="Root" anchor="stretch"><Canvas/>
              <Node name="inp" size="400,60" pos="0,0"><Image/><InputField text="Text"/><Node name="Text" anchor="stretch"><Text/></Node></Node>
            </Node>
            """)!;
        _host.StepFrames(1);
        var field = root.transform.Find("inp")!.gameObject.GetComponent<InputField>()!;
        field.SetTextWithoutNotify(text);
        _input.PointerPosition = root.transform.Find("inp")!.gameObject.GetComponent<RectTransform>()!.ScreenCenter();
        _input.PointerDown = true;
        _input.PointerDown = false;
        _host.StepFrames(2);
        Assert.True(field.isFocused);
        return field;
    }

    /// <summary>
    /// Each row holds a label, the starting text, the burst and the text expected afterwards. Edits
    /// work from the end: sixteen letters less twelve Backspaces leave "abcd", and "xy" loses its y
    /// before c and d arrive, giving "xcd". In the last row three downs remove only two letters
    /// from "abc", because a second down without a release between is no new press.
    /// </summary>
    public static TheoryData<string, string, Action<ScriptedInput>, string> KeyBursts() => new()
    {
        // Twelve taps that all arrived while one slow frame was drawn.
        { "12 Backspaces in one frame", "abcdefghijklmnop", i => { for (int k = 0; k < 12; k++) { i.SendKey(KeyCode.Backspace, true); i.SendKey(KeyCode.Backspace, false); } }, "abcd" },
        { "letters then Backspace", "", i => { i.SendKey(KeyCode.A, true); i.SendText("a"); i.SendKey(KeyCode.A, false); i.SendKey(KeyCode.B, true); i.SendText("b"); i.SendKey(KeyCode.B, false); i.SendKey(KeyCode.Backspace, true); i.SendKey(KeyCode.Backspace, false); }, "a" },
        { "Backspace then letters", "xy", i => { i.SendKey(KeyCode.Backspace, true); i.SendKey(KeyCode.Backspace, false); i.SendText("c"); i.SendText("d"); }, "xcd" },
        { "a held key's release and new press", "abc", i => { i.SendKey(KeyCode.Backspace, true); i.SendKey(KeyCode.Backspace, true); i.SendKey(KeyCode.Backspace, false); i.SendKey(KeyCode.Backspace, true); i.SendKey(KeyCode.Backspace, false); }, "a" },
    };

    [Theory]
    [MemberData(nameof(KeyBursts))]
    public void Key_presses_faster_than_the_frames_all_reach_a_text_field_in_order(string @case, string start, Action<ScriptedInput> burst, string expected)
    {
        var field = FocusedField(start);
        burst(_input);
        // Twelve taps are twenty-four key events, so forty frames are enough even when each event
        // takes a frame of its own.
        _host.StepFrames(40);
        Assert.True(expected == field.text, $"{@case}: '{field.text}'");
    }

    [Fact]
    public void Each_queued_press_is_one_key_down_edge_and_the_key_reads_held_for_its_frame()
    {
        _host.StepFrames(1);
        for (int k = 0; k < 3; k++) { _input.SendKey(KeyCode.Escape, true); _input.SendKey(KeyCode.Escape, false); }
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Three taps make six events; eight frames leave room for all of them at one per frame.
        for (int i = 0; i < 8; i++)
        {
            _host.StepFrames(1);
            seen.Add((Engine.Input.Input.GetKeyDown(KeyCode.Escape), Engine.Input.Input.GetKey(KeyCode.Escape), Engine.Input.Input.GetKeyUp(KeyCode.Escape)));
        }
        Assert.Equal(3, seen.Count(s => s.Down));
        Assert.Equal(3, seen.Count(s => s.Up));
        // If a press and its release were applied in the same frame, the down edge would show
        // while the key already read as up.
        Assert.All(seen.Where(s => s.Down), s => Assert.True(s.Held));
    }
}
