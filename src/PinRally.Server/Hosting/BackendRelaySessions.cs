using PinRally.Server.Backend;
using PinRally.Server.Relay;

namespace PinRally.Server.Hosting;

/// <summary>The relay's questions about sessions, answered by the backend in the same process.</summary>
internal sealed class BackendRelaySessions(BackendService backend) : IRelaySessions
{
    public (string UserId, string SessionId)? Check(string token) => backend.AuthenticateSession(token);

    public IReadOnlySet<string> Live(IReadOnlyCollection<string> sessionIds) => backend.LiveSessions(sessionIds);

    public string SessionIdOf(string token) => BackendService.SessionIdOf(token);
}
