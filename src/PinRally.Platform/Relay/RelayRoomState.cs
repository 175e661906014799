namespace PinRally.Platform.Relay;

/// <summary>The current relay room as this client sees it; changed only on the main thread by the client's Service.</summary>
public sealed class RelayRoomState
{
    internal RelayRoomState(string name) { Name = name; }

    public string Name { get; }
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public int PlayerTtl { get; internal set; }
    public int EmptyRoomTtl { get; internal set; }
    public int MasterClientId { get; internal set; }
    public IReadOnlyList<string> LobbyKeys { get; internal set; } = [];
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>Members by actor number, active and inactive.</summary>
    public SortedDictionary<int, RelayPlayer> Players { get; } = new();

    public int PlayerCount => Players.Count;
}
