using System.Text.Json.Nodes;

namespace PinRally.Platform.Online;

/// <summary>
/// The authentication service on the backend: anonymous (guest) accounts, accounts of our own with a user name
/// and password, linking a guest to a new user name, checking a stored session and signing out. Calls block
/// and belong on a worker thread (<see cref="RunAsync"/>); a successful call also sets the client's token.
/// </summary>
public sealed class AuthClient
{
    private readonly BackendClient _backend;

    public AuthClient(BackendClient backend) => _backend = backend;

    public BackendClient Backend => _backend;

    public AuthResult SignInAnonymously() => Session(_backend.Post("api/auth/guest", "{}"));

    public AuthResult CreateAccount(string userName, string password) =>
        Session(_backend.Post("api/auth/register", Credentials(userName, password)));

    public AuthResult SignIn(string userName, string password) =>
        Session(_backend.Post("api/auth/login", Credentials(userName, password)));

    /// <summary>Gives the signed-in guest account a user name and password; its user id and data stay.</summary>
    public AuthResult LinkAccount(string userName, string password) =>
        Session(_backend.Post("api/auth/link", Credentials(userName, password)));

    /// <summary>Checks a stored session; a rejected token is dropped from the client.</summary>
    public AuthResult Resume(AuthSession stored)
    {
        _backend.Token = stored.Token;
        var r = _backend.Get("api/auth/me");
        if (!r.Reached) return AuthResult.Fail(AuthFailure.Unreachable);
        // A backend that can't check the session now has not refused it: the token stays.
        if (r.TryLater) return AuthResult.Fail(AuthFailure.Busy);
        if (!r.Ok)
        {
            _backend.Token = null;
            return AuthResult.Fail(AuthFailure.Rejected);
        }
        var o = Parse(r.Body);
        string id = Text(o, "userId");
        if (id != stored.UserId) { _backend.Token = null; return AuthResult.Fail(AuthFailure.Rejected); }
        return AuthResult.Success(stored with { UserName = Text(o, "userName") });
    }

    /// <summary>Ends the session on the backend (best effort) and forgets the token.</summary>
    public void SignOut()
    {
        if (_backend.HasSession) _backend.Post("api/auth/signout", "{}");
        _backend.Token = null;
    }

    /// <summary>Runs a call on a worker thread.</summary>
    public static Task<T> RunAsync<T>(Func<T> call) => Task.Run(call);

    private static string Credentials(string userName, string password) =>
        new JsonObject { ["userName"] = userName, ["password"] = password }.ToJsonString();

    private AuthResult Session(BackendResponse r)
    {
        if (!r.Reached) return AuthResult.Fail(AuthFailure.Unreachable);
        if (r.TryLater) return AuthResult.Fail(AuthFailure.Busy);
        if (!r.Ok)
        {
            return AuthResult.Fail(r.Status switch
            {
                409 => Text(Parse(r.Body), "error") == "already-linked" ? AuthFailure.AlreadyLinked : AuthFailure.NameTaken,
                400 => AuthFailure.BadInput,
                _ => AuthFailure.Rejected,
            });
        }
        var o = Parse(r.Body);
        string id = Text(o, "userId"), token = Text(o, "token");
        if (id.Length == 0 || token.Length == 0) return AuthResult.Fail(AuthFailure.Rejected);
        _backend.Token = token;
        return AuthResult.Success(new AuthSession(id, Text(o, "userName"), token));
    }

    internal static JsonObject? Parse(string body)
    {
        try { return JsonNode.Parse(body) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    internal static string Text(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
