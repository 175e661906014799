using System.Collections;
using System.Globalization;
using System.Text.Json;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// Persistence of the player's records: where each record is kept for the login kind (device, device and cloud,
/// or the realtime database), the storage keys, saving, loading with its fallbacks, copies and deletions.
/// </summary>
public partial class CommonData
{
    /// <summary>Suffix of the key under which a stored record that can't be read is kept aside.</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    public Dictionary<E_USER_DATA, E_DATA_SAVE_TYPE> dataSaveType = new();

    private static IEnumerable<E_USER_DATA> AllKeys => Enumerable.Range(0, SaveUserData.USER_DATA_COUNT).Select(i => (E_USER_DATA)i);

    public static bool IsSignedIn(E_LOGIN_TYPE kind) => kind != E_LOGIN_TYPE.NONE && kind != E_LOGIN_TYPE.GUEST;

    // ---------------- routing ----------------

    private static Dictionary<E_USER_DATA, E_DATA_SAVE_TYPE> BuildTable(E_LOGIN_TYPE kind)
    {
        var map = new Dictionary<E_USER_DATA, E_DATA_SAVE_TYPE>();
        bool signedIn = IsSignedIn(kind);
        foreach (var key in AllKeys)
        {
            E_DATA_SAVE_TYPE t = E_DATA_SAVE_TYPE.LOCAL;
            if (signedIn)
                t = key switch
                {
                    E_USER_DATA.DATA_OPTION or E_USER_DATA.DATA_GAMECONPIG => E_DATA_SAVE_TYPE.LOCAL,
                    E_USER_DATA.DATA_RANKING => E_DATA_SAVE_TYPE.DB,
                    _ => E_DATA_SAVE_TYPE.CLOUD,
                };
            map[key] = t;
        }
        return map;
    }

    private void ResetLoadFlags(bool gameConfigLoaded)
    {
        var flags = GPGSMgr.Instance.initDataLoad;
        foreach (var key in AllKeys) flags[(int)key] = false;
        flags[(int)E_USER_DATA.DATA_OPTION] = true;
        if (gameConfigLoaded) flags[(int)E_USER_DATA.DATA_GAMECONPIG] = true;
    }

    /// <summary>The routing of the current login kind.</summary>
    public void SetSaveDataType()
    {
        dataSaveType = BuildTable(LoginKind);
        ResetLoadFlags(false);
    }

    public void SetSaveDataType(E_LOGIN_TYPE _loginType)
    {
        dataSaveType = BuildTable(_loginType);
        ResetLoadFlags(true);
    }

    /// <summary>The routing a login kind would get; nothing is stored.</summary>
    public Dictionary<E_USER_DATA, E_DATA_SAVE_TYPE> GetSaveDataType(E_LOGIN_TYPE _loginType) => BuildTable(_loginType);

    /// <summary>The loading routing of guests: ranking and configuration in the database, the rest on the device.</summary>
    public void SetSaveType_Guest()
    {
        dataSaveType = new Dictionary<E_USER_DATA, E_DATA_SAVE_TYPE>();
        foreach (var key in AllKeys)
            dataSaveType[key] = key is E_USER_DATA.DATA_RANKING or E_USER_DATA.DATA_GAMECONPIG ? E_DATA_SAVE_TYPE.DB : E_DATA_SAVE_TYPE.LOCAL;
        ResetLoadFlags(false);
    }

    // ---------------- keys ----------------

    /// <summary>The device key of a record: its name, with the login kind for signed-in players; options always bare.</summary>
    public static string GetLocalKey(E_LOGIN_TYPE _loginType, E_USER_DATA _key, bool optionRule = true)
    {
        string name = _key.ToString();
        if (optionRule && _key == E_USER_DATA.DATA_OPTION) return name;
        return IsSignedIn(_loginType) ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, _loginType) : name;
    }

    // ---------------- saving ----------------

    /// <summary>Saves one record where its kind is routed; a record without routing is not saved.</summary>
    public void SaveData(E_USER_DATA _key, bool _ShowLog = true)
    {
        if (!dataSaveType.TryGetValue(_key, out var type)) return;
        switch (type)
        {
            case E_DATA_SAVE_TYPE.LOCAL:
                SaveLocalData(LoginKind, _key);
                break;
            case E_DATA_SAVE_TYPE.CLOUD:
                // One snapshot for both stores, so the device and cloud copies never differ.
                string json = SaveUserData.GetString(_key);
                if (string.IsNullOrEmpty(json)) return;
                PlayerPrefs.SetString(GetLocalKey(LoginKind, _key), json);
                if (SaveUserData.GetUserData<Data>(_key)?.IsValid() == true) GPGSMgr.Instance.CloudSaveText(_key.ToString(), json);
                break;
            case E_DATA_SAVE_TYPE.DB:
                SaveDBData(_key);
                break;
        }
    }

    public void SaveLocalData(E_LOGIN_TYPE _loginType, E_USER_DATA _key)
    {
        string json = SaveUserData.GetString(_key);
        // A record that holds nothing is never written over a stored copy.
        if (string.IsNullOrEmpty(json)) return;
        PlayerPrefs.SetString(GetLocalKey(_loginType, _key), json);
    }

    public void SaveLocalData(E_LOGIN_TYPE _loginType, E_USER_DATA _key, string _data) =>
        PlayerPrefs.SetString(GetLocalKey(_loginType, _key, optionRule: false), _data);

    public void SaveCloudData(E_USER_DATA _key)
    {
        var record = SaveUserData.GetUserData<Data>(_key);
        if (record == null || !record.IsValid()) return;
        GPGSMgr.Instance.CloudSave(_key.ToString(), record.GetSnapshot());
    }

    public void SaveDBData(E_USER_DATA _key)
    {
        if (_key == E_USER_DATA.DATA_RANKING && GetBuildType() != eBuildType.Release) return;
        var record = SaveUserData.GetUserData<Data>(_key);
        GPGSMgr.Instance.SaveFireBaseDB(_key.ToString(), record?.GetSnapshot());
    }

    private static eBuildType GetBuildType() => GameApp.Instance?.GetBuildType() ?? eBuildType.Release_Test;

    public void SaveAllData()
    {
        foreach (var key in AllKeys) SaveData(key, true);
        SaveSynchronise();
    }

    /// <summary>Asks the cloud store to synchronise for a signed-in player; guests only log.</summary>
    public void SaveSynchronise()
    {
        Log.Info("SaveSynchronise");
        if (!IsSignedIn(LoginKind)) return;
        // Inside a batch of saves the cloud copy is pushed once, after the last of them.
        if (InSaveBatch) m_bSynchroniseHeld = true;
        else GPGSMgr.Instance.Synchronise();
    }

    public void ResetSaveData(E_USER_DATA _key)
    {
        SaveUserData.InitSaveData(_key);
        SaveData(_key, true);
    }

    public void CopyLocalAllData(E_LOGIN_TYPE _to)
    {
        foreach (var key in AllKeys) SaveLocalData(_to, key);
    }

    // ---------------- loading ----------------

    /// <summary>Loads one record by its save kind; database records complete later and answer false here.</summary>
    public bool LoadData(E_USER_DATA _key, string _jsonData, bool isAppStart)
    {
        if (!dataSaveType.TryGetValue(_key, out var type)) return false;
        var kind = LoginKind;
        switch (type)
        {
            case E_DATA_SAVE_TYPE.DB:
                LoadDBData(_key, _jsonData);
                return false;
            case E_DATA_SAVE_TYPE.LOCAL:
                return LoadLocalData(kind, _key);
            default:
                if (CheckLocalData(kind, _key))
                {
                    // At start the cloud copy wins; when it is missing or unreadable the device copy is used
                    // instead of starting the record over, so progress not yet synchronised is not lost.
                    if (isAppStart) return LoadCloudData(_key, true) || LoadLocalData(kind, _key);
                    return LoadLocalData(kind, _key) || LoadCloudData(_key, false);
                }
                return LoadCloudData(_key, false);
        }
    }

    public bool LoadLocalData(E_LOGIN_TYPE _loginType, E_USER_DATA _key)
    {
        string localKey = GetLocalKey(_loginType, _key);
        string text = PlayerPrefs.HasKey(localKey) ? PlayerPrefs.GetString(localKey, "") : "";
        if (string.IsNullOrEmpty(text))
        {
            SaveUserData.SetUserData(_key, null);
            return false;
        }
        var record = SaveUserData.GetUserData<Data>(_key) ?? SaveUserData.CreateRecord(_key);
        if (!TryApply(record, text, out string? why, out var repairs))
        {
            KeepAsideLocal(localKey, text, why);
            record.Init();
            SaveUserData.SetUserData(_key, null);
            return false;
        }
        if (repairs != null) KeepRepairedOriginal(localKey, text, repairs);
        SaveUserData.SetUserData(_key, record);
        return true;
    }

    public bool CheckLocalData(E_LOGIN_TYPE _loginType, E_USER_DATA _key)
    {
        string localKey = GetLocalKey(_loginType, _key, optionRule: false);
        return PlayerPrefs.HasKey(localKey) && !string.IsNullOrEmpty(PlayerPrefs.GetString(localKey, ""));
    }

    public bool LoadCloudData(E_USER_DATA _key, bool _isSaveLocal)
    {
        string name = _key.ToString();
        var gpgs = GPGSMgr.Instance;
        string? text = gpgs.CloudLoadText(name);
        if (string.IsNullOrEmpty(text))
        {
            SaveUserData.SetUserData(_key, null);
            return false;
        }
        var record = SaveUserData.CreateRecord(_key);
        if (!TryApply(record, text, out string? why, out var repairs))
        {
            gpgs.CloudKeepAside(name, text);
            Log.Error($"CommonData - cloud copy of {name} can't be read ({why}); kept as {name}{UNREADABLE_SUFFIX}");
            record.Init();
            SaveUserData.SetUserData(_key, null);
            return false;
        }
        if (repairs != null) KeepRepairedOriginal(name + "_CLOUD", text, repairs);
        SaveUserData.SetUserData(_key, record);
        if (_isSaveLocal) SaveLocalData(LoginKind, _key, text);
        return true;
    }

    /// <summary>Builds the record from database JSON; nothing stored or unreadable text gives new-player defaults.</summary>
    public void LoadDBData(E_USER_DATA _key, string? _json)
    {
        var record = SaveUserData.CreateRecord(_key);
        List<string>? repairs = null;
        if (string.IsNullOrEmpty(_json) || !TryApply(record, _json, out string? why, out repairs))
        {
            if (!string.IsNullOrEmpty(_json))
            {
                KeepAsideLocal(_key + "_DB", _json, null);
            }
            record.Init();
        }
        else if (repairs != null) KeepRepairedOriginal(_key + "_DB", _json, repairs);
        SaveUserData.SetUserData(_key, record);
    }

    /// <summary>Parses stored text as the record's snapshot and applies it; false with the reason when that fails.</summary>
    public static bool TryApply(Data record, string text, out string? why) => TryApply(record, text, out why, out _);

    /// <summary>The same, with the repairs the record made to stored values it could not play as they were (null: none).</summary>
    public static bool TryApply(Data record, string text, out string? why, out List<string>? repairs)
    {
        why = null;
        repairs = null;
        Data.TakeRepairs();
        try
        {
            if (Util.FromJSON(text, record.SnapshotType!) is not Data.SData snapshot)
            {
                why = "no snapshot in the text";
                return false;
            }
            record.SetSaveData(snapshot);
            repairs = Data.TakeRepairs();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// A stored record that loaded only after values in it were put right (a name of megabytes, a list of
    /// thousands, lists emptied) is saved repaired from now on: the text as stored is first kept in a file of
    /// its own beside the store ("KEY.repaired-HASH.json"), so nothing the player had is rewritten away unkept.
    /// The same text is kept once however often it loads.
    /// </summary>
    private static void KeepRepairedOriginal(string key, string text, List<string> repairs)
    {
        string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..12].ToLowerInvariant();
        string file = Path.Combine(UserDataPaths.ProfileDir, $"{key}.repaired-{hash}.json");
        if (File.Exists(file)) return;
        try
        {
            AtomicFile.WriteAllText(file, text);
            Log.Warning($"CommonData - stored {key} was put right at load ({string.Join("; ", repairs)}); the stored copy is kept as '{file}'");
        }
        catch (Exception ex) when (AtomicFile.IsWriteFault(ex))
        {
            Log.Error($"CommonData - stored {key} was put right at load, and its stored copy can't be kept ({ex.Message})");
        }
    }

    /// <summary>Keeps an unreadable stored copy under its key with a suffix (an earlier copy is not replaced) and reports it.</summary>
    private static void KeepAsideLocal(string key, string text, string? why)
    {
        string aside = key + UNREADABLE_SUFFIX;
        if (PlayerPrefs.HasKey(aside)) aside += "." + GameClock.NowTicks.ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(aside, text);
        Log.Error($"CommonData - stored {key} can't be read{(why == null ? "" : " (" + why + ")")}; kept as {aside}, starting from new-player values");
    }

    // ---------------- start-up ----------------

    /// <summary>Title scene: every record at new-player defaults, then the options record loaded.</summary>
    public void InitUserData()
    {
        SetSaveDataType();
        SaveUserData.Init();
        LoadData(E_USER_DATA.DATA_OPTION, "", false);
    }

    /// <summary>Settles the options record and makes its language current.</summary>
    public void InitOption()
    {
        if (!LoadData(E_USER_DATA.DATA_OPTION, "", false)) SaveUserData.InitSaveData(E_USER_DATA.DATA_OPTION);
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION);
        if (option == null)
        {
            SaveUserData.SetUserData(E_USER_DATA.DATA_OPTION, SaveUserData.CreateRecord(E_USER_DATA.DATA_OPTION));
            option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!;
            option.Init();
        }
        if (option.m_iLanguage == (int)LANGUAGE.NONE)
        {
            option.m_iLanguage = (int)FIRST_LANGUAGE;
            SaveData(E_USER_DATA.DATA_OPTION, true);
        }
        curLanguage = (LANGUAGE)option.m_iLanguage;
        UpdateLanguageIndex();
    }

    /// <summary>Step routine: the routing of the current kind, then one record per frame, then the ranking list.</summary>
    public IEnumerator CoLoadUserData()
    {
        if (IsSignedIn(LoginKind)) SetSaveDataType(); else SetSaveType_Guest();
        yield return null;
        foreach (var key in AllKeys)
        {
            if (dataSaveType[key] == E_DATA_SAVE_TYPE.DB) GPGSMgr.Instance.LoadFireBaseDB(key);
            else LoadData(key, "", false);
            yield return null;
        }
        yield return null;
        GPGSMgr.Instance.LoadRanking(null);
    }

    /// <summary>
    /// Creates and loads every record at once, as the title and loading scenes do over several frames:
    /// new-player records, the options and language, the routing of the login kind, every record from its store
    /// (database records waited for), records that could not be loaded reset to defaults and saved, the stamina
    /// interval and the inventory. For start paths that go straight to a match, and for tools.
    /// </summary>
    /// <returns>How many records could not be loaded and started from new-player values.</returns>
    public int CreateAndLoadUserData()
    {
        InitUserData();
        InitOption();
        return LoadAllUserData();
    }

    /// <summary>Loads every record from its store now (the loading scene's sequence in one call); returns the number reset to defaults.</summary>
    public int LoadAllUserData()
    {
        var gpgs = GPGSMgr.Instance;
        if (IsSignedIn(LoginKind)) SetSaveDataType(); else SetSaveType_Guest();
        foreach (var key in AllKeys)
        {
            if (dataSaveType[key] == E_DATA_SAVE_TYPE.DB) gpgs.LoadFireBaseDB(key);
            else gpgs.initDataLoad[(int)key] = LoadData(key, "", true);
        }
        gpgs.WaitForDatabase(TimeSpan.FromSeconds(5));
        MainThreadQueue.Drain();
        int reset = 0;
        var table = GetSaveDataType(LoginKind);
        foreach (var key in AllKeys)
        {
            if (gpgs.initDataLoad[(int)key]) continue;
            if (table[key] != E_DATA_SAVE_TYPE.DB || SaveUserData.GetUserData<Data>(key) == null)
            {
                ResetSaveData(key);
                reset++;
            }
            gpgs.initDataLoad[(int)key] = true;
        }
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina != null) SaveUserData.m_dLastStaminaTime = GameClock.FromTicks(stamina.m_lLastTime);
        var items = SaveUserData.GetUserData<ItemData>(E_USER_DATA.DATA_ITEM);
        var inventory = InventoryMgr.Instance;
        inventory.Initialize(RootTransform?.parent);
        inventory.DeleteAllItem();
        inventory.Load_Inventory(items?.lst_itemData ?? new List<SaveItemData>());
        return reset;
    }

    // ---------------- deletions ----------------

    /// <summary>Deletes the device keys of one login kind; true keeps the options. Signed-in platform kinds also clear the cloud store.</summary>
    public bool DeleteSaveFile(E_LOGIN_TYPE _loginType, bool _isDeleteOption)
    {
        foreach (var key in AllKeys)
        {
            if (key == E_USER_DATA.DATA_OPTION && _isDeleteOption) continue;
            PlayerPrefs.DeleteKey(GetLocalKey(_loginType, key));
        }
        if (_loginType is E_LOGIN_TYPE.LOGIN or E_LOGIN_TYPE.APPLE) CloudRemoveAllKey();
        return true;
    }

    /// <summary>Log-out: the bare and LOGIN keys of every record, then the login preferences.</summary>
    public void DeleteLocalSaveFile()
    {
        foreach (var key in AllKeys)
        {
            PlayerPrefs.DeleteKey(key.ToString());
            PlayerPrefs.DeleteKey(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", key, E_LOGIN_TYPE.LOGIN));
        }
        PlayerPrefs.DeleteKey("FIRST_LOGIN");
        PlayerPrefs.DeleteKey("LOGIN_TYPE");
    }

    public bool DeleteAllSaveFile()
    {
        DeleteLocalSaveFile();
        if (LoginKind is E_LOGIN_TYPE.LOGIN or E_LOGIN_TYPE.APPLE) CloudRemoveAllKey();
        return true;
    }

    public void CloudRemoveAllKey() => GPGSMgr.Instance.CloudRemoveAllKey();
}
