namespace PinRally;

/// <summary>
/// The row-ID lookups of the tables that have one. Each yields null when the table is not registered (before
/// start-up loaded it, or after a table failed the format) or has no such row; none of them logs.
/// </summary>
public static class KTableHelper
{
    /// <summary>The "UnitBaseTable" row with that row ID, or null.</summary>
    public static UnitBaseTable? GetUnitBaseTable(int nIndex) => KDataTableMgr.Instance.FindEx<KUnitBaseTable>()?.Find(nIndex);

    /// <summary>The "PlayerStateTable" row with that row ID, or null.</summary>
    public static PlayerStateTable? GetPlayerStateTable(int nIndex) => KDataTableMgr.Instance.FindEx<KPlayerStateTable>()?.Find(nIndex);

    /// <summary>The "UserLevelTable" row with that row ID, or null.</summary>
    public static UserLevelTable? GetUserLevelTable(int nIndex) => KDataTableMgr.Instance.FindEx<KUserLevelTable>()?.Find(nIndex);

    /// <summary>The "EventModeInfoTable" row with that row ID, or null.</summary>
    public static EventModeInfoTable? GetEventModeInfoTable(int nIndex) => KDataTableMgr.Instance.FindEx<KEventModeInfoTable>()?.Find(nIndex);

    /// <summary>The "EventModeStageTable" row with that row ID, or null.</summary>
    public static EventModeStageTable? GetEventModeStageTable(int nIndex) => KDataTableMgr.Instance.FindEx<KEventModeStageTable>()?.Find(nIndex);

    /// <summary>The "AnimationTable" row with that row ID, or null.</summary>
    public static AnimationTable? GetAnimationTable(int nIndex) => KDataTableMgr.Instance.FindEx<KAnimationTable>()?.Find(nIndex);

    /// <summary>The "ObjectTable" row with that row ID, or null.</summary>
    public static ObjectTable? GetObjectTable(int nIndex) => KDataTableMgr.Instance.FindEx<KObjectTable>()?.Find(nIndex);

    /// <summary>The "SoundTable" row with that row ID, or null.</summary>
    public static SoundTable? GetSoundTable(int nIndex) => KDataTableMgr.Instance.FindEx<KSoundTable>()?.Find(nIndex);

    /// <summary>The "WorldTable" row with that row ID, or null.</summary>
    public static WorldTable? GetWorldTable(int nIndex) => KDataTableMgr.Instance.FindEx<KWorldTable>()?.Find(nIndex);

    /// <summary>The "WorldObjectGroupTable" row with that row ID, or null.</summary>
    public static WorldObjectGroupTable? GetWorldObjectGroupTable(int nIndex) => KDataTableMgr.Instance.FindEx<KWorldObjectGroupTable>()?.Find(nIndex);

    /// <summary>The "StageTable" row with that row ID, or null.</summary>
    public static StageTable? GetStageTable(int nIndex) => KDataTableMgr.Instance.FindEx<KStageTable>()?.Find(nIndex);

    /// <summary>The "StagePinGroupTable" row with that row ID, or null.</summary>
    public static StagePinGroupTable? GetStagePinGroupTable(int nIndex) => KDataTableMgr.Instance.FindEx<KStagePinGroupTable>()?.Find(nIndex);

    /// <summary>The "StageRewardTable" row with that row ID, or null.</summary>
    public static StageRewardTable? GetStageRewardTable(int nIndex) => KDataTableMgr.Instance.FindEx<KStageRewardTable>()?.Find(nIndex);

    /// <summary>The "ClearRewardTable" row with that row ID, or null.</summary>
    public static ClearRewardTable? GetClearRewardTable(int nIndex) => KDataTableMgr.Instance.FindEx<KClearRewardTable>()?.Find(nIndex);

    /// <summary>The "StageShotStatusTable" row with that row ID, or null.</summary>
    public static StageShotStatusTable? GetStageShotStatusTable(int nIndex) => KDataTableMgr.Instance.FindEx<KStageShotStatusTable>()?.Find(nIndex);

    /// <summary>The "StageTimingGaugeTable" row with that row ID, or null.</summary>
    public static StageTimingGaugeTable? GetStageTimingGaugeTable(int nIndex) => KDataTableMgr.Instance.FindEx<KStageTimingGaugeTable>()?.Find(nIndex);

    /// <summary>The "ItemTable" row with that row ID, or null.</summary>
    public static ItemTable? GetItemTable(int nIndex) => KDataTableMgr.Instance.FindEx<KItemTable>()?.Find(nIndex);

    /// <summary>The "ItemStatusTable" row with that row ID, or null.</summary>
    public static ItemStatusTable? GetItemStatusTable(int nIndex) => KDataTableMgr.Instance.FindEx<KItemStatusTable>()?.Find(nIndex);

    /// <summary>The "ItemRewardTable" row with that row ID, or null.</summary>
    public static ItemRewardTable? GetItemRewardTable(int nIndex) => KDataTableMgr.Instance.FindEx<KItemRewardTable>()?.Find(nIndex);

    /// <summary>The "ProbabilityBoxTable" row with that row ID, or null.</summary>
    public static ProbabilityBoxTable? GetProbabilityBoxTable(int nIndex) => KDataTableMgr.Instance.FindEx<KProbabilityBoxTable>()?.Find(nIndex);

    /// <summary>The "UpgradeTable" row with that row ID, or null.</summary>
    public static UpgradeTable? GetUpgradeTable(int nIndex) => KDataTableMgr.Instance.FindEx<KUpgradeTable>()?.Find(nIndex);

    /// <summary>The "UpgradeCostTable" row with that row ID, or null.</summary>
    public static UpgradeCostTable? GetUpgradeCostTable(int nIndex) => KDataTableMgr.Instance.FindEx<KUpgradeCostTable>()?.Find(nIndex);

    /// <summary>The "AIStatusTable" row with that row ID, or null.</summary>
    public static AIStatusTable? GetAIStatusTable(int nIndex) => KDataTableMgr.Instance.FindEx<KAIStatusTable>()?.Find(nIndex);

    /// <summary>The "AIInfoTable" row with that row ID, or null.</summary>
    public static AIInfoTable? GetAIInfoTable(int nIndex) => KDataTableMgr.Instance.FindEx<KAIInfoTable>()?.Find(nIndex);

    /// <summary>The "ShopTable" row with that row ID, or null.</summary>
    public static ShopTable? GetShopTable(int nIndex) => KDataTableMgr.Instance.FindEx<KShopTable>()?.Find(nIndex);

    /// <summary>The "ShopGroupTable" row with that row ID, or null.</summary>
    public static ShopGroupTable? GetShopGroupTable(int nIndex) => KDataTableMgr.Instance.FindEx<KShopGroupTable>()?.Find(nIndex);

    /// <summary>The "LocalStringTable" row with that row ID, or null.</summary>
    public static LocalStringTable? GetLocalStringTable(int nIndex) => KDataTableMgr.Instance.FindEx<KLocalStringTable>()?.Find(nIndex);

    /// <summary>The "SystemTable" row with that row ID, or null.</summary>
    public static SystemTable? GetSystemTable(int nIndex) => KDataTableMgr.Instance.FindEx<KSystemTable>()?.Find(nIndex);

    /// <summary>The system row of a key (row ID 999000000 + key), or null.</summary>
    public static SystemTable? GetSystemTable(E_SYSTEM key) => GetSystemTable(SystemTable.IndexOf(key));
}
