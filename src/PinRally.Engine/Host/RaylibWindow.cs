using System.Numerics;
using PinRally.Engine.Input;
using Raylib_cs;

namespace PinRally.Engine.Host;

/// <summary>
/// A real window through raylib: portrait like the phone, resizable, Escape never closes it. The window keeps
/// its own frame pace and reads the window's events every millisecond or so while it waits for the next frame
/// (and once more between the game's steps and its drawing), so each press and release is seen and queued in
/// order even when a click is shorter than a frame. Where it can, it also hears each mouse-button and key event
/// and each typed character as it comes, so a press and release delivered together (a click with no hold, quick
/// key taps while a slow frame is drawn) still count as two, in the order they were made.
/// </summary>
public sealed class RaylibWindow : IGameWindow, IInputSource
{
    private static readonly Dictionary<KeyCode, KeyboardKey> s_keyMap = BuildKeyMap();
    private static readonly Dictionary<int, KeyCode> s_keyBack = s_keyMap.ToDictionary(p => (int)p.Value, p => p.Key);
    private float _wheel;
    private float _wheelSince;
    private readonly Queue<PointerChange> _changes = new();
    private bool _lastDown;
    private double _frameStart, _frameTime = 1.0 / 30.0;
    private readonly bool _paced;
    private readonly bool _buttonsHeard;
    private readonly bool _keysHeard;
    private readonly Queue<KeyChange> _keyChanges = new();
    private readonly HashSet<KeyCode> _keysDown = new();

    public RaylibWindow(int width, int height, string title, bool paced = true)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenWindow(width, height, title);
        GraphicsLibraryPin.HoldLoaded();
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here (EndFrame), not inside raylib, so the wait can keep reading input.
        Raylib.SetTargetFPS(0);
        _paced = paced;
        _frameStart = InputClock.Now;
        _wantWidth = width;
        _wantHeight = height;
        FitToMonitor(place: true);
        _buttonsHeard = GlfwInputHook.TryInstall(OnButton, OnKey, OnChar, out var why);
        _keysHeard = _buttonsHeard && GlfwInputHook.KeysInstalled;
        if (!_buttonsHeard) Core.Log.Warning("Input: mouse buttons and keys read per poll only (" + why + ")");
        else if (!_keysHeard) Core.Log.Warning("Input: keys read per poll only");
    }

    /// <summary>How many times a window's start is tried before the start fails.</summary>
    private const int OpenAttempts = 10;

    /// <summary>
    /// Opens raylib's window. A busy X server can refuse a new connection for a moment (it had not yet let go of a
    /// closed window's); raylib then goes on without a window, and its frames would wait for a clock that never
    /// moves. A start that did not open a window is tried again after a short wait, a few times, before it fails
    /// with a clear error. (Xlib is not called from here: its first call in the process must be the window
    /// layer's own.)
    /// </summary>
    private static void OpenWindow(int width, int height, string title)
    {
        for (int attempt = 1; ; attempt++)
        {
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) return;
            if (attempt == OpenAttempts) throw new InvalidOperationException("the window could not be opened (raylib's window layer did not start)");
            Core.Log.Warning($"Window - the window layer did not start (try {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(300);
        }
    }

    private readonly int _wantWidth, _wantHeight;
    private int _monitor = -1;
    private int _framesSinceFit;

    /// <summary>
    /// Sizes the window to the monitor it is on (see <see cref="WindowFit"/>): at start, placed in the middle of the
    /// work area; when it has been moved to another monitor, sized for that one and kept inside it.
    /// </summary>
    private void FitToMonitor(bool place)
    {
        _monitor = Raylib.GetCurrentMonitor();
        var area = WindowFit.WorkArea(_monitor);
        if (area.Width <= 0 || area.Height <= 0) return;
        var (w, h) = WindowFit.Portrait(_wantWidth, _wantHeight, area.Width, area.Height);
        bool resized = w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight();
        if (resized) Raylib.SetWindowSize(w, h);
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y;
        if (place)
        {
            x = area.X + (area.Width - w) / 2;
            y = area.Y + WindowFit.TitleBar + Math.Max(0, (area.Height - WindowFit.TitleBar - WindowFit.Border - h) / 2);
        }
        else
        {
            x = Math.Clamp(x, area.X + WindowFit.Border, Math.Max(area.X + WindowFit.Border, area.X + area.Width - WindowFit.Border - w));
            y = Math.Clamp(y, area.Y + WindowFit.TitleBar, Math.Max(area.Y + WindowFit.TitleBar, area.Y + area.Height - WindowFit.Border - h));
        }
        if (x != (int)at.X || y != (int)at.Y) Raylib.SetWindowPosition(x, y);
        if (resized || place)
            Core.Log.Info($"Window - {w}x{h} on monitor {_monitor} (work area {area.Width}x{area.Height} at {area.X},{area.Y})");
    }

    /// <summary>A key press or release as it arrives (window-system key codes are raylib's).</summary>
    private void OnKey(int key, bool down)
    {
        if (!s_keyBack.TryGetValue(key, out var code)) return;
        if (down) _keysDown.Add(code); else _keysDown.Remove(code);
        _keyChanges.Enqueue(new KeyChange(code, down));
    }

    private void OnChar(int codepoint)
    {
        if (codepoint is <= 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) return;
        _keyChanges.Enqueue(KeyChange.Typed(char.ConvertFromUtf32(codepoint)));
    }

    /// <summary>A left-button press or release as it arrives, before raylib folds it into its state.</summary>
    private void OnButton(int button, bool down)
    {
        if (button != (int)MouseButton.Left || down == _lastDown) return;
        _lastDown = down;
        _changes.Enqueue(new PointerChange(down, Raylib.GetMousePosition(), Stamp));
    }

    public bool IsHeadless => false;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    // Raylib clears its close flag at every event poll, and the window is polled many times a frame: the
    // press of the close button is kept here until the host takes it.
    private bool _closeAsked;

    public bool TakeCloseRequest()
    {
        bool asked = _closeAsked;
        _closeAsked = false;
        return asked;
    }
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public IInputSource Input => this;
    public float FrameTime => (float)_frameTime;

    public Vector2 PointerPosition => LivePointerPosition();
    public bool PointerDown => LivePointerDown();
    /// <summary>Down now, or went down at some point since the last frame (a key tap shorter than a frame).</summary>
    public bool IsKeyDown(KeyCode key) => _keysDown.Contains(key);
    /// <summary>Unused: typed text comes in order through <see cref="TryTakeKeyChange"/>.</summary>
    public string TypedText => "";
    public float WheelDelta => _wheel;

    public bool TryTakePointerChange(out PointerChange change) => _changes.TryDequeue(out change);
    /// <summary>Changes are stamped on the same clock the frames are measured by.</summary>
    public double FrameStartTime => _frameStart;

    /// <summary>
    /// The moment of a change now; none for unpaced frames, which count 1/30 s each whatever the clock says, so a
    /// moment between two of them means nothing.
    /// </summary>
    private double Stamp => _paced ? InputClock.Now : double.NaN;
    public bool QueuesKeys => true;
    public bool TryTakeKeyChange(out KeyChange change) => _keyChanges.TryDequeue(out change);

    private static Vector2 LivePointerPosition() => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
    private static bool LivePointerDown() => Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;

    /// <summary>Reads the window's pending events now and keeps what they changed.</summary>
    public void PumpInput()
    {
        Raylib.PollInputEvents();
        Record();
    }

    /// <summary>
    /// Keeps what the last event poll brought: a pointer press or release joins the queue with its place; typed
    /// letters, wheel turns and key presses are gathered for the next frame (each poll clears raylib's own).
    /// </summary>
    private void Record()
    {
        if (Raylib.WindowShouldClose()) _closeAsked = true;
        bool down = LivePointerDown();
        if (!_buttonsHeard && down != _lastDown)
        {
            _lastDown = down;
            _changes.Enqueue(new PointerChange(down, LivePointerPosition(), Stamp));
        }
        _wheelSince += Raylib.GetMouseWheelMove();
        if (_keysHeard)
        {
            // The handlers queued this poll's keys and letters already; raylib's own queues are spent here.
            while (Raylib.GetCharPressed() != 0) { }
            while (Raylib.GetKeyPressed() != 0) { }
            return;
        }
        // Without the handlers, a poll's presses come first, then its letters, then the releases it ended with.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!s_keyBack.TryGetValue(k, out var key)) continue;
            if (_keysDown.Contains(key)) _keyChanges.Enqueue(new KeyChange(key, false));
            _keysDown.Add(key);
            _keyChanges.Enqueue(new KeyChange(key, true));
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) OnChar(c);
        foreach (var key in _keysDown.ToArray())
        {
            if (Raylib.IsKeyDown(s_keyMap[key])) continue;
            _keysDown.Remove(key);
            _keyChanges.Enqueue(new KeyChange(key, false));
        }
    }

    public void BeginFrame()
    {
        // Moved to another monitor: fitted to that one (looked at twice a second).
        if (++_framesSinceFit >= 15)
        {
            _framesSinceFit = 0;
            if (Raylib.GetCurrentMonitor() != _monitor) FitToMonitor(place: false);
        }
        double now = InputClock.Now;
        _frameTime = now - _frameStart;
        _frameStart = now;
        _wheel = _wheelSince;
        _wheelSince = 0f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
    }

    public void EndFrame(string? screenshotPath)
    {
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(screenshotPath))!);
            Raylib.ExportImage(img, screenshotPath);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing(); // swaps and reads the window's events
        Record();
        // Wait out the rest of the frame, reading input as it comes.
        double target = _paced && Application.targetFrameRate > 0 ? 1.0 / Application.targetFrameRate : 0.0;
        while (InputClock.Now - _frameStart < target - 0.0005)
        {
            double left = target - (InputClock.Now - _frameStart);
            if (left > 0.002) Thread.Sleep(1);
            else Thread.SpinWait(200);
            PumpInput();
        }
    }

    public void Dispose()
    {
        GlfwInputHook.Forget();
        Raylib.CloseWindow();
    }

    private static Dictionary<KeyCode, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Escape] = KeyboardKey.Escape, [KeyCode.Return] = KeyboardKey.Enter, [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
            [KeyCode.Space] = KeyboardKey.Space, [KeyCode.Backspace] = KeyboardKey.Backspace, [KeyCode.Tab] = KeyboardKey.Tab,
            [KeyCode.Delete] = KeyboardKey.Delete, [KeyCode.LeftArrow] = KeyboardKey.Left, [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.UpArrow] = KeyboardKey.Up, [KeyCode.DownArrow] = KeyboardKey.Down, [KeyCode.Home] = KeyboardKey.Home,
            [KeyCode.End] = KeyboardKey.End, [KeyCode.LeftShift] = KeyboardKey.LeftShift, [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl, [KeyCode.RightControl] = KeyboardKey.RightControl,
        };
        for (int i = 0; i <= 9; i++) map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 26; i++) map[KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 12; i++) map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }
}
