/*
 * Drives toggles, a slider, an input field and a button through a headless host, the way a player
 * would. The constructor resets the shared scene and UI state and attaches the UI to a new host;
 * Build then loads the layout. Tests set the pointer, typed text or keys on the scripted input and
 * step frames, since input takes effect when a frame runs. The tests of broken layouts and text
 * layout call their classes directly, and the tween test uses frames just to pass time.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally.Engine.Tests.UI;

public class ControlTests : IDisposable
{
    private readonly GameHost _host;
    private readonly ScriptedInput _input;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each. The resets come first so that
    /// the host starts without objects or UI left by an earlier test, and Attach needs the finished
    /// host.
    /// </summary>
    public ControlTests()
    {
        SceneWorld.Reset();
        UISystem.Reset();
        _host = new GameHost(new HostOptions { Headless = true });
        // The cast holds because the host was made with Headless = true.
        _input = ((HeadlessWindow)_host.Window).Scripted;
        UISystem.Attach(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The inner images turn raycasts off so that a press goes to the control around them. Tests
    /// rely on the numbers here: the slider's 0 to 10 in whole steps, the text limit of 8, and
    /// tog_A starting on while tog_B starts off.
    /// </summary>
    private const string Layout = """
        <Node name="Root" anchor="stretch"><Canvas/>
          <Node name="tog_A" size="80,80" pos="-200,300"><Image/><Toggle on="true" check="Check"/><Node name="Check"><Image raycast="false"/></Node></Node>
          <Node name="tog_B" size="80,80" pos="0,300"><Image/><Toggle check="Check"/><Node name="Check"><Image raycast="false"/></Node></Node>
          <Node name="sld" size="400,40" pos="0,0"><Image/><Slider min="0" max="10" whole="true" fillRect="Fill"/><Node name="Fill" anchor="stretch"><Image raycast="false"/></Node></Node>
          <Node name="inp" size="400,60" pos="0,-300"><Image/><InputField text="Text" placeholder="Hint" limit="8"/>
            <Node name="Text" anchor="stretch"><Text/></Node><Node name="Hint" anchor="stretch"><Text>Nickname</Text></Node></Node>
        </Node>
        """;

    /// <summary>
    /// The frame lets the new controls be set up before a test presses or measures them. A layout
    /// that fails to load gives null and ends the test here.
    /// </summary>
    private Transform Build() { var root = UILayoutLoader.FromText(Layout)!; _host.StepFrames(1); return root.transform; }

    /// <summary>
    /// Press and release each get a frame; set within one frame, the press would be gone before the
    /// UI looked. The pointer ends up, so the next Tap is a new press.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        _input.PointerPosition = screen; _input.PointerDown = true; _host.StepFrames(1);
        _input.PointerDown = false; _host.StepFrames(1);
    }

    /// <summary>
    /// u is the place across the control's width: 0 is the left edge, 1 the right. On the 400 wide
    /// slider, 0.05 lies 20 units from the left.
    /// </summary>
    private static Vector2 At(Transform t, float u = 0.5f) { var rt = t.gameObject.GetComponent<RectTransform>()!; return rt.LocalToScreen(new Vector2(rt.rect.xMin + rt.rect.width * u, 0f)); }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_each_change()
    {
        var root = Build();
        var a = root.Find("tog_A")!.gameObject.GetComponent<Toggle>()!;
        var b = root.Find("tog_B")!.gameObject.GetComponent<Toggle>()!;
        var group = root.gameObject.AddComponent<ToggleGroup>();
        // Registered before the listeners are added, so anything the group does on joining stays
        // out of the list of changes.
        group.Register(a); group.Register(b);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("A" + v));
        b.onValueChanged.AddListener(v => changes.Add("B" + v));
        Tap(At(root.Find("tog_B")!));
        Assert.Equal(new[] { "AFalse", "BTrue" }, changes); // the group turns the other off first
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The check mark's node is switched on and off together with its toggle.
        Assert.Equal((false, true), (a.graphic!.activeSelf, b.graphic!.activeSelf));
        Tap(At(root.Find("tog_B")!)); // the only one on stays on
        Assert.True(b.isOn);
    }

    /// <summary>
    /// On a range of 10, 0.52 is 5.2 and goes to 5, and 0.97 is 9.7 and goes to 10. 0.05 is 0.5,
    /// halfway between two steps, and is expected to give 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.52f, 5f)]
    [InlineData(0.97f, 10f)]
    public void A_slider_takes_the_pressed_place_in_whole_steps(float at, float value)
    {
        var root = Build();
        var s = root.Find("sld")!.gameObject.GetComponent<Slider>()!;
        float? reported = null;
        s.onValueChanged.AddListener(v => reported = v);
        Tap(At(root.Find("sld")!, at));
        Assert.Equal(value, s.value);
        // The row that expects 0 doesn't check the event, whether raised or not.
        if (value != 0f) Assert.Equal(value, reported);
        // The fill's right anchor is the value as a share of the range, so 5 of 10 gives 0.5.
        Assert.Equal(value / 10f, s.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void Typing_into_the_focused_input_respects_the_limit_and_enter_ends_the_edit()
    {
        var root = Build();
        var f = root.Find("inp")!.gameObject.GetComponent<InputField>()!;
        var hint = root.Find("inp/Hint")!.gameObject;
        string? ended = null;
        var values = new List<string>();
        f.onValueChanged.AddListener(values.Add);
        f.onEndEdit.AddListener(v => ended = v);
        Assert.True(hint.activeSelf);
        // The text is offered for one frame and then emptied, so that later frames can't type it
        // again.
        _input.TypedText = "abc"; _host.StepFrames(1); _input.TypedText = "";
        Assert.Equal("", f.text); // not focused yet
        Tap(At(root.Find("inp")!));
        Assert.True(f.isFocused);
        // Eleven characters arrive in one frame; the first eight are kept and the rest dropped.
        _input.TypedText = "Bowler12345"; _host.StepFrames(1); _input.TypedText = "";
        Assert.Equal("Bowler12", f.text);
        _input.SetKey(KeyCode.Backspace, true); _host.StepFrames(1); _input.SetKey(KeyCode.Backspace, false);
        Assert.Equal("Bowler1", f.text);
        _input.SetKey(KeyCode.Return, true); _host.StepFrames(1); _input.SetKey(KeyCode.Return, false);
        Assert.Equal("Bowler1", ended);
        Assert.False(f.isFocused);
        // The hint stays hidden after focus is lost, because the field now holds text.
        Assert.False(hint.activeSelf);
        // One report for the whole typed chunk and one for the backspace; the dropped characters
        // and Return add none.
        Assert.Equal(new[] { "Bowler12", "Bowler1" }, values);
        Assert.Equal("Bowler1", root.Find("inp/Text")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_button_shows_its_disabled_sprite_takes_no_press_and_swaps_back()
    {
        // The pixels don't matter, as the checks compare which sprite object is shown.
        var normal = new Sprite("n", 1, 1, new byte[4]);
        var off = new Sprite("off", 1, 1, new byte[4]);
        var root = Build();
        var go = root.Find("tog_A")!.gameObject; // any pressable box will do: give it a button
        GameObject.Destroy(go.GetComponent<Toggle>());
        var img = go.GetComponent<Image>()!;
        // Set before the button is disabled, because this is the sprite that must come back when
        // it is enabled again.
        img.sprite = normal;
        var b = go.AddComponent<Button>();
        b.transition = SelectionTransition.SpriteSwap;
        b.disabledSprite = off;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The swap happens in the setter: the sprite is checked without a frame in between.
        b.interactable = false;
        Assert.Same(off, img.sprite);
        Tap(At(go.transform));
        Assert.Equal(0, clicks);
        b.interactable = true;
        Assert.Same(normal, img.sprite);
        Tap(At(go.transform));
        Assert.Equal(1, clicks);
        b.onClick.RemoveAllListeners();
        Tap(At(go.transform));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tween_eases_to_its_end_calls_back_once_and_a_new_one_replaces_it()
    {
        var root = Build();
        var rt = root.Find("sld")!.gameObject.GetComponent<RectTransform>()!;
        int done = 0;
        UITween.Move(rt, Vector2.Zero, new Vector2(100, 0), 0.5f, Ease.Linear, () => done++);
        _host.StepFrames(5); // 5/30 s of 0.5 s
        // 5/30 s is a third of 0.5 s, so a linear move has covered a third of 100.
        Assert.Equal(100f / 3f, rt.anchoredPosition.X, 1);
        // Starts from where the first tween had got to. The callbacks add 1 and 10, so a total of
        // 10 shows that the second ran once and the first not at all.
        UITween.Move(rt, rt.anchoredPosition, new Vector2(0, 50), 0.2f, Ease.OutQuad, () => done += 10);
        // Ten frames are 0.33 s, past the 0.2 s length, and the end position must be exact.
        _host.StepFrames(10);
        Assert.Equal(new Vector2(0, 50), rt.anchoredPosition);
        Assert.Equal(10, done); // the replaced tween never finished
    }

    [Fact]
    public void A_broken_layout_loads_as_none_and_leaves_nothing_behind()
    {
        int before = SceneWorld.Current.AllObjects().Count();
        using var log = new LogCapture();
        // The outer node is sound and the fault is in its child, so a failed load must also take
        // back what it had made for the parent.
        Assert.Null(UILayoutLoader.FromText("""<Node name="A"><Node name="B" size="1,x"/></Node>""", "broken"));
        Assert.Null(UILayoutLoader.FromText("<Node name=", "not xml"));
        // Gives objects waiting to be destroyed a frame to leave before they are counted.
        _host.StepFrames(1);
        Assert.Equal(before, SceneWorld.Current.AllObjects().Count());
        Assert.True(log.Contains("'broken' has a bad value"));
        Assert.True(log.Contains("'not xml' is not a valid layout"));
    }
    [Fact]
    public void A_text_keeps_its_layout_until_something_it_depends_on_changes()
    {
        var go = new GameObject("Label");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(400, 100);
        var t = go.AddComponent<Text>();
        t.text = "Strike and spare";
        t.fontSize = 20f;
        var first = t.BuildLayout();
        // The same object must come back, which shows that nothing was laid out again.
        Assert.Same(first, t.BuildLayout());
        Assert.Single(first.Lines);

        // Each input of the layout: a new layout that shows the change, then kept again.
        t.text = "Strike and spare and gutter ball";
        // 32 characters at size 20 and 0.56 a character, half the factor used below, come to about
        // 358. That fits in 400, so the text is still on one line.
        var longer = t.BuildLayout();
        Assert.NotSame(first, longer);
        Assert.Equal("ball", longer.Lines[^1].Pieces[^1].Text);
        Assert.Same(longer, t.BuildLayout());

        // At 120 wide the same 358 needs at least three lines.
        rt.sizeDelta = new Vector2(120, 100);
        var narrow = t.BuildLayout();
        Assert.True(narrow.Lines.Count > longer.Lines.Count);

        t.color = new Vector4(1f, 0f, 0f, 1f);
        // The colour is stored in the pieces, so a change of colour needs a new layout although no
        // word moves.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), t.BuildLayout().Lines[0].Pieces[0].Color);

        t.fontSize = 10f;
        Assert.Equal(10f, t.BuildLayout().FontSize);

        // A font loaded again measures differently: every word twice as wide here.
        var before = t.BuildLayout();
        // FontMeasure is static: without the restore in the finally block, later tests would
        // measure with the doubled width.
        var saved = UIFont.FontMeasure;
        try
        {
            UIFont.FontMeasure = (s, size) => s.Length * size * 1.12f;
            var remeasured = t.BuildLayout();
            Assert.NotSame(before, remeasured);
            Assert.Equal(before.Lines[0].Pieces[0].Width * 2f, remeasured.Lines[0].Pieces[0].Width, 3);
        }
        finally { UIFont.FontMeasure = saved; }
    }
}
