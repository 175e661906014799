namespace PinRally.Server.Relay;

/// <summary>What a client says about itself in its connection request.</summary>
public sealed record RelayHello(int Protocol, string AppVersion, string Region, string UserId, string Nickname)
{
    /// <summary>Rooms are only shared between clients of one game version and region.</summary>
    public string Scope => AppVersion + "|" + Region;

    public void Write(WireWriter w) =>
        w.String(RelayProtocol.ConnectKey).Int(Protocol).String(AppVersion).String(Region).String(UserId).String(Nickname);

    /// <summary>Reads and checks a connection request; null with a reason when it is refused.</summary>
    public static RelayHello? Read(ReadOnlySpan<byte> data, out string reason)
    {
        reason = "";
        try
        {
            var r = new WireReader(data);
            if (r.String(RelayProtocol.MaxNameLength) != RelayProtocol.ConnectKey) { reason = "wrong key"; return null; }
            int protocol = r.Int();
            var hello = new RelayHello(protocol, r.String(RelayProtocol.MaxNameLength), r.String(RelayProtocol.MaxNameLength),
                r.String(RelayProtocol.MaxNameLength), r.String(RelayProtocol.MaxNameLength));
            r.End();
            if (protocol != RelayProtocol.Version) { reason = "protocol version " + protocol + " is not served"; return null; }
            if (hello.UserId.Length == 0) { reason = "empty user id"; return null; }
            return hello;
        }
        catch (RelayFormatException e)
        {
            reason = e.Message;
            return null;
        }
    }
}
