namespace PinRally.Server.Relay;

/// <summary>Constants both ends of the relay agree on.</summary>
public static class RelayProtocol
{
    /// <summary>Wire version; a client speaking another is refused at connect.</summary>
    public const int Version = 3;

    /// <summary>Why a connection is turned away whose session or ticket is refused.</summary>
    public const string NotSignedIn = "not signed in: session or ticket refused";

    /// <summary>Why a connection is turned away whose session can't be checked now (the database does not answer).</summary>
    public const string ServerBusy = "server busy, try again";

    /// <summary>Why an open connection is closed once its session has ended (signed out, expired, or pushed out).</summary>
    public const string SessionEnded = "signed out: the session has ended";

    /// <summary>Connection key every relay client presents.</summary>
    public const string ConnectKey = "PinRallyRelay";

    /// <summary>Size of a probe (see <see cref="RelayOp.Probe"/>): at least the answer's, so a forged sender gains nothing.</summary>
    public const int ProbeBytes = 48;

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
