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

    /// <summary>
    /// Longest a room with no active member is kept (its members all left as inactive or dropped), in
    /// milliseconds, whatever time-to-lives the room asked for. A room with no member at all goes at once.
    /// </summary>
    public int MaxAbandonedRoomMs { get; set; } = 60_000;

    /// <summary>Transport disconnect time-out, in milliseconds.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5_000;

    /// <summary>Largest count of events a room buffers (cached events and networked-object calls).</summary>
    public int MaxBufferedPerRoom { get; set; } = 1_000;

    /// <summary>Largest size of what a room buffers, in bytes (each buffered message counts its length plus 64).</summary>
    public int MaxBufferedBytesPerRoom { get; set; } = 256 * 1024;

    /// <summary>
    /// Largest size of what one connection has in room buffers at once, in bytes, counting rooms it left as
    /// inactive until they go.
    /// </summary>
    public int MaxBufferedBytesPerConnection { get; set; } = 256 * 1024;

    /// <summary>Largest count of rooms the relay holds at once.</summary>
    public int MaxRooms { get; set; } = 50_000;

    /// <summary>Largest count of rooms of one game version and region.</summary>
    public int MaxRoomsPerScope { get; set; } = 10_000;

    /// <summary>Rooms one connection may create in any minute.</summary>
    public int MaxRoomsCreatedPerConnectionPerMinute { get; set; } = 30;

    /// <summary>Rooms the connections of one network address may create in any minute, together.</summary>
    public int MaxRoomsCreatedPerAddressPerMinute { get; set; } = 120;

    /// <summary>
    /// The secret relay tickets are signed with (base64, at least 32 bytes), shared by every server process that
    /// issues or checks them. Empty: read from the setting PINRALLY_RELAY_KEY, and when that is empty too this
    /// process makes a random one of its own (tickets are then only good on this process's relay).
    /// </summary>
    public string TicketKey { get; set; } = Environment.GetEnvironmentVariable("PINRALLY_RELAY_KEY") ?? "";

    /// <summary>Directory seats (league searches through "api/relay/match") one account may take in any minute.</summary>
    public int MaxSeatsPerAccountPerMinute { get; set; } = 20;

    /// <summary>How often the sessions of open connections are asked after, in seconds: an ended one's connections close.</summary>
    public double SessionRecheckSeconds { get; set; } = 5;

    /// <summary>
    /// How long a session the relay has seen confirmed still lets its player in while the database does not
    /// answer, in seconds.
    /// </summary>
    public int CheckedSessionGraceSeconds { get; set; } = 300;

    /// <summary>How long a relay ticket stays good after the backend issued it, in seconds.</summary>
    public int TicketLifetimeSeconds { get; set; } = 120;
}
