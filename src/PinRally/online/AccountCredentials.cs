namespace PinRally;

/// <summary>
/// What the account window collected: a user name, a password and whether to create the account. Held only
/// until the sign-in step has used it; its text form never shows the password.
/// </summary>
public sealed record AccountCredentials(string UserName, string Password, bool Create)
{
    public override string ToString() => $"AccountCredentials {{ UserName = {UserName}, Create = {Create} }}";
}
