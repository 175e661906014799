using System.Numerics;
using PinRally.Engine.Input;
using Raylib_cs;

namespace PinRally.Engine.Host;

/// <summary>A real window through raylib: portrait like the phone, resizable, Escape never closes it.</summary>
public sealed class RaylibWindow : IGameWindow, IInputSource
{
    private static readonly Dictionary<KeyCode, KeyboardKey> s_keyMap = BuildKeyMap();
    private string _typed = "";

    public RaylibWindow(int width, int height, string title, bool paced = true)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(paced ? Application.targetFrameRate : 0);
    }

    public bool IsHeadless => false;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IInputSource Input => this;
    public float FrameTime => Raylib.GetFrameTime();

    public Vector2 PointerPosition => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
    public bool PointerDown => Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
    public bool IsKeyDown(KeyCode key) => s_keyMap.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);
    public string TypedText => _typed;
    public float WheelDelta => Raylib.GetMouseWheelMove();

    public void BeginFrame()
    {
        var sb = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(c));
        _typed = sb.ToString();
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
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.CloseWindow();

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
