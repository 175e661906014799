using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>
/// A short interface animation: keys of scale, alpha, z turn and position offset over time (eased between
/// keys) and events raised at given times. A looping clip starts again at its end.
/// </summary>
public sealed class UIAnimationClip
{
    /// <summary>One key; a value left null is not animated by that key.</summary>
    public sealed record Key(float Time, float? Scale = null, float? Alpha = null, float? Rotation = null, Vector2? Offset = null, float? ScaleX = null, float? ScaleY = null);
    public sealed record Event(float Time, string Function, string Parameter);

    public UIAnimationClip(string name, float length, bool loop = false) { this.name = name; this.length = length; this.loop = loop; }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public List<Key> Keys { get; } = new();
    public List<Event> Events { get; } = new();

    public UIAnimationClip AddKey(Key k) { Keys.Add(k); Keys.Sort((a, b) => a.Time.CompareTo(b.Time)); return this; }
    public UIAnimationClip AddEvent(float time, string function, string parameter = "") { Events.Add(new Event(time, function, parameter)); return this; }

    /// <summary>The value of one channel at a time, eased between the two keys around it; null when no key sets it.</summary>
    public float? Sample(float t, Func<Key, float?> channel)
    {
        Key? before = null, after = null;
        foreach (var k in Keys)
        {
            if (channel(k) == null) continue;
            if (k.Time <= t) before = k;
            else { after = k; break; }
        }
        if (before == null && after == null) return null;
        if (before == null) return channel(after!);
        if (after == null) return channel(before);
        float u = (t - before.Time) / MathF.Max(after.Time - before.Time, 1e-5f);
        u = u * u * (3f - 2f * u);
        float a = channel(before)!.Value, b = channel(after)!.Value;
        return a + (b - a) * u;
    }

    public Vector2? SampleOffset(float t)
    {
        float? x = Sample(t, k => k.Offset?.X), y = Sample(t, k => k.Offset?.Y);
        return x == null || y == null ? null : new Vector2(x.Value, y.Value);
    }

    /// <summary>The pop-up opening: grows from 80% past full size and settles, fading in.</summary>
    public static UIAnimationClip PopIn() => new UIAnimationClip("show", 0.25f)
        .AddKey(new Key(0f, Scale: 0.8f, Alpha: 0f))
        .AddKey(new Key(0.15f, Scale: 1.05f, Alpha: 1f))
        .AddKey(new Key(0.25f, Scale: 1f, Alpha: 1f));

    /// <summary>The pop-up closing: shrinks and fades, then raises the close event.</summary>
    public static UIAnimationClip PopOut() => new UIAnimationClip("hide", 0.18f)
        .AddKey(new Key(0f, Scale: 1f, Alpha: 1f))
        .AddKey(new Key(0.18f, Scale: 0.85f, Alpha: 0f))
        .AddEvent(0.18f, "AniEventClose");

    /// <summary>A steady turn (spinners).</summary>
    public static UIAnimationClip Spin(float secondsPerTurn = 1f) => new UIAnimationClip("idle", secondsPerTurn, true)
        .AddKey(new Key(0f, Rotation: 0f))
        .AddKey(new Key(secondsPerTurn, Rotation: -360f));

    /// <summary>A gentle beat (hints, attention marks).</summary>
    public static UIAnimationClip Pulse(float period = 0.8f) => new UIAnimationClip("idle", period, true)
        .AddKey(new Key(0f, Scale: 1f))
        .AddKey(new Key(period / 2f, Scale: 1.1f))
        .AddKey(new Key(period, Scale: 1f));

    /// <summary>A hand or arrow moving down and back (the pull hint).</summary>
    public static UIAnimationClip Drag(float distance = 120f, float period = 1.2f) => new UIAnimationClip("idle", period, true)
        .AddKey(new Key(0f, Offset: Vector2.Zero, Alpha: 0f))
        .AddKey(new Key(period * 0.2f, Offset: Vector2.Zero, Alpha: 1f))
        .AddKey(new Key(period * 0.75f, Offset: new Vector2(0f, -distance), Alpha: 1f))
        .AddKey(new Key(period, Offset: new Vector2(0f, -distance), Alpha: 0f));
}
