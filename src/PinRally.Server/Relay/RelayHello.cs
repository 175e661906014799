namespace PinRally.Server.Relay;

/// <summary>
/// What a client says about itself in its connection request. The credential is the player's backend session
/// token or a relay ticket the backend signed; who the player is comes from it, never from the client.
/// </summary>
public sealed record RelayHello(int Protocol, string AppVersion, string Region, string Credential, string Nickname)
{
    /// <summary>Longest credential text the relay reads (a session token or a ticket).</summary>
    public const int MaxCredentialLength = 1024;

    /// <summary>Rooms are only shared between clients of one game version and region.</summary>
    public string Scope => ScopeOf(AppVersion, Region);

    public static string ScopeOf(string appVersion, string region) => appVersion + "|" + region;

    public void Write(WireWriter w) =>
        w.String(RelayProtocol.ConnectKey).Int(Protocol).String(AppVersion).String(Region).String(Credential).String(Nickname);

    /// <summary>Reads and checks a connection request; null with a reason when it is refused.</summary>
    public static RelayHello? Read(ReadOnlySpan<byte> data, out string reason)
    {
        reason = "";
        try
        {
            var r = new WireReader(data);
            if (r.String(RelayProtocol.MaxNameLength) != RelayProtocol.ConnectKey) { reason = "wrong key"; return null; }
            int protocol = r.Int();
            if (protocol != RelayProtocol.Version) { reason = "protocol version " + protocol + " is not served"; return null; }
            var hello = new RelayHello(protocol, r.String(RelayProtocol.MaxNameLength), r.String(RelayProtocol.MaxNameLength),
                r.String(MaxCredentialLength), r.String(RelayProtocol.MaxNameLength));
            r.End();
            if (hello.Credential.Length == 0) { reason = "not signed in"; return null; }
            return hello;
        }
        catch (RelayFormatException e)
        {
            reason = e.Message;
            return null;
        }
    }
}
