namespace PinRally;

/// <summary>
/// The one UTC clock every economy rule reads. Stamps in player data are 100 ns ticks since
/// 0001-01-01 UTC; daily resets fall on UTC midnight. Tests replace <see cref="Source"/> to move time.
/// </summary>
public static class GameClock
{
    /// <summary>Where "now" comes from; the system clock unless a test or tool sets another.</summary>
    public static Func<DateTime> Source { get; set; } = () => DateTime.UtcNow;

    /// <summary>Now, as UTC.</summary>
    public static DateTime UtcNow => DateTime.SpecifyKind(Source(), DateTimeKind.Utc);

    /// <summary>Now, as stored ticks.</summary>
    public static long NowTicks => UtcNow.Ticks;

    /// <summary>Back to the system clock.</summary>
    public static void UseSystemClock() => Source = () => DateTime.UtcNow;

    /// <summary>A frozen clock at <paramref name="utc"/>; handy for tools and tests.</summary>
    public static void Freeze(DateTime utc) { DateTime t = DateTime.SpecifyKind(utc, DateTimeKind.Utc); Source = () => t; }

    /// <summary>A stored stamp as a UTC date-time; out-of-range stamps (a corrupt save) clamp to the ends.</summary>
    public static DateTime FromTicks(long ticks)
    {
        if (ticks <= DateTime.MinValue.Ticks) return DateTime.MinValue;
        if (ticks >= DateTime.MaxValue.Ticks) return DateTime.MaxValue;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>Time left of a cool-down of <paramref name="minutes"/> started at <paramref name="ticks"/>; over at zero or less.</summary>
    public static TimeSpan CoolDownRemain(long ticks, int minutes)
        => SafeAdd(FromTicks(ticks), TimeSpan.FromMinutes(minutes)) - UtcNow;

    /// <summary>
    /// The UTC midnight after a stamp: the stamp plus one day, less its hours, minutes and whole seconds
    /// (the part of a second stays, as the stamps were always read). A stamp of 0 lies in year 1: long past.
    /// </summary>
    public static DateTime MidnightAfter(long ticks)
    {
        DateTime d = SafeAdd(FromTicks(ticks), TimeSpan.FromDays(1));
        return d - new TimeSpan(d.Hour, d.Minute, d.Second);
    }

    /// <summary>Time from now to the midnight after the stamp; zero or less once it has passed.</summary>
    public static TimeSpan RemainToMidnightAfter(long ticks) => MidnightAfter(ticks) - UtcNow;

    /// <summary>The midnight after the stamp has passed.</summary>
    public static bool MidnightPassed(long ticks) => RemainToMidnightAfter(ticks).TotalSeconds <= 0;

    /// <summary>Same UTC year, month and day as now.</summary>
    public static bool IsSameCalendarDay(long ticks)
    {
        DateTime t = FromTicks(ticks), n = UtcNow;
        return t.Year == n.Year && t.Month == n.Month && t.Day == n.Day;
    }


    /// <summary>Seconds from the stamp to now (negative when the clock went back).</summary>
    public static double SecondsSince(DateTime utc) => (UtcNow - utc).TotalSeconds;

    private static DateTime SafeAdd(DateTime d, TimeSpan s)
    {
        if (s > TimeSpan.Zero && d > DateTime.MaxValue - s) return DateTime.MaxValue;
        if (s < TimeSpan.Zero && d < DateTime.MinValue - s) return DateTime.MinValue;
        return d + s;
    }
}
