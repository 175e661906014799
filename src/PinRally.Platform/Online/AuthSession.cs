namespace PinRally.Platform.Online;

/// <summary>
/// A signed-in account: its user id, its user name (empty for a guest) and the session token. The token is
/// left out of the text form so a session written to a log never shows it.
/// </summary>
public sealed record AuthSession(string UserId, string UserName, string Token)
{
    public bool IsGuest => UserName.Length == 0;

    public override string ToString() => $"AuthSession {{ UserId = {UserId}, UserName = {UserName} }}";
}
