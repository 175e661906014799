namespace PinRally.Server.Backend;

/// <summary>
/// Everything the backend keeps: accounts, sessions, realtime-database nodes and cloud stores. One small seam,
/// so a replicated database server can take SQLite's place without the endpoints changing. Implementations
/// are safe to call from many request threads at once.
/// </summary>
public interface IBackendStorage
{
    /// <summary>Creates an account (a guest when <paramref name="userName"/> is null); false when the name is taken.</summary>
    bool CreateAccount(AccountRecord account);
    AccountRecord? FindAccount(string userId);
    AccountRecord? FindAccountByName(string userName);
    /// <summary>Gives a guest account a name and password hash; false when the name is taken or the account already has one.</summary>
    bool SetCredentials(string userId, string userName, byte[] salt, byte[] hash, int iterations);

    void CreateSession(string tokenHash, string userId, long createdTicks);
    /// <summary>The user id of a session, none when it is unknown.</summary>
    string? FindSession(string tokenHash);
    void DeleteSession(string tokenHash);

    string? GetNode(string parent, string key);
    void SetNode(string parent, string key, string json);
    void RemoveNode(string parent, string key);
    /// <summary>
    /// The children of a node ordered by a numeric field of their JSON ascending (equal values by key), the last
    /// <paramref name="limitToLast"/> of that order.
    /// </summary>
    IReadOnlyList<NodeRow> ChildrenOrderedBy(string parent, string field, int limitToLast);

    IReadOnlyList<CloudEntry> GetCloud(string userId);
    /// <summary>Stores an entry unless the stored one for the key is as new or newer.</summary>
    void PutCloudIfNewer(string userId, CloudEntry entry);
}
