/*
 * Checks the rules by which a pin is judged down or out of place, and the positions that a rack's
 * slots are given. Everything called is a static method of PinObject or InGameMgr working on plain
 * numbers, so no world or match is set up. JudgeTilt keeps no state of its own: the caller owns
 * the wobble time, passed by reference, and the previous tilt, and hands both in again at each
 * step.
 */
using System.Numerics;

namespace PinRally.Tests.match;

/// <summary>When a pin counts as down, and where the racks stand.</summary>
public class PinAndRackTests
{
    /// <summary>
    /// Ten degrees itself still stands, and either axis alone is enough to bring the pin down. The
    /// previous tilt equals the current one, so wobbling plays no part.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, PinObject.TiltVerdict.Standing)]
    [InlineData(10.1f, 0f, PinObject.TiltVerdict.Down)]
    [InlineData(0f, 10.1f, PinObject.TiltVerdict.Down)]
    public void A_tilt_past_ten_degrees_is_down_at_once(float ax, float az, PinObject.TiltVerdict verdict)
    {
        float shake = 0f;
        Assert.Equal(verdict, PinObject.JudgeTilt(ax, az, ax, az, ref shake, 0.033f));
    }

    [Theory]
    [InlineData(6f, PinObject.TiltVerdict.WobbleDown)]
    [InlineData(4f, PinObject.TiltVerdict.Settled)]
    public void A_pin_that_keeps_wobbling_decides_after_half_a_second(float tilt, PinObject.TiltVerdict verdict)
    {
        // A step of 0.125 adds up without rounding: four steps make exactly 0.5, which is not yet
        // past the limit, and the fifth makes 0.625 and decides.
        float shake = 0f, prev = 0f, dt = 0.125f;
        var last = PinObject.TiltVerdict.Standing;
        int frames = 0;
        for (; frames < 20 && last == PinObject.TiltVerdict.Standing; frames++)
        {
            // The small swing makes each tilt differ from the one before, and only a changing tilt
            // gathers wobble time.
            float now = tilt + (frames % 2 == 0 ? 0.01f : -0.01f);
            last = PinObject.JudgeTilt(now, 0f, prev, 0f, ref shake, dt);
            prev = now;
        }
        Assert.Equal(verdict, last);
        // Decided on the first check past 0.5 s of wobbling.
        Assert.Equal(5, frames);
    }

    [Fact]
    public void A_tilt_that_does_not_change_gathers_no_wobble_time()
    {
        float shake = 0f;
        // Fifty steps of 0.1 make five seconds, ten times the wobble limit, yet a steady 7 degrees
        // remains undecided.
        for (int i = 0; i < 50; i++) Assert.Equal(PinObject.TiltVerdict.Standing, PinObject.JudgeTilt(7f, 0f, 7f, 0f, ref shake, 0.1f));
        Assert.Equal(0f, shake);
    }

    /// <summary>
    /// Angles above 180 are taken from 360, so a lean to either side gives the same size: 350
    /// becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(350f, 10f)]
    [InlineData(190f, 170f)]
    [InlineData(180f, 180f)]
    public void Euler_angles_fold_to_a_tilt(float euler, float tilt) => Assert.Equal(tilt, PinObject.FoldTilt(euler), 4);

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.01f, true)]
    public void A_pin_that_slid_more_than_one_unit_is_out(float d, bool outside) =>
        Assert.Equal(outside, PinObject.IsOut(new Vector3(0, 0.32f, 19), new Vector3(d, 0.32f, 19)));

    /// <summary>
    /// An object id of 0 marks an empty slot. The slot's place in the list is its position number
    /// in the rack.
    /// </summary>
    private static List<PinInfo> Pins(int n, params int[] empty) =>
        Enumerable.Range(0, n).Select(i => new PinInfo { m_iObjectID = empty.Contains(i) ? 0 : 300000001 }).ToList();

    [Fact]
    public void The_standard_rack_stands_where_the_lane_length_puts_it()
    {
        const float d = 20.4f;
        var pos = InGameMgr.PinBatchPositions(E_PIN_BATCH_SHAPE.TRIANGLE, Pins(10), d, 10).ToDictionary(p => p.Position, p => p.Pos);
        // Rows run from the single front pin towards the lane end, about 0.315 apart. Pins in a
        // row are 0.44566 apart, and each row starts half of that further to -X.
        var expected = new (int Id, float X, float Z)[]
        {
            (0, 0f, d - 1.51034f), (1, -0.22283f, d - 1.19525f), (2, 0.22283f, d - 1.19525f),
            (3, -0.44566f, d - 0.88017f), (4, 0f, d - 0.88017f), (5, 0.44566f, d - 0.88017f),
            (6, -0.66850f, d - 0.56508f), (7, -0.22283f, d - 0.56508f), (8, 0.22283f, d - 0.56508f), (9, 0.66850f, d - 0.56508f),
        };
        foreach (var (id, x, z) in expected)
        {
            Assert.Equal(x, pos[id].X, 0.0001);
            Assert.Equal(z, pos[id].Z, 0.0001);
            Assert.Equal(0.32f, pos[id].Y, 5);
        }
    }

    /// <summary>
    /// Triangle rows hold 1, 2, 3, 4 and so on, so 10 pins fill four rows and 14 need a fifth that
    /// is not full. For a square, ten do not fit into three by three.
    /// </summary>
    [Theory]
    [InlineData(E_PIN_BATCH_SHAPE.TRIANGLE, 14, 5)]
    [InlineData(E_PIN_BATCH_SHAPE.TRIANGLE, 10, 4)]
    [InlineData(E_PIN_BATCH_SHAPE.SQURE, 10, 4)]
    public void Rows_of_a_group(E_PIN_BATCH_SHAPE shape, int n, int rows) => Assert.Equal(rows, InGameMgr.GetPinMaxLine(shape, n));

    [Fact]
    public void A_square_group_of_ten_ends_with_a_row_of_two_at_lane_end_less_three_quarters()
    {
        var pos = InGameMgr.PinBatchPositions(E_PIN_BATCH_SHAPE.SQURE, Pins(10), 20f, 10);
        var lastRow = pos.Where(p => p.Position >= 8).ToList();
        Assert.Equal(2, lastRow.Count);
        Assert.All(lastRow, p => Assert.Equal(20f - 0.75f, p.Pos.Z, 4));
        // The short row is filled from the -X side and is not centred.
        Assert.Equal(new[] { -0.6f, -0.2f }, lastRow.Select(p => MathF.Round(p.Pos.X, 3)));
    }

    [Fact]
    public void An_empty_slot_leaves_a_gap_and_the_next_pin_keeps_its_column()
    {
        var full = InGameMgr.PinBatchPositions(E_PIN_BATCH_SHAPE.TRIANGLE, Pins(10), 20f, 10).ToDictionary(p => p.Position, p => p.Pos);
        var gap = InGameMgr.PinBatchPositions(E_PIN_BATCH_SHAPE.TRIANGLE, Pins(10, 4), 20f, 10).ToDictionary(p => p.Position, p => p.Pos);
        Assert.False(gap.ContainsKey(4));
        Assert.Equal(9, gap.Count);
        // Slot 5 is the right neighbour of the empty slot 4 in the same row, so it would be the
        // first to move if the gap were closed.
        Assert.Equal(full[5], gap[5]);
    }
}
