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

    /// <summary>
    /// The oldest press or release not yet handed out, in the order they happened; false when none waits.
    /// A source that only knows the live state hands out nothing and is read as it stands.
    /// </summary>
    bool TryTakePointerChange(out PointerChange change)
    {
        change = default;
        return false;
    }
}

/// <summary>
/// An input source driven by code: tests, the headless host and scripted runs. Every change of
/// <see cref="PointerDown"/> is kept in order, so a press and a release set between two frames both count.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly Queue<PointerChange> _changes = new();
    private bool _down;
    private Vector2 _position;
    private PointerChange? _lastQueued;

    public Vector2 PointerPosition
    {
        get => _position;
        set
        {
            _position = value;
            // The newest waiting change happens where the pointer was last put before the next change.
            if (_lastQueued is { } last && _changes.Count > 0) ReplaceLast(last with { Position = value });
        }
    }

    public bool PointerDown
    {
        get => _down;
        set
        {
            if (value == _down) return;
            _down = value;
            var change = new PointerChange(value, _position);
            _changes.Enqueue(change);
            _lastQueued = change;
        }
    }

    public string TypedText { get; set; } = "";
    public float WheelDelta { get; set; }
    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);
    public void SetKey(KeyCode key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }

    public bool TryTakePointerChange(out PointerChange change)
    {
        if (_changes.Count == 0) { change = default; return false; }
        change = _changes.Dequeue();
        if (_changes.Count == 0) _lastQueued = null;
        return true;
    }

    private void ReplaceLast(PointerChange replacement)
    {
        int n = _changes.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _changes.Dequeue();
            _changes.Enqueue(i == n - 1 ? replacement : c);
        }
        _lastQueued = replacement;
    }
}
