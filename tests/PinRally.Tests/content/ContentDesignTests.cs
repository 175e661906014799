/*
 * Cross-checks the content tables as a designer's rules: each test follows ids from row to row and
 * asserts that the numbers fit one another and the lane's geometry. Rows come through the static
 * helpers of ContentTables, and related rows are often found by arithmetic, a base index plus a
 * group, league, level or status. The rack and ball constants, the template sizes and the
 * empty-slot id are shared by the tests. The last test differs: it points the process-wide asset
 * root at the shipped assets, boots the game, and must put that root and the table manager back
 * for whatever runs next.
 */
using PinRally.Engine.Assets;
using PinRally.Tests.TestSupport;
using static PinRally.Tests.content.ContentTables;

namespace PinRally.Tests.content;

/// <summary>
/// The content makes a game: the campaign chain and the leagues are walkable and grow harder, the strike
/// events chain, the tutorial has its rows and its box, and the match numbers fit the lane.
/// </summary>
public class ContentDesignTests
{
    /// <summary>
    /// Fills a pin or obstacle slot that holds nothing. It has to be filtered out before an object
    /// lookup, since the results are dereferenced without a null check.
    /// </summary>
    private const int NoObject = 300000000;
    /// <summary>
    /// Ends the league chain. The campaign and event chains end differently, with a row whose next
    /// stage is its own index.
    /// </summary>
    private const int NoNextStage = 502001000;

    // Standard rack: outermost pins at x = +-0.6685, head pin 1.51 before the rack distance; pins 0.10 in radius.
    private const float RackHalfWidth = 0.6685f + 0.1017f;
    /// <summary>
    /// Comes to 1.612, from the head pin's centre distance plus a pin's radius; the half width
    /// above comes to 0.7702 in the same way.
    /// </summary>
    private const float RackDepth = 1.51034f + 0.1017f;
    /// <summary>
    /// Near end of the usable lane in the z checks: a lane must leave 10 units between here and the
    /// rack, and an obstacle must start more than 3 units beyond it.
    /// </summary>
    private const float BallRestZ = 0.6f;
    private const float BallRadius = 0.175f;

    /// <summary>
    /// Walks the chain first and collects the numbered stages, then checks that list. The later
    /// steps compare neighbours, so they depend on the list being in chain order rather than table
    /// order.
    /// </summary>
    [Fact]
    public void The_campaign_is_one_chain_of_groups_of_numbered_stages_that_grow_harder()
    {
        var seen = new List<StageTable>();
        int id = 502001001;
        // Bounds the walk, so a chain that loops ends instead of hanging the test. Opening rows
        // use up steps too, so a campaign nearing 1000 rows needs a higher bound.
        for (int guard = 0; guard < 1000; guard++)
        {
            StageTable s = Stage(id) ?? throw new Xunit.Sdk.XunitException("chain breaks at " + id);
            if (s.m_nStageNumber == 0)
            {
                // An opening row leads on to its group's first stage; the last one names itself.
                if (s.m_nNextStage == s.m_nindex) break;
                id = s.m_nNextStage;
                continue;
            }
            seen.Add(s);
            id = s.m_nNextStage;
        }
        int groups = Setting(E_SYSTEM.SINGLE_STAGE_COUNT);
        Assert.True(groups >= 5);
        // Catches numbered campaign stages that no next-stage link leads to: they are in the table
        // but not in the walked list, so the counts differ.
        Assert.Equal(Stages.Count(s => s.m_nPlayType == 1 && s.m_nStageNumber > 0), seen.Count);
        foreach (var group in seen.GroupBy(s => s.m_nStageGroup))
        {
            // Grouping keeps the chain's order, so this checks order as well as completeness:
            // stages walked as 1, 3, 2 fail although no number is missing.
            Assert.Equal(Enumerable.Range(1, group.Count()), group.Select(s => s.m_nStageNumber));
            Assert.True(group.Count() >= 10, "group " + group.Key);
            // The stage list needs the group's opening row before its stages in table order.
            var order = Stages.Select(s => s.m_nindex).ToList();
            // Takes the group's first campaign row in table order, whatever its number. If a
            // numbered stage stands before the opening row, that stage is picked and the next
            // assertion fails.
            var opening = Stages.First(s => s.m_nPlayType == 1 && s.m_nStageGroup == group.Key);
            Assert.Equal(0, opening.m_nStageNumber);
            Assert.True(order.IndexOf(opening.m_nindex) < order.IndexOf(group.First().m_nindex));
            // Crown rewards of the group step through its stages.
            StageRewardTable crowns = Find<KStageRewardTable, StageRewardTable>(504000001 + group.Key - 1)!;
            // The crown row is found by group number: group 1 reads 504000001, group 3 reads
            // 504000003. Its maximum must follow the group's size, so adding a stage to a group
            // means editing this row too.
            Assert.Equal(group.Count(), crowns.m_nMaxStage);
            // One reward step must fall exactly on the group's full stage count, so that clearing
            // the whole group reaches a reward.
            Assert.Contains(group.Count(), crowns.m_nClearCount);
        }
        // Left unsorted on purpose of the check: distinct values keep the order of the walk, so
        // the groups must also be visited in rising order.
        Assert.Equal(Enumerable.Range(1, groups), seen.Select(s => s.m_nStageGroup).Distinct());
        // Variety: every objective kind, both rack shapes, both pin groups; obstacles only from the second group on.
        Assert.Equal(Enumerable.Range(1, 5), seen.Select(s => s.m_nStageType).Distinct().OrderBy(t => t));
        // A stage at position 1 has its pins in slot 1, so its shape is read there; for positions
        // 0 and 2 slot 0 is read.
        Assert.Contains(seen, s => s.m_nPinBatchShape[s.m_nPinBatchPosition == 1 ? 1 : 0] == 1);
        Assert.Contains(seen, s => s.m_nPinBatchShape[0] == 0);
        Assert.Equal(new[] { 0, 1, 2 }, seen.Select(s => s.m_nPinBatchPosition).Distinct().OrderBy(p => p));
        Assert.All(seen.Where(s => s.m_nStageGroup == 1), s => Assert.Empty(Obstacles(s.m_nObstacleGroupID)));
        Assert.All(Enumerable.Range(2, groups - 1), g => Assert.Contains(seen, s => s.m_nStageGroup == g && Obstacles(s.m_nObstacleGroupID).Any()));
        // Difficulty and rewards never fall along the chain.
        for (int i = 1; i < seen.Count; i++)
        {
            // Equal neighbours pass here, so a reward may stay level for several stages; the
            // strict check after the loop demands that gold rises over the whole campaign.
            Assert.True(seen[i].m_nGoldReward >= seen[i - 1].m_nGoldReward, "gold falls at " + seen[i].m_nindex);
            Assert.True(seen[i].m_nexp >= seen[i - 1].m_nexp, "experience falls at " + seen[i].m_nindex);
            Assert.True(seen[i].m_nTimingGauge_Percent >= seen[i - 1].m_nTimingGauge_Percent, "needle slows at " + seen[i].m_nindex);
            // Runs the other way from the three above: this value helps the player, so it may only
            // stay level or shrink.
            Assert.True(seen[i].m_nInStage_Add_PowerLV <= seen[i - 1].m_nInStage_Add_PowerLV, "stage help grows at " + seen[i].m_nindex);
        }
        Assert.True(seen[^1].m_nGoldReward > seen[0].m_nGoldReward);
    }

    /// <summary>
    /// Works out the most a player could achieve with the stage's pins, frames and balls, and
    /// requires the clear condition to lie between 1 and that. Rows of stage type 0 have no
    /// objective and are skipped.
    /// </summary>
    [Fact]
    public void Every_objective_can_be_met_with_its_pins()
    {
        foreach (StageTable s in Stages.Where(s => s.m_nStageType != 0))
        {
            // Position 0 or 1 uses the pin slot of that number, and position 2 uses both.
            var groups = new[] { 0, 1 }.Where(g => s.m_nPinBatchPosition == 2 || s.m_nPinBatchPosition == g).ToList();
            // Only the first m_nPinCount entries of each pin group are in play. They can include
            // empty slots, which are dropped before the objects are looked up.
            var pins = groups.SelectMany(g => Find<KStagePinGroupTable, StagePinGroupTable>(s.m_nPinObjectID[g])!.m_nPin.Take(s.m_nPinCount[g])).ToList();
            Assert.All(groups, g => Assert.InRange(s.m_nPinCount[g], 1, 10));
            // A slot the position leaves out must hold no pins, or the row would contradict
            // itself.
            Assert.All(new[] { 0, 1 }.Except(groups), g => Assert.Equal(0, s.m_nPinCount[g]));
            var states = pins.Where(p => p != NoObject).Select(p => Find<KObjectTable, ObjectTable>(p)!.m_nObjectState).ToList();
            // State 1 marks a target pin and state 2 one that cannot count towards a goal. Pins
            // with states 1, 1, 0 and 2 give 2 targets and 3 free pins.
            int targets = states.Count(st => st == 1), free = states.Count(st => st != 2);
            int frames = s.m_nFrameCount, balls = s.m_nBallCount;
            Assert.True(frames >= 1 && balls >= 1, s.m_nindex.ToString());
            switch (s.m_nStageType)
            {
                // The pins are set again for each frame, so 6 free pins over 3 frames allow a goal
                // of up to 18.
                case 1: Assert.InRange(s.m_nClearCondition, 1, free * frames); break;                  // pins
                // With target pins present the goal must be exactly their number. Without them the
                // condition is compared with itself, which leaves the range check below to decide.
                case 2: Assert.Equal(targets > 0 ? targets : s.m_nClearCondition, s.m_nClearCondition);   // red pins in one frame
                        Assert.InRange(s.m_nClearCondition, 1, free); break;
                // The ceiling is two points for each free pin in each frame: 3 frames of 6 pins
                // allow up to 36.
                case 3: Assert.InRange(s.m_nClearCondition, 1, frames * free * 2); break;              // score
                case 4: Assert.InRange(s.m_nClearCondition, 1, frames); break;                         // cleared racks
                // A spare needs a second ball in the frame, hence the extra demand on the ball
                // count.
                case 5: Assert.InRange(s.m_nClearCondition, 1, frames); Assert.True(balls >= 2); break; // spares
            }
        }
    }

    [Fact]
    public void The_leagues_chain_upward_and_their_trophies_can_be_earned()
    {
        int leagues = Setting(E_SYSTEM.TOTAL_LEAGUE_COUNT);
        Assert.Equal(8, leagues);
        // Sum of the maximum trophies of the leagues already passed. It starts at 0, so the first
        // league must be open from the start.
        int reachable = 0;
        for (int n = 1; n <= leagues; n++)
        {
            StageTable l = Stage(502100000 + n)!;
            Assert.Equal(2, l.m_nPlayType);
            Assert.Equal(n, l.m_nStageGroup);
            Assert.Equal(0, l.m_nStageType);
            // League 3 must lead to 502100004, while league 8, the last, must carry the end
            // marker.
            Assert.Equal(n < leagues ? 502100000 + n + 1 : NoNextStage, l.m_nNextStage);
            // The trophies of the leagues below can reach this league's lock.
            Assert.True(l.m_nUnLockPoint <= reachable, $"league {n} needs {l.m_nUnLockPoint} of {reachable}");
            // Added only after the lock check, so a league's own trophies do not count towards
            // opening it.
            reachable += l.m_nMaxPoint;
            Assert.True(l.m_nWinPoint > l.m_nLosePoint && l.m_nLosePoint > 0);
            Assert.True(l.m_nGoldReward > l.m_nAdmission, "a win must pay more than the entry");
            Assert.True(l.m_nItemReward > 603000000);
            if (n > 1)
            {
                StageTable below = Stage(502100000 + n - 1)!;
                Assert.True(l.m_nUnLockPoint > below.m_nUnLockPoint && l.m_nAdmission > below.m_nAdmission && l.m_nGoldReward > below.m_nGoldReward);
            }
            // Enough computer rivals for the league, with trophies inside it.
            var rivals = Rows<KAIInfoTable, AIInfoTable>().Where(a => a.m_nLeague == n).ToList();
            Assert.True(rivals.Count >= 3, "league " + n);
            // Balls, skins and upgrade levels are parallel arrays of six. The length check must
            // come before the pairing below, because Zip stops at the shorter array and would pass
            // over unmatched balls.
            Assert.All(rivals, a => Assert.True(a.m_nTrophy_Min <= a.m_nTrophy_Max && a.m_nBallID.Length == 6 && a.m_nSkinID.Length == 6 && a.m_nBall_Upgrade.Length == 6));
            Assert.All(rivals, a => Assert.All(a.m_nBallID.Zip(a.m_nBall_Upgrade), b => Assert.InRange(b.Second, 1, Item(b.First)!.m_nUpgrade_MAX)));
        }
        // Stronger leagues bring stronger rivals.
        double Strength(int n) => Rows<KAIInfoTable, AIInfoTable>().Where(a => a.m_nLeague == n).Average(a => a.m_nALLevel_Power);
        // Compares league averages, so a single weak rival is allowed in a high league. The rival
        // count checked above also keeps Average from running on an empty list, which throws.
        Assert.All(Enumerable.Range(2, leagues - 1), n => Assert.True(Strength(n) > Strength(n - 1)));
    }

    /// <summary>
    /// Follows each event from its start row to the row that names itself, then checks the
    /// collected chain and the stage behind each of its rows.
    /// </summary>
    [Fact]
    public void Every_strike_event_is_a_chain_of_at_least_five_stages()
    {
        var events = Rows<KEventModeInfoTable, EventModeInfoTable>().ToList();
        Assert.True(events.Count >= 2);
        foreach (EventModeInfoTable e in events)
        {
            Assert.Equal(1, e.m_nEventSlot);
            Assert.InRange(e.m_nEvent_EndDay, 1, 7);
            var chain = new List<EventModeStageTable>();
            int id = e.m_nEventStageID_Str;
            while (true)
            {
                EventModeStageTable st = Find<KEventModeStageTable, EventModeStageTable>(id)!;
                // Meeting a row again fails here; without this a chain that loops back to an
                // earlier row would keep the endless while running.
                Assert.DoesNotContain(st, chain);
                chain.Add(st);
                // Tested after the row is added, so the last stage is part of the chain and can be
                // compared with the event's declared end.
                if (st.m_nNextStage == id) break;
                id = st.m_nNextStage;
            }
            Assert.True(chain.Count >= 5, "event " + e.m_nindex);
            Assert.Equal(e.m_nEventStageID_End, chain[^1].m_nindex);
            Assert.Equal(Enumerable.Range(1, chain.Count), chain.Select(c => c.m_nEventStage_Num));
            foreach (EventModeStageTable st in chain)
            {
                StageTable s = Stage(st.m_nStade_ID)!;
                Assert.Equal(4, s.m_nStageType);
                // Type 4 asks for cleared racks, and a frame can clear one at most, so the goal
                // cannot exceed the frame count.
                Assert.InRange(s.m_nClearCondition, 1, s.m_nFrameCount);
                Assert.InRange(st.m_nBall_Upgrade, 1, Item(st.m_nBall_ID)!.m_nUpgrade_MAX);
                // Event stages stay out of the campaign and league lists.
                Assert.Equal(0, s.m_nPlayType);
            }
        }
    }

    /// <summary>
    /// Finds the highest status a player or a rival could bring to a throw, then demands an
    /// unbroken run of rows from 0 to there. Raising a status limit, a ball's bonus or a stage's
    /// help can therefore require new shot rows.
    /// </summary>
    [Fact]
    public void Shot_status_rows_cover_every_status_a_thrower_can_reach()
    {
        int limit = Find<KItemStatusTable, ItemStatusTable>(601000001)!.m_nStatusLimit;
        var balls = Items.Where(i => i.m_nItemCategory == 1).ToList();
        float BallPower(ItemTable b, int level)
        {
            // Ball kinds 2, 3 and 4 have upgrade rows of their own, and kinds 2 and 3 are crossed:
            // 2 reads 610003000 and 3 reads 610002000. Other kinds go by upgrade type, so type 1
            // at level 5 reads 610001005.
            int baseRow = b.m_nItemCategoryDetail switch { 2 => 610003000, 3 => 610002000, 4 => 610004000, _ => 610000000 + b.m_nUpgrade_Type * 1000 };
            UpgradeTable? up = Find<KUpgradeTable, UpgradeTable>(baseRow + level);
            int i = Array.IndexOf(b.m_nStatusId, 601000001);
            // Takes the last entry for the power status where the upgrade row lists it more than
            // once, while the ball's own list above gives its first. A missing row or status adds
            // 0.
            int k = up == null ? -1 : Array.LastIndexOf(up.m_nStatusId, 601000001);
            float bonus = k >= 0 ? up!.m_fStatusValue[k] : 0;
            return (i >= 0 ? b.m_nStatusValue[i] : 0) + bonus;
        }
        // Takes the larger of power and curve help, so that one bound serves both families of shot
        // rows.
        int maxItemAdd = balls.Max(b => Math.Max(b.m_nInStage_Add_PowerLV, b.m_nInStage_Add_CurveLV));
        int maxStageAdd = Stages.Max(s => Math.Max(s.m_nInStage_Add_PowerLV, s.m_nInStage_Add_CurveLV));
        // Players are capped at the status limit; computer rivals take their ball's value uncapped.
        int player = limit + maxItemAdd + maxStageAdd;
        // Here a ball's power and its own help are added before the maximum is taken. The cast
        // truncates that maximum, and the stage help is added afterwards.
        int rival = (int)Rows<KAIInfoTable, AIInfoTable>().SelectMany(a => a.m_nBallID.Zip(a.m_nBall_Upgrade))
            .Max(b => BallPower(Item(b.First)!, b.Second) + Item(b.First)!.m_nInStage_Add_PowerLV) + maxStageAdd;
        foreach (int baseId in new[] { 510001000, 510002000 })
            for (int s = 0; s <= Math.Max(player, rival); s++)
            {
                // The missing index goes into the message, so a gap in the run can be filled
                // directly.
                StageShotStatusTable row = Find<KStageShotStatusTable, StageShotStatusTable>(baseId + s) ?? throw new Xunit.Sdk.XunitException($"no shot row {baseId + s}");
                Assert.True(row.m_fmin_speed > 0 && row.m_fmin_speed < row.m_fmax_speed && row.m_fmin_spin <= row.m_fmax_spin);
                Assert.True(row.m_fball_mass > Find<KObjectTable, ObjectTable>(300100001)!.m_fMass, "the ball must outweigh a pin");
                Assert.True(row.m_npin_push > 0);
                // The ball covers the lane along its curve in 1 / (speed x 0.05) seconds.
                Assert.InRange(1f / (row.m_fmin_speed * 0.05f), 0.8f, 3f);
                // Together the two ranges hold speeds between about 6.67 (3 seconds) and 25 (0.8
                // seconds).
                Assert.InRange(1f / (row.m_fmax_speed * 0.05f), 0.8f, 3f);
                // The row below was found in the previous pass, so it can be dereferenced; status
                // 0 has none below it.
                if (s > 0) Assert.True(row.m_fmax_speed >= Find<KStageShotStatusTable, StageShotStatusTable>(baseId + s - 1)!.m_fmax_speed);
            }
        // The needle row is picked by the truncated rate status (a rate arrives divided by 100).
        ItemStatusTable needle = Find<KItemStatusTable, ItemStatusTable>(601000003)!;
        // Apply type 2 marks a rate. A limit of 550 becomes row 5 through integer division, so
        // rows 0 to 5 are needed.
        int topNeedleRow = needle.m_nApplyType == 2 ? needle.m_nStatusLimit / 100 : needle.m_nStatusLimit;
        for (int s = 0; s <= topNeedleRow; s++)
            Assert.True(Find<KStageTimingGaugeTable, StageTimingGaugeTable>(511000000 + s) is { } g && g.m_fNeedleSpeed_Min > 0 && g.m_fNeedleSpeed_Min < g.m_fNeedleSpeed_Max);
        // Needle speed never turns negative: the stage percent stays above the steadiest hand a player can reach.
        int steady = Find<KItemStatusTable, ItemStatusTable>(601000007)!.m_nStatusLimit;
        // Leaves a margin of at least 40: with a steadiness limit of 60, the stage percent must be
        // 100 or more. Numbered stages and leagues are covered.
        Assert.All(Stages.Where(s => s.m_nStageNumber > 0 || s.m_nPlayType == 2), s => Assert.True(s.m_nTimingGauge_Percent - steady >= 40, s.m_nindex.ToString()));
    }

    /// <summary>
    /// Computes the upgrade and cost row for each level of each item that can be levelled, and
    /// names the item and level when a row is missing.
    /// </summary>
    [Fact]
    public void Every_levelled_item_has_upgrade_and_cost_rows_up_to_its_top_level()
    {
        foreach (ItemTable item in Items.Where(i => i.m_nUpgrade_Type > 0 && i.m_nUpgrade_MAX > 1))
        {
            // The special ball rows apply to category 1 only. Other categories go by upgrade type
            // alone, because their detail numbers do not mean ball kinds.
            int baseRow = item.m_nItemCategory == 1
                ? item.m_nItemCategoryDetail switch { 2 => 610003000, 3 => 610002000, 4 => 610004000, _ => 610000000 + item.m_nUpgrade_Type * 1000 }
                : 610000000 + item.m_nUpgrade_Type * 1000;
            for (int level = 1; level <= item.m_nUpgrade_MAX; level++)
            {
                Assert.True(Find<KUpgradeTable, UpgradeTable>(baseRow + level) != null, $"{item.m_nindex} has no upgrade row for level {level}");
                // The item level picks the block and the upgrade step moves within it: with
                // m_nItemLV 2000 and m_nUpgradeLV 1, level 3 reads 611002003.
                UpgradeCostTable? cost = Find<KUpgradeCostTable, UpgradeCostTable>(611000000 + item.m_nItemLV + level * item.m_nUpgradeLV);
                Assert.True(cost != null, $"{item.m_nindex} has no cost row for level {level}");
                Assert.True(cost!.m_nOpen_Piece > 0);
                // The row of a level prices the step to the next one, so the top level may cost
                // nothing.
                if (level < item.m_nUpgrade_MAX) Assert.True(cost.m_nCost_Piece > 0 && cost.m_nCost_Gold > 0, $"{item.m_nindex} level {level} is free");
            }
        }
        // A reward or a shop purchase hands over a single piece of a glove or boots, which must make it.
        Assert.All(Items.Where(i => i.m_nItemCategory is 2 or 3), gear =>
            Assert.Equal(1, Find<KUpgradeCostTable, UpgradeCostTable>(611000000 + gear.m_nItemLV + gear.m_nUpgradeLV)!.m_nOpen_Piece));
        // Grades: more balls than the starters, in every grade and ball kind.
        var balls = Items.Where(i => i.m_nItemCategory == 1).ToList();
        Assert.True(balls.Count >= 30);
        Assert.Equal(Enumerable.Range(1, 5), balls.Select(b => b.m_nItemGrade).Distinct().OrderBy(g => g));
        Assert.Equal(Enumerable.Range(1, 5), balls.Select(b => b.m_nItemCategoryDetail).Distinct().OrderBy(g => g));
        Assert.True(Items.Count(i => i.m_nItemCategory == 2) >= 8 && Items.Count(i => i.m_nItemCategory == 3) >= 8 && Items.Count(i => i.m_nItemCategory == 5) >= 12);
    }

    [Fact]
    public void The_tutorial_has_its_rows_and_its_box_makes_and_upgrades_the_lobby_ball()
    {
        var rows = Rows<KTutorialTable, TutorialTable>().ToList();
        foreach ((int type, int step, int atLeast) in new[] { (3, 1, 4), (3, 2, 11), (4, 1, 1), (7, 1, 10) })
        {
            var numbers = rows.Where(r => r.m_nType == type && r.m_nStep == step).Select(r => r.m_nNumber).OrderBy(n => n).ToList();
            Assert.True(numbers.Count >= atLeast, $"tutorial {type} step {step}");
            // The row numbers must run from 1 without gaps or repeats; 1, 2, 2 fails just as 1, 3
            // does.
            Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
        }
        Assert.DoesNotContain(rows, r => r.m_nType == 3 && r.m_nStep == 3);
        // The starter box pays the pieces to make ball 600201001 and to take it one level up.
        ProbabilityBoxTable box = Find<KProbabilityBoxTable, ProbabilityBoxTable>(603000001)!;
        ItemRewardTable draw = Find<KItemRewardTable, ItemRewardTable>(box.m_nReward)!;
        // Entries with a chance of 0 cannot be drawn and may name anything. The index pairs each
        // reward with its own percentage.
        Assert.All(draw.m_nReward.Where((id, i) => draw.m_nPercent[i] > 0), id => Assert.Equal(600201001, id));
        ItemTable ball = Item(600201001)!;
        UpgradeCostTable first = Find<KUpgradeCostTable, UpgradeCostTable>(611000000 + ball.m_nItemLV + ball.m_nUpgradeLV)!;
        // The count must match exactly: if making the ball takes 1 piece and the first upgrade 4,
        // the box must hold 5.
        Assert.Equal(first.m_nOpen_Piece + first.m_nCost_Piece, box.m_nCount);
        Assert.True(Setting(E_SYSTEM.START_GOLD) + box.m_nMaxGold >= first.m_nCost_Gold);
        // The tutorial's rival uses no item and the tutorial stage has no fixed obstacle.
        Assert.Equal(0, Find<KAIStatusTable, AIStatusTable>(700000000)!.m_nItemPercent);
        Assert.Empty(Obstacles(Stage(502001001)!.m_nObstacleGroupID));
    }

    /// <summary>
    /// Checks each lane with its camera first, then holds the obstacle groups against the tightest
    /// lane measures found among the worlds.
    /// </summary>
    [Fact]
    public void Lanes_cameras_racks_and_obstacles_fit_together()
    {
        var worlds = Rows<KWorldTable, WorldTable>().ToList();
        foreach (WorldTable w in worlds)
        {
            float length = w.m_fMaxZ - w.m_fMinZ;
            // With the lane starting at 0, its length is also the z of its far end, so obstacle
            // positions can be compared with lengths directly.
            Assert.Equal(0f, w.m_fMinZ);
            Assert.True(w.m_fWidth / 2 >= RackHalfWidth, $"world {w.m_nindex} is narrower than a rack");
            // Asks for a half width of 0.875, more than the rack needs; the small tolerance
            // absorbs float rounding.
            Assert.True(w.m_fWidth / 2 >= 0.7f + BallRadius - 1e-4f, "the computer aims up to x = 0.7");
            Assert.InRange(length, BallRestZ + RackDepth + 10f, 30f);
            // The camera stands behind the foul line on the lane's axis, looks down the lane and sees the rack.
            Assert.True(w.m_fPosition[2] < 0 && w.m_fPosition[1] > 0.5f && w.m_fPosition[0] == 0);
            Assert.InRange(w.m_fRotate[0], 5f, 35f);
            Assert.Equal(0f, w.m_fRotate[1]);
            Assert.InRange(w.m_fFOV, 30f, 70f);
            // Angle of the pins above the camera's axis: the negated Atan2 gives their direction
            // below the horizon, and the downward tilt is added back. A camera at height 2.3 and z
            // -3 with a tilt of 15, on a lane of 20, sees them at about -5.3 + 15 = 9.7 degrees,
            // which must stay under half the field of view.
            float pinsAbove = MathF.Atan2(w.m_fPosition[1] - 0.3f, length - 1.5f - w.m_fPosition[2]) * -180f / MathF.PI + w.m_fRotate[0];
            Assert.True(pinsAbove < w.m_fFOV / 2, $"world {w.m_nindex}: the rack is out of view");
            Assert.False(string.IsNullOrEmpty(w.m_szSceneName));
        }
        // The shortest length and the smallest width may come from different worlds; a group that
        // fits both fits each world.
        float shortest = worlds.Min(w => w.m_fMaxZ - w.m_fMinZ);
        float halfWidth = worlds.Min(w => w.m_fWidth) / 2;
        foreach (WorldObjectGroupTable g in Rows<KWorldObjectGroupTable, WorldObjectGroupTable>())
            for (int i = 0; i < 3; i++)
            {
                if (g.m_nObstacleID[i] == NoObject) continue;
                ObjectTable o = Find<KObjectTable, ObjectTable>(g.m_nObstacleID[i])!;
                // Must come before the dictionary is indexed, so that an unknown template fails
                // with its name rather than a missing-key exception.
                Assert.True(Templates.ContainsKey(o.m_szResourceName), "no template size for " + o.m_szResourceName);
                ((float w, float h, float d), float origin) = Templates[o.m_szResourceName];
                float width = w * g.m_fScaleX[i], depth = d * g.m_fScaleZ[i];
                // Move types 1 and 4 travel sideways, so their distance counts towards the reach:
                // at x 0.3, 0.4 wide and moving 0.2, the obstacle reaches 0.7.
                float reach = MathF.Abs(g.m_fPosX[i]) + width / 2 + (o.m_nMoveType is 1 or 4 ? o.m_fMoveValue : 0);
                float far = g.m_fPosZ[i] + depth / 2 + (o.m_nMoveType is 2 or 5 ? o.m_fMoveValue : 0);
                // Types 2 and 5 travel along the lane, so the move value widens the occupied
                // stretch at both ends.
                float near = g.m_fPosZ[i] - depth / 2 - (o.m_nMoveType is 2 or 5 ? o.m_fMoveValue : 0);
                Assert.True(reach <= halfWidth + 1e-4f, $"obstacle group {g.m_nindex} leaves the lane");
                // The near side must lie beyond 3.6; on a lane of 20 the far side must end before
                // about 17.39.
                Assert.True(near > BallRestZ + 3f && far < shortest - RackDepth - 1f, $"obstacle group {g.m_nindex} blocks the ball or the rack");
                // It stands on the lane: its base at y = 0.
                Assert.Equal(origin * g.m_fScaleY[i], g.m_fPosY[i], 3);
                // Item obstacles open to their template's size, so they are placed at scale 1.
                if (g.m_nUsingType == 3) Assert.True(g.m_fScaleX[i] == 1f && g.m_fScaleY[i] == 1f && g.m_fScaleZ[i] == 1f);
            }
        // A ball can always pass a group's standing obstacles: at every depth some gap is wider than the ball.
        foreach (WorldObjectGroupTable g in Rows<KWorldObjectGroupTable, WorldObjectGroupTable>())
        {
            // The slot number is kept with the object because position and scale sit in parallel
            // arrays of the group.
            var standing = Enumerable.Range(0, 3).Where(i => g.m_nObstacleID[i] != NoObject)
                .Select(i => (i, o: Find<KObjectTable, ObjectTable>(g.m_nObstacleID[i])!))
                .Where(e => e.o.m_nObjectType == 3 && e.o.m_nMoveType == 0).ToList();
            foreach (var depthGroup in standing.GroupBy(e => g.m_fPosZ[e.i]))
            {
                var spans = depthGroup.Select(e => (lo: g.m_fPosX[e.i] - Templates[e.o.m_szResourceName].Size.W * g.m_fScaleX[e.i] / 2,
                    hi: g.m_fPosX[e.i] + Templates[e.o.m_szResourceName].Size.W * g.m_fScaleX[e.i] / 2)).OrderBy(x => x.lo).ToList();
                // Alternates the left and right ends of the gaps, from one lane edge to the other.
                // On a half width of 1, an obstacle from -0.2 to 0.2 gives -1, -0.2, 0.2, 1.
                var edges = new List<float> { -halfWidth };
                foreach (var sp in spans) { edges.Add(sp.lo); edges.Add(sp.hi); }
                edges.Add(halfWidth);
                float widest = 0;
                // Steps by two so that only gaps are measured, not the obstacles between them; the
                // example above gives 0.8 on both sides.
                for (int k = 0; k + 1 < edges.Count; k += 2) widest = Math.Max(widest, edges[k + 1] - edges[k]);
                Assert.True(widest > 2 * BallRadius, $"obstacle group {g.m_nindex} closes the lane at z {depthGroup.Key}");
            }
        }
    }

    // Template sizes at scale 1 (width, height, depth) and the height of their origin above the base.
    private static readonly Dictionary<string, ((float W, float H, float D) Size, float Origin)> Templates = new()
    {
        ["Obstacle_Block"] = ((0.4f, 0.4f, 0.4f), 0.2f),
        ["Obstacle_Crate"] = ((0.4f, 0.4f, 0.4f), 0.2f),
        ["Obstacle_Barrel"] = ((0.4f, 0.45f, 0.4f), 0.225f),
        ["JumpRamp"] = ((0.8f, 0.18f, 0.8f), 0f),
        ["SpeedBump"] = ((1.2f, 0.02f, 0.3f), 0.01f),
    };

    [Fact]
    public void Missions_boards_wheel_and_offers_are_complete()
    {
        var missions = Rows<KMissionTable, MissionTable>().ToList();
        foreach (var category in missions.GroupBy(m => m.m_nMissionCategory))
        {
            // Saved progress sits at position type - 1, so the types run 1, 2, 3 ... and levels from 1.
            Assert.Equal(Enumerable.Range(1, category.Select(m => m.m_nMissionType).Distinct().Count()), category.Select(m => m.m_nMissionType).Distinct().OrderBy(t => t));
            foreach (var type in category.GroupBy(m => m.m_nMissionType))
            {
                // Not sorted, so the levels must stand in the table in rising order; the
                // comparison of neighbouring goals below relies on that.
                Assert.Equal(Enumerable.Range(1, type.Count()), type.Select(m => m.m_nMissionLevel));
                Assert.True(type.Zip(type.Skip(1)).All(p => p.Second.m_nCompleteCount > p.First.m_nCompleteCount));
                Assert.All(type, m => Assert.True(m.m_nCompleteCount > 0 && m.m_nRewardCount > 0));
            }
        }
        Assert.Equal(new[] { 1, 2 }, missions.Select(m => m.m_nMissionCategory).Distinct().OrderBy(c => c));
        // Every kind of progress the game reports is a mission (custom play has no mode to report it).
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 7 }, missions.Select(m => m.m_nMissionCompleteType).Distinct().OrderBy(t => t));
        var rewards = Rows<KMissionRewardTable, MissionRewardTable>().ToList();
        // One reward row for each league and no more: the numbers are sorted but not made
        // distinct, so a repeated league fails.
        Assert.Equal(Enumerable.Range(1, Setting(E_SYSTEM.TOTAL_LEAGUE_COUNT)), rewards.Where(r => r.m_nMissionCategory == 2).Select(r => r.m_nLeague).OrderBy(l => l));
        Assert.All(rewards, r => Assert.True(r.m_nOpenCount > 0));
        // Two attendance boards with a header and seven days.
        foreach (int board in new[] { 1, 2 })
            Assert.Equal(Enumerable.Range(0, 8), Rows<KDailyRewardTable, DailyRewardTable>().Where(d => d.m_nBoard_Type == board).Select(d => d.m_nDay_Num));
        // Three stamina offers: an advert first, then gold or gems.
        var offers = Rows<KStaminaChargingPopupTable, StaminaChargingPopupTable>().ToList();
        Assert.Equal(3, offers.Count);
        Assert.Equal(5, offers[0].m_nPurchase_Type);
        Assert.All(offers.Skip(1), o => Assert.True(o.m_nPurchase_Type is 1 or 4 && o.m_nPrice_Buy > 0 && o.m_nGet_Count > 0));
        // Shop: a header row for every group, and gold, gems, boxes, stamina and items on sale.
        var shop = Rows<KShopTable, ShopTable>().Where(s => s.m_nItemType != 0).ToList();
        // Item types 1 and 2 are the header rows, and types from 3 up are the goods checked below.
        Assert.All(shop.GroupBy(s => s.m_nItemGroup), g => Assert.Contains(g, s => s.m_nItemType is 1 or 2));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, shop.Where(s => s.m_nItemType >= 3).Select(s => s.m_nGoodsType).Where(t => t > 0).Distinct().OrderBy(t => t));
        // Player levels ask for more experience each level and never drop the shop gold factor to zero.
        var levels = Rows<KUserLevelTable, UserLevelTable>().OrderBy(l => l.m_nindex).ToList();
        // Indexes must follow on from 110000001 without a gap, so a level's row can be reached by
        // its number.
        Assert.Equal(Enumerable.Range(110000001, levels.Count), levels.Select(l => l.m_nindex));
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(p.Second.m_nNext_Exp > p.First.m_nNext_Exp && p.First.m_nShop_GoldAdd >= 1));
    }

    /// <summary>
    /// Boots the real startup path on the shipped assets instead of reading the tables through the
    /// helpers, so a table the game's own loader rejects shows up here.
    /// </summary>
    [Fact]
    public void The_game_starts_with_every_shipped_table_loaded()
    {
        string saved = AssetRegistry.AssetRoot;
        try
        {
            AssetRegistry.AssetRoot = Path.Combine(RepoRoot, "src", "PinRally", "Assets");
            // Drops the current manager after the root has changed, so that the boot loads its
            // tables from the shipped folder.
            KDataTableMgr.ResetInstance();
            using var w = new GameTestWorld();
            var app = GameApp.Boot(w.Host!);
            Assert.True(app.StartupComplete, app.StartupError);
            // The count is fixed, so adding or removing a table container means changing this
            // number.
            Assert.Equal(41, KDataTableMgr.Instance.Containers.Count);
            // A load that succeeded leaves one load record; a failed one none.
            Assert.All(KDataTableMgr.Instance.Containers, c => Assert.Single(c.LoadFiles));
            // Compares the loaded rows with the elements in the XML, so rows lost on loading are
            // noticed.
            Assert.Equal(TableFolderRowCount("StageTable"), KDataTableMgr.Instance.FindEx<KStageTable>()!.Count);
            Assert.Equal("OK", KTableHelper.GetLocalStringTable(900000017)!.m_szGlobalString[0]);
        }
        finally
        {
            // Runs even when an assertion fails. The game world is disposed before this, as its
            // scope ends with the try block; the reset then keeps later tests from seeing this
            // boot's tables.
            AssetRegistry.AssetRoot = saved;
            KDataTableMgr.ResetInstance();
        }
    }

    private static int TableFolderRowCount(string table) =>
        System.Xml.Linq.XDocument.Load(Path.Combine(TableFolder, table + ".xml")).Root!.Element("data")!.Elements().Count();

    /// <summary>
    /// A group whose slots are all empty gives an empty sequence, which is how a stage without
    /// obstacles looks. The group row itself must exist, or the dereference throws.
    /// </summary>
    private static IEnumerable<int> Obstacles(int groupId) =>
        Find<KWorldObjectGroupTable, WorldObjectGroupTable>(groupId)!.m_nObstacleID.Where(o => o != NoObject);
}
