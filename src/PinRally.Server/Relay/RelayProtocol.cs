namespace PinRally.Server.Relay;

/// <summary>Constants both ends of the relay agree on.</summary>
public static class RelayProtocol
{
    /// <summary>Wire version; a client speaking another is refused at connect.</summary>
    public const int Version = 1;

    /// <summary>Connection key every relay client presents.</summary>
    public const string ConnectKey = "PinRallyRelay";
}
