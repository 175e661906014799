/*
 * Checks the arithmetic behind aiming and throwing: the target and bend of the ball's path, its
 * speed when physics takes over, the drag rules and the needle's bands. Nearly all of it calls
 * static methods of BallObject, BallInput and InGameMgr with plain numbers, so no match has to
 * run. Two things hold state: Bezier is a component and needs a GameObject in a scene, and a
 * BallInput instance remembers the drag mode it is in.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Tests.match;

/// <summary>The ball's curve, the hand-over to physics, the aiming arithmetic and the needle bands.</summary>
public class FlightAndAimTests
{
    private const float D = 20.4f;
    /// <summary>
    /// Rest lies off the centre line at X 0.2, so a target that left out the ball's own X would
    /// fail the tests.
    /// </summary>
    private static readonly Vector3 Rest = new(0.2f, 0.175f, 0.6f);

    [Fact]
    public void A_straight_throw_at_angle_zero_ends_at_the_lane_end_on_the_ball_line()
    {
        var t = BallObject.GetDest(Rest, 0f, 0f, D, E_BALL_CONTROL.STRAIGHT);
        Assert.Equal(Rest.X, t.X, 5);
        Assert.Equal(Rest.Y, t.Y, 5);
        // The lane length is the target's Z itself and is not added to the start: 20.4, not 21.
        Assert.Equal(D, t.Z, 5);
    }

    [Theory]
    [InlineData(10f, -1)]
    [InlineData(-10f, 1)]
    public void A_positive_aim_sends_a_straight_ball_to_minus_x(float angle, int side)
    {
        // Only a tenth of the aim turns the path. An angle of 10 gives sin(-1 degree) x 20.4,
        // about -0.356, so the target's X is 0.2 - 0.356 = -0.156.
        var t = BallObject.GetDest(Rest, angle, 0f, D, E_BALL_CONTROL.STRAIGHT);
        Assert.Equal(side, Math.Sign(t.X - Rest.X));
        // sin(-0.1 x angle degrees) x lane length.
        Assert.Equal(Rest.X + MathF.Sin(-0.1f * angle * MathUtil.Deg2Rad) * D, t.X, 4);
    }

    /// <summary>
    /// Half a degree itself still counts as straight, on either side.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(5f, true)]
    public void A_curve_bends_only_past_half_a_degree(float angle, bool bends)
    {
        var target = BallObject.GetDest(Rest, angle, 0f, D, E_BALL_CONTROL.CURVE);
        var m = BallObject.GetMiddle(Rest, target, E_BALL_CONTROL.CURVE, BallObject.GetAngle(angle), BallObject.CurveDirOf(angle));
        // An unbent control point lies 60% of the way from the ball to the target. At 5 degrees it
        // is moved sideways by 5 x 0.04 = 0.2.
        var onLine = Rest + (target - Rest) * 0.6f;
        Assert.Equal(bends, Vector3.Distance(m, onLine) > 1e-4f);
        if (bends)
        {
            // Positive aim: the control point moves to -x by 0.04 per degree.
            Assert.Equal(onLine.X - 0.04f * angle, m.X, 3);
        }
    }

    [Fact]
    public void The_bezier_samples_end_on_the_target_and_run_on_past_it()
    {
        var go = new GameObject("curve", SceneWorld.Reset());
        var b = go.AddComponent<Bezier>();
        b.SetBezier(BezierType.QUADRAIC, Vector3.Zero, new Vector3(1, 0, 5), new Vector3(0, 0, 10));
        var pts = b.GetDrawLinePositions();
        Assert.Equal(Bezier.nodeCount, pts.Length);
        Assert.Equal(new Vector3(0, 0, 10), pts[^1]);
        // The samples leave out the start: with n nodes the first is at time 1/n and the last at
        // time 1.
        Assert.Equal(b.GetPointAtTime(1f / pts.Length), pts[0]);
        // Time is not clamped at 1. At 1.2 the Z is 2 x 1.2 x -0.2 x 5 + 1.44 x 10 = 12, beyond
        // the target's 10.
        Assert.True(b.GetPointAtTime(1.2f).Z > 10f);
        Assert.Equal(0.5f, b.GetPointAtTime(0.5f).X, 5);
    }

    /// <summary>
    /// A zero step has no direction, and normalizing it would give NaN. The result must still have
    /// the full speed of 18 and head down the lane, and the same goes for a step of 1e-9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.03f, 0f, 0.4f)]
    [InlineData(1e-9f, 0f, 0f)]
    public void The_hand_over_to_physics_never_divides_by_a_zero_step(float dx, float dy, float dz)
    {
        var v = BallObject.HandOverVelocity(new Vector3(dx, dy, dz), 18f, 1f);
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z));
        Assert.Equal(18f, v.Length(), 3);
        Assert.True(v.Z > 0f);
    }

    /// <summary>
    /// The node count grows with the square of the length: 100 x 0.3 x 0.3 = 9, while 0.001 leaves
    /// less than one node and gives 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0.3f, 9)]
    [InlineData(100, 0.5f, 25)]
    [InlineData(100, 1.0f, 100)]
    [InlineData(100, 0.001f, 0)]
    public void Guide_length_gives_the_guide_nodes(int max, float length, int nodes) =>
        Assert.Equal(nodes, BallInput.CalcGuideNode(max, length));

    /// <summary>
    /// The sign of the needle does not matter, and 0.30 itself still belongs to NICE.
    /// </summary>
    [Theory]
    [InlineData(0.07f, E_BALL_HITRATE_STATE.PERPECT)]
    [InlineData(-0.07f, E_BALL_HITRATE_STATE.PERPECT)]
    [InlineData(0.30f, E_BALL_HITRATE_STATE.NICE)]
    [InlineData(-0.30f, E_BALL_HITRATE_STATE.NICE)]
    [InlineData(0.31f, E_BALL_HITRATE_STATE.BAD)]
    [InlineData(-0.31f, E_BALL_HITRATE_STATE.BAD)]
    [InlineData(0f, E_BALL_HITRATE_STATE.PERPECT)]
    public void The_needle_bands(float needle, E_BALL_HITRATE_STATE state) =>
        Assert.Equal(state, InGameMgr.JudgeHitRate(needle));

    [Theory]
    // pointer offset from touch-down (pixels, y down = pull), reverse, expected sign of the aim
    [InlineData(0f, -100f, 1f, 0)]
    [InlineData(-50f, -100f, 1f, -1)]
    [InlineData(50f, -100f, 1f, 1)]
    [InlineData(50f, -100f, -1f, -1)]
    public void The_pull_direction_sets_the_aim(float dx, float dy, float reverse, int sign)
    {
        var start = new Vector3(300, 400, 0);
        float a = BallInput.AimAngle(start, start + new Vector3(dx, dy, 0), reverse, 25f);
        // Rounding first keeps a tiny remainder of a straight pull from counting as a left or
        // right aim.
        Assert.Equal(sign, Math.Sign(MathF.Round(a, 3)));
        Assert.InRange(a, -25f, 25f);
    }

    /// <summary>
    /// The pointer goes 200 pixels sideways and only 10 down, an aim far wider than the limit of
    /// 12.
    /// </summary>
    [Fact]
    public void The_aim_is_clamped_to_the_limit() =>
        Assert.Equal(-12f, BallInput.AimAngle(new Vector3(300, 400, 0), new Vector3(100, 390, 0), 1f, 12f), 3);

    /// <summary>
    /// The new X is x - value x reverse, held within 0.9 on both sides: 0.8 + 5 stops at 0.9, and
    /// with reverse -1 the third case gives 0.1 + 0.2 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.8f, -5f, 1f, 0.9f)]
    [InlineData(-0.8f, 5f, 1f, -0.9f)]
    [InlineData(0.1f, 0.2f, -1f, 0.3f)]
    public void The_ball_never_leaves_the_lane(float x, float value, float reverse, float expected) =>
        Assert.Equal(expected, BallInput.SlideX(x, value, reverse, 0.9f), 4);

    /// <summary>
    /// The dead zone includes 30 itself. Each case uses a new BallInput, because an instance keeps
    /// the mode it has entered.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, E_INPUT_TYPE.NONE)]
    [InlineData(31f, 0f, E_INPUT_TYPE.POSITION)]
    [InlineData(0f, 31f, E_INPUT_TYPE.POWER)]
    [InlineData(0f, -30f, E_INPUT_TYPE.NONE)]
    public void Drag_modes_start_past_the_dead_zone(float dx, float dy, E_INPUT_TYPE type) =>
        Assert.Equal(type, new BallInput().GetInputType(new Vector3(dx, dy, 0)));

    [Fact]
    public void A_drag_keeps_the_mode_it_entered_first()
    {
        var input = new BallInput();
        Assert.Equal(E_INPUT_TYPE.POSITION, input.GetInputType(new Vector3(40, 0, 0)));
        // Judged afresh, this offset would be a POWER drag. The mode changes only after the
        // pointer has been back inside the dead zone, as the next call shows.
        Assert.Equal(E_INPUT_TYPE.POSITION, input.GetInputType(new Vector3(10, 80, 0)));
        Assert.Equal(E_INPUT_TYPE.NONE, input.GetInputType(new Vector3(5, 5, 0)));
        Assert.Equal(E_INPUT_TYPE.POWER, input.GetInputType(new Vector3(0, 50, 0)));
        Assert.Equal(E_INPUT_TYPE.POWER, input.GetInputType(new Vector3(45, 10, 0)));
    }
}
