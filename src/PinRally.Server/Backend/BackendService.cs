using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace PinRally.Server.Backend;

/// <summary>
/// The backend's rules, apart from HTTP: accounts and sessions, who may read and write which database path,
/// the ranking query, and the newer-wins merge of cloud stores.
/// </summary>
public sealed class BackendService
{
    /// <summary>Database nodes every signed-in player may read and query (the ranking rows).</summary>
    public static readonly IReadOnlySet<string> PublicNodes = new HashSet<string>(StringComparer.Ordinal) { "DATA_RANKING" };

    public const int MaxJsonBytes = 256 * 1024;
    public const int MaxQueryLimit = 100;
    public const int MaxCloudEntries = 64;

    private readonly IBackendStorage _storage;
    private readonly byte[]? _developerKey;

    public BackendService(IBackendStorage storage, string? developerKey = null, int passwordIterations = PasswordHasher.DefaultIterations)
    {
        _storage = storage;
        _developerKey = string.IsNullOrEmpty(developerKey) ? null : Encoding.UTF8.GetBytes(developerKey);
        PasswordIterations = passwordIterations;
    }

    public IBackendStorage Storage => _storage;
    public TimeSpan SessionIdle { get; init; } = TimeSpan.FromDays(30);
    public int MaxSessionsPerAccount { get; init; } = 10;
    public int PasswordIterations { get; }

    // ---------------- accounts and sessions ----------------

    public static bool IsValidUserName(string? name) =>
        name is { Length: >= 3 and <= 24 } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    public static bool IsValidPassword(string? password) => password is { Length: >= 6 and <= 128 };

    /// <summary>A new guest account and its session token.</summary>
    public (AccountRecord Account, string Token) CreateGuest()
    {
        while (true)
        {
            var a = new AccountRecord(NewUserId(), null, null, null, 0, DateTime.UtcNow.Ticks);
            if (_storage.CreateAccount(a)) return (a, NewSession(a.UserId));
        }
    }

    public (AccountRecord? Account, string? Token, BackendError Error) Register(string? userName, string? password)
    {
        if (!IsValidUserName(userName) || !IsValidPassword(password)) return (null, null, BackendError.BadInput);
        var (salt, hash, it) = PasswordHasher.Hash(password!, PasswordIterations);
        while (true)
        {
            var a = new AccountRecord(NewUserId(), userName, salt, hash, it, DateTime.UtcNow.Ticks);
            if (_storage.CreateAccount(a)) return (a, NewSession(a.UserId), BackendError.None);
            if (_storage.FindAccountByName(userName!) != null) return (null, null, BackendError.NameTaken);
        }
    }

    public (AccountRecord? Account, string? Token, BackendError Error) SignIn(string? userName, string? password)
    {
        if (userName == null || password == null) return (null, null, BackendError.BadInput);
        var a = IsValidUserName(userName) ? _storage.FindAccountByName(userName) : null;
        if (a?.Salt == null || a.Hash == null)
        {
            PasswordHasher.Dummy(password);
            return (null, null, BackendError.Rejected);
        }
        if (!PasswordHasher.Verify(password, a.Salt, a.Hash, a.Iterations)) return (null, null, BackendError.Rejected);
        return (a, NewSession(a.UserId), BackendError.None);
    }

    /// <summary>Gives the caller's guest account a user name and password; its id, data and session stay.</summary>
    public (AccountRecord? Account, BackendError Error) Link(string userId, string? userName, string? password)
    {
        if (!IsValidUserName(userName) || !IsValidPassword(password)) return (null, BackendError.BadInput);
        var a = _storage.FindAccount(userId);
        if (a == null) return (null, BackendError.Rejected);
        if (!a.IsGuest) return (null, BackendError.AlreadyLinked);
        var (salt, hash, it) = PasswordHasher.Hash(password!, PasswordIterations);
        if (!_storage.SetCredentials(userId, userName!, salt, hash, it)) return (null, BackendError.NameTaken);
        return (_storage.FindAccount(userId), BackendError.None);
    }

    /// <summary>The user id of a session token; none for an unknown or empty token.</summary>
    public string? Authenticate(string? token) =>
        string.IsNullOrEmpty(token) || token.Length > 200 ? null : _storage.UseSession(HashToken(token), DateTime.UtcNow.Ticks, SessionIdle.Ticks);

    public void SignOut(string token) => _storage.DeleteSession(HashToken(token));

    private string NewSession(string userId)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        _storage.CreateSession(HashToken(token), userId, DateTime.UtcNow.Ticks, MaxSessionsPerAccount);
        return token;
    }

    // Only the token's hash is kept, so a copy of the database gives no one a session.
    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewUserId() => "u" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    // ---------------- realtime database ----------------

    /// <summary>
    /// Checked path segments, or none for a bad path (1 to 8 segments of letters, digits, '_' and '-').
    /// </summary>
    public static string[]? SplitPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string[] parts = path.Split('/');
        if (parts.Length > 8) return null;
        foreach (string p in parts)
        {
            if (p.Length is 0 or > 128) return null;
            foreach (char c in p) if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return null;
        }
        return parts;
    }

    private static (string Parent, string Key) Locate(string[] parts) =>
        parts.Length == 1 ? ("", parts[0]) : (string.Join('/', parts, 0, parts.Length - 1), parts[^1]);

    /// <summary>
    /// A player writes only their own record paths (record name / own user id). Any other path is a developer
    /// row: written only with the backend's developer key, and never when the backend has none.
    /// </summary>
    public bool MayWrite(string userId, string[] parts, string? developerKey) =>
        (parts.Length == 2 && parts[1] == userId) || IsDeveloper(developerKey);

    /// <summary>A player reads their own records and the public nodes (the ranking rows).</summary>
    public bool MayRead(string userId, string[] parts, string? developerKey) =>
        (parts.Length == 2 && parts[1] == userId) || PublicNodes.Contains(parts[0]) || IsDeveloper(developerKey);

    private bool IsDeveloper(string? key) =>
        _developerKey != null && key != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), _developerKey);

    public string? Read(string[] parts)
    {
        var (p, k) = Locate(parts);
        return _storage.GetNode(p, k);
    }

    /// <summary>Stores a JSON text at the path; false when it is not one JSON value of a sensible size.</summary>
    public bool Write(string[] parts, string json)
    {
        if (Encoding.UTF8.GetByteCount(json) > MaxJsonBytes || !IsJson(json)) return false;
        var (p, k) = Locate(parts);
        _storage.SetNode(p, k, json);
        return true;
    }

    public void Remove(string[] parts)
    {
        var (p, k) = Locate(parts);
        _storage.RemoveNode(p, k);
    }

    public IReadOnlyList<NodeRow> Query(string[] parent, string field, int limitToLast) =>
        _storage.ChildrenOrderedBy(string.Join('/', parent), field, Math.Clamp(limitToLast, 0, MaxQueryLimit));

    private static bool IsJson(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException) { return false; }
    }

    // ---------------- cloud key-value store ----------------

    /// <summary>Merges the sent entries into the account's store (newer wins per key) and returns the whole store.</summary>
    public IReadOnlyList<CloudEntry> MergeCloud(string userId, IEnumerable<CloudEntry> sent)
    {
        foreach (var e in sent.Take(MaxCloudEntries))
        {
            if (e.Key.Length is 0 or > 128 || (e.Value != null && Encoding.UTF8.GetByteCount(e.Value) > MaxJsonBytes)) continue;
            _storage.PutCloudIfNewer(userId, e, long.MaxValue);
        }
        return _storage.GetCloud(userId);
    }
}
