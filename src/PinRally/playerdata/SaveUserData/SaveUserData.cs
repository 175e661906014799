namespace PinRally;

/// <summary>
/// The player-data store: owns the seventeen live records for the whole run, gives typed access to them and
/// turns a record into the JSON snapshot text that is saved. The game rules on the records live in the
/// other parts of this class; each ends by saving the records it changed and asking for one synchronise.
/// </summary>
public static partial class SaveUserData
{
    public const int USER_DATA_COUNT = 17;

    /// <summary>The player's user id; set by sign-in and the relay connection, empty until then.</summary>
    public static string m_iID = "";

    /// <summary>Start of the running stamina-recovery interval (UTC); mirrored into Stamina.m_lLastTime.</summary>
    public static DateTime m_dLastStaminaTime = GameClock.UtcNow;

    /// <summary>The live records by kind; an entry may hold no record after a failed load.</summary>
    public static Dictionary<E_USER_DATA, Data?> dic_SaveUserData = new();

    /// <summary>The record class of a kind, constructed only (no defaults yet).</summary>
    public static Data CreateRecord(E_USER_DATA _key) => _key switch
    {
        E_USER_DATA.DATA_PROFILE => new Profile(),
        E_USER_DATA.DATA_LEVEL => new Level(),
        E_USER_DATA.DATA_GOODS => new Goods(),
        E_USER_DATA.DATA_SINGLE => new SingleStage(),
        E_USER_DATA.DATA_PVP => new LeagueStage(),
        E_USER_DATA.DATA_EQUIP => new Equip(),
        E_USER_DATA.DATA_BOX => new Box(),
        E_USER_DATA.DATA_ITEM => new ItemData(),
        E_USER_DATA.DATA_SHOP => new Shop(),
        E_USER_DATA.DATA_OPTION => new Option(),
        E_USER_DATA.DATA_STAMINA => new Stamina(),
        E_USER_DATA.DATA_RANKING => new Ranking(),
        E_USER_DATA.DATA_MISSION => new Mission(),
        E_USER_DATA.DATA_TUTORIAL => new TutorialData(),
        E_USER_DATA.DATA_ATTENDANCE => new Attendance(),
        E_USER_DATA.DATA_GAMECONPIG => new GameConfig(),
        E_USER_DATA.DATA_EVENT => new EventState(),
        _ => throw new ArgumentOutOfRangeException(nameof(_key), _key, "no such player-data record"),
    };

    /// <summary>The snapshot type stored for a kind.</summary>
    public static Type GetSnapshotType(E_USER_DATA _key) => CreateRecord(_key).SnapshotType!;

    public static bool IsUserDataKey(E_USER_DATA _key) => (int)_key >= 0 && (int)_key < USER_DATA_COUNT;

    /// <summary>Every record at its new-player defaults; the item record owns the balls in the ball slots.</summary>
    public static void Init()
    {
        dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        for (int i = 0; i < USER_DATA_COUNT; i++) dic_SaveUserData.Add((E_USER_DATA)i, CreateRecord((E_USER_DATA)i));
        foreach (var (_, record) in dic_SaveUserData) record!.Init();
        var equip = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)!;
        GetUserData<ItemData>(E_USER_DATA.DATA_ITEM)!.Init(equip.arr_Ball);
        m_dLastStaminaTime = GameClock.UtcNow;
    }

    /// <summary>A fresh record at new-player defaults in place of one kind; not saved here.</summary>
    public static void InitSaveData(E_USER_DATA _key)
    {
        if (!dic_SaveUserData.ContainsKey(_key)) return;
        var record = CreateRecord(_key);
        if (record is ItemData item)
        {
            var equip = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
            int[] balls = equip?.arr_Ball ?? Enumerable.Range(0, Equip.BALL_SLOT_COUNT).Select(i => Equip.STARTER_BALL + i).ToArray();
            item.Init(balls);
        }
        else record.Init();
        SetUserData(_key, record);
    }

    public static void SetUserData(E_USER_DATA _key, Data? _data) => dic_SaveUserData[_key] = _data;

    /// <summary>The live record of a kind as its class; none when the entry holds no record.</summary>
    public static T? GetUserData<T>(E_USER_DATA _key) where T : Data =>
        dic_SaveUserData.TryGetValue(_key, out var d) ? d as T : null;

    /// <summary>The JSON text of the record's snapshot; empty for an unknown kind or a kind that holds no record.</summary>
    public static string GetString(E_USER_DATA _data)
    {
        if (!IsUserDataKey(_data)) return "";
        if (!dic_SaveUserData.TryGetValue(_data, out var record) || record == null) return "";
        var snapshot = record.GetSnapshot();
        return snapshot == null ? "" : Util.ToJSON(snapshot);
    }
}
