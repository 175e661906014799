namespace PinRally.Server.Backend;

/// <summary>
/// Everything the backend keeps: accounts, sessions, realtime-database nodes, cloud stores and the counters its
/// throttles and quotas read. One small seam, so a replicated database server can take SQLite's place without
/// the endpoints changing; because several server nodes may share one store, every limit that must hold across
/// them (throttle counts, session expiry, quotas) is decided here, not in one process's memory. Implementations
/// are safe to call from many request threads at once. Times are UTC ticks.
/// </summary>
public interface IBackendStorage
{
    /// <summary>Creates an account (a guest when <paramref name="userName"/> is null); false when the name is taken.</summary>
    bool CreateAccount(AccountRecord account);
    AccountRecord? FindAccount(string userId);
    AccountRecord? FindAccountByName(string userName);
    /// <summary>Gives a guest account a name and password hash; false when the name is taken or the account already has one.</summary>
    bool SetCredentials(string userId, string userName, byte[] salt, byte[] hash, int iterations);

    /// <summary>
    /// Stores a new session, last used at <paramref name="createdTicks"/>, and then removes the account's least
    /// recently used sessions beyond <paramref name="maxPerAccount"/> (the new one always stays).
    /// </summary>
    void CreateSession(string tokenHash, string userId, long createdTicks, int maxPerAccount);
    /// <summary>
    /// The user id of a session used within <paramref name="idleTicks"/> before <paramref name="nowTicks"/>, and
    /// that use recorded as its last (an implementation may skip the write while the stored last use is less
    /// than a minute old). None for an unknown or expired session; an expired one is deleted.
    /// </summary>
    string? UseSession(string tokenHash, long nowTicks, long idleTicks);
    void DeleteSession(string tokenHash);
    /// <summary>
    /// Of the given sessions, the ones still live: stored and used within <paramref name="idleTicks"/> before
    /// <paramref name="nowTicks"/>. Nothing is written (the relay asks this of every session it serves, often).
    /// </summary>
    IReadOnlySet<string> LiveSessions(IReadOnlyCollection<string> tokenHashes, long nowTicks, long idleTicks);
    /// <summary>Deletes every session last used before <paramref name="usedBeforeTicks"/>; the count deleted.</summary>
    int DeleteSessionsIdleSince(long usedBeforeTicks);

    /// <summary>
    /// Counts one event on a named counter kept in fixed windows of <paramref name="windowTicks"/>: when the
    /// counter's window started <paramref name="windowTicks"/> or more before <paramref name="nowTicks"/> it starts
    /// again at now with this one event. Returns the count in the current window, this event included.
    /// </summary>
    int AddToCounter(string key, long nowTicks, long windowTicks);
    /// <summary>The counter's count in its current window (0 when unknown or the window is over); nothing changes.</summary>
    int ReadCounter(string key, long nowTicks, long windowTicks);
    void ClearCounter(string key);
    /// <summary>Deletes counters whose window started before <paramref name="startedBeforeTicks"/>.</summary>
    void DeleteCountersStartedBefore(long startedBeforeTicks);

    string? GetNode(string parent, string key);
    /// <summary>Stores a node no player owns (a developer row).</summary>
    void SetNode(string parent, string key, string json);
    /// <summary>
    /// Stores a node owned by <paramref name="ownerId"/> unless the owner's nodes would then hold more than
    /// <paramref name="quotaBytes"/> of JSON text (UTF-8 bytes, the node being replaced not counted): false then,
    /// and nothing changes. Check and write are one step, so two writers at once can't pass the quota together.
    /// </summary>
    bool SetOwnedNode(string parent, string key, string json, string ownerId, long quotaBytes);
    void RemoveNode(string parent, string key);

    /// <summary>The node's text and version; none when it is not stored.</summary>
    StoredNode? ReadNode(string parent, string key);
    /// <summary>
    /// Stores a node when its stored version is the one the write names (<see cref="NodeWrite.Absent"/>: not
    /// stored; <see cref="NodeWrite.AnyVersion"/>: whatever), within the owner's quota (as
    /// <see cref="SetOwnedNode"/>) and, for a ranking row, within its rise (<see cref="RankingRise"/>, against the
    /// stored score and the owner's league entries not yet spent; a row taken spends them all). The node's
    /// version goes up by one. Every check and the write are one step, so of two writers that read one version
    /// only one gets through.
    /// </summary>
    NodePut PutNode(NodeWrite write);
    /// <summary>Removes a node when its stored version is <paramref name="version"/>; a node not stored counts as removed.</summary>
    NodePut RemoveNodeAt(string parent, string key, long version);

    /// <summary>Records that the player was handed a seat or room of a league match (what a ranking row may rise by).</summary>
    void RecordLeagueEntry(string userId);
    /// <summary>League entries recorded for the player since their last ranking row was taken.</summary>
    long FreshLeagueEntries(string userId);
    /// <summary>
    /// The children of a node ordered by a numeric field of their JSON ascending (equal values by key), the last
    /// <paramref name="limitToLast"/> of that order.
    /// </summary>
    IReadOnlyList<NodeRow> ChildrenOrderedBy(string parent, string field, int limitToLast);

    /// <summary>
    /// The account's entries changed after <paramref name="afterSeq"/> (every entry for 0), by key; each carries
    /// the store's change number <see cref="CloudEntry.Seq"/>.
    /// </summary>
    IReadOnlyList<CloudEntry> GetCloud(string userId, long afterSeq = 0);
    /// <summary>The highest change number of the account's store; 0 when it is empty.</summary>
    long CloudSeq(string userId);
    /// <summary>
    /// Stores an entry unless the stored one for the key is as new or newer, or the account's values would then
    /// hold more than <paramref name="quotaBytes"/> (UTF-8 bytes of the values, the replaced value not counted;
    /// a removal always fits). A stored entry gets a change number above every other of the account's.
    /// Check and write are one step.
    /// </summary>
    CloudPut PutCloudIfNewer(string userId, CloudEntry entry, long quotaBytes);
}

/// <summary>What became of one cloud entry sent to the store.</summary>
public enum CloudPut { Stored = 0, NotNewer = 1, OverQuota = 2 }
