using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>
/// An animation controller for an interface object: boolean parameters pick clips by name ("show", "hide"),
/// an "idle" clip plays when nothing else does. Clips animate the object's scale, alpha (through a canvas
/// group), z turn and position offset, and raise their events on the components of the object.
/// </summary>
public sealed class UIAnimator : Component
{
    private readonly Dictionary<string, UIAnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private UIAnimationClip? _playing;
    private float _time;
    private bool _baseTaken;
    private Vector3 _baseScale;
    private Vector2 _baseOffset;
    private Quaternion _baseRotation;

    public IReadOnlyDictionary<string, UIAnimationClip> Clips => _clips;
    public string? CurrentState => _playing?.name;
    public float CurrentTime => _time;
    /// <summary>Runs on unscaled time (pop-ups keep moving while the match is paused).</summary>
    public bool unscaledTime { get; set; } = true;

    public void AddClip(UIAnimationClip clip) => _clips[clip.name] = clip;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets a parameter; true starts the clip of that name from its beginning and clears the other parameters.</summary>
    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (!value) return;
        foreach (var k in _bools.Keys.ToArray()) if (k != name) _bools[k] = false;
        if (_clips.TryGetValue(name, out var clip)) Play(clip);
    }

    /// <summary>Starts a clip by name from its beginning.</summary>
    public void Play(string clipName)
    {
        if (_clips.TryGetValue(clipName, out var clip)) Play(clip);
    }

    private void Play(UIAnimationClip clip)
    {
        TakeBase();
        _playing = clip;
        _time = 0f;
        Apply(0f);
    }

    /// <summary>Restarts whatever plays (or the idle clip) from its beginning.</summary>
    public void Rebind()
    {
        var c = _playing ?? (_clips.TryGetValue("idle", out var idle) ? idle : null);
        if (c != null) Play(c);
    }

    public override void OnEnable()
    {
        if (_playing == null && _clips.TryGetValue("idle", out var idle)) Play(idle);
    }

    private void TakeBase()
    {
        if (_baseTaken) return;
        _baseTaken = true;
        _baseScale = transform.localScale;
        _baseRotation = transform.localRotation;
        _baseOffset = gameObject.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
    }

    public override void Update()
    {
        if (_playing == null) return;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt);
    }

    /// <summary>Advances the playing clip, raising each event whose time is passed.</summary>
    public void Step(float dt)
    {
        var clip = _playing;
        if (clip == null) return;
        float before = _time;
        _time += dt;
        float end = MathF.Min(_time, clip.length);
        Apply(clip.loop ? _time % MathF.Max(clip.length, 1e-4f) : end);
        foreach (var ev in clip.Events)
        {
            bool first = before == 0f ? ev.Time >= 0f : ev.Time > before;
            if (first && ev.Time <= _time) Raise(ev);
            if (_playing != clip) return; // an event started another clip or removed the object
        }
        if (_time >= clip.length)
        {
            if (clip.loop) _time %= MathF.Max(clip.length, 1e-4f);
            else if (clip.name != "idle" && _clips.TryGetValue("idle", out var idle)) Play(idle);
            else _playing = null;
        }
    }

    private void Raise(UIAnimationClip.Event ev)
    {
        foreach (var c in gameObject.Components.ToArray())
            if (c.IsAlive && c is IAnimationEventReceiver r)
            {
                try { r.OnAnimationEvent(ev.Function, ev.Parameter); }
                catch (Exception ex) { Log.Error($"UIAnimator event {ev.Function} - {ex}"); }
            }
    }

    private void Apply(float t)
    {
        var clip = _playing;
        if (clip == null || !gameObject.IsAlive) return;
        float? s = clip.Sample(t, k => k.Scale);
        float? sx = clip.Sample(t, k => k.ScaleX), sy = clip.Sample(t, k => k.ScaleY);
        if (s != null || sx != null || sy != null)
        {
            float u = s ?? 1f;
            transform.localScale = new Vector3(_baseScale.X * u * (sx ?? 1f), _baseScale.Y * u * (sy ?? 1f), _baseScale.Z);
        }
        float? a = clip.Sample(t, k => k.Alpha);
        if (a != null)
        {
            var g = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            g.alpha = Math.Clamp(a.Value, 0f, 1f);
        }
        float? r = clip.Sample(t, k => k.Rotation);
        if (r != null) transform.localRotation = _baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Value * MathF.PI / 180f);
        Vector2? o = clip.SampleOffset(t);
        var rt = gameObject.GetComponent<RectTransform>();
        if (o != null && rt != null) rt.anchoredPosition = _baseOffset + o.Value;
    }
}
