using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Owns the container of every data table. Start-up creates them (<see cref="Initialize()"/>) and loads them all
/// once (<see cref="LoadAll()"/>); only then are they registered and found by <see cref="FindEx{T}"/> and the
/// lookups of <see cref="KTableHelper"/>. A table that breaks the document format throws out of
/// <see cref="LoadAll()"/> before anything is registered, which stops start-up, and so does a document that is
/// there but can't be read, doesn't parse or has no "data"; a missing document only logs, counts as failed and
/// is registered empty.
/// </summary>
public class KDataTableMgr : KSingleton<KDataTableMgr>
{
    private KUnitBaseTable? _tableUnitBaseTable;
    private KPlayerStateTable? _tablePlayerStateTable;
    private KUserLevelTable? _tableUserLevelTable;
    private KUserAvatarTable? _tableUserAvatarTable;
    private KEventModeInfoTable? _tableEventModeInfoTable;
    private KEventModeStageTable? _tableEventModeStageTable;
    private KMultiPlayRankingTable? _tableMultiPlayRankingTable;
    private KAnimationTable? _tableAnimationTable;
    private KObjectTable? _tableObjectTable;
    private KSoundTable? _tableSoundTable;
    private KWorldTable? _tableWorldTable;
    private KWorldObjectGroupTable? _tableWorldObjectGroupTable;
    private KStageTable? _tableStageTable;
    private KStagePinGroupTable? _tableStagePinGroupTable;
    private KStageRewardTable? _tableStageRewardTable;
    private KClearRewardTable? _tableClearRewardTable;
    private KStageShotStatusTable? _tableStageShotStatusTable;
    private KStageTimingGaugeTable? _tableStageTimingGaugeTable;
    private KItemTable? _tableItemTable;
    private KItemStatusTable? _tableItemStatusTable;
    private KItemRewardTable? _tableItemRewardTable;
    private KProbabilityBoxTable? _tableProbabilityBoxTable;
    private KUpgradeTable? _tableUpgradeTable;
    private KUpgradeCostTable? _tableUpgradeCostTable;
    private KDailyWheelTable? _tableDailyWheelTable;
    private KDailyRewardTable? _tableDailyRewardTable;
    private KExchangeItem_Type1? _tableExchangeItem_Type1;
    private KExchangeItem_Type2? _tableExchangeItem_Type2;
    private KExchangeItem_Type3? _tableExchangeItem_Type3;
    private KAIStatusTable? _tableAIStatusTable;
    private KAIInfoTable? _tableAIInfoTable;
    private KShopTable? _tableShopTable;
    private KMissionTable? _tableMissionTable;
    private KMissionRewardTable? _tableMissionRewardTable;
    private KShopGroupTable? _tableShopGroupTable;
    private KStaminaChargingPopupTable? _tableStaminaChargingPopupTable;
    private KLocalStringTable? _tableLocalStringTable;
    private KLanguageTable? _tableLanguageTable;
    private KDeviceTable? _tableDeviceTable;
    private KTutorialTable? _tableTutorialTable;
    private KSystemTable? _tableSystemTable;

    private readonly Dictionary<Type, CargoBase> _dicTableInstance = new();
    private readonly List<CargoBase> _listTableInstance = new();
    private CargoBase[] _containers = [];
    private bool _loadStarted;

    /// <summary>The containers in creation order (also the load and registration order).</summary>
    public IReadOnlyList<CargoBase> Containers => _containers;

    /// <summary>True once <see cref="LoadAll()"/> has registered the containers.</summary>
    public bool IsRegistered => _dicTableInstance.Count > 0;

    /// <summary>The table names (document names) in load order.</summary>
    public static IReadOnlyList<string> TableNames { get; } =
    [
        "UnitBaseTable",
        "PlayerStateTable",
        "UserLevelTable",
        "UserAvatarTable",
        "EventModeInfoTable",
        "EventModeStageTable",
        "MultiPlayRankingTable",
        "AnimationTable",
        "ObjectTable",
        "SoundTable",
        "WorldTable",
        "WorldObjectGroupTable",
        "StageTable",
        "StagePinGroupTable",
        "StageRewardTable",
        "ClearRewardTable",
        "StageShotStatusTable",
        "StageTimingGaugeTable",
        "ItemTable",
        "ItemStatusTable",
        "ItemRewardTable",
        "ProbabilityBoxTable",
        "UpgradeTable",
        "UpgradeCostTable",
        "DailyWheelTable",
        "DailyRewardTable",
        "ExchangeItem_Type1",
        "ExchangeItem_Type2",
        "ExchangeItem_Type3",
        "AIStatusTable",
        "AIInfoTable",
        "ShopTable",
        "MissionTable",
        "MissionRewardTable",
        "ShopGroupTable",
        "StaminaChargingPopupTable",
        "LocalStringTable",
        "LanguageTable",
        "DeviceTable",
        "TutorialTable",
        "SystemTable",
    ];

    private static Task? s_preload;

    /// <summary>
    /// Starts loading every table on a worker thread, so the load runs while the window opens (most of a
    /// window's start-up is the graphics driver's own work); the start-up's table step then only waits for it.
    /// Nothing else may touch the tables until <see cref="JoinPreload"/> has returned.
    /// </summary>
    public static void StartPreload()
    {
        if (s_preload != null) return;
        var mgr = Instance;
        s_preload = Task.Run(() =>
        {
            mgr.Initialize();
            mgr.LoadAll();
        });
    }

    /// <summary>
    /// Waits for a load <see cref="StartPreload"/> began and rethrows what stopped it; false when none was begun.
    /// </summary>
    public static bool JoinPreload()
    {
        var task = s_preload;
        if (task == null) return false;
        s_preload = null;
        task.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Makes the registry and the containers, all empty and unregistered; always true.</summary>
    public bool Initialize()
    {
        _dicTableInstance.Clear();
        _listTableInstance.Clear();
        _loadStarted = false;
        _tableUnitBaseTable = new KUnitBaseTable();
        _tablePlayerStateTable = new KPlayerStateTable();
        _tableUserLevelTable = new KUserLevelTable();
        _tableUserAvatarTable = new KUserAvatarTable();
        _tableEventModeInfoTable = new KEventModeInfoTable();
        _tableEventModeStageTable = new KEventModeStageTable();
        _tableMultiPlayRankingTable = new KMultiPlayRankingTable();
        _tableAnimationTable = new KAnimationTable();
        _tableObjectTable = new KObjectTable();
        _tableSoundTable = new KSoundTable();
        _tableWorldTable = new KWorldTable();
        _tableWorldObjectGroupTable = new KWorldObjectGroupTable();
        _tableStageTable = new KStageTable();
        _tableStagePinGroupTable = new KStagePinGroupTable();
        _tableStageRewardTable = new KStageRewardTable();
        _tableClearRewardTable = new KClearRewardTable();
        _tableStageShotStatusTable = new KStageShotStatusTable();
        _tableStageTimingGaugeTable = new KStageTimingGaugeTable();
        _tableItemTable = new KItemTable();
        _tableItemStatusTable = new KItemStatusTable();
        _tableItemRewardTable = new KItemRewardTable();
        _tableProbabilityBoxTable = new KProbabilityBoxTable();
        _tableUpgradeTable = new KUpgradeTable();
        _tableUpgradeCostTable = new KUpgradeCostTable();
        _tableDailyWheelTable = new KDailyWheelTable();
        _tableDailyRewardTable = new KDailyRewardTable();
        _tableExchangeItem_Type1 = new KExchangeItem_Type1();
        _tableExchangeItem_Type2 = new KExchangeItem_Type2();
        _tableExchangeItem_Type3 = new KExchangeItem_Type3();
        _tableAIStatusTable = new KAIStatusTable();
        _tableAIInfoTable = new KAIInfoTable();
        _tableShopTable = new KShopTable();
        _tableMissionTable = new KMissionTable();
        _tableMissionRewardTable = new KMissionRewardTable();
        _tableShopGroupTable = new KShopGroupTable();
        _tableStaminaChargingPopupTable = new KStaminaChargingPopupTable();
        _tableLocalStringTable = new KLocalStringTable();
        _tableLanguageTable = new KLanguageTable();
        _tableDeviceTable = new KDeviceTable();
        _tableTutorialTable = new KTutorialTable();
        _tableSystemTable = new KSystemTable();
        _containers =
        [
            _tableUnitBaseTable,
            _tablePlayerStateTable,
            _tableUserLevelTable,
            _tableUserAvatarTable,
            _tableEventModeInfoTable,
            _tableEventModeStageTable,
            _tableMultiPlayRankingTable,
            _tableAnimationTable,
            _tableObjectTable,
            _tableSoundTable,
            _tableWorldTable,
            _tableWorldObjectGroupTable,
            _tableStageTable,
            _tableStagePinGroupTable,
            _tableStageRewardTable,
            _tableClearRewardTable,
            _tableStageShotStatusTable,
            _tableStageTimingGaugeTable,
            _tableItemTable,
            _tableItemStatusTable,
            _tableItemRewardTable,
            _tableProbabilityBoxTable,
            _tableUpgradeTable,
            _tableUpgradeCostTable,
            _tableDailyWheelTable,
            _tableDailyRewardTable,
            _tableExchangeItem_Type1,
            _tableExchangeItem_Type2,
            _tableExchangeItem_Type3,
            _tableAIStatusTable,
            _tableAIInfoTable,
            _tableShopTable,
            _tableMissionTable,
            _tableMissionRewardTable,
            _tableShopGroupTable,
            _tableStaminaChargingPopupTable,
            _tableLocalStringTable,
            _tableLanguageTable,
            _tableDeviceTable,
            _tableTutorialTable,
            _tableSystemTable
        ];
        return true;
    }

    /// <summary>The start-up form with the manager's root; the tables have no scene object, so it is unused.</summary>
    public bool Initialize(Transform? refParent) => Initialize();

    /// <summary>Loads every table from the game's assets ("Table/" + name); returns how many failed to load.</summary>
    public int LoadAll()
    {
        RequireFolder(Path.Combine(Engine.Assets.AssetRegistry.AssetRoot, "Table"));
        return LoadAll(KTableFile.AssetSource, requireRows: true);
    }

    /// <summary>
    /// With no table folder at all the game has no content: start-up stops naming the folder rather than coming up
    /// with 41 empty tables (a single missing document only leaves its table empty).
    /// </summary>
    private static void RequireFolder(string folder)
    {
        if (!Directory.Exists(folder))
            throw new TableFormatException(E_TABLE_ERROR.FORMAT, null, $"the table folder '{folder}' is missing; none of the {TableNames.Count} tables can be read")
                .At(TableNames[0], null, 0, 0);
    }

    /// <summary>Loads every table from the documents in <paramref name="folder"/> (one "name.xml" per table).</summary>
    public int LoadAllFrom(string folder)
    {
        string root = Path.GetFullPath(folder);
        RequireFolder(root);
        return LoadAll(path =>
        {
            string file = Path.Combine(root, KTableFile.TableName(path) + ".xml");
            if (Directory.Exists(file)) throw KTableFile.FolderInPlace(path);
            if (!File.Exists(file)) return null;
            return PinRally.Engine.Assets.AssetRegistry.ReadTextFile(file, path) ?? throw KTableFile.Unreadable(path, file);
        });
    }

    /// <summary>
    /// Loads every table through <paramref name="source"/> (asset path in, text or null out), then registers
    /// them all; returns how many failed to load. A format error in any table propagates with nothing registered.
    /// </summary>
    /// <remarks>
    /// The tables are added in creation order on the calling thread, which also writes every log line and
    /// raises the first format error in that order, exactly as loading them one by one would. Reading a
    /// document into row records touches nothing shared, so up to a dozen documents are read ahead on worker
    /// threads while the current one is added; each document's XML is dropped as soon as its rows are read.
    /// <paramref name="source"/> must therefore be safe to call from several threads.
    /// </remarks>
    /// <param name="requireRows">
    /// The game's own content: a document whose "data" holds no rows stops start-up too, unless its table
    /// <see cref="CargoBase.MayBeEmpty"/> (test and tool sets leave the tables they don't need empty).
    /// </param>
    public int LoadAll(Func<string, string?> source, bool requireRows = false)
    {
        // A second load starts again from empty containers, so no table ever holds rows of two loads.
        if (_loadStarted || _containers.Length == 0) Initialize();
        _loadStarted = true;
        int count = _containers.Length;
        int ahead = Math.Clamp(Environment.ProcessorCount - 1, 0, ReadAheadLimit);
        var pending = new Task<CargoBase.PreparedLoad>?[count];
        Task<CargoBase.PreparedLoad> PrepareAsync(CargoBase container) =>
            Task.Run(() => container.Prepare(container.SourceFileName, source));
        for (int i = 0; i < Math.Min(ahead, count); i++) pending[i] = PrepareAsync(_containers[i]);

        int failed = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (ahead > 0 && i + ahead < count) pending[i + ahead] = PrepareAsync(_containers[i + ahead]);
                CargoBase container = _containers[i];
                CargoBase.PreparedLoad prepared = pending[i] is { } task
                    ? task.GetAwaiter().GetResult()
                    : container.Prepare(container.SourceFileName, source);
                pending[i] = null;
                if (!container.Commit(prepared)) failed++;
                else if (requireRows && container.Count == 0 && !container.MayBeEmpty)
                    throw new TableFormatException(E_TABLE_ERROR.FORMAT, null, "the \"data\" element holds no rows")
                        .At(container.SourceFileName, null, 0, 0);
            }
        }
        finally
        {
            // After a broken table, the documents already read ahead are waited for and dropped, so no reading
            // goes on behind the caller's back.
            foreach (Task<CargoBase.PreparedLoad>? task in pending)
                if (task != null)
                    try { task.Wait(); }
                    catch (AggregateException) { }
        }
        CheckReferences();
        foreach (CargoBase container in _containers)
        {
            _dicTableInstance[container.GetType()] = container;
            _listTableInstance.Add(container);
        }
        return failed;
    }

    /// <summary>
    /// The row IDs a match can't do without must name rows that exist: each stage's pin racks and each rack's
    /// pins. A stage whose pins name an object no table has would be played with no pins at all, so such a
    /// table stops start-up like a broken cell, naming the table, the row and the column. What points into a
    /// table without rows (its document missing, which it has reported itself) is not checked.
    /// </summary>
    private void CheckReferences()
    {
        if (_tableObjectTable is { Count: > 0 } objects && _tableStagePinGroupTable != null)
            foreach (var (id, rack) in _tableStagePinGroupTable)
                for (int i = 0; i < rack.m_nPin.Length; i++)
                    if (rack.m_nPin[i] != StagePinGroupTable.NO_PIN && objects.Find(rack.m_nPin[i]) == null)
                        throw Missing("StagePinGroupTable", id, "Pin", i, rack.m_nPin[i], "ObjectTable");
        if (_tableStagePinGroupTable is { Count: > 0 } racks && _tableStageTable != null)
            foreach (var (id, stage) in _tableStageTable)
                for (int i = 0; i < stage.m_nPinObjectID.Length; i++)
                    if (racks.Find(stage.m_nPinObjectID[i]) == null)
                        throw Missing("StageTable", id, "PinObjectID", i, stage.m_nPinObjectID[i], "StagePinGroupTable");
    }

    private static TableFormatException Missing(string table, int row, string column, int entry, int value, string target) =>
        new TableFormatException(E_TABLE_ERROR.REFERENCE, column, $"entry {entry + 1}: {value} is not a row of {target}")
            .At(table, row, 0, 0);

    /// <summary>
    /// How many documents may be parsed ahead of the table being filled. Start-up is mostly compiling the
    /// reader and the 41 row classes: the more of them are read at once, the more compile side by side.
    /// </summary>
    private const int ReadAheadLimit = 12;

    /// <summary>The registered container of type <typeparamref name="T"/>, or null (also before loading).</summary>
    public T? FindEx<T>() where T : CargoBase =>
        _dicTableInstance.TryGetValue(typeof(T), out CargoBase? container) ? container as T : null;
}
