/*
 * Keeps one current clip state and, during a cross-fade, the one before it. Play and CrossFade
 * replace these states, and Update passes the frame time to Advance, which moves them on through
 * Tick. Tick fires the events passed, then poses the object. A controller has to be assigned
 * first, since state names are looked up in it and unknown ones are ignored.
 */
using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>
/// A small state machine of clips: plays its controller's default state, switches state at once or with
/// a cross-fade, runs at a speed, and raises the clips' events. Disabled, it holds its pose.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimationState? _current;
    private AnimationState? _previous;
    private float _fade, _fadeLength;

    public float speed { get; set; } = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Both states are dropped before the default one starts, so a null controller leaves
            // Advance nothing to play.
            _controller = value;
            _current = _previous = null;
            if (value?.DefaultState != null) Play(value.DefaultState);
        }
    }

    /// <summary>Re-reads the controller (after it was swapped): starts again from its default state.</summary>
    public void Rebind()
    {
        var c = _controller;
        // Assigning the same controller runs the setter, which does the restart.
        runtimeAnimatorController = c;
    }

    public bool HasState(string state) => _controller?.States.ContainsKey(state) ?? false;

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (_controller == null || !_controller.States.TryGetValue(state, out var clip)) return;
        _current = new AnimationState(state, clip) { enabled = true, weight = 1f, time = normalizedTime * clip.length };
        _previous = null;
        // Poses the object at once rather than at the next Advance.
        clip.Sample(gameObject, _current.time);
    }

    public void CrossFade(string state, float duration, int layer = 0)
    {
        if (_controller == null || !_controller.States.TryGetValue(state, out var clip)) return;
        if (duration <= 0f) { Play(state); return; }
        // Only one outgoing state is kept, so a fade begun during another drops the older clip.
        // With nothing playing this is null, and Advance gives the new clip full weight straight
        // away.
        _previous = _current;
        _current = new AnimationState(state, clip) { enabled = true, weight = 0f };
        _fade = 0f; _fadeLength = duration;
    }

    /// <summary>Restarts the current state from its beginning.</summary>
    public void Restart()
    {
        if (_current != null) Play(_current.name);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        _current == null ? new AnimatorStateInfo("", 0f, 0f, false)
            : new AnimatorStateInfo(_current.name, _current.normalizedTime, _current.length, _current.clip.isLooping);

    /// <summary>The clips playing in the current state (one per state here).</summary>
    public AnimationClip[] GetCurrentAnimatorClipInfo(int layer = 0) => _current == null ? Array.Empty<AnimationClip>() : new[] { _current.clip };

    public void Advance(float dt)
    {
        if (_current == null) return;
        float step = dt * speed;
        if (_previous != null)
        {
            // The fade counts unscaled time; speed affects only the clips.
            _fade += dt;
            float w = _fadeLength <= 0f ? 1f : Math.Clamp(_fade / _fadeLength, 0f, 1f);
            // The outgoing clip is posed first at full weight, because Sample blends from the pose
            // already there; the incoming one then moves it by w.
            Tick(_previous, step, 1f);
            Tick(_current, step, w);
            if (w >= 1f) _previous = null;
            return;
        }
        Tick(_current, step, 1f);
    }

    private void Tick(AnimationState s, float step, float weight)
    {
        float before = s.time;
        s.time += step;
        float len = s.clip.length;
        if (s.clip.isLooping && len > 0f)
        {
            float a = before % len, b = a + step;
            s.clip.FireEvents(gameObject, a, MathF.Min(b, len));
            // On a wrap the events are fired in two spans, the second starting just below zero so
            // one at time 0 is heard. With length 2, time 1.9 and step 0.3, they are (1.9, 2] and
            // then up to 0.2.
            if (b > len) s.clip.FireEvents(gameObject, -1e-6f, b - len);
            s.clip.Sample(gameObject, s.time % len, weight);
        }
        else
        {
            s.clip.FireEvents(gameObject, before, MathF.Min(s.time, len));
            s.clip.Sample(gameObject, MathF.Min(s.time, len), weight);
        }
    }

    public override void Update() => Advance(Time.deltaTime);
}
