/*
 * Runs the bowling rule classes without a rendered match: stages are built in code, scripted
 * throws are fed in, and the verdict, the number of throws used and the recorded frames are
 * checked. Play drives a rule through its own state machine and hands back the rule, the player
 * and the throw count, which the tests then inspect. StageCases supplies the table for
 * Stage_objectives, while the remaining tests script a single match each. The stage and game mode
 * live in the static MatchContext, so a test that needs a mode sets it before calling Play, and
 * Dispose clears both afterwards.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>The stage, strike and tutorial rules: when a match ends and how it is decided.</summary>
public class RuleVariantTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own world.
    /// StageCases is static and cannot use it.
    /// </summary>
    private readonly GameTestWorld _world = new(headlessHost: false);

    public void Dispose()
    {
        // These are static and outlive the test instance. Left set, they would carry this test's
        // stage and mode into whichever test runs next.
        MatchContext.Stage = null;
        MatchContext.GameMode = E_GAME_MODE.NONE;
        _world.Dispose();
    }

    /// <summary>
    /// Builds a ten-pin stage whose pin ids are the list positions 0 to 9. A pin named in both
    /// lists becomes a target, because targets are tested first; with both lists omitted all ten
    /// pins are plain.
    /// </summary>
    private static StageInfo Stage(E_STAGE_TYPE type, int condition, int frames, int balls, int[]? targets = null, int[]? guarded = null)
    {
        var pins = Enumerable.Range(0, 10).Select(i => new PinInfo
        {
            m_iObjectID = 300000001,
            m_eObjectState = targets?.Contains(i) == true ? E_OBJECT_STATE.REMOVE_TARGET : guarded?.Contains(i) == true ? E_OBJECT_STATE.DONT_HIT_TARGET : E_OBJECT_STATE.NONE,
        }).ToList();
        // Only the first rack holds pins. The second has a count of 0 and a null list, so code
        // reading the racks has to accept a null entry.
        return new StageInfo
        {
            m_eStageType = type, m_iClearCondition = condition, m_iMaxFrameCount = frames, m_iBallCount = balls,
            m_iPinCount = new[] { 10, 0 }, lst_PinInfo = new List<List<PinInfo>?> { pins, null },
        };
    }

    /// <summary>Plays throws (each the ids of the pins it knocks down) until the rules finish or the throws run out.</summary>
    private static (BowlingRule Rule, UserInfo Player, int Thrown) Play(BowlingRule rule, StageInfo stage, params int[][] throws)
    {
        // The stage reaches the rule by two routes: the shared context here, and the ball count,
        // frame count and type passed to the player and rule below.
        MatchContext.Stage = stage;
        var p = new UserInfo();
        p.Initialize(0, "p", new List<UserEquip>(), 0);
        p.SetUserInfo(true);
        p.SetStageInfo(stage.m_eStageType, stage.m_iBallCount, stage.m_iMaxFrameCount);
        rule.Initialize(new List<UserInfo> { p }, stage.m_iBallCount, stage.m_iMaxFrameCount);
        int thrown = 0;
        // The limit counts state steps, not throws: creating a frame or moving to the next one
        // also uses a pass. A rule stuck on such a state ends in the exception below instead of
        // hanging the run.
        for (int guard = 0; guard < 200; guard++)
        {
            var s = rule.GetNextState();
            // Tested before the check for remaining throws, so a match that ends exactly on the
            // last scripted throw returns its real count and not -1.
            if (s == E_GAME_STATE.FINISH_GAME) return (rule, p, thrown);
            if (s == E_GAME_STATE.CREATE_FRAME) { rule.NewFrame(); continue; }
            if (s == E_GAME_STATE.NEXT_UESR) { rule.NextUserFrame(); continue; }
            // Reached only when the rule wants another ball and none is left, so -1 means that
            // every scripted throw was played and the match was still open.
            if (thrown == throws.Length) return (rule, p, -1);
            // The throw is announced before its pins are reported. The index is read before it is
            // raised, so thrown equals the number of balls already played.
            rule.BowlingThrow();
            rule.SetDownPins(throws[thrown++].ToList());
        }
        throw new InvalidOperationException("no end");
    }

    private static int[] Pins(params int[] ids) => ids;
    /// <summary>
    /// Gives the ids 0 to n-1, so two calls in one frame overlap: Count(4) then Count(6) names 0-3
    /// and 0-5. The spare case still expects a spare from them, so there the number of ids matters
    /// and not which pins they are.
    /// </summary>
    private static int[] Count(int n) => Enumerable.Range(0, n).ToArray();

    /// <summary>
    /// The throw count pins down the deciding ball. For a score of 35, two strikes give 20 + 10 =
    /// 30, and the following five pins make it 25 + 15 + 5 = 45, so the third throw clears although
    /// only 25 pins fell. For 12 pins, 7 + 2 in frame 1 and 3 in frame 2 reach the count exactly.
    /// The strike stage accepts 3 + 7 as a cleared frame, whereas 3 + 2 uses up the last frame and
    /// fails.
    /// </summary>
    public static IEnumerable<object[]> StageCases => new[]
    {
        // name, stage, throws, throws taken before the end (-1: not ended), result
        new object[] { "targets in one frame clear", Stage(E_STAGE_TYPE.PIN_CONDTION, 3, 3, 2, targets: new[] { 0, 4, 8 }), new[] { Pins(0, 4), Pins(8) }, 2, E_STAGE_CLEAR_TYPE.CLEAR },
        new object[] { "targets across frames fail", Stage(E_STAGE_TYPE.PIN_CONDTION, 3, 2, 2, targets: new[] { 0, 4, 8 }), new[] { Pins(0, 4), Pins(), Pins(8), Pins() }, 4, E_STAGE_CLEAR_TYPE.FAIL },
        new object[] { "protected pin in the last frame fails at once", Stage(E_STAGE_TYPE.PIN_DOWN_COUNT, 30, 1, 2, guarded: new[] { 9 }), new[] { Pins(1, 9) }, 1, E_STAGE_CLEAR_TYPE.FAIL },
        new object[] { "pin count reached clears", Stage(E_STAGE_TYPE.PIN_DOWN_COUNT, 12, 3, 2), new[] { Count(7), Count(2), Count(3) }, 3, E_STAGE_CLEAR_TYPE.CLEAR },
        new object[] { "a strike fails a spare stage", Stage(E_STAGE_TYPE.SPARE, 2, 5, 2), new[] { Count(10) }, 1, E_STAGE_CLEAR_TYPE.FAIL },
        new object[] { "two spares clear a spare stage", Stage(E_STAGE_TYPE.SPARE, 2, 5, 2), new[] { Count(4), Count(6), Count(1), Count(9) }, 4, E_STAGE_CLEAR_TYPE.CLEAR },
        new object[] { "score reached early clears", Stage(E_STAGE_TYPE.SCORE, 35, 10, 2), new[] { Count(10), Count(10), Count(5) }, 3, E_STAGE_CLEAR_TYPE.CLEAR },
        new object[] { "cleared frames clear a strike stage", Stage(E_STAGE_TYPE.STRIKE, 2, 4, 2), new[] { Count(10), Count(3), Count(7) }, 3, E_STAGE_CLEAR_TYPE.CLEAR },
        new object[] { "frames used up fail a strike stage", Stage(E_STAGE_TYPE.STRIKE, 2, 2, 2), new[] { Count(10), Count(3), Count(2) }, 3, E_STAGE_CLEAR_TYPE.FAIL },
    };

    /// <summary>
    /// The throw count is checked before the verdict, so a correct verdict reached a ball too early
    /// or too late still fails, with the case's name in the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageCases))]
    public void Stage_objectives(string name, StageInfo stage, int[][] throws, int taken, E_STAGE_CLEAR_TYPE result)
    {
        var (rule, _, thrown) = Play(new BowlingRule_Stage(), stage, throws);
        Assert.True(taken == thrown, $"{name}: ended after {thrown} throws");
        Assert.Equal(result, rule.GetClearType(E_GAME_MODE.NONE));
    }

    [Fact]
    public void A_protected_pin_abandons_the_frame_and_its_pins_no_longer_count()
    {
        // Thirty pins are out of reach for these throws and five frames leave room, so nothing
        // ends the match before the frame and the total can be read.
        var stage = Stage(E_STAGE_TYPE.PIN_DOWN_COUNT, 30, 5, 2, guarded: new[] { 9 });
        var (rule, p, thrown) = Play(new BowlingRule_Stage(), stage, Pins(0, 1, 2), Pins(3, 9), Pins(4, 5));
        Assert.Equal(-1, thrown);
        // The second ball hit the protected pin: that frame is over, and the next ball starts frame 2.
        Assert.Equal(2, p.m_iCurrentFrame);
        // Seven pins were reported, but only 4 and 5 count. Hitting pin 9 also removes the three
        // pins that the first ball of that frame had scored.
        Assert.Equal(2, rule.Pin_Down_Count_Total());
    }

    [Fact]
    public void A_strike_stage_frame_ends_with_its_strike_and_the_next_frame_starts()
    {
        // A goal of 100 pins keeps the match open after 14, so both frames can be inspected.
        var stage = Stage(E_STAGE_TYPE.PIN_DOWN_COUNT, 100, 3, 2);
        var (_, p, _) = Play(new BowlingRule_Stage(), stage, Count(10), Count(4));
        // The strike's spare ball is not thrown at an emptied deck: the four pins fell in frame 2.
        Assert.Equal(new[] { 10 }, p.GetFrameInfo(1)!.lst_Score);
        Assert.Equal(new[] { 4 }, p.GetFrameInfo(2)!.lst_Score);
    }

    [Fact]
    public void The_strike_event_gives_every_throw_its_own_rack()
    {
        MatchContext.GameMode = E_GAME_MODE.STRIKE;
        // With one ball per frame, four throws make four frames. Strikes on balls 1, 3 and 4 meet
        // the goal of three, so the match ends with the fifth frame unused.
        var stage = Stage(E_STAGE_TYPE.STRIKE, 3, 5, 1);
        var (rule, p, thrown) = Play(new BowlingRule_Strike(), stage, Count(10), Count(4), Count(10), Count(10));
        Assert.Equal(4, thrown);
        Assert.Equal(4, p.dic_Frame.Count);
        Assert.Equal(E_STAGE_CLEAR_TYPE.CLEAR, rule.GetClearType(E_GAME_MODE.STRIKE));
    }

    [Fact]
    public void A_strike_event_short_of_its_target_is_lost_however_many_strikes_it_had()
    {
        MatchContext.GameMode = E_GAME_MODE.STRIKE;
        // The miss on ball 2 leaves at most two strikes in three one-ball frames, so the match
        // ends because its frames are used up.
        var stage = Stage(E_STAGE_TYPE.STRIKE, 3, 3, 1);
        var (rule, p, thrown) = Play(new BowlingRule_Strike(), stage, Count(10), Count(4), Count(10));
        Assert.Equal(3, thrown);
        Assert.Equal(2, p.GetStrikeModeStrikeCount());
        Assert.Equal(E_STAGE_CLEAR_TYPE.FAIL, rule.GetClearType(E_GAME_MODE.STRIKE));
        // The verdict depends on the mode passed in, so the practice mode is checked separately
        // for the same loss.
        Assert.Equal(E_STAGE_CLEAR_TYPE.FAIL, rule.GetClearType(E_GAME_MODE.STRIKE_PRACTICE));
    }

    [Fact]
    public void The_tutorial_repeats_a_miss_on_the_same_rack_and_never_ends()
    {
        // Both balls of frame 1 miss, and a third is still accepted. The -1 below shows that the
        // rule goes on asking for throws.
        var stage = Stage(E_STAGE_TYPE.NONE, 0, 2, 2);
        var rule = new BowlingRule_Tutorial();
        var (_, p, thrown) = Play(rule, stage, Pins(), Pins(), Count(3));
        Assert.Equal(-1, thrown);
        Assert.False(rule.FinishGame());
        // Only the first two entries are compared, which leaves open where the last ball's three
        // pins are recorded.
        Assert.Equal(new[] { 0, 0 }, p.GetFrameInfo(1)!.lst_Score.Take(2));
    }
}
