namespace PinRally.Server.Hosting;

/// <summary>
/// What one HTTP client may hold of the server: connections (in all and per address), how long a request may
/// take to arrive and to be answered, how slowly its data may move, and how much of it is buffered. A client
/// that never reads, sends a byte at a time or never finishes its headers is cut, so a thousand of them cost a
/// bounded amount of memory and the players beside them are answered as usual. Every value is a setting.
/// </summary>
public sealed class HttpLimits
{
    /// <summary>Open connections the server keeps at once; one more is refused as it arrives.</summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>Open connections one client address may keep (a player needs two or three; a family's router a few times that).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>Longest a request's line and headers may take to arrive.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest a connection may sit idle between requests.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Longest one request may take from its headers to the end of its answer, body upload and the client's
    /// reading of the answer included: every call of the game is done in seconds (its own limit is 5 s), so a
    /// request past this is a client that stopped reading or sending, and its connection is cut.
    /// </summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Slowest a request body or an answer may move, in bytes a second, after the grace below.</summary>
    public double MinBytesPerSecond { get; set; } = 240;

    /// <summary>Time a slow body or answer is given before its rate is held to the minimum.</summary>
    public TimeSpan MinRateGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Bytes of a connection's incoming data buffered before the server stops reading it (requests sent in bulk
    /// by a client that never reads the answers wait in the network, not in the server's memory).
    /// </summary>
    public long MaxRequestBufferBytes { get; set; } = 64 * 1024;

    /// <summary>Bytes of answers buffered for a connection before the server waits for the client to read.</summary>
    public long MaxResponseBufferBytes { get; set; } = 64 * 1024;

    /// <summary>Largest request body taken at all (the backend refuses smaller ones past its own needs).</summary>
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;
}
