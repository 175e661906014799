using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>What a keyframe track drives on the object at its path.</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, Active }

/// <summary>One key: a time in seconds and a value (for <see cref="AnimatedProperty.Active"/>, x &gt; 0.5 is on).</summary>
public readonly record struct Keyframe(float time, Vector3 value);

/// <summary>Keys of one property of one object below the animated one ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Path = path; Property = property; Keys = keys.OrderBy(k => k.time).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>The value at a time, linear between keys and held beyond the ends.</summary>
    public Vector3 Evaluate(float t)
    {
        if (Keys.Length == 0) return Vector3.Zero;
        if (t <= Keys[0].time) return Keys[0].value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (t > Keys[i].time) continue;
            var a = Keys[i - 1]; var b = Keys[i];
            float span = b.time - a.time;
            float k = span <= 0f ? 1f : (t - a.time) / span;
            return Property == AnimatedProperty.Active ? (k < 1f ? a.value : b.value) : Vector3.Lerp(a.value, b.value, k);
        }
        return Keys[^1].value;
    }
}

/// <summary>A named event at a time of a clip: the function name and a text parameter.</summary>
public readonly record struct AnimationEvent(float time, string functionName, string stringParameter = "");

/// <summary>A keyframe clip: tracks, events, a length and whether it loops.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name; this.length = MathF.Max(length, 0f); isLooping = loop;
    }

    public string name { get; }
    public float length { get; set; }
    public bool isLooping { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip Add(AnimationTrack track)
    {
        Tracks.Add(track);
        if (track.Keys.Length > 0) length = MathF.Max(length, track.Keys[^1].time);
        return this;
    }

    /// <summary>A clip of its own with the same tracks and events, so events added to it stay on it.</summary>
    public AnimationClip Copy()
    {
        var c = new AnimationClip(name, length, isLooping);
        c.Tracks.AddRange(Tracks);
        c.Events.AddRange(Events);
        return c;
    }

    public AnimationClip AddEvent(float time, string functionName, string parameter = "")
    {
        Events.Add(new AnimationEvent(time, functionName, parameter));
        return this;
    }

    /// <summary>Poses the object's tree at time <paramref name="t"/>, blended by <paramref name="weight"/> toward it.</summary>
    public void Sample(GameObject root, float t, float weight = 1f)
    {
        foreach (var track in Tracks)
        {
            var target = track.Path.Length == 0 ? root.transform : root.transform.Find(track.Path);
            if (target == null) continue;
            Vector3 v = track.Evaluate(t);
            float w = Math.Clamp(weight, 0f, 1f);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.localPosition = Vector3.Lerp(target.localPosition, v, w); break;
                case AnimatedProperty.LocalScale: target.localScale = Vector3.Lerp(target.localScale, v, w); break;
                case AnimatedProperty.LocalEulerAngles:
                    target.localRotation = Quaternion.Slerp(target.localRotation, MathUtil.Euler(v), w);
                    break;
                case AnimatedProperty.Active: if (w >= 0.5f) target.gameObject.SetActive(v.X > 0.5f); break;
            }
        }
    }

    /// <summary>Raises the events whose time falls in (from, to] on the object's receivers.</summary>
    internal void FireEvents(GameObject root, float from, float to)
    {
        foreach (var e in Events)
        {
            if (e.time <= from || e.time > to) continue;
            foreach (var r in root.GetComponents<IAnimationEventReceiver>())
            {
                try { r.OnAnimationEvent(e.functionName, e.stringParameter); }
                catch (Exception ex) { Log.Error($"Animation event {e.functionName} - {ex.Message}"); }
            }
        }
    }
}

/// <summary>A component that hears a clip's events by function name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string functionName, string parameter);
}
