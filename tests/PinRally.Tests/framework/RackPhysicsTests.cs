using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Tests.TestSupport;
using Xunit.Abstractions;

namespace PinRally.Tests.framework;

public class RackPhysicsTests
{
    /// <summary>Notes the first contact with a ball and where the ball was then.</summary>
    private sealed class BallTouch : Component, ICollisionListener
    {
        public float BallZ = float.NaN;
        public void OnCollisionEnter(Collision c) { if (c.tag == "Ball" && float.IsNaN(BallZ)) BallZ = c.transform.position.Z; }
        public void OnCollisionStay(Collision c) { }
        public void OnCollisionExit(Collision c) { }
    }

    private readonly ITestOutputHelper _out;
    public RackPhysicsTests(ITestOutputHelper output) { _out = output; }

    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;

    private static bool Down(GameObject pin, Vector3 home) =>
        Tilt(pin.transform) > 10f || Vector3.Distance(pin.transform.position, home) > 1f;

    [Fact]
    public void FullRackLeftAloneStandsStillForTenSeconds()
    {
        using var world = new GameTestWorld();
        LaneSceneFixture.LoadTables();
        LaneSceneFixture.World();
        var pins = LaneSceneFixture.Rack();
        var homes = LaneSceneFixture.RackPositions();
        float worstMove = 0f, worstTilt = 0f, worstSink = 0f;
        for (int second = 0; second < 10; second++)
        {
            world.Host!.StepFrames(30);
            for (int i = 0; i < pins.Count; i++)
            {
                var t = pins[i].transform;
                worstMove = MathF.Max(worstMove, Vector2.Distance(new Vector2(t.position.X, t.position.Z), new Vector2(homes[i].X, homes[i].Z)));
                worstTilt = MathF.Max(worstTilt, Tilt(t));
                worstSink = MathF.Max(worstSink, homes[i].Y - t.position.Y);
            }
        }
        _out.WriteLine($"drift {worstMove:F5} tilt {worstTilt:F3} sink {worstSink:F5}");
        Assert.True(worstMove < 0.003f, $"pins drifted {worstMove}");
        Assert.True(worstTilt < 0.5f, $"pins tilted {worstTilt} degrees");
        Assert.True(worstSink < 0.012f, $"pins sank {worstSink}");
    }

    // The stages' shot rows give throw speeds of about 9 to 15 units a second; 22 is a hard stress case.
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(14f, 0.08f)]
    [InlineData(22f, -0.06f)]
    public void BallSentAtTheHeadPinKnocksTheRackOver(float speed, float x)
    {
        using var world = new GameTestWorld();
        LaneSceneFixture.LoadTables();
        LaneSceneFixture.World();
        var pins = LaneSceneFixture.Rack();
        var homes = LaneSceneFixture.RackPositions();
        world.Host!.StepFrames(5);
        var ball = LaneSceneFixture.Ball(new Vector3(x, 0.175f, 12f));
        var rb = ball.GetComponent<Rigidbody>()!;
        world.Host.StepFrames(1);
        rb.velocity = new Vector3(0f, 0f, speed);

        // Watch the head pin: it must be struck by the ball, not passed through.
        var touch = pins[0].AddComponent<BallTouch>();
        world.Host.StepFrames(150);
        float ballZAtHeadPin = touch.BallZ;
        int down = pins.Where((p, i) => Down(p, homes[i])).Count();
        _out.WriteLine($"speed {speed} x {x}: {down} down, ball at z {ball.transform.position.Z:F2}, ball met the head pin at z {ballZAtHeadPin:F2}");
        Assert.True(Down(pins[0], homes[0]), "the head pin still stands");
        // The ball itself struck the head pin, within a physics step or two of reaching it.
        Assert.InRange(ballZAtHeadPin, homes[0].Z - 0.3f, homes[0].Z + 0.6f);
        Assert.InRange(down, 5, 10);
        // Nothing flies off the lane or falls through the floor.
        foreach (var p in pins) Assert.InRange(p.transform.position.Y, -0.7f, 2.5f);
    }
}
