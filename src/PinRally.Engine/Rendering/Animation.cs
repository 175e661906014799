using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Plays named clips on its object: play one at once, cross-fade to one over a time, or queue one behind
/// those playing. Raises the clips' events as their times pass.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, float Fade)> _queued = new();

    /// <summary>The clip played when the object wakes, if any.</summary>
    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; } = true;

    public AnimationState? this[string name] => _states.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<AnimationState> States => _states.Values;

    public void AddClip(AnimationClip c, string name)
    {
        _states[name] = new AnimationState(name, c);
        clip ??= c;
    }

    public int GetClipCount() => _states.Count;

    public bool isPlaying => _states.Values.Any(s => s.enabled);

    public bool IsPlaying(string name) => _states.TryGetValue(name, out var s) && s.enabled;

    public override void Start()
    {
        if (playAutomatically && clip != null && !isPlaying) Play(clip.name);
    }

    public bool Play() => clip != null && Play(clip.name);

    /// <summary>Starts the clip from its beginning and stops the others.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var st)) return false;
        foreach (var s in _states.Values) { s.enabled = false; s.weight = 0f; }
        _queued.Clear();
        st.enabled = true; st.time = 0f; st.weight = 1f; st.FadeRate = 0f; st.FadeTarget = 1f;
        st.clip.Sample(gameObject, 0f);
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_states.TryGetValue(name, out var st)) return;
        if (fadeLength <= 0f) { Play(name); return; }
        foreach (var s in _states.Values)
        {
            if (s == st) continue;
            s.FadeTarget = 0f; s.FadeRate = 1f / fadeLength;
        }
        if (!st.enabled) { st.enabled = true; st.time = 0f; st.weight = 0f; }
        st.FadeTarget = 1f; st.FadeRate = 1f / fadeLength;
    }

    /// <summary>Cross-fades to the clip once the ones playing now have finished.</summary>
    public void CrossFadeQueued(string name, float fadeLength = 0.3f)
    {
        if (!_states.ContainsKey(name)) return;
        if (!isPlaying) { CrossFade(name, fadeLength); return; }
        _queued.Enqueue((name, fadeLength));
    }

    public void Stop()
    {
        foreach (var s in _states.Values) { s.enabled = false; s.weight = 0f; }
        _queued.Clear();
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s)) { s.enabled = false; s.weight = 0f; }
    }

    /// <summary>Moves the clips on by a time step (the frame step calls it; tests may too).</summary>
    public void Advance(float dt)
    {
        bool anyLeft = false;
        foreach (var s in _states.Values)
        {
            if (!s.enabled) continue;
            float before = s.time;
            s.time += dt * s.speed;
            if (s.FadeRate > 0f)
            {
                s.weight = s.weight < s.FadeTarget ? MathF.Min(s.FadeTarget, s.weight + s.FadeRate * dt) : MathF.Max(s.FadeTarget, s.weight - s.FadeRate * dt);
                if (s.weight == s.FadeTarget) s.FadeRate = 0f;
            }
            float len = s.clip.length;
            bool loops = s.wrapMode is WrapMode.Loop or WrapMode.PingPong || (s.wrapMode == WrapMode.Default && s.clip.isLooping);
            if (loops && len > 0f)
            {
                s.clip.FireEvents(gameObject, before % len, MathF.Min(s.time, before - before % len + len));
                if (s.time >= before - before % len + len) s.clip.FireEvents(gameObject, -1e-6f, s.time % len);
                s.clip.Sample(gameObject, s.time % len, s.weight);
            }
            else
            {
                s.clip.FireEvents(gameObject, before, MathF.Min(s.time, len));
                s.clip.Sample(gameObject, MathF.Min(s.time, len), s.weight);
                // A clamped clip holds its last pose and keeps playing until it is stopped.
                if (s.time >= len && s.wrapMode != WrapMode.ClampForever) { s.enabled = false; continue; }
            }
            if (s.weight <= 0f && s.FadeTarget <= 0f) { s.enabled = false; continue; }
            anyLeft = true;
        }
        if (!anyLeft && _queued.Count > 0)
        {
            var (n, f) = _queued.Dequeue();
            CrossFade(n, f);
        }
    }

    public override void Update() => Advance(Time.deltaTime);
}
