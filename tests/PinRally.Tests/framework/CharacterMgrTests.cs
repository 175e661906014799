/*
 * Checks how the character manager creates, finds, steps and removes actors, using a small object
 * table and one template made in code. Setup resets the singletons, registers the template, loads
 * the table and starts the manager; it needs a GameTestWorld made beforehand. Creating an actor
 * takes a table row, builds the scene object from the template the row names, and links the two
 * through a forwarding component. ProbeActor records the calls that come back along that link, so
 * tests can compare them with what happened in the scene.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class CharacterMgrTests
{
    /// <summary>
    /// Pin and ball rows share one template and differ in mass. The third row exists but names a
    /// resource with no template, so its load fails later than that of an unknown row.
    /// </summary>
    private const int PinRow = 300000101, BallRow = 300000201, NoTemplateRow = 300000301;

    /// <summary>Records what reaches the actor from its scene object.</summary>
    private sealed class ProbeActor : ObjectActor
    {
        /// <summary>
        /// Keeps the order of arrival. Contacts are noted by tag and overlaps by name, so test
        /// objects need the matching one set.
        /// </summary>
        public readonly List<string> Heard = new();
        public int Steps, PhysicsSteps;
        public override void OnContactEnter(Collision collision) => Heard.Add("contact:" + collision.tag);
        public override void OnOverlapEnter(Collider other) => Heard.Add("overlap:" + other.name);
        public override void OnUpdate() => Steps++;
        public override void OnPhysicsStep() => PhysicsSteps++;
    }

    private static CharacterMgr Setup()
    {
        ResourceMgr.ResetInstance();
        CharacterMgr.ResetInstance();
        NetworkMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        // Registered as a factory, so each call builds a new object. The last part of the path
        // must match the ResourceName in the rows below.
        AssetRegistry.RegisterTemplate("Prefabs/Object/TestPin", () =>
        {
            var go = new GameObject("TestPin");
            go.AddComponent<CylinderCollider>().height = 0.6f;
            go.AddComponent<Rigidbody>();
            // Two levels of children let the lookup test tell a direct parent from a grandparent.
            var child = new GameObject("Neck");
            child.transform.SetParent(go.transform, false);
            var grand = new GameObject("Head");
            grand.transform.SetParent(child.transform, false);
            return go;
        });
        EngineTestTables.Load((typeof(ObjectTable), new[]
        {
            EngineTestTables.Row(("index", PinRow), ("ResourceName", "TestPin"), ("Mass", 1.5f), ("Scale", 1f)),
            EngineTestTables.Row(("index", BallRow), ("ResourceName", "TestPin"), ("Mass", 6f), ("Scale", 1f)),
            EngineTestTables.Row(("index", NoTemplateRow), ("ResourceName", "Missing"), ("Mass", 1f)),
        }));
        var mgr = CharacterMgr.Instance;
        Assert.True(mgr.Initialize(null));
        return mgr;
    }

    [Fact]
    public void IdsStartAt200001AndAreNeverReused()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var a = mgr.CreateObjectActor(PinRow, ENTITY_TYPE.GAMEOBJECT);
        var b = mgr.CreateObjectActor(PinRow, ENTITY_TYPE.GAMEOBJECT);
        Assert.Equal(new[] { 200001, 200002 }, new[] { a.ID, b.ID });
        mgr.ClearObjectActor();
        Assert.Equal(0, mgr.ObjectActorCount);
        // Passes whether the actor has dropped its object or still refers to a destroyed one.
        Assert.False(a.GameObject?.IsAlive ?? false);
        // A failed load still uses its id.
        using (new LogCapture()) mgr.CreateObjectActor(NoTemplateRow, ENTITY_TYPE.GAMEOBJECT);
        // The failed load took 200003, and clearing the actors did not set the counter back.
        Assert.Equal(200004, mgr.CreateObjectActor(PinRow, ENTITY_TYPE.GAMEOBJECT).ID);
    }

    [Fact]
    public void LoadingGivesTheObjectItsLayerMassForwarderAndParent()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var pin = mgr.CreateObjectActor<ProbeActor>(PinRow, ENTITY_TYPE.BOWLING_PIN, "Pin", strip: true);
        Assert.True(pin.IsValid());
        var go = pin.GameObject!;
        Assert.Equal("Pin", go.tag);
        Assert.Equal(LayerMask.NameToLayer("Object"), go.layer);
        // The mass comes from the table row, not from the template, which sets none.
        Assert.Equal(1.5f, go.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(mgr.transform, go.transform.parent);
        Assert.Equal(pin.ID, go.GetComponent<GameActorMono>()!.ID);

        // Found through the forwarding component on the object or its direct parent only.
        Assert.Same(pin, mgr.FindObjectActorToGameObject(go));
        Assert.Same(pin, mgr.FindObjectActorToGameObject(go.transform.Find("Neck")!.gameObject));
        // Head's parent is Neck, which carries no forwarder; the component sits two levels up and
        // must not be found.
        Assert.Null(mgr.FindObjectActorToGameObject(go.transform.Find("Neck/Head")!.gameObject));

        // A missing row logs the fixed line and makes no object.
        using var log = new LogCapture();
        var missing = mgr.CreateObjectActor(999, ENTITY_TYPE.GAMEOBJECT);
        // A failed creation still returns an actor, so callers have to ask IsValid and not test
        // for null.
        Assert.False(missing.IsValid());
        Assert.True(log.Contains("Object - ChangeProc - ObjectTable load fail!!"));
    }

    [Fact]
    public void ClearingPinsLeavesTheOtherKindsAndTheManagerStepsItsActors()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var pin1 = mgr.CreateObjectActor<ProbeActor>(PinRow, ENTITY_TYPE.BOWLING_PIN, "Pin", true);
        mgr.CreateObjectActor<ProbeActor>(PinRow, ENTITY_TYPE.BOWLING_PIN, "Pin", true);
        var ball = mgr.CreateObjectActor<ProbeActor>(BallRow, ENTITY_TYPE.BALL, "Ball", true);
        world.Host!.StepFrames(3);
        Assert.Equal(3, ball.Steps);
        // Three frames at 30 a second are 0.1 s, or five physics steps of 0.02 s; rounding in the
        // accumulated time can put the fifth off to the next frame.
        Assert.InRange(ball.PhysicsSteps, 4, 5);

        mgr.ClearPinObject();
        Assert.Single(mgr.FindObjectActorToTypeList(ENTITY_TYPE.BALL));
        Assert.Empty(mgr.FindObjectActorToTypeList(ENTITY_TYPE.BOWLING_PIN));
        // Clearing by kind must also drop the pin from the lookup by id, not just from the list by
        // type.
        Assert.Null(mgr.FindObjectActor(pin1.ID));
        mgr.RemoveObjectActor(123); // unknown ids do nothing
        Assert.Equal(1, mgr.ObjectActorCount);
    }

    [Fact]
    public void ContactsAndTriggersReachTheActor()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var floor = new GameObject("Floor") { tag = "Lane" };
        // A box one unit high centred at -0.5 puts the lane's surface at y 0, below the zone at 1
        // and the pin's start at 2.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 1f, 0f);
        var z = zone.AddComponent<BoxCollider>();
        z.isTrigger = true;

        var pin = mgr.CreateObjectActor<ProbeActor>(PinRow, ENTITY_TYPE.BOWLING_PIN, "Pin", true);
        pin.SetPosition(new Vector3(0f, 2f, 0f));
        world.Host!.StepFrames(45);
        // The fall passes the zone first and then meets the lane. The exact list also demands that
        // each is reported once, though the pin goes on resting on the lane.
        Assert.Equal(new[] { "overlap:Zone", "contact:Lane" }, pin.Heard.ToArray());
    }
}
