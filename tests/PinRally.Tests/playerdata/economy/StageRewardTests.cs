/*
 * Builds StageReward draws from a single ClearRewardTable row and checks the kind of its cards and
 * how often each is drawn. LoadRow puts the row into the table manager, which must happen before
 * StageReward is constructed, since the cards are built from it. A second test loads no rows and
 * expects an empty draw.
 */
using PinRally;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.playerdata.economy;

public class StageRewardTests
{
    private const int ROW = 505000001;

    private static void LoadRow(int[] percent, int[] reward, int[] count)
    {
        new TableFixture().Add(new ClearRewardTable { m_nindex = ROW, m_nPercent = percent, m_nRewardID = reward, m_nCount = count }).Load();
    }

    [Fact]
    public void Cards_take_their_kind_from_the_reward_value_and_are_drawn_by_weight()
    {
        using var world = new GameTestWorld(headlessHost: false);
        // The weights add up to 1,000,000, so 200000 means a 20% chance.
        int[] percent = { 200000, 0, 500000, 300000, 0, 0, 0, 0, 0, 0 };
        int[] reward = { 1, 2, 600200003, 2, 0, 0, 0, 0, 0, -5 };
        int[] count = { 100, 5, 2, 7, 0, 0, 0, 0, 0, 0 };
        LoadRow(percent, reward, count);
        var draw = new StageReward(ROW, true);

        Assert.True(draw.IsFree);
        Assert.Equal(10, draw.lst_items.Count);
        Assert.Equal(new[] { E_STAGE_REWARD_TYPE.GOLD, E_STAGE_REWARD_TYPE.JEWEL, E_STAGE_REWARD_TYPE.ITEM, E_STAGE_REWARD_TYPE.JEWEL },
            draw.lst_items.Take(4).Select(i => i.m_eType));
        Assert.Equal(E_STAGE_REWARD_TYPE.NONE, draw.lst_items[4].m_eType);
        Assert.Equal(E_STAGE_REWARD_TYPE.ITEM, draw.lst_items[9].m_eType); // a negative value is no currency

        int seed = Environment.TickCount;
        GameRandom.Seed(seed);
        const int N = 100_000;
        var hits = new int[10];
        for (int n = 0; n < N; n++)
        {
            StageRewardData d = draw.RandomReward();
            // Value and count together identify a card, because two cards share the value 2 and
            // differ only in count (5 and 7).
            hits[draw.lst_items.FindIndex(i => i.m_iValue == d.m_iValue && i.m_iCount == d.m_iCount)]++;
        }
        for (int i = 0; i < 10; i++)
        {
            double p = percent[i] / 1_000_000.0;
            double sigma = Math.Sqrt(N * p * (1 - p));
            // For the first card about 20000 hits are expected with a sigma near 126, so roughly
            // 761 either way passes. A card of weight 0 has sigma 0 and may be hit at most twice.
            Assert.True(Math.Abs(hits[i] - N * p) <= 6 * sigma + 2, $"card {i}: {hits[i]} of {N} (seed {seed})");
        }
    }

    [Fact]
    public void A_missing_row_gives_no_cards_and_an_empty_draw()
    {
        using var world = new GameTestWorld(headlessHost: false);
        new TableFixture().Load();
        var draw = new StageReward(ROW, false);
        Assert.False(draw.IsFree);
        Assert.Empty(draw.lst_items);
        Assert.Equal(E_STAGE_REWARD_TYPE.NONE, draw.RandomReward().m_eType);
    }
}
