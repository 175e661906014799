using System.Numerics;

namespace PinRally.Engine.Input;

/// <summary>
/// One press or release of the pointer, with where it happened (window pixels, origin top-left) and when, in
/// seconds of <see cref="InputClock"/> (NaN when the source can't tell).
/// </summary>
public readonly record struct PointerChange(bool Down, Vector2 Position, double Time = double.NaN);

/// <summary>
/// The clock input events are stamped with: a steady count of seconds for the run, the same one the window
/// measures its frames by, so a press or release can be placed between two frames.
/// </summary>
public static class InputClock
{
    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();
    public static double Now => s_clock.Elapsed.TotalSeconds;
}
