/*
 * Tests the computer's aiming as plain calculations on pin positions, pin indexes and angles, with
 * no world or match running. A side is -1 for left, 1 for right and 0 for none.
 */
using System.Numerics;

namespace PinRally.Tests.match;

/// <summary>The computer's aiming decisions.</summary>
public class ComputerOpponentTests
{
    private static List<Vector3> Rack() => InGameMgr.PinBatchPositions(E_PIN_BATCH_SHAPE.TRIANGLE,
        Enumerable.Range(0, 10).Select(_ => new PinInfo { m_iObjectID = 300000001 }).ToList(), 20.4f, 10).Select(p => p.Pos).ToList();

    [Fact]
    public void A_full_rack_leans_left_because_the_head_pin_counts_left() => Assert.Equal(-1, AI.GetDirection(Rack()));

    [Fact]
    public void No_pins_give_no_side() => Assert.Equal(0, AI.GetDirection(Array.Empty<Vector3>()));

    /// <summary>
    /// The key is a pin's own index, not its place in the list, and -1 means no key pin: {3, 7, 9}
    /// on side 1 gives 9.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 0, 1, 2 }, 0)]
    [InlineData(-1, new[] { 3, 7, 2 }, 3)]
    [InlineData(1, new[] { 3, 7, 9 }, 9)]
    [InlineData(1, new[] { 1, 3 }, -1)]
    [InlineData(0, new[] { 3, 9 }, -1)]
    public void The_key_pin(int dir, int[] standing, int key) => Assert.Equal(key, AI.GetTargetIndex(dir, standing));

    /// <summary>
    /// The spot is target - dir × gap, held 0.2 inside the half width: 0.6 + 0.5 = 1.1 is cut to
    /// 0.9 - 0.2 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(0f, -1, 0.2f, 0.9f, 0.2f)]
    [InlineData(0.3f, 1, 0.2f, 0.9f, 0.1f)]
    [InlineData(0.6f, -1, 0.5f, 0.9f, 0.7f)]
    [InlineData(-0.8f, 1, 0.05f, 0.9f, -0.7f)]
    public void The_aiming_spot_stays_within_reach(float target, int dir, float gap, float half, float expected) =>
        Assert.Equal(expected, AI_BallPosition.GoalX(target, dir, gap, half, true), 4);

    [Theory]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    public void Signed_angle_to_the_lane(float x, float z, float expected) =>
        Assert.Equal(expected, AI.SignedAngle(new Vector3(x, 0, z), Vector3.UnitZ), 3);
}
