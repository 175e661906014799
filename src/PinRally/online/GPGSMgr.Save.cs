using System.Text.Json.Nodes;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Online;
using PinRally.Platform.Storage;

namespace PinRally;

/// <summary>
/// The online-services manager's transport for saved records: the cloud key-value store, the realtime database
/// and the ranking list. Store results that arrive on worker threads are only posted to the main-thread queue;
/// the records and flags are changed there.
/// </summary>
public partial class GPGSMgr
{
    public const string ANONYMOUS_ID_KEY = "AUTH_ANONYMOUS_ID";

    public bool m_bLoadHighRank;
    public bool m_bFindMyRank;
    public bool m_bLoadMyRank;

    private ICloudKeyValueStore? _cloud;
    private IRealtimeDatabase? _database;
    private int _databasePending;

    public bool SynchComplete => m_bCompleteSynch;
    public E_SyncroniseState SYNCRONISE_STATE => m_eSynchroniseState;

    /// <summary>The cloud key-value store; the embedded file store of the profile unless one was set.</summary>
    public ICloudKeyValueStore CloudStore
    {
        get
        {
            if (_cloud != null) return _cloud;
            var store = FileCloudKeyValueStore.InProfile(UserDataPaths.ProfileDir);
            // What the store holds reaches its file at the latest when the program ends.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => store.Flush();
            return _cloud = store;
        }
        set => _cloud = value;
    }

    /// <summary>Switches to another cloud store (an account's); what it holds reaches its file when the program ends.</summary>
    public void UseCloudStore(ICloudKeyValueStore store)
    {
        _cloud = store;
        if (store is HttpCloudKeyValueStore http)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { http.WaitIdle(TimeSpan.FromSeconds(3)); http.Flush(); };
    }

    private AnalyticsLog? _analytics;

    /// <summary>The analytics event file of the profile (JSON lines).</summary>
    public AnalyticsLog Analytics
    {
        get => _analytics ??= AnalyticsLog.InProfile(UserDataPaths.ProfileDir);
        set => _analytics = value;
    }

    /// <summary>The realtime database; the embedded SQLite database of the data folder unless one was set.</summary>
    public IRealtimeDatabase Database
    {
        get
        {
            if (_database != null) return _database;
            var db = SqliteRealtimeDatabase.InDataRoot(UserDataPaths.Root);
            // Writes still queued when the program ends are finished first.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => db.WaitIdle(TimeSpan.FromSeconds(3));
            return _database = db;
        }
        set => _database = value;
    }

    /// <summary>
    /// The id that names the player's database rows: the signed-in id when there is one, otherwise this
    /// installation's anonymous id (made once and kept in the device store).
    /// </summary>
    public string DatabaseUserId
    {
        get
        {
            if (_session != null && DatabasePath.IsValidSegment(_session.UserId)) return _session.UserId;
            if (DatabasePath.IsValidSegment(SaveUserData.m_iID)) return SaveUserData.m_iID;
            string id = PlayerPrefs.GetString(ANONYMOUS_ID_KEY, "");
            if (!DatabasePath.IsValidSegment(id))
            {
                id = "anon-" + Guid.NewGuid().ToString("N");
                PlayerPrefs.SetString(ANONYMOUS_ID_KEY, id);
            }
            return id;
        }
    }

    /// <summary>The first display language from the device locale's language code (first two letters, any case).</summary>
    public void FirstLanguageSetting_SystemLanguage(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < 2) return;
        CommonData.Instance.FIRST_LANGUAGE = name[..2].ToLowerInvariant() switch
        {
            "ko" => LANGUAGE.KOREA,
            "en" => LANGUAGE.ENGLISH,
            "ja" => LANGUAGE.JAPAN,
            "zh" => LANGUAGE.CHINA_BUN,
            "fr" => LANGUAGE.FRENCH,
            "de" => LANGUAGE.GERMAN,
            "it" => LANGUAGE.ITALIAN,
            "es" => LANGUAGE.SPANISH,
            "pt" => LANGUAGE.PORTUGUESE,
            "ru" => LANGUAGE.RUSSIAN,
            "id" => LANGUAGE.INDONESIAN,
            "th" => LANGUAGE.THAI,
            "vi" => LANGUAGE.VIETNAMESE,
            "hi" => LANGUAGE.HINDI,
            _ => LANGUAGE.ENGLISH,
        };
    }

    // ---------------- cloud key-value store ----------------

    /// <summary>Asks the cloud store to synchronise; the outcome is applied on the main thread.</summary>
    public void Synchronise() => CloudStore.Synchronize(ok => MainThreadQueue.Post(() => OnKeyValueStoreDidSynchronise(ok)));

    public void OnKeyValueStoreDidSynchronise(bool result)
    {
        m_bCompleteSynch = result;
        m_eSynchroniseState = result ? E_SyncroniseState.SUCCESS : E_SyncroniseState.FAIL;
    }

    public void CloudSave<T>(string key, T? record) where T : class
    {
        if (record == null) return;
        CloudSaveText(key, Util.ToJSON(record));
    }

    /// <summary>Stores a snapshot's JSON text under a cloud key; empty text stores nothing.</summary>
    public void CloudSaveText(string key, string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Log.Warning("Save Data Is Null Or Empty");
            return;
        }
        CloudStore.SetString(key, json);
    }

    /// <summary>The text under a cloud key; null when nothing or empty text is stored there.</summary>
    public string? CloudLoadText(string key)
    {
        string? text = CloudStore.GetString(key);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public LoadDataResult<T>? CloudLoadResult<T>(string key) where T : class
    {
        string? text = CloudLoadText(key);
        if (text == null) return null;
        try
        {
            var data = Util.FromJSON<T>(text);
            return data == null ? null : new LoadDataResult<T> { data = data, json = text };
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Keeps an unreadable cloud value under its key with a suffix; an earlier kept copy is not replaced.</summary>
    public void CloudKeepAside(string key, string text)
    {
        string aside = key + CommonData.UNREADABLE_SUFFIX;
        if (CloudStore.HasKey(aside)) aside += "." + GameClock.NowTicks;
        CloudStore.SetString(aside, text);
    }

    public void CloudRemoveAllKey()
    {
        foreach (string key in CloudStore.Keys) CloudStore.RemoveKey(key);
    }

    // ---------------- realtime database ----------------

    private string RecordPath(string key) => DatabasePath.Join(key, DatabaseUserId);

    /// <summary>Writes a record's JSON at its path (record name / user id); fire-and-forget.</summary>
    public void SaveFireBaseDB<T>(string key, T? record) where T : class
    {
        if (record == null) return;
        string json = Util.ToJSON(record);
        if (string.IsNullOrEmpty(json)) return;
        Database.SetJson(RecordPath(key), json);
    }

    /// <summary>
    /// A record write the backend refused because another session of the account wrote the record after this
    /// one read it. The newer wins: a record that carries the time it was made (the ranking row's
    /// "m_lLastTime") keeps the stored copy when that is the newer; otherwise this session's change, the later
    /// one to reach the backend, is written again over the copy it has now seen. Null keeps the stored copy.
    /// </summary>
    public static string? ResolveStaleRecord(string path, string stored, string mine) =>
        TimeOf(stored) > TimeOf(mine) ? null : mine;

    private static long TimeOf(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject o && o["m_lLastTime"] is JsonValue v && v.TryGetValue(out long t) ? t : 0;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException) { return 0; }
    }

    /// <summary>A stored copy kept over this session's write becomes the player's record here too (main thread).</summary>
    private void TakeStoredRecord(string path, string json)
    {
        string[] parts = DatabasePath.Split(path);
        if (parts.Length != 2 || parts[1] != DatabaseUserId || !Enum.TryParse<E_USER_DATA>(parts[0], out var key) || !Enum.IsDefined(key)) return;
        Log.Info($"Database - {key} was written by another session more recently; taking that copy");
        if (key == E_USER_DATA.DATA_RANKING) LoadOwnRankingRow(json);
        else CommonData.Instance.LoadData(key, json, false);
    }

    /// <summary>Reads a record from the database; the main thread applies it and marks it loaded.</summary>
    public void LoadFireBaseDB(E_USER_DATA key)
    {
        Interlocked.Increment(ref _databasePending);
        Database.GetJson(RecordPath(key.ToString()), json =>
        {
            Interlocked.Decrement(ref _databasePending);
            MainThreadQueue.Post(() =>
            {
                CommonData.Instance.LoadData(key, json ?? "", false);
                initDataLoad[(int)key] = true;
            });
        });
    }

    /// <summary>Waits for the outstanding database reads to post their results (start paths that load at once).</summary>
    public bool WaitForDatabase(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _databasePending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    // ---------------- ranking ----------------

    private sealed record RankRow(string Key, string Json, int Score, string Name, int Avatar);

    /// <summary>
    /// Loads the ranking list into the data holder: the highest FIND_RANK_COUNT rows of "DATA_RANKING" by
    /// "m_iScore", highest first; the player's own row is applied as the local ranking record, and when it is
    /// not among them it is read alone and added with rank 0. <paramref name="done"/> runs when the list is in place.
    /// </summary>
    public void LoadRanking(Action? done)
    {
        m_bLoadHighRank = false;
        m_bLoadMyRank = false;
        string me = DatabaseUserId;
        Database.QueryOrderByChildLimitToLast(E_USER_DATA.DATA_RANKING.ToString(), "m_iScore", CommonData.FIND_RANK_COUNT, children =>
        {
            // Every other player's row is read here: one that can't be read is left out, and the list is
            // finished whatever the rows hold.
            var rows = new List<RankRow>(children.Count);
            foreach (var c in children)
                if (ParseRankRow(c.Key, c.Json) is { } row) rows.Add(row);
                else Log.Warning($"Ranking - row '{c.Key}' can't be read; left out");
            MainThreadQueue.Post(() => ApplyHighRanking(rows, me, done));
        });
    }

    /// <summary>A ranking row, or none when its text is not a JSON object (repeated keys included).</summary>
    private static RankRow? ParseRankRow(string key, string json)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o) return null;
            int score = Number(o["m_iScore"]);
            int avatar = Number(o["m_iAvatarNumber"]);
            string name = o["m_sNickName"] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";
            return new RankRow(key, json, score, name, avatar);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    private static int Number(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return 0;
    }

    private void ApplyHighRanking(List<RankRow> rows, string me, Action? done)
    {
        var cd = CommonData.Instance;
        cd.listRanking.Clear();
        bool found = false;
        var working = new List<RankingItem>();
        for (int p = 0; p < rows.Count; p++)
        {
            var r = rows[p];
            bool mine = r.Key == me;
            if (mine)
            {
                found = true;
                LoadOwnRankingRow(r.Json);
            }
            working.Add(new RankingItem(rows.Count - p, r.Score, r.Name, r.Avatar, mine));
        }
        for (int i = working.Count - 1; i >= 0; i--) cd.listRanking.Add(working[i]);
        m_bFindMyRank = !found;
        m_bLoadHighRank = true;
        if (!m_bFindMyRank)
        {
            FinishRanking(done);
            return;
        }
        Database.GetJson(DatabasePath.Join(E_USER_DATA.DATA_RANKING.ToString(), me), json =>
            MainThreadQueue.Post(() =>
            {
                if (!string.IsNullOrEmpty(json)) LoadOwnRankingRow(json);
                var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
                int score = SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)?.m_iScore ?? 0;
                cd.listRanking.Add(new RankingItem(0, score, profile?.m_sName ?? "", profile?.m_iAvatarNumber ?? 0, true));
                m_bLoadMyRank = true;
                FinishRanking(done);
            }));
    }

    // The player's own row as the local ranking record; a row that can't be applied leaves the record as it
    // was, and the ranking is finished all the same.
    private static void LoadOwnRankingRow(string json)
    {
        try { CommonData.Instance.LoadData(E_USER_DATA.DATA_RANKING, json, false); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning($"Ranking - own row can't be applied ({ex.GetType().Name}); keeping the local record");
        }
    }

    private void FinishRanking(Action? done)
    {
        m_bFindMyRank = false;
        m_bLoadHighRank = false;
        m_bLoadMyRank = false;
        done?.Invoke();
    }
}
