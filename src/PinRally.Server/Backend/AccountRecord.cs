namespace PinRally.Server.Backend;

/// <summary>
/// One account: its user id and, once it has one, its user name with the password's salted slow hash
/// (never the password itself). A guest account has no name.
/// </summary>
public sealed record AccountRecord(string UserId, string? UserName, byte[]? Salt, byte[]? Hash, int Iterations, long CreatedTicks)
{
    public bool IsGuest => UserName == null;
}
