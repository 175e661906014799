/*
 * Builds the table rows that the economy tests run on, with ids and amounts held as constants so
 * that tests can assert against the same numbers. Standard fills a new TableFixture on each call,
 * so a test can add rows or system values to its own set before EconomyWorld loads it. Rows refer
 * to each other by id: stages and leagues name the next one, boxes name a reward row, and reward
 * rows name items or another box. The builders at the end fill in what rows of one kind have in
 * common.
 */
using PinRally;

namespace PinRally.Tests.playerdata.economy;

/// <summary>The small table set the economy tests share: a few system values, levels, stages, leagues, boxes and missions.</summary>
internal static class EconomyTables
{
    public const int RECOVERY_SECONDS = 300;
    public const int MAX_STAMINA = 30;
    public const int MAX_LEVEL = 8;
    public const int LEAGUE_COUNT = 3;

    public const int LEAGUE_1 = 502100001, LEAGUE_2 = 502100002, LEAGUE_3 = 502100003;
    public const int STAGE_1_1 = 502001001, STAGE_1_2 = 502001002, STAGE_1_3 = 502001003, STAGE_2_1 = 502002001;

    public const int BOX = 603000001, BOX_OF_BOXES = 603000002, BOX_REWARD_ROW = 604000001, BOX_OF_BOXES_ROW = 604000002;
    public const int BALL = 600200050, SKIN = 600500001, BALL_MAKE_PIECES = 10, BALL_SELL = 5;
    public const int ACTIVE_A = 600100001, ACTIVE_B = 600100002, ACTIVE_C = 600100003;
    /// <summary>
    /// Weights pair with BoxItems by position and add up to 1,000,000, so as shares they are 20, 0,
    /// 30 and 50 percent. The zero belongs to 600000000, an id that gets no item row here.
    /// </summary>
    public static readonly int[] BoxWeights = { 200000, 0, 300000, 500000 };
    public static readonly int[] BoxItems = { ACTIVE_A, 600000000, ACTIVE_B, ACTIVE_C };

    // Experience to leave each level; levels 6 and 7 have no row.
    public static readonly int[] NextExp = { 0, 100, 50, 100, 50, 200 };

    public static TableFixture Standard()
    {
        var t = new TableFixture()
            .System(E_SYSTEM.STAMINA_RECOVERY, RECOVERY_SECONDS)
            .System(E_SYSTEM.MAX_STAMINA, MAX_STAMINA)
            .System(E_SYSTEM.MAX_LEVEL, MAX_LEVEL)
            .System(E_SYSTEM.TOTAL_LEAGUE_COUNT, LEAGUE_COUNT)
            .System(E_SYSTEM.START_GOLD, 500)
            .System(E_SYSTEM.FIRST_USER_BOX_FREE_COUNT, 2)
            .System(E_SYSTEM.SHOP_DAILYITEM_TIME, 60)
            .System(E_SYSTEM.ROULET_COOL_TIME, 30)
            .System(E_SYSTEM.BOX_OPEN_AD_COOL, 10)
            .System(E_SYSTEM.ACTIVE_MAX_COUNT, 31)
            .System(E_SYSTEM.DAILY_STAMINA_CHARGE_COUNT, 5);
        // NextExp is indexed by level, so its entry 0 is only padding. The loop ends at 5 although
        // MAX_LEVEL is 8, which leaves the levels above without a row.
        for (int l = 1; l <= 5; l++) t.Add(new UserLevelTable { m_nindex = 110000000 + l, m_nNext_Exp = NextExp[l] });

        // The chain runs through group 1 into group 2, and the last stage names itself as the next
        // one, so following the links ends there and not at a missing row.
        t.Add(Stage(STAGE_1_1, 1, 1, STAGE_1_2)).Add(Stage(STAGE_1_2, 1, 2, STAGE_1_3)).Add(Stage(STAGE_1_3, 1, 3, STAGE_2_1))
         .Add(Stage(STAGE_2_1, 2, 1, STAGE_2_1));
        // Thresholds fill the five places from the front and the rest stay 0. The group of three
        // stages has steps at 1 and 2 clears, the group of one stage has a single step at 1.
        t.Add(new StageRewardTable { m_nindex = 504000001, m_nMaxStage = 3, m_nClearCount = new[] { 1, 2, 0, 0, 0 }, m_nRewardID = new[] { 1, 2, 0, 0, 0 } });
        t.Add(new StageRewardTable { m_nindex = 504000002, m_nMaxStage = 1, m_nClearCount = new[] { 1, 0, 0, 0, 0 }, m_nRewardID = new[] { 1, 0, 0, 0, 0 } });

        // Leagues link by id like the stages, but the last one names 502001000, which has no row
        // here, where the last stage names itself.
        t.Add(League(LEAGUE_1, 1, LEAGUE_2, win: 30, lose: 10, max: 100, unlock: 0))
         .Add(League(LEAGUE_2, 2, LEAGUE_3, win: 30, lose: 10, max: 200, unlock: 100))
         .Add(League(LEAGUE_3, 3, 502001000, win: 30, lose: 10, max: 300, unlock: 250));

        t.Add(new ProbabilityBoxTable { m_nindex = BOX, m_nReward = BOX_REWARD_ROW, m_nOpenTime = 60, m_nOpenGold = 20, m_nCount_Type = 3, m_nCount = 10, m_nMaxGold = 300, m_nLeagueNumber = 1 });
        t.Add(new ProbabilityBoxTable { m_nindex = BOX_OF_BOXES, m_nReward = BOX_OF_BOXES_ROW, m_nCount_Type = 1, m_nCount = 1 });
        t.Add(RewardRow(BOX_REWARD_ROW, BoxItems, BoxWeights));
        // This row can yield a box: BOX has 600,000 of the 1,000,000 total, and the remainder
        // falls on the id without an item row.
        t.Add(RewardRow(BOX_OF_BOXES_ROW, new[] { BOX, 600000000 }, new[] { 600000, 400000 }));
        // The sprite name carries the active type, so ACTIVE_A becomes "active_1", the name a shop
        // product without its own sprite is expected to take over.
        foreach (var (id, type) in new[] { (ACTIVE_A, 1), (ACTIVE_B, 2), (ACTIVE_C, 3) })
            t.Add(new ItemTable { m_nindex = id, m_nItemCategory = (int)E_ITEM_CATEGORY.ACTIVE, m_nActiveType = type, m_szSpriteName = $"active_{type}" });

        // A ball made from 10 pieces with two upgrade steps of 5 and 8 pieces, and a skin.
        t.Add(new ItemTable { m_nindex = BALL, m_nItemCategory = (int)E_ITEM_CATEGORY.BALL, m_nItemLV = 0, m_nUpgradeLV = 1, m_nUpgrade_Initial = 1, m_nUpgrade_MAX = 3, m_nPrice_Sell = BALL_SELL, m_nLeagueNumber = 2 });
        // Six balls with ids 600200001 to 600200006. Their first and highest upgrade are both 1,
        // so unlike BALL, which goes from 1 to 3, they have no upgrade step.
        for (int i = 0; i < 6; i++) t.Add(new ItemTable { m_nindex = 600200001 + i, m_nItemCategory = (int)E_ITEM_CATEGORY.BALL, m_nUpgrade_Initial = 1, m_nUpgrade_MAX = 1 });
        t.Add(new ItemTable { m_nindex = SKIN, m_nItemCategory = (int)E_ITEM_CATEGORY.SKIN_BALL, m_nLeagueNumber = 1 });
        t.Add(new UpgradeCostTable { m_nindex = 611000001, m_nOpen_Piece = BALL_MAKE_PIECES, m_nCost_Piece = 5, m_nCost_Gold = 100 });
        t.Add(new UpgradeCostTable { m_nindex = 611000002, m_nCost_Piece = 8, m_nCost_Gold = 200 });

        // Daily missions: pins, spares, strikes, items used; skin missions: pins at two levels.
        t.Add(MissionRow(1, E_MISSION_CATEGORY.MISSION, 1, 1, E_MISSION_COMPLETE_TYPE.COUNT))
         .Add(MissionRow(2, E_MISSION_CATEGORY.MISSION, 2, 1, E_MISSION_COMPLETE_TYPE.SPARE_COUNT))
         .Add(MissionRow(3, E_MISSION_CATEGORY.MISSION, 3, 1, E_MISSION_COMPLETE_TYPE.STRIKE_COUNT))
         .Add(MissionRow(4, E_MISSION_CATEGORY.MISSION, 4, 1, E_MISSION_COMPLETE_TYPE.USE_ITEM))
         .Add(MissionRow(5, E_MISSION_CATEGORY.SKIN, 1, 1, E_MISSION_COMPLETE_TYPE.COUNT))
         .Add(MissionRow(6, E_MISSION_CATEGORY.SKIN, 1, 2, E_MISSION_COMPLETE_TYPE.SPARE_COUNT));
        return t;
    }

    public static StageTable Stage(int id, int group, int number, int next) => new()
    {
        m_nindex = id, m_nStageGroup = group, m_nStageNumber = number, m_nNextStage = next, m_nPlayType = 1,
        m_nPinObjectID = new[] { 300000000, 300000000 }, m_nFrameCount = 3,
    };

    /// <summary>
    /// Shares StageTable with the ordinary stages. Play type 2 marks a league where Stage sets 1,
    /// and only leagues carry points.
    /// </summary>
    public static StageTable League(int id, int group, int next, int win, int lose, int max, int unlock) => new()
    {
        m_nindex = id, m_nStageGroup = group, m_nStageNumber = 1, m_nNextStage = next, m_nPlayType = 2,
        m_nWinPoint = win, m_nLosePoint = lose, m_nMaxPoint = max, m_nUnLockPoint = unlock,
        m_nPinObjectID = new[] { 300000000, 300000000 }, m_nFrameCount = 3,
    };

    /// <summary>
    /// Rewards and weights match by position, and places beyond the given entries stay 0 up to the
    /// fixed length of 36. CopyTo throws if more than 36 are passed. Copying also keeps the shared
    /// static arrays out of the row, so changing a row cannot alter another test's data.
    /// </summary>
    public static ItemRewardTable RewardRow(int id, int[] rewards, int[] weights)
    {
        var row = new ItemRewardTable { m_nindex = id, m_nReward = new int[36], m_nPercent = new int[36] };
        rewards.CopyTo(row.m_nReward, 0);
        weights.CopyTo(row.m_nPercent, 0);
        return row;
    }

    /// <summary>
    /// The number n must be unique, since it makes the row's id. Type and level may repeat across
    /// categories: type 1 at level 1 is both a daily and a skin mission.
    /// </summary>
    public static MissionTable MissionRow(int n, E_MISSION_CATEGORY category, int type, int level, E_MISSION_COMPLETE_TYPE complete) => new()
    {
        m_nindex = 800000000 + n, m_nMissionCategory = (int)category, m_nMissionType = type, m_nMissionLevel = level,
        m_nMissionCompleteType = (int)complete, m_nCompleteCount = 10, m_nRewardCount = 1,
    };
}
