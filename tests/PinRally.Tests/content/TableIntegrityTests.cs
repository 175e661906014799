/*
 * Checks the shipped tables against each other and against the game's source, through the shared
 * manager in ContentTables. ID references are table-driven: ReferenceCases holds, under each name,
 * a query for (row, id) pairs and a lookup, and one theory runs them all. Rewards whose target
 * table depends on a kind travel through the same int-based lookup as keys handed out by Encode
 * and read back by ResolveTyped. The other tests cover weights, settings, id ranges, rows the code
 * asks for by number, and texts. Most of them first assert that their data isn't empty, so a query
 * that matches nothing can't pass unnoticed.
 */
using System.Text.RegularExpressions;
using static PinRally.Tests.content.ContentTables;

namespace PinRally.Tests.content;

/// <summary>
/// The shipped table documents load through the real reader, every cross-table ID resolves, every weight list
/// sums to one million, every setting is present and every text and sound the code names exists.
/// </summary>
public class TableIntegrityTests
{
    /// <summary>
    /// These four ids stand for "no reference" in their columns. The reference queries filter them
    /// out, since they would otherwise be looked up as rows and reported as dangling.
    /// </summary>
    private const int NoObject = 300000000;
    private const int NoItem = 600000000;
    private const int NoStatus = 601000000;
    /// <summary>
    /// Lies one below 502001001, the first id allowed for a single-player stage, so it can't be
    /// taken for one of those stages.
    /// </summary>
    private const int NoNextStage = 502001000;
    /// <summary>
    /// The total that each weight list must reach: a weight of 250,000 is a chance of one in four.
    /// </summary>
    private const int Ppm = 1_000_000;

    // Tables that nothing in the game reads may ship without rows.
    private static readonly HashSet<string> MayBeEmpty = ["UnitBaseTable", "PlayerStateTable", "AnimationTable", "DeviceTable"];

    [Fact]
    public void Every_document_loads_through_the_reader_and_the_read_tables_have_rows()
    {
        Assert.Equal(0, FailedLoads);
        // The number of registered containers. A new table needs this raised, along with the count
        // that TableGeneratorTests expects in the generator's output.
        Assert.Equal(41, Mgr.Containers.Count);
        foreach (CargoBase c in Mgr.Containers)
        {
            // Looks for the document by the container's own source name, so a renamed file or
            // container is reported by name.
            Assert.True(File.Exists(Path.Combine(TableFolder, c.SourceFileName + ".xml")), c.SourceFileName);
            if (!MayBeEmpty.Contains(c.SourceFileName)) Assert.True(c.Count > 0, c.SourceFileName + " has no rows");
        }
    }

    /// <summary>One case per ID column that names a row of another table: (owner row, named id) pairs and the lookup.</summary>
    public static TheoryData<string> References => new(ReferenceCases.Keys);

    /// <summary>
    /// To cover a new ID column, add an entry here; References turns the keys into theory cases.
    /// The initializer only stores lambdas, so no table is read until a case runs. Each query
    /// leaves out entries that name nothing, such as placeholder ids, rewards with weight 0 and
    /// kinds that carry an amount instead of an id, and it must still yield at least one pair.
    /// Where a reward id and its weight or kind sit in parallel arrays, the index i ties them
    /// together, so both arrays need the same order.
    /// </summary>
    private static readonly Dictionary<string, (Func<IEnumerable<(int Row, int Id)>> Pairs, Func<int, bool> Exists)> ReferenceCases = new()
    {
        ["Stage.WorldID"] = (() => Stages.Select(s => (s.m_nindex, s.m_nWorldID)), id => Find<KWorldTable, WorldTable>(id) != null),
        ["Stage.PinObjectID"] = (() => Stages.SelectMany(s => s.m_nPinObjectID.Select(p => (s.m_nindex, p))), id => Find<KStagePinGroupTable, StagePinGroupTable>(id) != null),
        ["Stage.ObstacleGroupID"] = (() => Stages.Select(s => (s.m_nindex, s.m_nObstacleGroupID)), id => Find<KWorldObjectGroupTable, WorldObjectGroupTable>(id) != null),
        ["Stage.NextStage"] = (() => Stages.Where(s => s.m_nNextStage != NoNextStage).Select(s => (s.m_nindex, s.m_nNextStage)), id => Stage(id) != null),
        ["Stage.StageLocal"] = (() => Stages.Where(s => s.m_nStageType != 0).Select(s => (s.m_nindex, s.m_nStageLocal)), HasText),
        ["Stage.ClearReward"] = (() => Stages.Where(s => s.m_nPlayType == 1 && s.m_nStageNumber > 0)
            .SelectMany(s => new[] { (s.m_nindex, s.m_nClearReward_Free), (s.m_nindex, s.m_nClearReward_AD) }), id => Find<KClearRewardTable, ClearRewardTable>(id) != null),
        ["Stage.ItemReward"] = (() => Stages.Where(s => s.m_nPlayType == 2).Select(s => (s.m_nindex, s.m_nItemReward)), HasBox),
        ["PinGroup.Pin"] = (() => Rows<KStagePinGroupTable, StagePinGroupTable>().SelectMany(g => g.m_nPin.Where(p => p != NoObject).Select(p => (g.m_nindex, p))), HasObject),
        ["ObstacleGroup.ObstacleID"] = (() => Rows<KWorldObjectGroupTable, WorldObjectGroupTable>().SelectMany(g => g.m_nObstacleID.Where(o => o != NoObject).Select(o => (g.m_nindex, o))), HasObject),
        ["Object.CharName"] = (() => Rows<KObjectTable, ObjectTable>().Select(o => (o.m_nindex, o.m_nCharName)), HasText),
        ["World.MapName"] = (() => Rows<KWorldTable, WorldTable>().Select(w => (w.m_nindex, w.m_nMapName)), HasText),
        ["Item.ObjectID"] = (() => Items.Where(i => i.m_nItemCategory is 1 or 5).Select(i => (i.m_nindex, i.m_nObjectID)), HasObject),
        ["Item.Texts"] = (() => Items.SelectMany(i => new[] { (i.m_nindex, i.m_nLocalize), (i.m_nindex, i.m_nDescLocal), (i.m_nindex, i.m_nDropLocal), (i.m_nindex, i.m_nStatusIdLocal) }), HasText),
        ["Item.StatusId"] = (() => Items.SelectMany(i => i.m_nStatusId.Where(s => s != NoStatus).Select(s => (i.m_nindex, s))), id => Find<KItemStatusTable, ItemStatusTable>(id) != null),
        ["ItemStatus.Texts"] = (() => Rows<KItemStatusTable, ItemStatusTable>().SelectMany(s => new[] { (s.m_nindex, s.m_nStatusName), (s.m_nindex, s.m_nStatusDescription) }), HasText),
        ["Upgrade.StatusId"] = (() => Rows<KUpgradeTable, UpgradeTable>().SelectMany(u => u.m_nStatusId.Where(s => s != NoStatus).Select(s => (u.m_nindex, s))), id => Find<KItemStatusTable, ItemStatusTable>(id) != null),
        ["ItemReward.Reward"] = (() => Rows<KItemRewardTable, ItemRewardTable>().SelectMany(r => r.m_nReward.Where((id, i) => r.m_nPercent[i] > 0).Select(id => (r.m_nindex, id))), id => HasItem(id) || HasBox(id)),
        ["Box.Reward"] = (() => Rows<KProbabilityBoxTable, ProbabilityBoxTable>().Select(b => (b.m_nindex, b.m_nReward)), id => Find<KItemRewardTable, ItemRewardTable>(id) != null),
        ["Box.Name"] = (() => Rows<KProbabilityBoxTable, ProbabilityBoxTable>().Select(b => (b.m_nindex, b.m_nName)), HasText),
        ["ClearReward.RewardID"] = (() => Rows<KClearRewardTable, ClearRewardTable>().SelectMany(c => c.m_nRewardID.Where((id, i) => c.m_nPercent[i] > 0 && id > 2).Select(id => (c.m_nindex, id))), HasItem),
        ["StageReward.RewardID"] = (() => Rows<KStageRewardTable, StageRewardTable>().SelectMany(r => r.m_nRewardID.Where((id, i) => r.m_nClearCount[i] != 0).Select(id => (r.m_nindex, id))), id => Find<KShopGroupTable, ShopGroupTable>(id) != null),
        ["ShopGroup.Reward"] = (() => Rows<KShopGroupTable, ShopGroupTable>().SelectMany(g => g.m_nItemType.Select((t, i) => (t, g.m_nReward[i])).Where(e => e.t is 3 or 4 or 5 or 6 or 8).Select(e => (g.m_nindex, Encode(e.t, e.Item2)))), ResolveTyped),
        ["Shop.Goods"] = (() => Rows<KShopTable, ShopTable>().Where(s => s.m_nItemType >= 3 && s.m_nGoodsType is 2 or 3).Select(s => (s.m_nindex, s.m_nGoodsType == 2 ? Encode(4, s.m_nGoodsValue[0]) : Encode(3, s.m_nGoodsValue[0]))), ResolveTyped),
        ["Shop.NeedGoods"] = (() => Rows<KShopTable, ShopTable>().Where(s => s.m_nNeedGoods != 0).Select(s => (s.m_nindex, s.m_nNeedGoods)), id => Find<KShopTable, ShopTable>(id) != null),
        ["Shop.Names"] = (() => Rows<KShopTable, ShopTable>().Where(s => s.m_nItemType != 0).Select(s => (s.m_nindex, s.m_nNameLocalize)), HasText),
        ["Event.Stages"] = (() => Rows<KEventModeInfoTable, EventModeInfoTable>().SelectMany(e => new[] { (e.m_nindex, e.m_nEventStageID_Str), (e.m_nindex, e.m_nEventStageID_End) }), id => Find<KEventModeStageTable, EventModeStageTable>(id) != null),
        ["Event.NextEvent"] = (() => Rows<KEventModeInfoTable, EventModeInfoTable>().Select(e => (e.m_nindex, e.m_nEndDay_AfterEvent)), id => Find<KEventModeInfoTable, EventModeInfoTable>(id) != null),
        ["Event.Texts"] = (() => Rows<KEventModeInfoTable, EventModeInfoTable>().SelectMany(e => new[] { e.m_nEvent_TitleLocal, e.m_nEventInfo_TitleLocal }.Concat(e.m_nDescription_Title).Concat(e.m_nDescription_Info).Select(t => (e.m_nindex, t))), HasText),
        ["EventStage.Stage"] = (() => Rows<KEventModeStageTable, EventModeStageTable>().Select(e => (e.m_nindex, e.m_nStade_ID)), id => Stage(id) != null),
        ["EventStage.Ball"] = (() => Rows<KEventModeStageTable, EventModeStageTable>().SelectMany(e => new[] { (e.m_nindex, e.m_nBall_ID) }.Concat(e.m_nBallSkin_ID != NoItem ? [(e.m_nindex, e.m_nBallSkin_ID)] : [])), HasItem),
        ["EventStage.Next"] = (() => Rows<KEventModeStageTable, EventModeStageTable>().Select(e => (e.m_nindex, e.m_nNextStage)), id => Find<KEventModeStageTable, EventModeStageTable>(id) != null),
        ["EventStage.Reward"] = (() => Rows<KEventModeStageTable, EventModeStageTable>().SelectMany(e => e.m_nRewardType.Select((t, i) => (t, e.m_nRewardCount[i])).Where(r => r.t is 3 or 4 or 5 or 6).Select(r => (e.m_nindex, Encode(r.t, r.Item2)))), ResolveTyped),
        ["EventStage.Summary"] = (() => Rows<KEventModeStageTable, EventModeStageTable>().Select(e => (e.m_nindex, e.m_nSummaryLocal)), HasText),
        ["AIInfo.Balls"] = (() => Rows<KAIInfoTable, AIInfoTable>().SelectMany(a => a.m_nBallID.Concat(a.m_nSkinID.Where(s => s != NoItem)).Select(b => (a.m_nindex, b))), HasItem),
        ["AIInfo.Levels"] = (() => Rows<KAIInfoTable, AIInfoTable>().SelectMany(a => new[] { a.m_nALLevel_Power, a.m_nAILevel_Curve, a.m_nALLevel_Power + a.m_nAwake_AddAILV, a.m_nAILevel_Curve + a.m_nAwake_AddAILV }.Select(l => (a.m_nindex, 700000000 + l))), id => Find<KAIStatusTable, AIStatusTable>(id) != null),
        ["AIStatus.ItemID"] = (() => Rows<KAIStatusTable, AIStatusTable>().SelectMany(a => a.m_nItemID.Where(i => i != 0).Select(i => (a.m_nindex, i))), HasItem),
        ["Mission.Desc"] = (() => Rows<KMissionTable, MissionTable>().Select(m => (m.m_nindex, m.m_nDescLocalize)), HasText),
        ["MissionReward.Value"] = (() => Rows<KMissionRewardTable, MissionRewardTable>().Where(m => m.m_nRewardType is 2 or 3).Select(m => (m.m_nindex, m.m_nRewardType == 3 ? Encode(3, m.m_nRewardValue) : Encode(4, m.m_nRewardValue))), ResolveTyped),
        ["DailyReward.Reward"] = (() => Rows<KDailyRewardTable, DailyRewardTable>().Where(d => d.m_nItemType is 3 or 4 or 5 or 6).Select(d => (d.m_nindex, Encode(d.m_nItemType, d.m_nReward))), ResolveTyped),
        ["DailyWheel.Reward"] = (() => Rows<KDailyWheelTable, DailyWheelTable>().Where(d => d.m_nItemType is 3 or 4 or 5 or 6).Select(d => (d.m_nindex, Encode(d.m_nItemType, d.m_nReward))), ResolveTyped),
        ["Daily.Texts"] = (() => Rows<KDailyRewardTable, DailyRewardTable>().Select(d => (d.m_nindex, d.m_nComponent_Local))
            .Concat(Rows<KDailyWheelTable, DailyWheelTable>().Select(d => (d.m_nindex, d.m_nComponent_Local))), HasText),
        ["Stamina.Name"] = (() => Rows<KStaminaChargingPopupTable, StaminaChargingPopupTable>().Select(s => (s.m_nindex, s.m_nNameLocalize)), HasText),
        ["Tutorial.Desc"] = (() => Rows<KTutorialTable, TutorialTable>().Select(t => (t.m_nindex, t.m_nDesc)), HasText),
        ["Language.Name"] = (() => Rows<KLanguageTable, LanguageTable>().Select(l => (l.m_nindex, l.m_nLanguageLocalID)), HasText),
        ["Exchange.Target"] = (() => Rows<KExchangeItem_Type1, ExchangeItem_Type1>().Select(e => (e.m_nindex, e.m_nExchangeItemID))
            .Concat(Rows<KExchangeItem_Type2, ExchangeItem_Type2>().Select(e => (e.m_nindex, e.m_nExchangeItemID)))
            .Concat(Rows<KExchangeItem_Type3, ExchangeItem_Type3>().Select(e => (e.m_nindex, e.m_nExchangeItemID))), HasItem),
        ["Avatar.Desc"] = (() => Rows<KUserAvatarTable, UserAvatarTable>().Select(a => (a.m_nindex, a.m_nDscription)), HasText),
    };

    // A reward kind (E_ITEM_GROUP_TYPE) and its id packed into one int key: box 3, item 4/5/6, shop group 8.
    private static readonly Dictionary<int, (int Kind, int Id)> Typed = new();
    /// <summary>
    /// The key is a ticket into Typed, not a packing of bits: the first call returns -1, the second
    /// -2. Real row ids are positive, so a ticket can't be mistaken for one. The kind must be kept
    /// beside the id because it decides which table the id belongs to.
    /// </summary>
    private static int Encode(int kind, int id)
    {
        // Count has to be read before the new entry is added. Entries are never removed, so a key
        // is not handed out twice.
        int key = -(Typed.Count + 1);
        Typed[key] = (kind, id);
        return key;
    }

    /// <summary>
    /// Accepts only keys that came from Encode; the indexer throws for any other.
    /// </summary>
    private static bool ResolveTyped(int key)
    {
        (int kind, int id) = Typed[key];
        // Kinds 4, 5 and 6 share the item lookup, so queries that know only "an item" may encode
        // it as 4, as the shop and mission cases do. A kind without a branch counts as dangling,
        // so a query that lets a new kind through needs a branch here too.
        return kind switch
        {
            3 => HasBox(id),
            4 or 5 or 6 => HasItem(id),
            8 => Find<KShopGroupTable, ShopGroupTable>(id) != null,
            _ => false,
        };
    }

    /// <summary>
    /// Takes only the case name, because the lambdas stay in ReferenceCases; the name is also what
    /// a test run shows for the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(References))]
    public void Every_id_column_names_an_existing_row(string reference)
    {
        (Func<IEnumerable<(int Row, int Id)>> pairs, Func<int, bool> exists) = ReferenceCases[reference];
        // Enumerated once into a list: the queries call Encode as a side effect, and running them
        // again would fill Typed with a second set of keys.
        var all = pairs().ToList();
        // Without this, a filter that matches no row would make the case pass without checking
        // anything.
        Assert.NotEmpty(all);
        // Turns an Encode key back into its kind and id for the message. A missing item reads
        // "504000003 -> (4, 600100099)" instead of a meaningless negative number, while a plain
        // reference shows the id itself.
        var broken = all.Where(p => !exists(p.Id)).Select(p => p.Row + " -> " + (Typed.TryGetValue(p.Id, out var t) ? t.ToString() : p.Id.ToString())).ToList();
        // Ten examples are enough to find the cause when a whole column is broken.
        Assert.True(broken.Count == 0, reference + " dangling: " + string.Join(", ", broken.Take(10)));
    }

    /// <summary>
    /// Gathers the weights of item rewards, clear rewards and wheels into named lists, then puts
    /// them all through the same two checks. The wheels need their header row checked and cut off
    /// first.
    /// </summary>
    [Fact]
    public void Every_weight_list_sums_to_one_million()
    {
        var lists = new List<(string Name, int[] Weights)>();
        lists.AddRange(Rows<KItemRewardTable, ItemRewardTable>().Select(r => ("ItemReward " + r.m_nindex, r.m_nPercent)));
        lists.AddRange(Rows<KClearRewardTable, ClearRewardTable>().Select(r => ("ClearReward " + r.m_nindex, r.m_nPercent)));
        // GroupBy keeps the rows in table order within each league, which the position checks
        // below depend on: the header must come first in its league.
        var wheels = Rows<KDailyWheelTable, DailyWheelTable>().GroupBy(w => w.m_nTourLevel).ToList();
        foreach (var league in wheels)
        {
            var slots = league.ToList();
            // Slot 0 carries the draw range and wins nothing; slots 1 to 8 are the wheel.
            Assert.Equal(0, slots[0].m_nItemType);
            // The header's weight column holds the full draw range, so it must equal the total
            // that the slices add up to.
            Assert.Equal(Ppm, slots[0].m_nPercent);
            // One header and eight slices.
            Assert.Equal(9, slots.Count);
            // The header is left out; counting it would bring the sum to 2,000,000.
            lists.Add(("Wheel league " + league.Key, slots.Skip(1).Select(s => s.m_nPercent).ToArray()));
        }
        // The sorted league numbers must run from 1 to the configured count without a gap: with 8
        // leagues, a wheel missing for league 5 or an extra one for league 9 fails.
        Assert.Equal(Enumerable.Range(1, Setting(E_SYSTEM.TOTAL_LEAGUE_COUNT)), wheels.Select(w => w.Key).OrderBy(k => k));
        Assert.NotEmpty(lists);
        foreach ((string name, int[] weights) in lists)
        {
            // The sum alone would let a negative weight through: 1,200,000 and -200,000 also make
            // one million.
            Assert.True(weights.All(w => w >= 0), name);
            Assert.True(weights.Sum() == Ppm, $"{name} sums to {weights.Sum()}");
        }
    }

    /// <summary>
    /// Checks first that each key has a row, then the values that repeat a fact held in another
    /// table. Changing the number of leagues, levels or stage groups means changing both sides.
    /// </summary>
    [Fact]
    public void Every_setting_key_has_a_row_with_a_usable_value()
    {
        // NONE is a key without a setting, so it needs no row.
        foreach (E_SYSTEM key in Enum.GetValues<E_SYSTEM>().Where(k => k != E_SYSTEM.NONE))
            Assert.True(Find<KSystemTable, SystemTable>(999000000 + (int)key) != null, "no setting for " + key);
        // Values that other tables must agree with.
        int leagues = Setting(E_SYSTEM.TOTAL_LEAGUE_COUNT);
        // Play type 2 marks league stages, and each league has exactly one.
        Assert.Equal(leagues, Stages.Count(s => s.m_nPlayType == 2));
        Assert.Equal(leagues, Setting(E_SYSTEM.MULTI_STAGE_COUNT));
        Assert.Equal(Setting(E_SYSTEM.MAX_LEVEL), Rows<KUserLevelTable, UserLevelTable>().Count());
        // Counts the distinct stage groups, not the stages: three stages in group 1 and two in
        // group 2 count as 2. Rows with stage number 0 are left out.
        Assert.Equal(Stages.Where(s => s.m_nPlayType == 1 && s.m_nStageNumber > 0).Select(s => s.m_nStageGroup).Distinct().Count(),
            Setting(E_SYSTEM.SINGLE_STAGE_COUNT));
        // Pairs league n with the setting n - 1 places after LEAGUE1_OPEN_THROPY: league 3
        // compares stage 502100003 with that key plus 2. The opening keys must therefore stay
        // consecutive in E_SYSTEM, in league order.
        for (int n = 1; n <= leagues; n++)
            Assert.Equal(Stage(502100000 + n)!.m_nUnLockPoint, Setting(E_SYSTEM.LEAGUE1_OPEN_THROPY + n - 1));
        // Counts the goods open to a player in the first league, who has the smallest choice.
        // There must be enough of them to fill the configured number of daily offers.
        int dailyOpen = Rows<KShopTable, ShopTable>().Count(s => s.m_nProductType == 3 && s.m_nItemType >= 3 && s.m_nopenleague <= 1);
        Assert.True(dailyOpen >= Setting(E_SYSTEM.SHOP_DAILY_ITEM_COUNT), "too few daily goods for league 1");
        // Settings for which a row alone is not enough, since zero or less would be unusable.
        foreach (E_SYSTEM positive in new[] { E_SYSTEM.STAMINA_RECOVERY, E_SYSTEM.MAX_STAMINA, E_SYSTEM.ACTIVE_MAX_COUNT, E_SYSTEM.EQUIP_MAX_COUNT,
                     E_SYSTEM.MAX_TURN_TIME, E_SYSTEM.OPEN_TIME_DISCOUNT, E_SYSTEM.ROULET_COOL_TIME, E_SYSTEM.SHOP_DAILY_BUY_COUNT, E_SYSTEM.START_GOLD })
            Assert.True(Setting(positive) > 0, positive.ToString());
        // The aiming guide shows a share of the curve between 0 and 1 at any guide status.
        int guideLimit = Find<KItemStatusTable, ItemStatusTable>(601000005)!.m_nStatusLimit;
        // The power shot and the curve shot have their own minimum and gain but share the one
        // status limit.
        foreach ((E_SYSTEM min, E_SYSTEM gain) in new[] { (E_SYSTEM.GUIDE_MIN_POWERSHOT, E_SYSTEM.ADD_GUIDE_CORRECTION_POWERSHOT), (E_SYSTEM.GUIDE_MIN_CURVESHOT, E_SYSTEM.ADD_GUIDE_CORRECTION_CURVESHOT) })
        {
            // Settings are in ten-thousandths and the gain counts once per status point. A minimum
            // of 2000, a gain of 500 and a limit of 10 give 0.2 + 0.05 * 10 = 0.7.
            double longest = Setting(min) * 0.0001 + Setting(gain) * 0.0001 * guideLimit;
            // Both ends are checked: the share with no guide status here and the share at the
            // limit below. The share is linear in the status, so the values between lie in the
            // range as well.
            Assert.InRange(Setting(min) * 0.0001, 0.05, 1.0);
            Assert.InRange(longest, 0.05, 1.0);
        }
    }

    /// <summary>
    /// Both bounds are inclusive. Only the ItemTable entries use the last number to select rows;
    /// for the stage entries the switch in the test sets the play type itself.
    /// </summary>
    public static TheoryData<string, int, int, int> IdRanges => new()
    {
        // table, first id, last id, category or kind (-1: any)
        { "ItemTable.Active", 600100001, 600199999, 4 },
        { "ItemTable.Ball", 600200001, 600299999, 1 },
        { "ItemTable.Glove", 600300001, 600399999, 2 },
        { "ItemTable.Boots", 600400001, 600499999, 3 },
        { "ItemTable.Skin", 600500001, 600599999, 5 },
        { "ItemStatusTable", 601000001, 601000007, -1 },
        { "ProbabilityBoxTable", 603000001, 603999999, -1 },
        { "UserLevelTable", 110000001, 110000000 + 999, -1 },
        { "AIStatusTable", 700000000, 700000999, -1 },
        { "SoundTable", 400000000, 400199999, -1 },
        { "LocalStringTable", 900000000, 999999999, -1 },
        { "SystemTable", 999000001, 999000061, -1 },
        { "StageShotStatusTable", 510001000, 510002999, -1 },
        { "StageTimingGaugeTable", 511000000, 511000999, -1 },
        { "StageTable.Single", 502001001, 502099999, 1 },
        { "StageTable.League", 502100001, 502100008, 2 },
        { "StageRewardTable", 504000001, 504000000 + 99, -1 },
        { "UpgradeTable", 610000001, 610999999, -1 },
        { "UpgradeCostTable", 611000001, 611999999, -1 },
    };

    /// <summary>
    /// Picks the ids for a table name, checks them against the range, and for some tables also
    /// checks that the range is filled as expected. A name added to IdRanges needs a branch in the
    /// switch, or the test throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdRanges))]
    public void Row_ids_lie_in_the_ranges_the_readers_build(string table, int first, int last, int category)
    {
        // The guarded first branch takes all the ItemTable names at once, because the category
        // argument tells them apart.
        IEnumerable<int> ids = table switch
        {
            _ when table.StartsWith("ItemTable.") => Items.Where(i => i.m_nItemCategory == category).Select(i => i.m_nindex),
            "ItemStatusTable" => Rows<KItemStatusTable, ItemStatusTable>().Select(r => r.m_nindex),
            "ProbabilityBoxTable" => Rows<KProbabilityBoxTable, ProbabilityBoxTable>().Select(r => r.m_nindex),
            "UserLevelTable" => Rows<KUserLevelTable, UserLevelTable>().Select(r => r.m_nindex),
            "AIStatusTable" => Rows<KAIStatusTable, AIStatusTable>().Select(r => r.m_nindex),
            "SoundTable" => Rows<KSoundTable, SoundTable>().Select(r => r.m_nindex),
            "LocalStringTable" => Rows<KLocalStringTable, LocalStringTable>().Select(r => r.m_nindex),
            "SystemTable" => Rows<KSystemTable, SystemTable>().Select(r => r.m_nindex),
            "StageShotStatusTable" => Rows<KStageShotStatusTable, StageShotStatusTable>().Select(r => r.m_nindex),
            "StageTimingGaugeTable" => Rows<KStageTimingGaugeTable, StageTimingGaugeTable>().Select(r => r.m_nindex),
            "StageTable.Single" => Stages.Where(r => r.m_nPlayType == 1 && r.m_nStageNumber > 0).Select(r => r.m_nindex),
            "StageTable.League" => Stages.Where(r => r.m_nPlayType == 2).Select(r => r.m_nindex),
            "StageRewardTable" => Rows<KStageRewardTable, StageRewardTable>().Select(r => r.m_nindex),
            "UpgradeTable" => Rows<KUpgradeTable, UpgradeTable>().Select(r => r.m_nindex),
            "UpgradeCostTable" => Rows<KUpgradeCostTable, UpgradeCostTable>().Select(r => r.m_nindex),
            _ => throw new ArgumentException(table),
        };
        var list = ids.ToList();
        Assert.NotEmpty(list);
        Assert.All(list, id => Assert.InRange(id, first, last));
        // The reverse check: the ids of this category are known to lie in the range, so equal
        // counts mean that no other category has an id there. A glove numbered 600200050 would
        // make the ball case fail by one.
        if (table.StartsWith("ItemTable."))
            Assert.Equal(list.Count, Items.Count(i => i.m_nindex >= first && i.m_nindex <= last));
        // League stages must also be consecutive from the first id. They are sorted first, so
        // their order in the table doesn't matter.
        if (table == "StageTable.League")
            Assert.Equal(Enumerable.Range(first, Setting(E_SYSTEM.TOTAL_LEAGUE_COUNT)), list.OrderBy(i => i));
        // Here the list is not sorted: the rows must stand in the table in ascending order, one
        // per stage group, starting at 504000001.
        if (table == "StageRewardTable")
            Assert.Equal(Enumerable.Range(first, Setting(E_SYSTEM.SINGLE_STAGE_COUNT)), list);
    }

    /// <summary>
    /// Pins down single rows by number, along with the category or type they need. Renumbering one
    /// of them in the tables breaks this test even if all cross-table references still resolve.
    /// </summary>
    [Fact]
    public void Fixed_rows_the_code_asks_for_exist()
    {
        // The null-conditional access makes a missing row fail the assertion as null instead of
        // throwing.
        for (int i = 0; i < 6; i++) Assert.Equal(1, Item(600200001 + i)?.m_nItemCategory);     // starter balls
        foreach (int ball in new[] { 600203003, 600203103, 600202201, 600201001 })              // tutorial balls
            Assert.Equal(1, Item(ball)?.m_nItemCategory);
        Assert.Equal(4, Item(600100005)?.m_nItemCategory);                                      // tutorial item
        // The pattern also fails on null, so it checks that the stage exists and that it is the
        // first of the first group.
        Assert.True(Stage(502001001) is { m_nPlayType: 1, m_nStageGroup: 1, m_nStageNumber: 1 });
        Assert.True(HasBox(603000001));
        Assert.NotNull(Find<KAIStatusTable, AIStatusTable>(700000000));
        Assert.Equal(3, Find<KWorldObjectGroupTable, WorldObjectGroupTable>(501000001)?.m_nUsingType);
        // At least one more group of using type 3 must exist besides 501000001.
        Assert.Contains(Rows<KWorldObjectGroupTable, WorldObjectGroupTable>(), g => g.m_nUsingType == 3 && g.m_nindex != 501000001);
        // The range test only shows that no status id lies outside 601000001 to 601000007; this
        // shows that none of the seven is missing.
        for (int key = 601000001; key <= 601000007; key++) Assert.NotNull(Find<KItemStatusTable, ItemStatusTable>(key));
        // One active item for every active type 1..9.
        Assert.Equal(Enumerable.Range(1, 9), Items.Where(i => i.m_nItemCategory == 4).Select(i => i.m_nActiveType).Distinct().OrderBy(t => t));
        // Every avatar sprite profile_00 .. profile_32.
        Assert.Equal(Enumerable.Range(0, 33).Select(a => $"profile_{a:00}"),
            Rows<KUserAvatarTable, UserAvatarTable>().Select(a => a.m_szSpriteName).OrderBy(s => s, StringComparer.Ordinal));
    }

    /// <summary>
    /// Scans the source as plain text for numbers shaped like text or sound ids and looks each one
    /// up. Numbers in comments and strings count too, so a nine-digit number written there must
    /// also be a real id.
    /// </summary>
    [Fact]
    public void Every_text_and_sound_id_in_the_code_exists_in_every_language()
    {
        // Matches nine digits starting with 9, or 400000000 to 400199999, the range that IdRanges
        // gives for sounds. The lookarounds reject a match inside a longer number or next to a
        // decimal point: 1900000123 is not read as 900000123.
        var literal = new Regex(@"(?<![\d.])(9\d{8}|400[01]\d{5})(?![\d.])");
        // Sets keep an id used in many places from being reported more than once, and sorting
        // keeps the message stable.
        var textIds = new SortedSet<int>();
        var soundIds = new SortedSet<int>();
        int files = 0;
        foreach (string file in Directory.EnumerateFiles(SourceFolder, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders can hold generated C# files, which are not the game's own source.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) || file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)) continue;
            files++;
            foreach (Match m in literal.Matches(File.ReadAllText(file)))
            {
                int id = int.Parse(m.Value);
                // Must come before the next test, because system ids are also above 900000000 and
                // would be looked up as texts.
                if (id >= 999000000) continue;              // system rows, checked by key
                if (id >= 900000000) textIds.Add(id); else soundIds.Add(id);
            }
        }
        // Guards against a wrong source folder, where no id would be found and nothing would be
        // missing.
        Assert.True(files > 0);
        int languages = Rows<KLanguageTable, LanguageTable>().Count();
        Assert.True(languages >= 2);
        // A text is missing if its row doesn't exist or if one of the languages in use is null.
        // Only the first columns, one per row of the language table, are looked at; further ones
        // may stay null.
        var missingText = textIds.Where(id => Find<KLocalStringTable, LocalStringTable>(id) is not { } row
            || row.m_szGlobalString.Take(languages).Any(s => s == null)).ToList();
        Assert.True(missingText.Count == 0, "texts missing: " + string.Join(", ", missingText));
        var missingSound = soundIds.Where(id => Find<KSoundTable, SoundTable>(id) == null).ToList();
        Assert.True(missingSound.Count == 0, "sounds missing: " + string.Join(", ", missingSound));
    }

    /// <summary>
    /// Compares each translation with the first language, then checks letters and colour markup in
    /// all of them.
    /// </summary>
    [Fact]
    public void Every_text_has_every_language_with_the_same_placeholders()
    {
        int languages = Rows<KLanguageTable, LanguageTable>().Count();
        // Matches markers such as [n1], a number between "[n" and "]".
        var placeholder = new Regex(@"\[n\d+\]");
        foreach (LocalStringTable row in Rows<KLocalStringTable, LocalStringTable>())
        {
            string?[] texts = row.m_szGlobalString.Take(languages).ToArray();
            // Must come first, as the checks below use the texts without testing for null.
            Assert.True(texts.All(t => t != null), "text " + row.m_nindex + " lacks a language");
            // Compared as sets, so a translation may reorder or repeat placeholders: "[n1] of
            // [n2]" agrees with "[n2]: [n1]", but leaving out [n2] fails.
            var first = placeholder.Matches(texts[0]!).Select(m => m.Value).ToHashSet();
            foreach (string? t in texts.Skip(1))
                Assert.True(first.SetEquals(placeholder.Matches(t!).Select(m => m.Value)), "placeholders differ in text " + row.m_nindex);
            // Letters the game's font draws: Latin with its accents and the common punctuation.
            foreach (string? t in texts)
                Assert.True(t!.All(c => c <= '\u017F' || (c >= '\u2010' && c <= '\u2026')), $"text {row.m_nindex} has a letter outside the font");
            // Colour markup opens and closes in pairs.
            foreach (string? t in texts)
                Assert.Equal(Regex.Matches(t!, @"\[[0-9A-Fa-f]{6}\]").Count, Regex.Matches(t!, @"\[-\]").Count);
        }
    }
}
