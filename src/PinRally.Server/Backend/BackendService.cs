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
    public static readonly IReadOnlySet<string> PublicNodes = new HashSet<string>(StringComparer.Ordinal) { RankingNode };

    public const string RankingNode = "DATA_RANKING";

    /// <summary>
    /// The game's player records: the only names a player's database rows and cloud keys may have (a cloud key
    /// may also be a record's copy kept aside as unreadable).
    /// </summary>
    public static readonly IReadOnlySet<string> RecordNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "DATA_PROFILE", "DATA_LEVEL", "DATA_GOODS", "DATA_SINGLE", "DATA_PVP", "DATA_EQUIP", "DATA_BOX", "DATA_ITEM",
        "DATA_SHOP", "DATA_OPTION", "DATA_STAMINA", "DATA_RANKING", "DATA_MISSION", "DATA_TUTORIAL", "DATA_ATTENDANCE",
        "DATA_GAMECONPIG", "DATA_EVENT",
    };

    /// <summary>Longest nickname the game lets a player choose, in letters (see <see cref="NickNameRule"/>).</summary>
    public const int MaxNickNameLength = NickNameRule.MaxLetters;

    /// <summary>Highest avatar number a ranking row may name.</summary>
    public const int MaxAvatarNumber = 999;

    public const int MaxJsonBytes = 256 * 1024;
    public const int MaxQueryLimit = 100;
    public const int MaxCloudEntries = 64;

    private readonly IBackendStorage _storage;
    private readonly byte[]? _developerKey;
    private readonly BackendSettings _limits;
    private long _nextSweepTicks;

    public BackendService(IBackendStorage storage, string? developerKey = null, int passwordIterations = PasswordHasher.DefaultIterations)
        : this(storage, new BackendSettings { DeveloperKey = developerKey ?? "", PasswordIterations = passwordIterations })
    {
    }

    public BackendService(IBackendStorage storage, BackendSettings settings)
    {
        _storage = storage;
        _limits = settings;
        _developerKey = string.IsNullOrEmpty(settings.DeveloperKey) ? null : Encoding.UTF8.GetBytes(settings.DeveloperKey);
        PasswordIterations = settings.PasswordIterations;
    }

    public IBackendStorage Storage => _storage;
    public BackendSettings Limits => _limits;
    public int PasswordIterations { get; }

    /// <summary>The clock every limit reads; tests may turn it.</summary>
    public Func<long> Clock { get; set; } = () => DateTime.UtcNow.Ticks;

    public static bool IsValidUserName(string? name) =>
        name is { Length: >= 3 and <= 24 } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    public static bool IsValidPassword(string? password) => password is { Length: >= 6 and <= 128 };

    /// <summary>
    /// Counts a new account against the address; false once the address has made its share for the window
    /// (the account is then not made).
    /// </summary>
    public bool MayCreateAccount(string address) =>
        _storage.AddToCounter("new-account:ip:" + address, Clock(), _limits.NewAccountWindow.Ticks) <= _limits.NewAccountsPerAddress;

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

    /// <summary>
    /// How a sign-in attempt is to be met before the password is even looked at: answered at once, after a
    /// pause (failures are piling up on the name, the address or the name from that address), or refused until
    /// the window ends. Only what an address did itself locks it out: too many failures from it, or on this name
    /// from it; failures on the name from elsewhere only slow the answer, so a stranger guessing a player's name
    /// can't lock that player out. Counted in the shared storage, so every server node sees the same failures.
    /// </summary>
    public (bool Locked, TimeSpan Delay) SignInGate(string? userName, string address)
    {
        long now = Clock(), window = _limits.SignInFailureWindow.Ticks;
        int byName = userName == null ? 0 : _storage.ReadCounter(SignInNameKey(userName), now, window);
        int byPair = userName == null ? 0 : _storage.ReadCounter(SignInPairKey(userName, address), now, window);
        int byAddress = _storage.ReadCounter(SignInAddressKey(address), now, window);
        if (byPair >= _limits.SignInLockAfterPerAccount || byAddress >= _limits.SignInLockAfterPerAddress) return (true, TimeSpan.Zero);
        int over = Math.Max(byName, byAddress) - _limits.SignInSlowAfter;
        return (false, over < 0 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(Math.Min(2000, 250 * (over + 1))));
    }

    /// <summary>
    /// Records a sign-in's outcome: a failure counts on the name, the address and the name from that address;
    /// a success clears the name's counts.
    /// </summary>
    public void SignInOutcome(string? userName, string address, bool succeeded)
    {
        if (succeeded)
        {
            if (userName == null) return;
            _storage.ClearCounter(SignInNameKey(userName));
            _storage.ClearCounter(SignInPairKey(userName, address));
            return;
        }
        long now = Clock(), window = _limits.SignInFailureWindow.Ticks;
        if (userName != null)
        {
            _storage.AddToCounter(SignInNameKey(userName), now, window);
            _storage.AddToCounter(SignInPairKey(userName, address), now, window);
        }
        _storage.AddToCounter(SignInAddressKey(address), now, window);
    }

    // Names are case-folded and cut so that a flood of invented names can't make keys of any size.
    private static string FoldedName(string userName) => (userName.Length > 64 ? userName[..64] : userName).ToLowerInvariant();

    private static string SignInNameKey(string userName) => "signin-fail:name:" + FoldedName(userName);

    private static string SignInPairKey(string userName, string address) => "signin-fail:name-ip:" + address + ":" + FoldedName(userName);

    private static string SignInAddressKey(string address) => "signin-fail:ip:" + address;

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

    /// <summary>The user id of a live session's token; none for an unknown, expired or empty token.</summary>
    public string? Authenticate(string? token) => AuthenticateSession(token)?.UserId;

    /// <summary>
    /// The user id of a live session's token and the session's id (what a relay ticket names so that the
    /// session's end ends the ticket too); none for an unknown, expired or empty token.
    /// </summary>
    public (string UserId, string SessionId)? AuthenticateSession(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        long now = Clock();
        SweepNow(now);
        string session = HashToken(token);
        return _storage.UseSession(session, now, _limits.SessionIdle.Ticks) is { } user ? (user, session) : null;
    }

    /// <summary>Of the given session ids, the ones not signed out, expired or pushed out by the session cap.</summary>
    public IReadOnlySet<string> LiveSessions(IReadOnlyCollection<string> sessionIds) =>
        _storage.LiveSessions(sessionIds, Clock(), _limits.SessionIdle.Ticks);

    /// <summary>Raised with a session's id once it is signed out here (the relay beside it lets its connections go).</summary>
    public event Action<string>? SessionEnded;

    // Expired sessions and finished counters are deleted now and then, not on every request.
    private void SweepNow(long now)
    {
        long due = Interlocked.Read(ref _nextSweepTicks);
        if (now < due || Interlocked.CompareExchange(ref _nextSweepTicks, now + TimeSpan.TicksPerHour, due) != due) return;
        _storage.DeleteSessionsIdleSince(now - _limits.SessionIdle.Ticks);
        long longest = Math.Max(_limits.SignInFailureWindow.Ticks, _limits.NewAccountWindow.Ticks);
        _storage.DeleteCountersStartedBefore(now - longest);
    }

    public void SignOut(string token)
    {
        string session = HashToken(token);
        _storage.DeleteSession(session);
        SessionEnded?.Invoke(session);
    }

    private string NewSession(string userId)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        _storage.CreateSession(HashToken(token), userId, Clock(), _limits.MaxSessionsPerAccount);
        return token;
    }

    /// <summary>The id a session token's session is known by (its hash, as stored).</summary>
    public static string SessionIdOf(string token) => HashToken(token);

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
        IsOwnRecord(userId, parts) || IsDeveloper(developerKey);

    /// <summary>Whether the path is one of the player's own records (a record name of the game / their user id).</summary>
    public static bool IsOwnRecord(string userId, string[] parts) =>
        parts.Length == 2 && parts[1] == userId && RecordNames.Contains(parts[0]);

    /// <summary>A player reads their own records and the public nodes (the ranking rows).</summary>
    public bool MayRead(string userId, string[] parts, string? developerKey) =>
        (parts.Length == 2 && parts[1] == userId) || PublicNodes.Contains(parts[0]) || IsDeveloper(developerKey);

    private bool IsDeveloper(string? key) =>
        _developerKey != null && key != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), _developerKey);

    public string? Read(string[] parts) => ReadVersioned(parts)?.Json;

    /// <summary>The record's text and the version a write over it must name; none when nothing is stored.</summary>
    public StoredNode? ReadVersioned(string[] parts)
    {
        var (p, k) = Locate(parts);
        return _storage.ReadNode(p, k);
    }

    /// <summary>
    /// Stores a JSON text at the path when the stored record is still at <paramref name="readVersion"/> (the
    /// version the writer read it at; <see cref="NodeWrite.Absent"/> when it read nothing), so no write is lost
    /// under one that never saw it. A player's own record counts against their quota; a ranking row, whoever
    /// writes it, must have the ranking record's shape, since every player's ranking reads it, and a player's
    /// own row may rise only by what the league entries recorded since their last row can pay.
    /// </summary>
    public (WriteOutcome Outcome, NodePut Put) Write(string userId, string[] parts, string json, long readVersion = NodeWrite.AnyVersion)
    {
        if (Encoding.UTF8.GetByteCount(json) > Math.Min(_limits.MaxRecordBytes, MaxJsonBytes) || !JsonShape.IsPlainJson(json)) return (WriteOutcome.Refused, default);
        bool rankingRow = parts.Length == 2 && parts[0] == RankingNode;
        if (rankingRow && !IsRankingRow(json)) return (WriteOutcome.Refused, default);
        var (p, k) = Locate(parts);
        var write = new NodeWrite(p, k, json) { ExpectedVersion = readVersion };
        if (IsOwnRecord(userId, parts))
        {
            write = write with { OwnerId = userId, QuotaBytes = _limits.RecordQuotaBytes };
            if (rankingRow)
                write = write with { Rise = new RankingRise((int)RankingRise.ScoreOf(json), _limits.MaxTrophiesPerLeagueResult, _limits.MaxRankingScore) };
        }
        var put = _storage.PutNode(write);
        return (put.Outcome switch
        {
            NodePutOutcome.Stored => WriteOutcome.Stored,
            NodePutOutcome.Stale => WriteOutcome.Stale,
            NodePutOutcome.RiseTooHigh => WriteOutcome.RiseTooHigh,
            _ => WriteOutcome.OverQuota,
        }, put);
    }

    /// <summary>
    /// Counts a league match's seat or room handed to the player: what their ranking row may next rise by. No
    /// league match is over in less than a minute, so at most <see cref="BackendSettings.MaxLeagueEntriesPerMinute"/>
    /// count a minute (a search that falls back from its seat to the relay, or one given up and started again,
    /// stays within it), and joining and leaving rooms in a loop buys no more.
    /// </summary>
    public bool RecordLeagueEntry(string userId)
    {
        if (_storage.AddToCounter("league-entry:" + userId, Clock(), TimeSpan.TicksPerMinute) > _limits.MaxLeagueEntriesPerMinute) return false;
        _storage.RecordLeagueEntry(userId);
        return true;
    }

    /// <summary>
    /// Whether a text is a ranking row: one object of at most the known fields with their types (whole numbers
    /// in range, a nickname the game could have chosen), each once, within the row's size.
    /// </summary>
    public bool IsRankingRow(string json)
    {
        if (Encoding.UTF8.GetByteCount(json) > _limits.MaxRankingRowBytes) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(f.Name)) return false;
                bool ok = f.Name switch
                {
                    "m_sNickName" => f.Value.ValueKind == JsonValueKind.String && IsNickName(f.Value.GetString()!),
                    "m_iScore" => WholeNumber(f.Value, 0, _limits.MaxRankingScore),
                    "m_lLastTime" => WholeNumber(f.Value, 0, long.MaxValue),
                    "m_iAvatarNumber" => WholeNumber(f.Value, 0, MaxAvatarNumber),
                    _ => false,
                };
                if (!ok) return false;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    // A whole number as the game writes one: digits only, no fraction or exponent, in range.
    private static bool WholeNumber(JsonElement e, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number) return false;
        string raw = e.GetRawText();
        if (raw.Contains('.') || raw.Contains('e') || raw.Contains('E')) return false;
        return e.TryGetInt64(out long v) && v >= min && v <= max;
    }

    /// <summary>
    /// A nickname as the game lets a player choose one: at most its length in letters, counted as the game counts
    /// them (<see cref="NickNameRule"/>), no surrounding blanks, no control or
    /// invisible formatting characters, no text markup.
    /// </summary>
    public static bool IsNickName(string name)
    {
        if (!NickNameRule.Fits(name) || name.Trim().Length != name.Length) return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c is '<' or '>' || char.IsControl(c)) return false;
            var cat = char.GetUnicodeCategory(c);
            if (cat is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.PrivateUse) return false;
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>Removes the record when it is still at <paramref name="readVersion"/>; else the stored version (stale).</summary>
    public NodePut Remove(string[] parts, long readVersion)
    {
        var (p, k) = Locate(parts);
        return _storage.RemoveNodeAt(p, k, readVersion);
    }

    public IReadOnlyList<NodeRow> Query(string[] parent, string field, int limitToLast) =>
        _storage.ChildrenOrderedBy(string.Join('/', parent), field, Math.Clamp(limitToLast, 0, MaxQueryLimit));


    // ---------------- cloud key-value store ----------------

    /// <summary>
    /// Whether a cloud key is one the game writes: a record name, or a record's unreadable copy kept aside
    /// ("NAME.unreadable", "NAME.unreadable.TICKS").
    /// </summary>
    public static bool IsCloudKey(string key)
    {
        int dot = key.IndexOf('.');
        if (dot < 0) return RecordNames.Contains(key);
        if (!RecordNames.Contains(key[..dot])) return false;
        string rest = key[dot..];
        const string aside = ".unreadable";
        if (rest == aside) return true;
        return rest.StartsWith(aside + ".", StringComparison.Ordinal) && rest.Length > aside.Length + 1 && rest.Length <= aside.Length + 21
               && rest[(aside.Length + 1)..].All(char.IsAsciiDigit);
    }

    /// <summary>
    /// Merges the sent entries into the account's store (newer wins per key) and answers what the caller lacks:
    /// the entries changed after its change number <paramref name="since"/> (all when it is 0 or ahead of the
    /// store, as after the store was replaced) that it did not just send itself, and the stored copy of any
    /// key it sent an older value for. Every entry not taken is named with its reason: a key that is not the
    /// game's, a value larger than a record or past the player's quota, or an entry past the most one call stores.
    /// </summary>
    public CloudMerge MergeCloud(string userId, IEnumerable<CloudEntry> sent, long since = 0)
    {
        var refused = new List<CloudRefusal>();
        var sentNow = new Dictionary<string, long>(StringComparer.Ordinal);
        var stale = new HashSet<string>(StringComparer.Ordinal);
        int taken = 0;
        foreach (var e in sent)
        {
            // One call stores at most so many; the rest are named, so the caller keeps them and sends them again.
            if (taken++ >= MaxCloudEntries)
            {
                refused.Add(new CloudRefusal(e.Key, CloudRefusal.TooMany));
                continue;
            }
            if (!IsCloudKey(e.Key))
            {
                refused.Add(new CloudRefusal(e.Key, CloudRefusal.NotARecord));
                continue;
            }
            if (e.Value != null && Encoding.UTF8.GetByteCount(e.Value) > Math.Min(_limits.MaxRecordBytes, MaxJsonBytes))
            {
                refused.Add(new CloudRefusal(e.Key, CloudRefusal.TooLarge));
                continue;
            }
            switch (_storage.PutCloudIfNewer(userId, e, _limits.CloudQuotaBytes))
            {
                case CloudPut.Stored: sentNow[e.Key] = e.Stamp; break;
                case CloudPut.NotNewer: stale.Add(e.Key); break;
                default: refused.Add(new CloudRefusal(e.Key, CloudRefusal.Quota)); break;
            }
        }
        long seq = _storage.CloudSeq(userId);
        if (since > seq) since = 0;
        var answer = new List<CloudEntry>();
        foreach (var e in _storage.GetCloud(userId, since))
            if (!(sentNow.TryGetValue(e.Key, out long stamp) && stamp == e.Stamp)) answer.Add(e);
        if (stale.Count > 0)
            foreach (var e in _storage.GetCloud(userId))
                if (stale.Contains(e.Key) && e.Seq <= since) answer.Add(e);
        return new CloudMerge(answer, seq, refused);
    }
}

/// <summary>What a record write came to.</summary>
public enum WriteOutcome { Stored = 0, Refused = 1, OverQuota = 2, Stale = 3, RiseTooHigh = 4 }

/// <summary>A cloud merge's answer: the entries the caller lacks, the store's change number, the entries refused.</summary>
public sealed record CloudMerge(IReadOnlyList<CloudEntry> Entries, long Seq, IReadOnlyList<CloudRefusal> Refused);

/// <summary>A cloud entry the store did not take, and why.</summary>
public sealed record CloudRefusal(string Key, string Reason)
{
    /// <summary>Past the most entries one call stores: send it again.</summary>
    public const string TooMany = "too-many-in-one-call";
    /// <summary>Not a key the game writes.</summary>
    public const string NotARecord = "not-a-record";
    /// <summary>Larger than any record.</summary>
    public const string TooLarge = "too-large";
    /// <summary>Past the account's cloud quota.</summary>
    public const string Quota = "quota";
}
