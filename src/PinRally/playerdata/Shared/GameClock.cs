namespace PinRally;

/// <summary>
/// The one UTC clock every economy rule reads. Stamps in player data are 100 ns ticks since
/// 0001-01-01 UTC; daily resets fall on UTC midnight. Tests replace <see cref="Source"/> to move time.
/// In a run of the game the clock never goes back (<see cref="KeepForward"/>): when the system clock is set
/// back, the game's time goes on from the latest time it has seen (kept in the profile, so a clock set back
/// between runs is caught too) at the real pace, until the system clock passes it again. So a day is never
/// paid or counted twice, and refills and timers run on instead of stopping.
/// </summary>
public static class GameClock
{
    /// <summary>Where "now" comes from; the system clock unless a test or tool sets another.</summary>
    public static Func<DateTime> Source { get; set; } = () => DateTime.UtcNow;

    /// <summary>The profile's key for the latest time the game has seen.</summary>
    public const string LatestKey = "GAME_CLOCK_LATEST";

    /// <summary>The setting that starts the clock at a given UTC time (it then runs at the real pace): for trying days out.</summary>
    public const string ClockSetting = "PINRALLY_CLOCK";

    private static readonly object s_lock = new();
    private static readonly System.Diagnostics.Stopwatch s_process = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>
    /// Time that only goes forward (the process's own stopwatch; a test sets another): how far the game's time
    /// runs on while the system clock is behind it.
    /// </summary>
    public static Func<TimeSpan> Monotonic { get; set; } = () => s_process.Elapsed;

    private static TimeSpan s_latestAt;
    private static bool s_keepForward;
    private static long s_latest;
    private static long s_remembered;
    private static bool s_behindTold;

    /// <summary>Now, as UTC: the source's time, or in a run that keeps the clock forward, never earlier than the latest seen.</summary>
    public static DateTime UtcNow
    {
        get
        {
            DateTime now = DateTime.SpecifyKind(Source(), DateTimeKind.Utc);
            if (!s_keepForward) return now;
            lock (s_lock)
            {
                if (now.Ticks >= s_latest) return Seen(now);
                long since = Math.Max(0, (Monotonic() - s_latestAt).Ticks);
                long carried = s_latest + Math.Min(since, DateTime.MaxValue.Ticks - s_latest);
                if (now.Ticks >= carried) return Seen(now);
                // A step back of under a second (the system setting its clock) is carried over without a word.
                if (!s_behindTold && carried - now.Ticks >= TimeSpan.TicksPerSecond)
                {
                    s_behindTold = true;
                    Engine.Core.Log.Warning($"GameClock - the system clock ({now:u}) is {TimeText(new TimeSpan(carried - now.Ticks))} behind the latest time this profile has seen; the game's time goes on from {new DateTime(carried, DateTimeKind.Utc):u}");
                }
                return new DateTime(carried, DateTimeKind.Utc);
            }
        }
    }

    private static DateTime Seen(DateTime now)
    {
        s_latest = now.Ticks;
        s_latestAt = Monotonic();
        return now;
    }

    private static string TimeText(TimeSpan t) =>
        t.TotalHours >= 1 ? $"{(int)t.TotalHours} h {t.Minutes} min" : $"{(int)t.TotalMinutes} min {t.Seconds} s";

    /// <summary>
    /// From now on the clock never goes back: it goes on from <paramref name="latestTicks"/> (the latest time the
    /// profile has seen) when the source is earlier. The game calls this once the profile's store is open.
    /// </summary>
    public static void KeepForward(long latestTicks)
    {
        lock (s_lock)
        {
            s_keepForward = true;
            s_latest = Math.Clamp(latestTicks, 0, DateTime.MaxValue.Ticks);
            s_remembered = s_latest;
            s_behindTold = false;
            s_latestAt = Monotonic();
        }
    }

    /// <summary>The clock follows its source again, back or forward (tests).</summary>
    public static void StopKeepingForward()
    {
        lock (s_lock) { s_keepForward = false; s_latest = 0; s_remembered = 0; s_behindTold = false; }
        Monotonic = () => s_process.Elapsed;
    }

    /// <summary>
    /// The start of a run of the game: the clock set by <see cref="ClockSetting"/> when there is one (an ISO
    /// UTC time; the clock then runs on from it), then kept forward from the latest time the profile has seen.
    /// </summary>
    public static void StartRun(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (DateTime.TryParse(setting, System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out DateTime start))
            {
                var pace = System.Diagnostics.Stopwatch.StartNew();
                DateTime from = DateTime.SpecifyKind(start, DateTimeKind.Utc);
                Source = () => from + pace.Elapsed;
                Engine.Core.Log.Info($"GameClock - the clock starts at {from:u} ({ClockSetting})");
            }
            else Engine.Core.Log.Warning($"GameClock - {ClockSetting} '{setting}' is not a time; the system clock is used");
        }
        string stored = Engine.Storage.PlayerPrefs.GetString(LatestKey, "");
        KeepForward(long.TryParse(stored, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long t) ? t : 0);
    }

    /// <summary>Keeps the latest time seen in the profile, at most every <paramref name="everySeconds"/> of game time (the game calls it every frame).</summary>
    public static void Remember(double everySeconds = 60)
    {
        if (!s_keepForward) return;
        long now = UtcNow.Ticks;
        lock (s_lock)
        {
            if (now - s_remembered < TimeSpan.FromSeconds(everySeconds).Ticks) return;
            s_remembered = now;
        }
        Engine.Storage.PlayerPrefs.SetString(LatestKey, now.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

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
