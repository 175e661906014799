namespace PinRally.Server.Relay;

/// <summary>
/// What the relay asks the backend beside it about a player's sessions. Both calls may wait on the database and
/// throw when it can't answer (an outage is not a refusal).
/// </summary>
public interface IRelaySessions
{
    /// <summary>The user and session id of a live session token; none for a token that names no live session.</summary>
    (string UserId, string SessionId)? Check(string token);

    /// <summary>Of the given session ids, the ones still live (not signed out, expired or pushed out by the cap).</summary>
    IReadOnlySet<string> Live(IReadOnlyCollection<string> sessionIds);

    /// <summary>The session id a token stands for (what the relay remembers instead of the token).</summary>
    string SessionIdOf(string token);
}
