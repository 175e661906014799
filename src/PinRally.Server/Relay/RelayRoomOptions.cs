/*
 * Carries a room's settings over the wire: Write and Read must handle the same fields in the same
 * order, while the limits on sizes and times are left to CreateAndJoin.
 */
namespace PinRally.Server.Relay;

/// <summary>How a room is made: its size, openness, time-to-lives, lobby-visible keys and first properties.</summary>
public sealed class RelayRoomOptions
{
    public int MaxPlayers { get; set; } = 2;
    public bool IsOpen { get; set; } = true;
    public int PlayerTtlMs { get; set; }
    public int EmptyRoomTtlMs { get; set; }
    public string[] LobbyKeys { get; set; } = [];
    public Dictionary<string, object?> Properties { get; set; } = new(StringComparer.Ordinal);

    public void Write(WireWriter w)
    {
        // The checked cast throws OverflowException above 255 keys, where a plain cast would wrap
        // the count and garble what follows it.
        w.Int(MaxPlayers).Bool(IsOpen).Int(PlayerTtlMs).Int(EmptyRoomTtlMs).Byte(checked((byte)LobbyKeys.Length));
        foreach (var k in LobbyKeys) w.String(k);
        w.Properties(Properties);
    }

    public static RelayRoomOptions Read(ref WireReader r)
    {
        // Initialisers run top to bottom, so these reads keep the order in which Write sent the
        // fields.
        var o = new RelayRoomOptions
        {
            MaxPlayers = r.Int(),
            IsOpen = r.Bool(),
            PlayerTtlMs = r.Int(),
            EmptyRoomTtlMs = r.Int(),
        };
        int n = r.Byte();
        if (n > RelayProtocol.MaxPropertiesPerUpdate) throw new RelayFormatException("too many lobby keys");
        o.LobbyKeys = new string[n];
        for (int i = 0; i < n; i++) o.LobbyKeys[i] = r.String(RelayProtocol.MaxNameLength);
        o.Properties = r.Properties(RelayProtocol.MaxPropertiesPerUpdate);
        return o;
    }
}
