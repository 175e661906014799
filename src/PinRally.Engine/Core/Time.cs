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

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = realtimeSinceStartup = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        s_timeScale = 1f;
    }
}
