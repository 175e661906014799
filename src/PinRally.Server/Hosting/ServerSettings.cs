namespace PinRally.Server.Hosting;

/// <summary>
/// Where the server listens and how its relay behaves. Every value is a setting: the command line of the
/// stand-alone server and the in-process embedding both fill one of these.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>The HTTP port a game finds the server on when nothing else is configured.</summary>
    public const int DefaultHttpPort = 47780;

    /// <summary>The relay's UDP port when nothing else is configured.</summary>
    public const int DefaultRelayPort = 47781;

    /// <summary>Address the HTTP front door (backend and relay discovery) binds to.</summary>
    public string HttpAddress { get; set; } = "127.0.0.1";

    /// <summary>HTTP port; 0 takes a free port (tests).</summary>
    public int HttpPort { get; set; } = DefaultHttpPort;

    /// <summary>Address the relay's UDP socket binds to.</summary>
    public string RelayAddress { get; set; } = "127.0.0.1";

    /// <summary>UDP port of the relay; 0 takes a free port (tests).</summary>
    public int RelayPort { get; set; } = DefaultRelayPort;

    /// <summary>
    /// Host name the backend hands to clients as the relay's address. Empty means the relay's bind address
    /// (or 127.0.0.1 when it binds every interface).
    /// </summary>
    public string RelayPublicHost { get; set; } = "";

    /// <summary>
    /// Host names, besides "localhost", the HTTP address and the relay's public host, that requests may name in
    /// their Host header ("*" lets any through, as behind a proxy that has checked it already).
    /// </summary>
    public List<string> AllowedHosts { get; set; } = new();

    /// <summary>Folder the backend keeps its storage in; empty means the user's data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// The secret a background server started by a game window proves to the windows that join it
    /// (<see cref="OwnerProof"/>); null for a server that proves nothing.
    /// </summary>
    public byte[]? OwnerKey { get; set; }

    /// <summary>Whether the relay runs at all (the backend alone can be hosted for its tests).</summary>
    public bool EnableRelay { get; set; } = true;

    /// <summary>What one HTTP client may hold: connections, time-outs, data rates, buffers.</summary>
    public HttpLimits Http { get; set; } = new();

    /// <summary>Relay tuning: room sizes, time-outs, caps.</summary>
    public RelaySettings Relay { get; set; } = new();

    /// <summary>Backend storage, configuration file and developer key.</summary>
    public Backend.BackendSettings Backend { get; set; } = new();

    /// <summary>The same settings on other ports.</summary>
    public ServerSettings WithPorts(int httpPort, int relayPort)
    {
        var copy = (ServerSettings)MemberwiseClone();
        copy.HttpPort = httpPort;
        copy.RelayPort = relayPort;
        return copy;
    }
}
