namespace PinRally.Platform.Online;

/// <summary>The outcome of an authentication call: a session, or the reason there is none.</summary>
public sealed record AuthResult(AuthSession? Session, AuthFailure Failure)
{
    public bool Ok => Session != null;

    public static AuthResult Success(AuthSession s) => new(s, AuthFailure.None);
    public static AuthResult Fail(AuthFailure f) => new(null, f);
}
