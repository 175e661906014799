namespace PinRally.Server.Relay;

/// <summary>
/// The sessions this relay has seen the backend confirm, and when: while the database does not answer, a session
/// confirmed within the grace time still lets its player in, so an outage does not turn signed-in players away as
/// strangers. Bounded: old entries go with the relay's sweep, and a full memory takes no new ones.
/// Not thread-safe; the relay calls it under its lock.
/// </summary>
internal sealed class CheckedSessions
{
    private readonly Dictionary<string, (string UserId, long CheckedMs)> _checked = new(StringComparer.Ordinal);
    private readonly long _graceMs;
    private readonly int _capacity;

    public CheckedSessions(long graceMs, int capacity)
    {
        _graceMs = graceMs;
        _capacity = capacity;
    }

    public int Count => _checked.Count;

    public void Confirmed(string sessionId, string userId, long nowMs)
    {
        if (_checked.Count >= _capacity && !_checked.ContainsKey(sessionId))
        {
            Trim(nowMs);
            if (_checked.Count >= _capacity) return;
        }
        _checked[sessionId] = (userId, nowMs);
    }

    public void Ended(string sessionId) => _checked.Remove(sessionId);

    /// <summary>The player of a session confirmed within the grace time, for when the backend can't be asked.</summary>
    public string? RecentUser(string sessionId, long nowMs) =>
        _checked.TryGetValue(sessionId, out var c) && nowMs - c.CheckedMs <= _graceMs ? c.UserId : null;

    public void Trim(long nowMs)
    {
        foreach (var (id, c) in _checked.ToArray())
            if (nowMs - c.CheckedMs > _graceMs) _checked.Remove(id);
    }
}
