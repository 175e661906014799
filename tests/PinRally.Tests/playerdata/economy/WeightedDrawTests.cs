/*
 * Compares the four selection rules of WeightedDraw, which walk a list of weights and return the
 * index where the running sum meets a roll. Pick maps the test's Rule values to the four methods,
 * so the same tables can be run through each. Fixed rolls pin the ties and the ends of the range,
 * and a large random sample then checks the proportions.
 */
using PinRally;

namespace PinRally.Tests.playerdata.economy;

public class WeightedDrawTests
{
    /// <summary>
    /// Reaching accepts a running sum equal to the roll and Exceeding needs a larger one. With
    /// weights 300000 and 700000, a roll of 300000 therefore gives index 0 under the first and 1
    /// under the second.
    /// </summary>
    public enum Rule { NonZeroReaching, Reaching, Exceeding, ExceedingOrFirst }

    private static int Pick(Rule rule, int[] w, int r) => rule switch
    {
        Rule.NonZeroReaching => WeightedDraw.FirstNonZeroReaching(w, r),
        Rule.Reaching => WeightedDraw.FirstReaching(w, r),
        Rule.Exceeding => WeightedDraw.FirstExceeding(w, r),
        _ => WeightedDraw.FirstExceedingOrFirst(w, r),
    };

    // The four rules differ exactly at the ties, at zero weights and at the ends of the range.
    [Theory]
    [InlineData(Rule.NonZeroReaching, new[] { 0, 300000, 700000 }, 0, 1)]
    [InlineData(Rule.NonZeroReaching, new[] { 0, 300000, 700000 }, 1000000, 2)]
    [InlineData(Rule.Reaching, new[] { 0, 300000, 700000 }, 0, 0)]
    [InlineData(Rule.Reaching, new[] { 0, 300000, 700000 }, 1, 1)]
    [InlineData(Rule.Exceeding, new[] { 0, 300000, 700000 }, 0, 1)]
    [InlineData(Rule.Exceeding, new[] { 0, 300000, 700000 }, 1000000, -1)]
    [InlineData(Rule.Exceeding, new[] { 0, 300000, 700000 }, 999999, 2)]
    [InlineData(Rule.NonZeroReaching, new[] { 300000, 700000 }, 300000, 0)]
    [InlineData(Rule.Exceeding, new[] { 300000, 700000 }, 300000, 1)]
    [InlineData(Rule.Reaching, new[] { 300000, 700000 }, 300000, 0)]
    [InlineData(Rule.ExceedingOrFirst, new[] { 300000, 700000 }, 300000, 1)]
    [InlineData(Rule.ExceedingOrFirst, new[] { 300000, 700000 }, 1000000, 0)]
    // Weights that fall short of r: no rule answers an index past the list.
    [InlineData(Rule.NonZeroReaching, new[] { 100, 200 }, 500000, -1)]
    [InlineData(Rule.Reaching, new[] { 100, 200 }, 500000, -1)]
    [InlineData(Rule.Exceeding, new[] { 100, 200 }, 500000, -1)]
    [InlineData(Rule.ExceedingOrFirst, new[] { 100, 200 }, 500000, 0)]
    [InlineData(Rule.NonZeroReaching, new int[0], 0, -1)]
    [InlineData(Rule.ExceedingOrFirst, new int[0], 0, -1)]
    public void Each_rule_picks_its_own_entry_at_ties_and_ends(Rule rule, int[] weights, int r, int expected)
    {
        Assert.Equal(expected, Pick(rule, weights, r));
    }

    [Fact]
    public void A_count_limit_stops_the_walk_before_the_weights_run_out()
    {
        // The sums are 10, 30 and 1000030. A limit of 2 stops at 30, short of 500, so nothing is
        // found; without it the third entry is reached.
        Assert.Equal(-1, WeightedDraw.FirstReaching(new[] { 10, 20, 1000000 }, 500, count: 2));
        Assert.Equal(2, WeightedDraw.FirstReaching(new[] { 10, 20, 1000000 }, 500));
    }

    public static IEnumerable<object[]> Tables => new[]
    {
        new object[] { new[] { 100000, 250000, 650000 } },
        new object[] { new[] { 0, 500000, 0, 500000 } },
        new object[] { new[] { 10000, 90000, 400000, 500000 } },
    };

    // Over many rolls each rule hits each entry in proportion to its weight (within six standard deviations).
    [Theory]
    [MemberData(nameof(Tables))]
    public void Rolls_land_in_proportion_to_the_weights(int[] weights)
    {
        // The seed is different on each run and is printed on failure, so a failing sample can be
        // repeated.
        int seed = Environment.TickCount;
        GameRandom.Seed(seed);
        const int N = 200_000;
        foreach (Rule rule in Enum.GetValues<Rule>())
        {
            var hits = new int[weights.Length];
            int missed = 0;
            for (int n = 0; n < N; n++)
            {
                int i = Pick(rule, weights, WeightedDraw.Roll());
                if (i < 0) missed++; else hits[i]++;
            }
            // Exceeding finds no entry when the roll equals the sum of the weights, so a few
            // misses are tolerated.
            Assert.True(missed <= 3, $"{rule}: {missed} rolls landed nowhere (seed {seed})");
            for (int i = 0; i < weights.Length; i++)
            {
                double p = weights[i] / 1_000_000.0;
                double sigma = Math.Sqrt(N * p * (1 - p));
                // A weight of 100000 expects 20000 hits with sigma about 134, so about 807 either
                // way passes. The extra 2 matters for weight 0, where sigma is 0 but Reaching
                // still gives a roll of 0 to a leading zero entry.
                Assert.True(Math.Abs(hits[i] - N * p) <= 6 * sigma + 2,
                    $"{rule}: entry {i} hit {hits[i]} times, expected about {N * p} (seed {seed})");
            }
        }
    }
}
