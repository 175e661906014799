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
    public static float WheelDelta { get; private set; }

    /// <summary>When false, pointer and keys read as idle (a modal overlay or a blocked input state).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Sample()
    {
        s_prevDown = s_down;
        s_prevKeys.Clear();
        foreach (var k in s_keys) s_prevKeys.Add(k);
        s_keys.Clear();
        if (s_source.TryTakePointerChange(out var change))
        {
            s_down = change.Down;
            PointerPosition = change.Position;
        }
        else
        {
            s_down = s_source.PointerDown;
            PointerPosition = s_source.PointerPosition;
        }
        inputString = s_source.TypedText;
        WheelDelta = s_source.WheelDelta;
        foreach (var k in s_allKeys) if (k != KeyCode.None && s_source.IsKeyDown(k)) s_keys.Add(k);
    }

    public static bool GetMouseButtonDown(int button) => Enabled && button == 0 && s_down && !s_prevDown;
    public static bool GetMouseButton(int button) => Enabled && button == 0 && s_down;
    public static bool GetMouseButtonUp(int button) => Enabled && button == 0 && !s_down && s_prevDown;

    public static bool PointerPressed => GetMouseButtonDown(0);
    public static bool PointerHeld => GetMouseButton(0);
    public static bool PointerReleased => GetMouseButtonUp(0);

    public static bool GetKeyDown(KeyCode key) => Enabled && s_keys.Contains(key) && !s_prevKeys.Contains(key);
    public static bool GetKey(KeyCode key) => Enabled && s_keys.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Enabled && !s_keys.Contains(key) && s_prevKeys.Contains(key);

    public static void Reset()
    {
        s_source = new ScriptedInput();
        s_down = s_prevDown = false;
        s_keys.Clear(); s_prevKeys.Clear();
        PointerPosition = Vector2.Zero;
        inputString = "";
        Enabled = true;
    }
}
