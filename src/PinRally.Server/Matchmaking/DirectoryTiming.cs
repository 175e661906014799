namespace PinRally.Server.Matchmaking;

/// <summary>How long the directory trusts what it was told.</summary>
public static class DirectoryTiming
{
    /// <summary>How often a relay announces itself.</summary>
    public static readonly TimeSpan AnnounceEvery = TimeSpan.FromSeconds(2);

    /// <summary>A relay not heard from for this long is taken for dead: its rooms are not handed out.</summary>
    public static readonly TimeSpan NodeAlive = TimeSpan.FromSeconds(8);

    /// <summary>A waiting room is handed out for this long after it was made (a search lasts 20 s).</summary>
    public static readonly TimeSpan SeatWait = TimeSpan.FromSeconds(30);

    /// <summary>Rooms and relays older than this are deleted outright when a relay announces itself.</summary>
    public static readonly TimeSpan Forget = TimeSpan.FromMinutes(10);

    public static string NewRoomName() =>
        Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
}
