/*
 * Builds lanes and game objects from table rows and checks that the result has the shapes, tags,
 * layers and components the game relies on. The lane test loads the fixture tables, builds the
 * lane, inspects its trigger volumes by name and kind, then rolls a ball to see that the gutter
 * trigger fires. The object test builds each kind of template from a row made on the spot, so it
 * needs a world but no loaded tables.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class TemplateTests
{
    [Fact]
    public void LaneFromAMapRowHasItsSizeVolumesAndMarkers()
    {
        using var world = new GameTestWorld();
        // Loaded before the lane is built, since the lane takes its size from a map row.
        LaneSceneFixture.LoadTables();
        var lane = LaneSceneFixture.World();
        Assert.Equal("Lane_Test", lane.name);
        var floor = lane.transform.Find("LaneFloor")!.gameObject.GetComponent<BoxCollider>()!;
        Assert.Equal(1.6f, floor.size.X, 4);
        var group = lane.transform.Find("TriggerGroup")!;
        var kinds = group.gameObject.GetComponentsInChildren<LaneVolume>().Select(v => v.Kind).ToList();
        foreach (var k in new[] { "FOLLOW_START", "FOLLOW_END", "ARRIVE_LANE_MID", "ARRIVE_LANE_END", "REMOVE_LANE_END_FX", "REMOVE_OBJECT", "FOLLOW_END_TARGET", "COVER_SIGHT" })
            Assert.Contains(k, kinds);
        // One for each side of the lane, as for the volumes that disable them; the loop above
        // would miss a lost side because it only asks whether a kind exists.
        Assert.Equal(2, kinds.Count(k => k == "GUTTER"));
        Assert.Equal(2, kinds.Count(k => k == "GUTTER_DISABLE"));
        Assert.NotNull(group.Find("FollowCamEnd_Target"));
        // Every volume is a trigger on the "Trigger" layer; the end marker sits before the rack.
        foreach (var v in group.gameObject.GetComponentsInChildren<BoxCollider>())
        {
            Assert.True(v.isTrigger);
            Assert.Equal(LayerMask.NameToLayer("Trigger"), v.gameObject.layer);
        }
        // Z grows towards the pins, so a smaller value lies before the first rack position.
        Assert.True(group.Find("FollowCamEnd_Target")!.position.Z < LaneSceneFixture.RackPositions()[0].Z);
        // The match's trigger components sit on the volumes with their kinds.
        Assert.Equal(E_MapTriggerType.GUTTER, group.Find("GutterL")!.gameObject.GetComponent<TriggerController>()!.triggerType);
        Assert.Equal(E_MapTriggerType.REMOVE_LANE_END_FX, group.Find("LaneEndMiss")!.gameObject.GetComponent<TriggerController>()!.triggerType);
        Assert.Equal(FollowCamTrigger.FollowCamTriggerType.END, group.Find("FollowCamEnd")!.gameObject.GetComponent<FollowCamTrigger>()!.followType);
        Assert.Equal(E_MapTriggerType.NONE, lane.transform.Find("KickbackL")!.gameObject.GetComponent<TriggerController>()!.triggerType);

        // A ball rolling into the gutter enters the gutter volume, not before.
        var ball = LaneSceneFixture.Ball(new Vector3(0.5f, 0.175f, 3f));
        var rb = ball.GetComponent<Rigidbody>()!;
        var gutterR = group.Find("GutterR")!.gameObject;
        // Added to the gutter's own object so that it receives the trigger calls of that volume's
        // collider.
        var probe = gutterR.AddComponent<TriggerProbe>();
        world.Host!.StepFrames(3);
        // Three frames without a push give the probe time to report a false entry before the ball
        // is set moving.
        Assert.Empty(probe.Entered);
        // Moves the ball sideways and down the lane. Thirty frames are one second, enough for up
        // to about 1.5 units to the side.
        rb.velocity = new Vector3(1.5f, 0f, 4f);
        world.Host.StepFrames(30);
        Assert.Contains(ball.name, probe.Entered);
    }

    /// <summary>
    /// Notes only the names of entering colliders; the other two callbacks are there because the
    /// interface requires them.
    /// </summary>
    private sealed class TriggerProbe : Component, ITriggerListener
    {
        public readonly List<string> Entered = new();
        public void OnTriggerEnter(Collider other) => Entered.Add(other.name);
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }

    [Theory]
    [InlineData("Ball_Red", 1, "mat_ball_red", "Ball", typeof(SphereCollider))]
    [InlineData("Pin_Target", 2, "mat_pin_red", "Pin", typeof(ConvexHullCollider))]
    [InlineData("Obstacle_Barrel", 3, "mat_barrel", "Obstacle", typeof(CylinderCollider))]
    [InlineData("Obstacle_Block", 3, "mat_block_blue", "Obstacle", typeof(BoxCollider))]
    [InlineData("Ramp_Jump", 4, "", "Jump", typeof(ConvexHullCollider))]
    [InlineData("Lane_SpeedBump", 5, "", "SpeedBump", typeof(BoxCollider))]
    public void ObjectTemplatesFollowTheirRows(string name, int type, string material, string tag, Type collider)
    {
        using var world = new GameTestWorld();
        var row = new ObjectTable { m_szResourceName = name, m_nObjectType = type, m_szMaterialName = material, m_fMass = 3f };
        var go = ObjectPrefabs.Build(name, row);
        Assert.Equal(name, go.name);
        Assert.Equal(tag, go.tag);
        // Compares exact types, so a collider of a derived or different class does not satisfy the
        // row.
        Assert.NotNull(go.Components.FirstOrDefault(c => c.GetType() == collider));
        Assert.Equal(3f, go.GetComponent<Rigidbody>()!.mass);
        // More than eight vertices rules out an empty mesh or a bare box with one vertex per
        // corner.
        Assert.True(go.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > 8);
        // Obstacles and lane furniture are moved by code; balls and pins by the physics.
        Assert.Equal(type >= 3, go.GetComponent<Rigidbody>()!.isKinematic);
    }
}
