/*
 * Static starters find or add the one UITween on an object and give it a job, whose Apply writes
 * the value for a progress between 0 and 1. Update then advances the jobs on unscaled time, so
 * they keep moving while scaled time is stopped. A job leaves the list when it finishes, is
 * replaced or is killed; only finishing calls its Done.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Easing curves of tweens.</summary>
public enum Ease { Linear = 0, OutQuad = 1, InQuad = 2, InOutQuad = 3, OutBack = 4 }

/// <summary>
/// Small timed changes of interface objects (move, scale, fade, any value), stepped every frame by a runner
/// on the object; a tween stops with its object. A new tween of the same kind on an object replaces the old one.
/// </summary>
public sealed class UITween : Component
{
    private sealed class Job
    {
        public required string Kind;
        public required float Duration;
        public required Action<float> Apply;
        public Action? Done;
        public Ease Ease;
        public float Time;
        public float Delay;
    }

    private readonly List<Job> _jobs = new();

    public int RunningCount => _jobs.Count;

    private static UITween Runner(GameObject go) => go.GetComponent<UITween>() ?? go.AddComponent<UITween>();

    /// <summary>
    /// Drops a running job of the same kind without calling its Done. With no delay the start value
    /// is written at once, before the first Update; with a delay the object keeps its present value
    /// until the delay runs out.
    /// </summary>
    private void Add(Job j)
    {
        _jobs.RemoveAll(x => x.Kind == j.Kind);
        _jobs.Add(j);
        if (j.Delay <= 0f) j.Apply(0f);
    }

    public static UITween Move(RectTransform rt, Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutQuad, Action? done = null, float delay = 0f)
    {
        var r = Runner(rt.gameObject);
        r.Add(new Job { Kind = "move", Duration = duration, Ease = ease, Done = done, Delay = delay, Apply = u => rt.anchoredPosition = Vector2.Lerp(from, to, u) });
        return r;
    }

    public static UITween Scale(GameObject go, Vector3 from, Vector3 to, float duration, Ease ease = Ease.OutBack, Action? done = null, float delay = 0f)
    {
        var r = Runner(go);
        r.Add(new Job { Kind = "scale", Duration = duration, Ease = ease, Done = done, Delay = delay, Apply = u => go.transform.localScale = Vector3.Lerp(from, to, u) });
        return r;
    }

    public static UITween Fade(GameObject go, float from, float to, float duration, Ease ease = Ease.Linear, Action? done = null, float delay = 0f)
    {
        var g = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        var r = Runner(go);
        r.Add(new Job { Kind = "fade", Duration = duration, Ease = ease, Done = done, Delay = delay, Apply = u => g.alpha = from + (to - from) * u });
        return r;
    }

    /// <summary>Any value from 0 to 1 over the time, eased.</summary>
    public static UITween Value(GameObject go, string kind, float duration, Action<float> apply, Ease ease = Ease.Linear, Action? done = null, float delay = 0f)
    {
        var r = Runner(go);
        r.Add(new Job { Kind = kind, Duration = duration, Ease = ease, Done = done, Delay = delay, Apply = apply });
        return r;
    }

    /// <summary>
    /// Values stay where the last step left them, and no Done is called.
    /// </summary>
    public static void Kill(GameObject go) => go.GetComponent<UITween>()?._jobs.Clear();

    /// <summary>
    /// OutBack passes its target before settling: u = 0.5 gives about 1.09, so a scale from 0 to 1
    /// is briefly above 1. Every curve gives 0 at 0 and 1 at 1.
    /// </summary>
    public static float Evaluate(Ease e, float u) => e switch
    {
        Ease.OutQuad => 1f - (1f - u) * (1f - u),
        Ease.InQuad => u * u,
        Ease.InOutQuad => u < 0.5f ? 2f * u * u : 1f - MathF.Pow(-2f * u + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(u - 1f, 3f) + 1.70158f * MathF.Pow(u - 1f, 2f),
        _ => u,
    };

    public override void Update()
    {
        if (_jobs.Count == 0) return;
        float dt = Time.unscaledDeltaTime;
        // Loops over a copy because Apply and Done may start or kill tweens, which changes the
        // list.
        foreach (var j in _jobs.ToArray())
        {
            // With a delay of 0.1 and steps of 0.04, the third step takes it below zero, writes
            // the start value and goes on to advance by the whole 0.04.
            if (j.Delay > 0f) { j.Delay -= dt; if (j.Delay > 0f) continue; j.Apply(0f); }
            j.Time += dt;
            // A zero or negative duration finishes on this step instead of dividing by it.
            float u = j.Duration <= 0f ? 1f : Math.Clamp(j.Time / j.Duration, 0f, 1f);
            j.Apply(Evaluate(j.Ease, u));
            if (u >= 1f)
            {
                // Removed before Done runs, so the callback no longer counts this job; an
                // exception from it is logged and the remaining jobs still step.
                _jobs.Remove(j);
                try { j.Done?.Invoke(); } catch (Exception ex) { Log.Error($"UITween done - {ex}"); }
            }
        }
    }
}
