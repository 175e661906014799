/*
 * Checks the league box slots, the weighted box draws and the granting of rewards. Each test opens
 * an EconomyWorld with tables and a fixed start time, then moves the clock by hand, so waiting
 * times are exact. Building a RewardList already grants its contents to the goods, stamina and
 * inventory, so the tests read balances before it and compare afterwards. The counted writes show
 * that a grant saves each record no more often than needed.
 */
using PinRally;
using PinRally.Engine.Core;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class BoxAndRewardTests
{
    private static readonly DateTime Start = new(2026, 7, 20, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looks the record up at each use, so it reflects the current state of the store.
    /// </summary>
    private static Box BoxRecord => EconomyWorld.Record<Box>(E_USER_DATA.DATA_BOX);

    [Fact]
    public void Slots_fill_in_order_and_a_fifth_box_is_refused_without_a_save()
    {
        using var w = new EconomyWorld(Standard(), Start);
        Assert.All(SaveUserData.GetProbabilityItems(), Assert.Null);
        Assert.False(SaveUserData.IsFullBox());

        for (int i = 0; i < 4; i++) Assert.True(SaveUserData.AddProbabilityItem(new ProbabilityItemBox(BOX)));
        // Each accepted box saves the record once. The count must still be 4 after the refused
        // fifth box, which leaves only a warning.
        Assert.Equal(4, w.Writes(E_USER_DATA.DATA_BOX));
        Assert.True(SaveUserData.IsFullBox());

        Assert.False(SaveUserData.AddProbabilityItem(new ProbabilityItemBox(BOX)));
        Assert.Equal(4, w.Writes(E_USER_DATA.DATA_BOX));
        Assert.Equal(1, w.Count(LogLevel.Warning, "box slots are full"));

        // Emptying a slot makes room again, in that slot.
        SaveUserData.UpdateLeagueBox(2, new LeagueBox());
        // A blank LeagueBox has no box ID and therefore reads back as an empty slot.
        Assert.Null(SaveUserData.GetProbabilityItems()[2]);
        Assert.True(SaveUserData.AddProbabilityItem(new ProbabilityItemBox(BOX)));
        Assert.Equal(BOX, BoxRecord.lst_ProbabilityItems[2].m_iItemBoxID);
    }

    /// <summary>
    /// Follows one box on the clock: opened at 8:00, skipped at 8:05, skippable again by 8:15, and
    /// finished at 9:00, since 5 + 10 + 45 minutes make up its 60.
    /// </summary>
    [Fact]
    public void A_slot_keeps_its_opening_time_and_skip_through_the_saved_record()
    {
        using var w = new EconomyWorld(Standard(), Start);
        SaveUserData.AddProbabilityItem(new ProbabilityItemBox(BOX));
        ProbabilityItemBox box = SaveUserData.GetProbabilityItems()[0]!;
        Assert.Equal(60, box.m_iOpneTime);
        Assert.False(box.m_bOpen);

        box.Open(0);
        long opened = box.m_lOpenStartTime;
        Assert.Equal(Start.Ticks, opened);
        w.Advance(TimeSpan.FromMinutes(5));
        box.Open(0);                                   // already running: the start stays
        box.m_iSkipCount = 1;
        box.m_lSkipTime = w.Now.Ticks;
        // Only what GetSaveData returns reaches the record. The box read back next is built from
        // that record plus the table row, so it proves that the start time and skip were stored.
        SaveUserData.UpdateLeagueBox(0, box.GetSaveData());

        ProbabilityItemBox again = SaveUserData.GetProbabilityItems()[0]!;
        Assert.True(again.m_bOpen);
        Assert.Equal(opened, again.m_lOpenStartTime);
        Assert.Equal(1, again.m_iSkipCount);
        Assert.Equal(20, again.m_iOpenGold);           // the catalogue part comes from the table
        Assert.False(again.SkipPossible());
        w.Advance(TimeSpan.FromMinutes(10));
        Assert.True(again.SkipPossible());
        // Opening ends an hour after it started.
        Assert.True(GameClock.CoolDownRemain(again.m_lOpenStartTime, again.m_iOpneTime) > TimeSpan.Zero);
        w.Advance(TimeSpan.FromMinutes(45));
        Assert.True(GameClock.CoolDownRemain(again.m_lOpenStartTime, again.m_iOpneTime) <= TimeSpan.Zero);
    }

    [Fact]
    public void Opening_a_box_grants_all_its_pieces_and_its_gold_once()
    {
        using var w = new EconomyWorld(Standard(), Start);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        var list = new RewardList(new ProbabilityItemBox(BOX), false);

        Assert.True(list.IsValid);
        Assert.Equal(BOX, list.m_iBoxIndex);
        // The ten pieces may fall on several items, but each item appears in a single entry, so
        // the entry counts can be compared with the inventory one by one.
        var pieces = list.lst_Reward.Where(r => r.m_eItemType == E_ITEM_GROUP_TYPE.ACTIVE).ToList();
        Assert.Equal(10, pieces.Sum(r => r.m_iAddCount));
        Assert.Equal(pieces.Count, pieces.Select(r => r.m_iItemID).Distinct().Count());
        foreach (var r in pieces) Assert.Equal(r.m_iAddCount, InventoryMgr.Instance.GetItemCount(r.m_iItemID));
        Assert.Single(list.lst_Reward, r => r.m_eItemType == E_ITEM_GROUP_TYPE.GOLD && r.m_iAddCount == 300);
        Assert.Equal(gold + 300, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        // However many items the box yields, they are saved together in one write.
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_ITEM));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_GOODS));
    }

    [Fact]
    public void Duplicate_rewards_merge_into_one_entry_each_and_every_record_is_saved_once()
    {
        using var w = new EconomyWorld(Standard(), Start);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);
        // The second gold and the second ACTIVE_B entry are added to the first of their kind,
        // giving 100 + 50 = 150 and 2 + 3 = 5. Merged entries keep the place of the first one, and
        // each merge logs one warning, hence two.
        var list = new RewardList(new List<ItemTypeValue>
        {
            new(E_ITEM_GROUP_TYPE.GOLD, 0, 100),
            new(E_ITEM_GROUP_TYPE.ACTIVE, ACTIVE_B, 2),
            new(E_ITEM_GROUP_TYPE.GOLD, 0, 50),
            new(E_ITEM_GROUP_TYPE.STAMINA, 0, 10),
            new(E_ITEM_GROUP_TYPE.ACTIVE, ACTIVE_B, 3),
            new(E_ITEM_GROUP_TYPE.JEWEL, 0, 4),
            new(E_ITEM_GROUP_TYPE.BOX, BOX, 1),       // kept in the list, grants nothing here
        });

        Assert.Equal(new[] { E_ITEM_GROUP_TYPE.GOLD, E_ITEM_GROUP_TYPE.ACTIVE, E_ITEM_GROUP_TYPE.STAMINA, E_ITEM_GROUP_TYPE.JEWEL, E_ITEM_GROUP_TYPE.BOX },
            list.lst_Reward.Select(r => r.m_eItemType));
        Assert.Equal(new[] { 150, 5, 10, 4, 1 }, list.lst_Reward.Select(r => r.m_iAddCount));
        Assert.All(list.lst_Reward, r => Assert.Equal(r.m_iAddCount, r.m_iOriginalAddCount));
        Assert.Equal(2, w.Count(LogLevel.Warning, "Already"));
        Assert.Equal(gold + 150, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(stamina + 10, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA)); // above the cap: a reward
        Assert.Equal(4, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL));
        Assert.Equal(5, InventoryMgr.Instance.GetItemCount(ACTIVE_B));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_PROFILE));  // the one gold grant
        Assert.Equal(2, w.Writes(E_USER_DATA.DATA_GOODS));    // the gold grant and the gem grant
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_STAMINA));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_ITEM));

        list.Sorting();
        Assert.Equal(new[] { E_ITEM_GROUP_TYPE.GOLD, E_ITEM_GROUP_TYPE.JEWEL, E_ITEM_GROUP_TYPE.STAMINA, E_ITEM_GROUP_TYPE.ACTIVE, E_ITEM_GROUP_TYPE.BOX },
            list.lst_Reward.Select(r => r.m_eItemType));
    }

    // Every box draw lands on its entries in proportion to their weights, and the pieces always add up.
    [Fact]
    public void Box_draws_follow_the_reward_weights_over_many_openings()
    {
        using var w = new EconomyWorld(Standard(), Start);
        // The seed changes from run to run and is printed when a check fails, so a failing run can
        // be repeated by seeding with that number.
        int seed = Environment.TickCount;
        GameRandom.Seed(seed);
        var box = new ProbabilityItemBox(BOX);
        const int OPENINGS = 30_000;
        var hits = new Dictionary<int, int>();
        var single = new Dictionary<int, int>();
        for (int n = 0; n < OPENINGS; n++)
        {
            // Each pair holds an item and how often it was hit in one opening. An opening makes
            // m_iCountType draws, which is why the total below is the number of openings times
            // that value.
            foreach (var (id, h) in box.GetBoxOpenDataList()) hits[id] = hits.GetValueOrDefault(id) + h;
            Assert.Equal(box.m_iCount, box.GetBoxOpenData().Sum(d => d.m_iCount));
            int one = box.GetItem();
            single[one] = single.GetValueOrDefault(one) + 1;
        }
        int draws = OPENINGS * box.m_iCountType;
        for (int i = 0; i < BoxItems.Length; i++)
        {
            AssertNear(hits.GetValueOrDefault(BoxItems[i]), draws, BoxWeights[i], seed);
            AssertNear(single.GetValueOrDefault(BoxItems[i]), OPENINGS, BoxWeights[i], seed);
        }

        // This box can also yield nothing, reported as -1. Its one entry weighs 600000 out of
        // 1,000,000, so about 18,000 of the 30,000 draws should give the box.
        var boxes = new ProbabilityItemBox(BOX_OF_BOXES);
        int gotBox = 0, gotNothing = 0;
        for (int n = 0; n < OPENINGS; n++)
        {
            int r = boxes.GetProbabilityItem();
            if (r == BOX) gotBox++;
            else { Assert.Equal(-1, r); gotNothing++; }
        }
        AssertNear(gotBox, OPENINGS, 600000, seed);
    }

    /// <summary>
    /// Allows six standard deviations of a binomial count, so chance alone hardly ever fails it.
    /// For 30,000 draws at weight 600000 the mean is 18,000 and sigma about 85, so a count may be
    /// off by about 511. The added 2 leaves some room when sigma is close to 0.
    /// </summary>
    private static void AssertNear(int hits, int n, int weight, int seed)
    {
        double p = weight / 1_000_000.0;
        double sigma = Math.Sqrt(n * p * (1 - p));
        Assert.True(Math.Abs(hits - n * p) <= 6 * sigma + 2, $"{hits} of {n} for weight {weight} (seed {seed})");
    }

    // Count, Count_Type, hits in first-hit order -> pieces
    [Theory]
    [InlineData(10, 3, new[] { 2, 1 }, new[] { 6, 4 })]
    [InlineData(7, 7, new[] { 7 }, new[] { 7 })]
    [InlineData(5, 2, new[] { 1, 1 }, new[] { 2, 3 })]
    [InlineData(5, 0, new int[0], new int[0])]
    public void Pieces_are_shared_over_the_hits_and_the_rest_goes_to_the_last(int count, int countType, int[] hits, int[] pieces)
    {
        // Each hit is worth count / countType, rounded down, and the last entry takes what
        // remains. For 10 pieces and 3 draws a hit is worth 3, so two hits give 6 and the last
        // entry gets 10 - 6 = 4. Without hits the result is empty, even with a countType of 0. The
        // IDs are only placeholders for the order.
        var list = hits.Select((h, i) => new KeyValuePair<int, int>(600100001 + i, h)).ToList();
        Assert.Equal(pieces, ProbabilityItemBox.ShareOut(list, count, countType).Select(d => d.m_iCount));
    }

    [Fact]
    public void Free_openings_run_out_and_the_free_box_returns_at_the_next_midnight()
    {
        // Starting at 22:30 puts midnight 90 minutes away, the wait expected below.
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 7, 20, 22, 30, 0, DateTimeKind.Utc));
        Assert.True(SaveUserData.IsBoxFreeOpen());
        SaveUserData.AddBoxFreeOpenCount();
        SaveUserData.AddBoxFreeOpenCount();
        Assert.False(SaveUserData.IsBoxFreeOpen());

        Assert.True(SaveUserData.RemainFreeBoxTime() <= TimeSpan.Zero);   // never claimed
        // Despite its prefix the field holds clock ticks, here the moment the free box was
        // claimed.
        BoxRecord.m_fLastAppTime = w.Now.Ticks;
        Assert.Equal(TimeSpan.FromMinutes(90), SaveUserData.RemainFreeBoxTime());
        w.Advance(TimeSpan.FromMinutes(90));
        Assert.True(SaveUserData.RemainFreeBoxTime() <= TimeSpan.Zero);
    }

    [Fact]
    public void Ball_pieces_that_reach_the_making_count_make_the_ball_and_a_skin_is_made_at_once()
    {
        using var w = new EconomyWorld(Standard(), Start);
        var list = new RewardList(new List<ItemTypeValue>
        {
            new(E_ITEM_GROUP_TYPE.EQUIP, BALL, BALL_MAKE_PIECES + 2),
            new(E_ITEM_GROUP_TYPE.SKIN, SKIN, 3),
        });

        // The list keeps the order of its input until Sorting is called, so the ball is at index
        // 0.
        var ball = (RewardItem_Equip)list.lst_Reward[0];
        Assert.True(ball.m_bUnlock);                           // shown as made before the presentation
        Item owned = InventoryMgr.Instance.GetInventoryItem(BALL)!;
        Assert.True(owned.m_bGetItem);
        Assert.Equal(2, owned.m_iItemCount);                   // the making pieces are spent
        Item skin = InventoryMgr.Instance.GetInventoryItem(SKIN)!;
        Assert.True(skin.m_bGetItem);
        Assert.Equal(1, skin.m_iItemCount);                    // a skin takes one piece whatever the count
        // The two surplus skin pieces are not exchanged for gold; an exchange would have written
        // the goods record.
        Assert.Equal(0, w.Writes(E_USER_DATA.DATA_GOODS));
    }

    [Fact]
    public void Pieces_beyond_an_items_cap_are_paid_in_gold_with_one_gold_grant()
    {
        using var w = new EconomyWorld(Standard(), Start);
        // Built only for its effect: exactly the making pieces are granted, so the ball is made
        // and no piece is left over.
        new RewardList(new List<ItemTypeValue> { new(E_ITEM_GROUP_TYPE.EQUIP, BALL, BALL_MAKE_PIECES) });
        Item owned = InventoryMgr.Instance.GetInventoryItem(BALL)!;
        Assert.True(owned.m_bGetItem);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        // Drops the writes of the preparation, so the counts below belong to the second grant
        // alone.
        w.Prefs.ResetCounts();

        // A made ball at level 1 holds at most 5 + 8 pieces; 20 more leave 7 over.
        var list = new RewardList(new List<ItemTypeValue> { new(E_ITEM_GROUP_TYPE.EQUIP, BALL, 20) });

        // The item fetched before the second grant shows the new count, so the inventory changes
        // its items in place.
        Assert.Equal(13, owned.m_iItemCount);
        Assert.Equal(7 * BALL_SELL, list.lst_Reward[0].GetExchangeGold());
        Assert.Equal(gold + 7 * BALL_SELL, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_GOODS));
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_ITEM));
    }

    [Fact]
    public void Sorting_puts_currencies_first_then_active_items_by_kind_then_the_rest_by_league()
    {
        using var w = new EconomyWorld(Standard(), Start);
        var list = new RewardList(new List<ItemTypeValue>
        {
            new(E_ITEM_GROUP_TYPE.EQUIP, BALL, 1),
            new(E_ITEM_GROUP_TYPE.GOLD, 0, 5),
            new(E_ITEM_GROUP_TYPE.ACTIVE, ACTIVE_C, 1),
            new(E_ITEM_GROUP_TYPE.SKIN, SKIN, 1),
            new(E_ITEM_GROUP_TYPE.ACTIVE, ACTIVE_A, 1),
            new(E_ITEM_GROUP_TYPE.JEWEL, 0, 1),
        });
        list.Sorting();
        // Currencies carry item ID 0, so the IDs cannot tell gold from gems; the two type checks
        // below do that.
        Assert.Equal(new[] { 0, 0, ACTIVE_A, ACTIVE_C, SKIN, BALL }, list.lst_Reward.Select(r => r.m_iItemID));
        Assert.Equal(E_ITEM_GROUP_TYPE.GOLD, list.lst_Reward[0].m_eItemType);
        Assert.Equal(E_ITEM_GROUP_TYPE.JEWEL, list.lst_Reward[1].m_eItemType);
    }

    /// <summary>
    /// The row's only weight covers 1000 of 1,000,000, so nearly every draw lands beyond it.
    /// GetItem then answers 0 and GetProbabilityItem -1, while a full opening lists only items that
    /// were hit and may be empty.
    /// </summary>
    [Fact]
    public void A_reward_row_whose_weights_fall_short_never_reads_past_the_row()
    {
        const int SHORT_ROW = 604000099, SHORT_BOX = 603000099;
        var tables = Standard()
            .Add(RewardRow(SHORT_ROW, new[] { ACTIVE_A }, new[] { 1000 }))          // 0.1% of the range
            .Add(new ProbabilityBoxTable { m_nindex = SHORT_BOX, m_nReward = SHORT_ROW, m_nCount_Type = 4, m_nCount = 8 });
        using var w = new EconomyWorld(tables, Start);
        GameRandom.Seed(Environment.TickCount);
        var box = new ProbabilityItemBox(SHORT_BOX);
        var seen = new HashSet<int>();
        for (int n = 0; n < 5000; n++)
        {
            seen.Add(box.GetItem());
            seen.Add(box.GetProbabilityItem());
            Assert.All(box.GetBoxOpenData(), d => Assert.Equal(ACTIVE_A, d.m_iItemID));
        }
        // ACTIVE_A is allowed but not required: at one in a thousand it is expected about ten
        // times in 10,000 single draws, which is likely but not certain.
        Assert.Subset(new HashSet<int> { 0, -1, ACTIVE_A }, seen);
        Assert.Contains(0, seen);                                 // the draws that land nowhere give no item
        Assert.Contains(-1, seen);
    }
}
