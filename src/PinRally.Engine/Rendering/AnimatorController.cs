namespace PinRally.Engine.Rendering;

/// <summary>The states an <see cref="Animator"/> can be in (each a clip) and the one it starts in.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) { this.name = name; }

    public string name { get; }
    public Dictionary<string, AnimationClip> States { get; } = new(StringComparer.Ordinal);
    public string? DefaultState { get; set; }

    public AnimatorController AddState(string state, AnimationClip clip, bool isDefault = false)
    {
        States[state] = clip;
        if (isDefault || DefaultState == null) DefaultState = state;
        return this;
    }

    /// <summary>A copy with the same states (each user gets its own).</summary>
    public AnimatorController Clone()
    {
        var c = new AnimatorController(name) { DefaultState = DefaultState };
        foreach (var (k, v) in States) c.States[k] = v;
        return c;
    }
}

/// <summary>What an animator reports of its current state.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string n) => name == n;
}
