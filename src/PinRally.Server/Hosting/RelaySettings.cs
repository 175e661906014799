namespace PinRally.Server.Hosting;

/// <summary>The relay's limits and time-outs.</summary>
public sealed class RelaySettings
{
    /// <summary>Largest room the relay makes; a league match is two players.</summary>
    public int MaxPlayersPerRoom { get; set; } = 2;

    /// <summary>Largest packet a client may send, in bytes; anything bigger is refused.</summary>
    public int MaxPacketBytes { get; set; } = 8 * 1024;

    /// <summary>Packets a client may send per second before the excess is dropped.</summary>
    public int MaxPacketsPerSecond { get; set; } = 1000;

    /// <summary>Longest player time-to-live a client may ask for, in milliseconds.</summary>
    public int MaxPlayerTtlMs { get; set; } = 60_000;

    /// <summary>How long an empty room is kept for a rejoin, in milliseconds.</summary>
    public int EmptyRoomTtlMs { get; set; } = 0;

    /// <summary>Transport disconnect time-out, in milliseconds.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5_000;

    /// <summary>Largest count of events a room buffers (cached events and networked-object calls).</summary>
    public int MaxBufferedPerRoom { get; set; } = 1_000;

    /// <summary>Largest count of rooms the relay holds at once.</summary>
    public int MaxRooms { get; set; } = 50_000;
}
