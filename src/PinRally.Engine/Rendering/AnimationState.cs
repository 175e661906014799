namespace PinRally.Engine.Rendering;

/// <summary>A clip playing (or ready to play) on an <see cref="Animation"/> or in an <see cref="Animator"/> state.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }

    public string name { get; }
    public AnimationClip clip { get; }
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    public float weight { get; set; }
    public bool enabled { get; set; }
    public float length => clip.length;
    /// <summary>How the clip runs past its end (the clip's own looping when left at the default).</summary>
    public WrapMode wrapMode { get; set; }
    public AnimationBlendMode blendMode { get; set; }
    public int layer { get; set; }
    /// <summary>Time over length (keeps growing past 1 for looping clips).</summary>
    public float normalizedTime => clip.length <= 0f ? 1f : time / clip.length;
    internal float FadeTarget;
    internal float FadeRate;
}
