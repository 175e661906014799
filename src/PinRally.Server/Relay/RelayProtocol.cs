namespace PinRally.Server.Relay;

/// <summary>Constants both ends of the relay agree on.</summary>
public static class RelayProtocol
{
    /// <summary>Wire version; a client speaking another is refused at connect.</summary>
    public const int Version = 2;

    /// <summary>Connection key every relay client presents.</summary>
    public const string ConnectKey = "PinRallyRelay";

    /// <summary>Channel of everything reliable: one ordered stream per client keeps each sender's order.</summary>
    public const byte ReliableChannel = 0;

    /// <summary>Channel of streamed poses, sequenced so a late pose never overtakes a newer one.</summary>
    public const byte StreamChannel = 1;

    public const int ChannelCount = 2;

    /// <summary>Longest user id, nickname, room name, method or path text the relay takes.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Longest event payload text, in characters.</summary>
    public const int MaxPayloadLength = 4096;

    /// <summary>Most properties one update may carry.</summary>
    public const int MaxPropertiesPerUpdate = 32;

    /// <summary>Most parameters one remote call may carry.</summary>
    public const int MaxCallParameters = 16;

    /// <summary>Most floats one streamed state may carry.</summary>
    public const int MaxStreamValues = 32;

    /// <summary>Receiver groups of a raised event.</summary>
    public const byte ReceiversOthers = 0, ReceiversAll = 1, ReceiversMaster = 2;

    /// <summary>Caching options of a raised event.</summary>
    public const byte CacheNone = 0, CacheAdd = 4;
}
