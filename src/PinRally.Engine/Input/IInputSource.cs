using System.Numerics;

namespace PinRally.Engine.Input;

/// <summary>What the host reads each frame from the window (or a script in tests).</summary>
public interface IInputSource
{
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }
    /// <summary>Primary button or first touch is down.</summary>
    bool PointerDown { get; }
    bool IsKeyDown(KeyCode key);
    /// <summary>Characters typed since the last frame.</summary>
    string TypedText { get; }
    float WheelDelta { get; }
}

/// <summary>An input source driven by code: tests, the headless host and scripted runs.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public string TypedText { get; set; } = "";
    public float WheelDelta { get; set; }
    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);
    public void SetKey(KeyCode key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }
}
