using System.Diagnostics;

namespace PinRally;

/// <summary>
/// How long a loading screen waits for the backend before it goes on with what it has (local copies, the
/// records already in place). Measured on the wall clock: the answers come from worker threads doing real
/// network requests, whatever pace the frames run at. Each wait is above the requests it covers (a request
/// gives up after 5 s, and the ranking makes two in a row).
/// </summary>
public static class LoadingWaits
{
    public static TimeSpan Ranking { get; set; } = TimeSpan.FromSeconds(15);
    public static TimeSpan Database { get; set; } = TimeSpan.FromSeconds(15);
    public static TimeSpan Cloud { get; set; } = TimeSpan.FromSeconds(20);

    public static bool Over(Stopwatch since, TimeSpan limit) => since.Elapsed >= limit;
}
