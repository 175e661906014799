/*
 * Drives the bowling rules without a scene: rolls are fed in as plain pin counts, and scores,
 * frame states, requested next states and printed marks are checked. The whole-game tests go
 * through Play, which keeps asking the rule for its next state and acts on it until the game
 * finishes or the rolls run out. The narrower tests throw straight at a single Frame. The stage
 * and game mode are static and outlive a test, so they are cleared both before and after each one.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>Frames, scoring and the next-state machine over whole games.</summary>
public class BowlingRuleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// constructor clears the match statics, and nothing its creation sets there can leak into a
    /// test.
    /// </summary>
    private readonly GameTestWorld _world = new(headlessHost: false);

    public BowlingRuleTests()
    {
        MatchContext.Stage = null;
        MatchContext.GameMode = E_GAME_MODE.NONE;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so a VERSUS mode
    /// set in one case does not reach the next, even when an assertion fails.
    /// </summary>
    public void Dispose()
    {
        MatchContext.Stage = null;
        MatchContext.GameMode = E_GAME_MODE.NONE;
        _world.Dispose();
    }

    /// <summary>
    /// The last stage value is the number of frames, ten here; the versus test overrides it with
    /// one. The local flag tells the player's own side from the rival's.
    /// </summary>
    private static UserInfo Player(string name, bool local = true)
    {
        var u = new UserInfo();
        u.Initialize(0, name, new List<UserEquip>(), 0);
        u.SetUserInfo(local);
        u.SetStageInfo(E_STAGE_TYPE.NONE, 2, 10);
        return u;
    }

    /// <summary>Plays rolls through the rules as the ready phase does; returns the states asked before each ball.</summary>
    private static List<E_GAME_STATE> Play(BowlingRule rule, IEnumerable<int> rolls, Action? afterRoll = null)
    {
        var states = new List<E_GAME_STATE>();
        using var it = rolls.GetEnumerator();
        // Frame and player changes use up passes as well as balls do; the cap turns a rule that
        // never ends into a failure instead of a hang.
        for (int guard = 0; guard < 500; guard++)
        {
            var s = rule.GetNextState();
            switch (s)
            {
                // Opening a frame or changing player takes no roll, so the loop asks again at once
                // and these states are left out of the returned list.
                case E_GAME_STATE.CREATE_FRAME: rule.NewFrame(); continue;
                case E_GAME_STATE.NEXT_UESR: rule.NextUserFrame(); continue;
                case E_GAME_STATE.FINISH_GAME: states.Add(s); return states;
            }
            states.Add(s);
            // The state is recorded before the rolls are checked, so the list holds one more entry
            // than the rolls taken, whether the game finished or the rolls ran out. A later Play
            // on the same rule carries on from there.
            if (!it.MoveNext()) return states;
            // The ball is counted before its pins are scored, the same order the single-frame
            // tests use.
            rule.BowlingThrow();
            rule.SetScore(it.Current);
            // Runs before the next state is asked for, so the callback still sees the frame and
            // player that made the roll.
            afterRoll?.Invoke();
        }
        throw new InvalidOperationException("the rules never finished");
    }

    /// <summary>
    /// Worked example: in "ninth strike then 3 4" the strike earns 10 + 3 + 4 = 17 and the tenth
    /// adds 7, giving 24. Lengths vary because strikes shorten a game and tenth-frame fill balls
    /// extend it: 12 rolls for the perfect game, 21 for all spares.
    /// </summary>
    public static IEnumerable<object[]> Games => new[]
    {
        new object[] { "perfect", Enumerable.Repeat(10, 12).ToArray(), 300 },
        new object[] { "all spares", Enumerable.Repeat(5, 21).ToArray(), 150 },
        new object[] { "gutter game", Enumerable.Repeat(0, 20).ToArray(), 0 },
        new object[] { "nines", Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? 9 : 0).ToArray(), 90 },
        new object[] { "tenth 3 6", Enumerable.Repeat(0, 18).Concat(new[] { 3, 6 }).ToArray(), 9 },
        new object[] { "tenth 3 7 5", Enumerable.Repeat(0, 18).Concat(new[] { 3, 7, 5 }).ToArray(), 15 },
        new object[] { "tenth X X X", Enumerable.Repeat(0, 18).Concat(new[] { 10, 10, 10 }).ToArray(), 30 },
        new object[] { "ninth strike then 3 4", Enumerable.Repeat(0, 16).Concat(new[] { 10, 3, 4 }).ToArray(), 24 },
        new object[] { "mixed", new[] { 10, 7, 3, 9, 0, 10, 0, 8, 8, 2, 0, 6, 10, 10, 10, 8, 1 }, 167 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Whole_games_score_as_ten_pin(string name, int[] rolls, int expected)
    {
        var rule = new BowlingRule();
        var p = Player(name);
        rule.Initialize(new List<UserInfo> { p }, 2, 10);
        var states = Play(rule, rolls);
        Assert.Equal(E_GAME_STATE.FINISH_GAME, states[^1]);
        // Every roll was taken and nothing more was asked for.
        Assert.Equal(rolls.Length, states.Count - 1);
        int total = BowlingRule.GetTotal(rule.GetUserScore(p));
        Assert.Equal(expected, total);
        // The total is also checked against a separate scorer, so a wrong expected number in the
        // table cannot pass on its own.
        Assert.Equal(TenPinReference.Score(TenPinReference.Frames(rolls), 10), total);
        // Fill balls belong to the tenth frame and must not open an eleventh.
        Assert.Equal(10, p.dic_Frame.Count);
    }

    [Theory]
    // rolls in the tenth frame and the pin state after each; the frame ends exactly after its last roll
    [InlineData(new[] { 3, 6 }, new[] { E_PIN_STATE.NORMAL, E_PIN_STATE.NORMAL })]
    [InlineData(new[] { 3, 7, 5 }, new[] { E_PIN_STATE.NORMAL, E_PIN_STATE.SPARE, E_PIN_STATE.NORMAL })]
    [InlineData(new[] { 3, 7, 3 }, new[] { E_PIN_STATE.NORMAL, E_PIN_STATE.SPARE, E_PIN_STATE.SPARE })]
    [InlineData(new[] { 3, 7, 10 }, new[] { E_PIN_STATE.NORMAL, E_PIN_STATE.SPARE, E_PIN_STATE.STRIKE })]
    [InlineData(new[] { 10, 3, 7 }, new[] { E_PIN_STATE.STRIKE, E_PIN_STATE.NORMAL, E_PIN_STATE.SPARE })]
    [InlineData(new[] { 10, 10, 3 }, new[] { E_PIN_STATE.STRIKE, E_PIN_STATE.STRIKE, E_PIN_STATE.NORMAL })]
    public void Tenth_frame_states(int[] rolls, E_PIN_STATE[] after)
    {
        // The frame number equals the maximum, which makes this the last frame, with up to three
        // balls.
        var f = new Frame(10, 10, 3) { m_iMaxFrameCount = 10 };
        for (int i = 0; i < rolls.Length; i++)
        {
            f.BallThrow();
            f.SetHitPin(rolls[i]);
            Assert.Equal(after[i], f.pinState);
            bool last = i == rolls.Length - 1;
            Assert.Equal(last ? E_END_STATE.END : E_END_STATE.PLAYING, f.endState);
        }
        // An open tenth such as 3, 6 ends after two of its three balls, and must still report none
        // left.
        Assert.Equal(0, f.GetBallCount());
    }

    [Theory]
    [InlineData(new[] { 10 }, E_PIN_STATE.STRIKE, E_END_STATE.END)]
    [InlineData(new[] { 3, 7 }, E_PIN_STATE.SPARE, E_END_STATE.END)]
    [InlineData(new[] { 0, 10 }, E_PIN_STATE.SPARE, E_END_STATE.END)]
    [InlineData(new[] { 4, 5 }, E_PIN_STATE.NORMAL, E_END_STATE.END)]
    [InlineData(new[] { 4 }, E_PIN_STATE.NORMAL, E_END_STATE.PLAYING)]
    public void Ordinary_frame_states(int[] rolls, E_PIN_STATE state, E_END_STATE end)
    {
        // Frame 3 of 10 is not the last, so a strike ends it after one ball.
        var f = new Frame(3, 10, 2) { m_iMaxFrameCount = 10 };
        foreach (int r in rolls) { f.BallThrow(); f.SetHitPin(r); }
        Assert.Equal(state, f.pinState);
        Assert.Equal(end, f.endState);
    }

    [Fact]
    public void A_strike_shows_what_later_frames_have_given_so_far()
    {
        var rule = new BowlingRule();
        var p = Player("p");
        rule.Initialize(new List<UserInfo> { p }, 2, 10);
        Play(rule, new[] { 10 });
        Assert.Equal(10, rule.GetUserScore(p)[0].GetTotalScore());
        Play(rule, new[] { 7 });
        Assert.Equal(17, rule.GetUserScore(p)[0].GetTotalScore());
    }

    [Theory]
    [InlineData(new[] { 10 }, E_GAME_MODE.NONE)]
    [InlineData(new[] { 3, 7 }, E_GAME_MODE.NONE)]
    [InlineData(new[] { 10 }, E_GAME_MODE.VERSUS)]
    [InlineData(new[] { 10, 10 }, E_GAME_MODE.NONE)]
    public void Tenth_frame_strike_and_spare_rack_fresh_pins_for_the_fill_balls(int[] tenth, E_GAME_MODE mode)
    {
        MatchContext.GameMode = mode;
        try
        {
            var rule = new BowlingRule();
            var p = Player("p");
            rule.Initialize(new List<UserInfo> { p }, 2, 10);
            Play(rule, Enumerable.Repeat(0, 18).Concat(tenth));
            // Play has already asked for this state once without throwing; asking again must give
            // the same answer.
            Assert.Equal(E_GAME_STATE.NEW_FRAME, rule.GetNextState());
        }
        finally { MatchContext.GameMode = E_GAME_MODE.NONE; }
    }

    [Fact]
    public void Streak_state_counts_strikes_and_a_spare_resets_it()
    {
        var rule = new BowlingRule();
        var p = Player("p");
        rule.Initialize(new List<UserInfo> { p }, 2, 10);
        var seen = new List<int>();
        // Read after each roll, as the throw's outcome is shown.
        Play(rule, new[] { 10, 10, 10, 10, 3, 7 }, () => seen.Add(rule.GetCurrentUserPinState()));
        // The first strike reads 2 and each further one adds 1, up to 5 for the fourth; the open 3
        // drops it to 0.
        Assert.Equal(new[] { 2, 3, 4, 5, 0, (int)E_PIN_STATE.SPARE }, seen);
    }

    [Theory]
    [InlineData(new[] { 5, 4 }, new[] { 5, 4 }, E_STAGE_CLEAR_TYPE.DRAW)]
    [InlineData(new[] { 10, 4, 0 }, new[] { 5, 4 }, E_STAGE_CLEAR_TYPE.CLEAR)]
    [InlineData(new[] { 1, 1 }, new[] { 5, 4 }, E_STAGE_CLEAR_TYPE.FAIL)]
    public void Versus_result_compares_the_two_totals(int[] mine, int[] theirs, E_STAGE_CLEAR_TYPE expected)
    {
        MatchContext.GameMode = E_GAME_MODE.VERSUS;
        var rule = new BowlingRule();
        var a = Player("me", true);
        var b = Player("rival", false);
        a.SetStageInfo(E_STAGE_TYPE.NONE, 2, 1);
        b.SetStageInfo(E_STAGE_TYPE.NONE, 2, 1);
        // One frame makes the first frame also the last, so a strike there earns fill balls: 10,
        // 4, 0 totals 14 against 9.
        rule.Initialize(new List<UserInfo> { a, b }, 2, 1);
        // One frame each: the local player's rolls, then the rival's.
        var states = Play(rule, mine.Concat(theirs));
        Assert.Equal(E_GAME_STATE.FINISH_GAME, states[^1]);
        Assert.Equal(expected, rule.GetClearType(E_GAME_MODE.VERSUS));
    }

    [Fact]
    public void Against_the_computer_the_rival_opens_about_a_third_of_the_time()
    {
        MatchContext.GameMode = E_GAME_MODE.VERSUS;
        var rnd = new Random(7);
        int second = 0;
        const int n = 3030;
        for (int i = 0; i < n; i++)
        {
            // One seeded generator is shared by all the rounds, which makes the run repeatable
            // while each round draws afresh. It is set before Initialize because the opener is
            // already chosen when that returns.
            var rule = new BowlingRule { m_cRandom = rnd };
            rule.Initialize(new List<UserInfo> { Player("me"), new UserInfo_AI() }, 2, 10);
            if (rule.m_iCurrentUserIndex == 1) second++;
        }
        // 34 chances in 101.
        Assert.InRange(second / (double)n, 0.30, 0.37);
    }

    [Fact]
    public void A_negative_roll_position_reads_zero_with_a_warning()
    {
        var f = new Frame(1, 10, 2);
        // The capture has to be open before GetScore runs, or the warning would be missed.
        using var cap = new PinRally.Engine.Core.LogCapture();
        Assert.Equal(0, f.GetScore(-1));
        Assert.True(cap.Contains("Comfirm Test"));
    }

    [Theory]
    [InlineData(new[] { 0, 10 }, "-/")]
    [InlineData(new[] { 10 }, "X")]
    [InlineData(new[] { 3, 7, 10 }, "3/X")]
    [InlineData(new[] { 10, 10, 4 }, "XX4")]
    [InlineData(new[] { 10, 3, 7 }, "X3/")]
    [InlineData(new[] { 0, 0 }, "--")]
    public void The_frame_sheet_marks_strikes_and_spares(int[] rolls, string marks)
    {
        var f = new Frame(10, 10, 3) { m_iMaxFrameCount = 10 };
        foreach (int r in rolls) { f.BallThrow(); f.SetHitPin(r); }
        // Trimmed so that only the marks are compared and not any padding; a ten after a zero is a
        // spare, "-/", not an "X".
        Assert.Equal(marks, DirectStageLaunch.FrameMarks(f).Trim());
    }
}
