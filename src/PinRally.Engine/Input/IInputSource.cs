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

    /// <summary>
    /// The moment this frame's input was taken, on the clock the changes are stamped with: the window's frame start
    /// (a scripted source keeps a clock of its own).
    /// </summary>
    double FrameStartTime => InputClock.Now;

    /// <summary>
    /// True when keys and typed text come as changes in order (<see cref="TryTakeKeyChange"/>), so quick presses
    /// between two frames all count; false when they are read as they stand (<see cref="IsKeyDown"/>,
    /// <see cref="TypedText"/>).
    /// </summary>
    bool QueuesKeys => false;

    /// <summary>The oldest key change or typed text not yet handed out; false when none waits.</summary>
    bool TryTakeKeyChange(out KeyChange change)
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
        set => SetPointerDown(value, double.NaN);
    }

    /// <summary>
    /// A script's own clock for stamping changes (<see cref="IInputSource.FrameStartTime"/>): it stands still unless
    /// a test moves it, so a scripted change's moment is what the test says.
    /// </summary>
    public double Clock { get; set; }

    public double FrameStartTime => Clock;

    /// <summary>A press or release that happened <paramref name="secondsBeforeFrame"/> before the next frame starts.</summary>
    public void SetPointerDown(bool down, float secondsBeforeFrame) => SetPointerDown(down, Clock - secondsBeforeFrame);

    private void SetPointerDown(bool value, double time)
    {
        if (value == _down) return;
        _down = value;
        var change = new PointerChange(value, _position, time);
        _changes.Enqueue(change);
        _lastQueued = change;
    }

    public string TypedText { get; set; } = "";
    public float WheelDelta { get; set; }
    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);
    public void SetKey(KeyCode key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }

    private readonly Queue<KeyChange> _keyChanges = new();

    /// <summary>Once a script sends key changes, keys are read from them (as a real window delivers them).</summary>
    public bool QueuesKeys { get; private set; }

    /// <summary>Queues a press or release as a window delivers it; from then on keys are read in order.</summary>
    public void SendKey(KeyCode key, bool down)
    {
        QueuesKeys = true;
        _keyChanges.Enqueue(new KeyChange(key, down));
    }

    /// <summary>Queues typed text as a window delivers it.</summary>
    public void SendText(string text)
    {
        QueuesKeys = true;
        _keyChanges.Enqueue(KeyChange.Typed(text));
    }

    public bool TryTakeKeyChange(out KeyChange change) => _keyChanges.TryDequeue(out change);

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
