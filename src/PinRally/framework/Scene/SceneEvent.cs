/*
 * Delayed-event record: SceneMgr queues it under its due time and hands message and parameters to
 * whichever scene is current then.
 */
using System.Globalization;

namespace PinRally;

/// <summary>A scene event waiting in the delayed queue until its due time.</summary>
public struct SceneEvent
{
    public const float SmallestDelay = 0.033f;

    public uint Msg;
    /// <summary>
    /// Absolute time on the Time.time scale, not the remaining delay.
    /// </summary>
    public float DispatchTime;
    public object? Param1;
    public object? Param2;
    public string unique;

    public SceneEvent(float time, uint msg, object? param1, object? param2)
    {
        DispatchTime = time;
        Msg = msg;
        Param1 = param1;
        Param2 = param2;
        unique = "";
    }

    public override bool Equals(object? obj)
    {
        if (obj is not SceneEvent other) return false;
        return Math.Abs(DispatchTime - other.DispatchTime) < SmallestDelay && Msg == other.Msg && GetHashCode() == other.GetHashCode();
    }

    public override int GetHashCode()
    {
        // Invariant formatting keeps the text independent of the machine's culture; it is also
        // left in unique.
        unique = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}", DispatchTime, Msg, Param1, Param2);
        return unique.GetHashCode(StringComparison.Ordinal);
    }
}
