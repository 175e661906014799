/*
 * Checks how TutorialBase walks through table rows, and how Tutorial_Ingame reacts to the state of
 * a throw. Most tests first build a RunnerWorld, which loads their rows and installs a scripted
 * pointer, and only then call Initialize, since the runner takes its rows from the loaded table.
 * Stepping the host does not advance these runners: a test sets one frame of pointer state, then
 * calls OnTouch or Update itself. OnTouch gives that frame's verdict without asking for a move,
 * while Update acts on it. The input source, the save data and InGameMgr are shared statics, so
 * what a test puts there is replaced when it ends.
 */
using System.Numerics;
using PinRally.Engine.Input;
using PinRally.Tests.framework;
using PinRally.Tests.TestSupport;
using static PinRally.TutorialBase;

namespace PinRally.Tests.match.tutorial;

/// <summary>The step runner on hand-made tutorial rows, driven frame by frame with a scripted pointer.</summary>
public class TutorialRunnerTests
{
    /// <summary>
    /// Holds one test's world, table rows and pointer. Build it before the runner and dispose it
    /// after, as the pointer is installed in the static Input.Source.
    /// </summary>
    private sealed class RunnerWorld : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the game world already exists
        /// when the save data and the table are set up.
        /// </summary>
        public readonly GameTestWorld World = new();
        public readonly ScriptedInput Pointer = new();

        public RunnerWorld(params (int Type, int Step, int Number, int Back, E_TOUCH_EVENT Touch)[] rows)
        {
            SaveUserData.Init();
            // Incremented before use, so the first row gets 800000001 and no two rows share an
            // index. ToArray runs the query once, which numbers the rows in the order the test
            // passed them.
            int id = 800000000;
            EngineTestTables.Load((typeof(TutorialTable), rows.Select(r => EngineTestTables.Row(
                ("index", ++id), ("Type", r.Type), ("Step", r.Step), ("Number", r.Number), ("Back", r.Back),
                ("Desc", 900000000 + r.Number), ("OnTouch", (int)r.Touch))).ToArray()));
            Input.Source = Pointer;
        }

        /// <summary>One frame with the pointer at (x, y) pixels from the top-left, down or up.</summary>
        public void Frame(bool down, float x = 100f, float y = 100f)
        {
            Pointer.PointerPosition = new Vector2(x, y);
            Pointer.PointerDown = down;
            // The step comes after the pointer is set, so the runner call that follows in the test
            // reads this frame's position and button.
            World.Host!.StepFrames(1);
        }

        public void Dispose()
        {
            Input.Source = new ScriptedInput();
            World.Dispose();
        }
    }

    [Fact]
    public void Rows_run_in_number_order_whatever_their_table_order_and_the_step_is_saved_once()
    {
        // Numbers 3, 1, 2 are out of order on purpose. The type 4 row repeats step 1, number 1, so
        // it would collide with the first type 3 row if Initialize did not select by type.
        using var w = new RunnerWorld((3, 1, 3, 0, E_TOUCH_EVENT.PASS), (3, 1, 1, 0, E_TOUCH_EVENT.PASS),
            (3, 2, 1, 0, E_TOUCH_EVENT.PASS), (3, 1, 2, 0, E_TOUCH_EVENT.PASS), (4, 1, 1, 0, E_TOUCH_EVENT.PASS));
        var runner = new TutorialBase();
        runner.Initialize(null, E_TUTORIAL.INGAME, 1);
        Assert.Equal(new[] { 1, 2, 3 }, runner.dic_TutorialData.Keys.OrderBy(k => k));
        var order = new List<int>();
        // Three passes are enough; the bound of six makes a runner that never runs out of rows
        // fail on the order check instead of looping forever.
        for (int i = 0; i < 6 && runner.CurrentRow != null; i++)
        {
            order.Add(runner.CurrentRow.m_nNumber);
            Assert.False(runner.IsFinish());
            w.Frame(false);
            runner.Update();
        }
        Assert.Equal(new[] { 1, 2, 3 }, order);
        // Asking again after the step is over must keep answering true without adding a second 1
        // to the saved list.
        for (int i = 0; i < 5; i++) Assert.True(runner.IsFinish());
        var record = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        Assert.Equal(new[] { 1 }, record.lst_Tutorial);
        // The next step's first row is in force without being shown; there is no third step.
        Assert.True(runner.NextStep());
        Assert.Equal((2, 1), (runner.CurrentStep, runner.m_iCurrentNumber));
        Assert.False(runner.NextStep());
    }

    // Touch kind, pointer script (d = down, anything else = up), frame of the first NEXT (-1: none).
    [Theory]
    [InlineData(E_TOUCH_EVENT.TOUCH, "..dddu", 5)]
    [InlineData(E_TOUCH_EVENT.TOUCH, "...", -1)]
    [InlineData(E_TOUCH_EVENT.ANIMATION_TOUCH, "..dddu", 2)]
    [InlineData(E_TOUCH_EVENT.PASS, "...", 0)]
    public void Each_touch_kind_moves_on_at_its_own_moment(E_TOUCH_EVENT kind, string script, int expected)
    {
        // In "..dddu" the press falls on index 2 and the release on index 5, so TOUCH answers on
        // the release and ANIMATION_TOUCH on the press. PASS needs no pointer and answers on frame
        // 0.
        using var w = new RunnerWorld((3, 1, 1, 0, kind));
        var runner = new TutorialBase();
        runner.Initialize(null, E_TUTORIAL.INGAME, 1);
        int first = -1;
        for (int i = 0; i < script.Length && first < 0; i++)
        {
            w.Frame(script[i] == 'd');
            if (runner.OnTouch() == E_TUTORIAL_RESULT.NEXT) first = i;
        }
        Assert.Equal(expected, first);
    }

    [Fact]
    public void A_wait_row_moves_on_after_exactly_one_second()
    {
        using var w = new RunnerWorld((3, 1, 1, 0, E_TOUCH_EVENT.WAIT));
        var runner = new TutorialBase();
        runner.Initialize(null, E_TUTORIAL.INGAME, 1);
        int frames = 0;
        // The frame is counted before OnTouch is asked, so the frame that yields NEXT is part of
        // the second. The cap of 100 ends the loop if NEXT never comes.
        do { w.Frame(false); frames++; }
        while (runner.OnTouch() != E_TUTORIAL_RESULT.NEXT && frames < 100);
        float dt = PinRally.Engine.Core.Time.deltaTime;
        Assert.Equal(1f, frames * dt, 3);
    }

    public static IEnumerable<object[]> Drags()
    {
        // Offsets from the press along the axis, frame by frame; the press is on the first frame, the release after the last.
        var offsets = new[] { 0f, 20f, 55f, 60f, 40f, 30f };
        // Offsets 0 and 20 are under fifty, so NONE; 55 and 60 both give NEXT, as it repeats while
        // the drag is long enough. Falling to 40 gives BACK, and 30 gives NONE because BACK has
        // already been given.
        var results = new[] { E_TUTORIAL_RESULT.NONE, E_TUTORIAL_RESULT.NONE, E_TUTORIAL_RESULT.NEXT, E_TUTORIAL_RESULT.NEXT, E_TUTORIAL_RESULT.BACK, E_TUTORIAL_RESULT.NONE };
        yield return new object[] { E_TOUCH_EVENT.DRAG_VERTICAL, offsets, results };
        yield return new object[] { E_TOUCH_EVENT.DRAG_HORIZONTAL, offsets, results };
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_counts_from_fifty_pixels_and_coming_back_under_gives_back_once(E_TOUCH_EVENT axis, float[] offsets, E_TUTORIAL_RESULT[] expected)
    {
        using var w = new RunnerWorld((3, 1, 1, 0, axis));
        var runner = new TutorialBase();
        runner.Initialize(null, E_TUTORIAL.INGAME, 1);
        var got = new List<E_TUTORIAL_RESULT>();
        foreach (float d in offsets)
        {
            // A pull toward the player moves the pointer down the screen; a sideways drag moves it left.
            if (axis == E_TOUCH_EVENT.DRAG_VERTICAL) w.Frame(true, 200f, 300f + d); else w.Frame(true, 200f - d, 300f);
            got.Add(runner.OnTouch());
        }
        Assert.Equal(expected, got);
        // Drags along the other axis never count, and the release ends the tracking.
        var other = axis == E_TOUCH_EVENT.DRAG_VERTICAL ? E_TOUCH_EVENT.DRAG_HORIZONTAL : E_TOUCH_EVENT.DRAG_VERTICAL;
        w.Frame(true, 200f, 300f);
        Assert.Equal(E_TUTORIAL_RESULT.NONE, runner.CheckDrag(other));
        w.Frame(false, 200f, 300f);
        Assert.Equal(E_TUTORIAL_RESULT.NONE, runner.OnTouch());
        // The lifted pointer jumps 200 pixels down, which would count as a vertical drag if the
        // old press were still being tracked.
        w.Frame(false, 200f, 500f);
        Assert.Equal(E_TUTORIAL_RESULT.NONE, runner.OnTouch());
    }

    [Fact]
    public void A_gap_in_the_numbers_ends_the_step_and_a_long_back_count_stops_at_the_first_row()
    {
        using var w = new RunnerWorld((3, 1, 1, 0, E_TOUCH_EVENT.PASS), (3, 1, 3, 9, E_TOUCH_EVENT.PASS));
        var runner = new TutorialBase();
        runner.Initialize(null, E_TUTORIAL.INGAME, 1);
        Assert.False(runner.IsFinish());
        // Passing row 1 leads to number 2, which has no row, so the step ends although row 3
        // exists.
        runner.Update();
        Assert.Null(runner.CurrentRow);
        Assert.True(runner.IsFinish());
        Assert.Equal(new[] { 1 }, SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.lst_Tutorial);

        var back = new TutorialBase();
        back.Initialize(null, E_TUTORIAL.INGAME, 1);
        // The gap keeps Update from reaching row 3, so its number and back count are set by hand.
        // 3 - 9 would be -6, and BackStep must stop at 1.
        back.m_iCurrentNumber = 3;
        back.m_iBackStep = 9;
        back.BackStep();
        Assert.Equal(1, back.m_iCurrentNumber);
        Assert.NotNull(back.CurrentRow);
    }

    [Fact]
    public void Stepping_back_shows_the_row_its_back_count_names()
    {
        using var w = new RunnerWorld((3, 1, 1, 0, E_TOUCH_EVENT.PASS), (3, 1, 2, 0, E_TOUCH_EVENT.PASS), (3, 1, 3, 2, E_TOUCH_EVENT.PASS));
        var runner = new TutorialBase();
        runner.Initialize(null, E_TUTORIAL.INGAME, 1);
        runner.Update();
        runner.Update();
        // Row 3's Back value of 2 has become m_iBackStep, so BackStep goes to 3 - 2 = 1. The count
        // is then 0, which is also row 1's own Back.
        Assert.Equal((3, 2), (runner.m_iCurrentNumber, runner.m_iBackStep));
        runner.BackStep();
        Assert.Equal(1, runner.m_iCurrentNumber);
        Assert.Equal(0, runner.m_iBackStep);
    }

    // Step, row, whether the aiming input may act.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 4, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 7, false)]
    [InlineData(2, 8, true)]
    [InlineData(2, 11, true)]
    [InlineData(3, 8, false)]
    public void The_aiming_input_is_allowed_only_from_the_throw_rows(int step, int number, bool allowed)
    {
        // No Initialize and no rows are needed, as the step and row number are set directly. The
        // (3, 8) case shows that row 8 alone is not enough: the step must match too.
        var runner = new Tutorial_Ingame { m_iCurrentStep = step, m_iCurrentNumber = number };
        Assert.Equal(allowed, runner.CheckInput());
    }

    /// <summary>
    /// Step 1 has rows 1 to 4 and step 2 has rows 1 to 11, without gaps, since a missing number
    /// would end the step. Rows that are not drags are TOUCH, so they stay in force while no press
    /// is made.
    /// </summary>
    private static (int, int, E_TOUCH_EVENT)[] MatchRows() =>
        Enumerable.Range(1, 4).Select(n => (1, n, n == 3 ? E_TOUCH_EVENT.DRAG_VERTICAL : E_TOUCH_EVENT.TOUCH))
            .Concat(Enumerable.Range(1, 11).Select(n => (2, n, n == 9 ? E_TOUCH_EVENT.DRAG_HORIZONTAL : n == 10 ? E_TOUCH_EVENT.DRAG_VERTICAL : E_TOUCH_EVENT.TOUCH)))
            .ToArray();

    // Step, row in force, the aim has fired, the finger is on the ball, the row shown next.
    [Theory]
    [InlineData(1, 2, true, false, 4)]
    [InlineData(2, 8, true, false, 11)]
    [InlineData(2, 9, true, false, 11)]
    [InlineData(2, 10, true, false, 11)]
    [InlineData(2, 9, false, false, 8)]
    [InlineData(2, 10, false, false, 8)]
    [InlineData(1, 3, false, false, 2)]
    [InlineData(2, 10, false, true, 10)]
    public void A_throw_fired_early_skips_ahead_and_a_finger_lifted_too_soon_goes_back(int step, int row, bool fired, bool touching, int next)
    {
        // Adds the type and the back counts: step 1 row 3 goes back 1 to row 2, and step 2 rows 9
        // and 10 go back 1 and 2, both to row 8. The guard on 3 leaves step 2 row 3 at 0.
        var rows = MatchRows().Select(r => (3, r.Item1, r.Item2, r.Item2 switch { 3 when r.Item1 == 1 => 1, 9 => 1, 10 => 2, _ => 0 }, r.Item3)).ToArray();
        using var w = new RunnerWorld(rows);
        var aim = new BallInput { m_bFire = fired, m_bTouchBall = touching };
        InGameMgr.Instance.m_cInput = aim;
        try
        {
            var runner = new Tutorial_Ingame();
            // Starts at row 1; PreStepUISetting then moves the number on without playing the rows
            // between. The equality check catches a jump past the wanted row.
            runner.Initialize(null, E_TUTORIAL.INGAME, step);
            while (runner.m_iCurrentNumber < row) runner.PreStepUISetting();
            Assert.Equal(row, runner.m_iCurrentNumber);
            // Rows that hold wait half a second before the next one shows.
            for (int f = 0; f < 20; f++) { w.Frame(touching); runner.Update(); }
            // The twenty frames must outlast the half-second hold. The pointer never moves, so no
            // drag can complete, and m_bNext being false shows that no further move is pending.
            Assert.Equal(next, runner.m_iCurrentNumber);
            Assert.False(runner.m_bNext);
        }
        finally { InGameMgr.Instance.m_cInput = null; }
    }
}
