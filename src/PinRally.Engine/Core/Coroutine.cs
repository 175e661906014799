using System.Collections;

namespace PinRally.Engine.Core;

internal enum CoroutinePhase { Update, EndOfFrame, Fixed }

/// <summary>Base of the wait objects a step routine may yield.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(CoroutinePhase phase);
}

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private float _until = float.NaN;
    public WaitForSeconds(float seconds) { _seconds = seconds; }
    internal override bool KeepWaiting(CoroutinePhase phase)
    {
        if (phase != CoroutinePhase.Update) return true;
        if (float.IsNaN(_until)) { _until = Time.time + _seconds; return true; }
        return Time.time < _until - 1e-6f;
    }
}

/// <summary>Waits a number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private float _until = float.NaN;
    public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }
    internal override bool KeepWaiting(CoroutinePhase phase)
    {
        if (phase != CoroutinePhase.Update) return true;
        if (float.IsNaN(_until)) { _until = Time.realtimeSinceStartup + _seconds; return true; }
        return Time.realtimeSinceStartup < _until - 1e-6f;
    }
}

/// <summary>Resumes after the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(CoroutinePhase phase) => phase != CoroutinePhase.EndOfFrame;
}

/// <summary>Resumes at the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    internal override bool KeepWaiting(CoroutinePhase phase) => phase != CoroutinePhase.Fixed;
}

/// <summary>Waits until the condition is true, checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _cond;
    public WaitUntil(Func<bool> condition) { _cond = condition; }
    internal override bool KeepWaiting(CoroutinePhase phase) => phase != CoroutinePhase.Update || !_cond();
}

/// <summary>Waits while the condition is true, checked once per frame.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _cond;
    public WaitWhile(Func<bool> condition) { _cond = condition; }
    internal override bool KeepWaiting(CoroutinePhase phase) => phase != CoroutinePhase.Update || _cond();
}

/// <summary>
/// A running step routine. Yield null to wait one frame, a <see cref="YieldInstruction"/>, another
/// <see cref="Coroutine"/> to wait for it to end, or an <see cref="IEnumerator"/> to run it nested.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;
    private bool _waitingFrame;
    private int _frameStarted = -1;

    internal Coroutine(Component host, IEnumerator routine)
    {
        Host = host;
        _stack.Push(routine);
    }

    public Component Host { get; }
    public bool IsDone { get; private set; }

    internal void Finish() { IsDone = true; _stack.Clear(); _waiting = null; }

    internal override bool KeepWaiting(CoroutinePhase phase) => !IsDone;

    /// <summary>Advances the routine if what it waits on is over.</summary>
    internal void Step(CoroutinePhase phase)
    {
        if (IsDone) return;
        if (_waitingFrame)
        {
            // "yield return null" resumes on the next frame's update.
            if (phase != CoroutinePhase.Update || Time.frameCount == _frameStarted) return;
            _waitingFrame = false;
        }
        else if (_waiting is YieldInstruction yi)
        {
            if (yi.KeepWaiting(phase)) return;
            _waiting = null;
        }
        while (!IsDone)
        {
            if (_stack.Count == 0) { IsDone = true; return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"Coroutine in {Host.GetType().Name} - {ex}");
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved) { _stack.Pop(); continue; }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    _waitingFrame = true; _frameStarted = Time.frameCount; return;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                case YieldInstruction inst:
                    if (inst == this) { _waitingFrame = true; _frameStarted = Time.frameCount; return; }
                    _waiting = inst;
                    if (inst.KeepWaiting(phase)) return;
                    _waiting = null;
                    continue;
                default:
                    _waitingFrame = true; _frameStarted = Time.frameCount; return;
            }
        }
    }
}
