using System.Numerics;

namespace PinRally.Engine.Input;

/// <summary>
/// One pointer (mouse or first touch) and a few keys, sampled once per frame by the host.
/// Edge queries (went down, went up) are true for exactly the frame of the change. Presses and releases that
/// came faster than the frames are handed out one per frame, in order, each at the place it happened: a click
/// shorter than a frame is a press in one frame and a release in the next, never lost.
/// </summary>
public static class Input
{
    private static IInputSource s_source = new ScriptedInput();
    private static bool s_down, s_prevDown;
    private static readonly HashSet<KeyCode> s_keys = new(), s_prevKeys = new();
    private static readonly KeyCode[] s_allKeys = Enum.GetValues<KeyCode>();

    public static IInputSource Source { get => s_source; set => s_source = value; }

    /// <summary>Window height in pixels, for the bottom-left based <see cref="mousePosition"/>.</summary>
    public static int ScreenHeight { get; set; } = 960;

    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer in screen pixels with the origin at the bottom-left, as touch screens report it.</summary>
    public static Vector3 mousePosition => new(PointerPosition.X, ScreenHeight - PointerPosition.Y, 0f);

    public static string inputString { get; private set; } = "";

    /// <summary>When this frame's input was taken (the frame's start), on <see cref="InputClock"/>.</summary>
    public static double SampledAt { get; private set; }

    /// <summary>
    /// How long before this frame's start the press or release it hands out happened; null when the pointer did not
    /// change this frame or its source can't tell. A judgement of timing (the throw's needle) uses it to take the
    /// release at its own moment, not at the frame that saw it, which at a low frame rate can be a long way on.
    /// </summary>
    public static float? PointerChangeAge { get; private set; }
    public static float WheelDelta { get; private set; }

    /// <summary>When false, pointer and keys read as idle (a modal overlay or a blocked input state).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Sample()
    {
        s_prevDown = s_down;
        s_prevKeys.Clear();
        foreach (var k in s_keys) s_prevKeys.Add(k);
        s_keys.Clear();
        SampledAt = s_source.FrameStartTime;
        PointerChangeAge = null;
        if (s_source.TryTakePointerChange(out var change))
        {
            s_down = change.Down;
            PointerPosition = change.Position;
            if (!double.IsNaN(change.Time)) PointerChangeAge = (float)Math.Max(0.0, SampledAt - change.Time);
        }
        else
        {
            s_down = s_source.PointerDown;
            PointerPosition = s_source.PointerPosition;
        }
        WheelDelta = s_source.WheelDelta;
        s_queued = s_source.QueuesKeys;
        if (s_queued) SampleQueuedKeys();
        else
        {
            inputString = s_source.TypedText;
            foreach (var k in s_allKeys) if (k != KeyCode.None && s_source.IsKeyDown(k)) s_keys.Add(k);
        }
    }

    // Key changes taken from the source and not yet handed out, and the keys down after the last one handed out.
    private static readonly Queue<KeyChange> s_pendingKeys = new();
    private static readonly HashSet<KeyCode> s_held = new(), s_pressedNow = new(), s_releasedNow = new();
    private static bool s_queued;
    private static readonly System.Text.StringBuilder s_typedNow = new();
    /// <summary>A frame that long behind its input drops the oldest changes rather than growing without end.</summary>
    private const int MaxPendingKeys = 512;

    /// <summary>
    /// Hands out the waiting key changes in order, as many as one frame can show: a frame stops before a second
    /// press of the same key, before the release of a key it pressed (so that press is seen held for a frame),
    /// and before text typed after an editing key (Backspace, Return ...), which a text field applies after the
    /// text. The rest waits for the next frames. A press is a key-down edge in its own frame even when the key's
    /// release came in the same frame, so twelve quick Backspaces at a low frame rate are twelve presses in
    /// twelve frames, never a few.
    /// </summary>
    private static void SampleQueuedKeys()
    {
        while (s_source.TryTakeKeyChange(out var c))
        {
            s_pendingKeys.Enqueue(c);
            if (s_pendingKeys.Count > MaxPendingKeys) s_pendingKeys.Dequeue();
        }
        s_pressedNow.Clear();
        s_releasedNow.Clear();
        s_typedNow.Clear();
        bool editKeyPressed = false;
        while (s_pendingKeys.TryPeek(out var c))
        {
            if (c.IsText)
            {
                if (editKeyPressed) break;
                s_typedNow.Append(c.Text);
            }
            else if (c.Down)
            {
                if (s_pressedNow.Contains(c.Key)) break;
                if (s_held.Contains(c.Key)) { s_pendingKeys.Dequeue(); continue; } // down already: a repeat
                s_held.Add(c.Key);
                s_pressedNow.Add(c.Key);
                if (IsEditingKey(c.Key)) editKeyPressed = true;
            }
            else
            {
                if (s_pressedNow.Contains(c.Key)) break;
                if (s_held.Remove(c.Key)) s_releasedNow.Add(c.Key);
            }
            s_pendingKeys.Dequeue();
        }
        inputString = s_typedNow.ToString();
        s_keys.UnionWith(s_held);
    }

    /// <summary>Keys that act on typed text rather than type it.</summary>
    private static bool IsEditingKey(KeyCode key) =>
        !(key is >= KeyCode.A and <= KeyCode.Z or >= KeyCode.Alpha0 and <= KeyCode.Alpha9
            or KeyCode.Space or KeyCode.LeftShift or KeyCode.RightShift);

    public static bool GetMouseButtonDown(int button) => Enabled && button == 0 && s_down && !s_prevDown;
    public static bool GetMouseButton(int button) => Enabled && button == 0 && s_down;
    public static bool GetMouseButtonUp(int button) => Enabled && button == 0 && !s_down && s_prevDown;

    public static bool PointerPressed => GetMouseButtonDown(0);
    public static bool PointerHeld => GetMouseButton(0);
    public static bool PointerReleased => GetMouseButtonUp(0);

    public static bool GetKeyDown(KeyCode key) =>
        Enabled && (s_queued ? s_pressedNow.Contains(key) : s_keys.Contains(key) && !s_prevKeys.Contains(key));
    public static bool GetKey(KeyCode key) => Enabled && s_keys.Contains(key);
    public static bool GetKeyUp(KeyCode key) =>
        Enabled && (s_queued ? s_releasedNow.Contains(key) : !s_keys.Contains(key) && s_prevKeys.Contains(key));

    public static void Reset()
    {
        s_source = new ScriptedInput();
        s_down = s_prevDown = false;
        s_keys.Clear(); s_prevKeys.Clear();
        s_pendingKeys.Clear(); s_held.Clear(); s_pressedNow.Clear(); s_releasedNow.Clear();
        s_queued = false;
        PointerChangeAge = null;
        SampledAt = 0;
        PointerPosition = Vector2.Zero;
        inputString = "";
        Enabled = true;
    }
}
