namespace PinRally.Engine.Core;

/// <summary>
/// Frame clock of the running host. Values are written by <see cref="Host.GameHost"/> once per frame
/// (and per fixed step for <see cref="inFixedTimeStep"/>); game code only reads them.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step, seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static float s_timeScale = 1f;

    /// <summary>Scaled seconds since the last frame (the fixed step while inside a fixed step).</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Unscaled seconds since the last frame.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float time { get; internal set; }
    /// <summary>Unscaled seconds since start.</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }
    public static float fixedDeltaTime => FixedDeltaTime;

    /// <summary>Scale applied to frame time and to the fixed-step accumulator; 0 pauses the game.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    private static bool s_fixedStepsAfresh;

    /// <summary>
    /// The next frame counts its fixed steps from now: the time gathered toward the next step (less than one step,
    /// 0.02 s) is dropped. What must play out the same whatever frame it starts on (a relay match's throw, whose
    /// frame depends on how long the relay kept the players waiting) starts the steps afresh: otherwise the first
    /// frames' one or two steps fall differently and the physics takes another course.
    /// </summary>
    public static void StartFixedStepsAfresh() => s_fixedStepsAfresh = true;

    internal static bool TakeFixedStepsAfresh()
    {
        bool afresh = s_fixedStepsAfresh;
        s_fixedStepsAfresh = false;
        return afresh;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = realtimeSinceStartup = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        s_timeScale = 1f;
        s_fixedStepsAfresh = false;
    }
}
