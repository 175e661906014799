/*
 * Checks how CharacterMgr creates balls, pins and obstacles and registers each as an actor, and
 * how InGameMgr ties a re-made object to the pin or obstacle it replaces. Setup must run first in
 * each test, after the GameTestWorld is made: it resets the singletons, registers templates, loads
 * the object table and returns the fresh actor manager. The rejoin tests then add objects to the
 * match, give them a view id and a last pose by hand, and pass in a bare object with the same view
 * id. The re-attached object must take over the old one's identity in the match and in the
 * registry.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Tests.TestSupport;
using PinRally.Tests.framework;

namespace PinRally.Tests.match;

/// <summary>
/// The match's balls, pins and obstacles are actors of the one registry, made through the actor manager's forms;
/// outside a relay match they carry no relay parts, and after a rejoin a re-made object is re-attached to its pin.
/// </summary>
public class MatchObjectRegistryTests
{
    private const int PinRow = 300000101, BallRow = 300000201, BoxRow = 300000301;

    private static CharacterMgr Setup()
    {
        // These managers are singletons and outlive a test. Actors or pins left by an earlier one
        // would upset the exact counts checked below, such as an ObjectActorCount of 0.
        ResourceMgr.ResetInstance();
        CharacterMgr.ResetInstance();
        NetworkMgr.ResetInstance();
        InGameMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        // The templates carry the relay parts, as the game's own do.
        AssetRegistry.RegisterTemplate("Prefabs/Object/TestPin", () =>
        {
            var go = new GameObject("TestPin");
            go.AddComponent<CylinderCollider>().height = 0.6f;
            go.AddComponent<Rigidbody>();
            go.AddComponent<NetworkObjectReceiver>();
            go.AddComponent<NetworkTransformView_Pin>();
            return go;
        });
        AssetRegistry.RegisterTemplate("Prefabs/Object/TestBall", () =>
        {
            var go = new GameObject("TestBall");
            go.AddComponent<SphereCollider>().radius = 0.175f;
            go.AddComponent<Rigidbody>();
            go.AddComponent<NetworkObjectReceiver>();
            go.AddComponent<NetworkTransformView>();
            return go;
        });
        // ResourceName links a row to its template: TestPin here is the last part of the path
        // Prefabs/Object/TestPin registered above.
        EngineTestTables.Load((typeof(ObjectTable), new[]
        {
            EngineTestTables.Row(("index", PinRow), ("ResourceName", "TestPin"), ("Mass", 1.5f), ("Scale", 1f)),
            EngineTestTables.Row(("index", BallRow), ("ResourceName", "TestBall"), ("Mass", 6f), ("Scale", 1f)),
            EngineTestTables.Row(("index", BoxRow), ("ResourceName", "TestBox"), ("Mass", 20f), ("Scale", 1f)),
        }));
        var mgr = CharacterMgr.Instance;
        Assert.True(mgr.Initialize(null));
        return mgr;
    }

    /// <summary>
    /// Makes a new PinInfo on each read, so two pins created from it do not share one.
    /// </summary>
    private static PinInfo Pin => new() { m_iObjectID = PinRow, m_fMass = 1.5f };

    [Fact]
    public void Balls_and_pins_are_registered_actors_without_relay_parts_outside_a_relay_match()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var spot = new Vector3(0.22f, 0.32f, 18.5f);
        var pin = mgr.CreatePinObject(Pin, spot)!;
        var ball = mgr.CreateBallObject(new UserObjectInfo { m_iObjectID = BallRow, m_iItemID = 600200001, m_vPos = new Vector3(0f, 0.175f, 0.6f), m_vRot = new Vector3(0f, 180f, 0f) }, E_BALL_TYPE.MAIN)!;

        Assert.Equal(spot, pin.transform.position);
        Assert.Equal(spot, pin.ORIGINALPOSITION);
        Assert.Equal("Pin", pin.gameObject.tag);
        Assert.Equal("Ball", ball.gameObject.tag);
        Assert.Equal(new Vector3(0f, 0.175f, 0.6f), ball.transform.position);
        // Each body is looked up by its GameObject and must lead to an actor with the same id and
        // the right kind. The templates add relay parts, so finding none here means that creation
        // took them away.
        foreach (var (body, id, kind) in new (Component, int, ENTITY_TYPE)[] { (pin, pin.m_iActorID, ENTITY_TYPE.BOWLING_PIN), (ball, ball.m_iActorID, ENTITY_TYPE.BALL) })
        {
            var actor = mgr.FindObjectActorToGameObject(body.gameObject);
            Assert.NotNull(actor);
            Assert.Equal(id, actor!.ID);
            Assert.Equal(kind, actor.EntityType);
            Assert.Null(body.gameObject.GetComponent<NetworkObjectReceiver>());
            Assert.Null(body.gameObject.GetComponent<NetworkTransformView>());
        }
        // Actor ids are handed out in sequence, and one created object uses up exactly one id.
        Assert.Equal(pin.m_iActorID + 1, ball.m_iActorID);
        // A new ball is kinematic, so physics does not move it while it waits to be thrown.
        Assert.True(pin.rigidbody!.mass == 1.5f && ball.rigidbody!.isKinematic);

        // Clearing the pins leaves the ball; removing the ball through the match takes it out of the registry too.
        var pinObject = pin.gameObject;
        // The GameObject was put in a local beforehand, so that its IsAlive can still be read once
        // the pin is cleared.
        mgr.ClearPinObject();
        Assert.False(pinObject.IsAlive);
        Assert.Null(mgr.FindObjectActor(pin.m_iActorID));
        Assert.NotNull(mgr.FindObjectActor(ball.m_iActorID));
        var ballObject = ball.gameObject;
        MatchObjects.Remove(ball);
        Assert.Equal(0, mgr.ObjectActorCount);
        Assert.False(ballObject.IsAlive);
    }

    [Fact]
    public void A_wrapped_object_keeps_the_pose_it_came_with_unless_the_pose_form_is_used()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var came = new GameObject("Copy");
        came.transform.position = new Vector3(1f, 0.32f, 3f);
        // This form takes no position, so the place where the object already stands also becomes
        // the ORIGINALPOSITION from which the pin's later movement is measured.
        var kept = mgr.CreatePinObject(came, PinRow)!;
        Assert.Equal(new Vector3(1f, 0.32f, 3f), kept.transform.position);
        Assert.Equal(new Vector3(1f, 0.32f, 3f), kept.ORIGINALPOSITION);

        // Here the object's own pose is ignored: the position passed in is used both for the
        // transform and for ORIGINALPOSITION, and the scale is set as well.
        var placed = mgr.CreatePinObject(new GameObject("Copy2"), PinRow, new Vector3(-0.4f, 0.32f, 17f), Quaternion.Identity, new Vector3(2f))!;
        Assert.Equal(new Vector3(-0.4f, 0.32f, 17f), placed.transform.position);
        Assert.Equal(new Vector3(-0.4f, 0.32f, 17f), placed.ORIGINALPOSITION);
        Assert.Equal(new Vector3(2f), placed.transform.localScale);
        Assert.Equal(ENTITY_TYPE.BOWLING_PIN, mgr.FindObjectActor(placed.m_iActorID)!.EntityType);

        // A wrapped ball form: the relay's pose stays, the pose form overrides it.
        var ballGo = new GameObject("BallCopy");
        ballGo.transform.position = new Vector3(0.3f, 0.175f, 0.6f);
        var ball = mgr.CreateBallObject(ballGo, BallRow, 600200001, E_BALL_TYPE.ITEM)!;
        Assert.Equal(new Vector3(0.3f, 0.175f, 0.6f), ball.transform.position);
        // Creation renames the wrapped object after its ball type, so BallCopy becomes ItemBall.
        Assert.Equal("ItemBall", ballGo.name);
        Assert.Equal(E_BALL_TYPE.ITEM, ball.ballType);
    }

    /// <summary>
    /// Builds what a rejoin delivers: a body with an owned view and no PinObject or obstacle
    /// component. Whatever the match object needs beyond that has to be added when it is
    /// re-attached.
    /// </summary>
    private static GameObject Remade(int viewId)
    {
        var go = new GameObject("Remade");
        go.AddComponent<Rigidbody>();
        var view = go.AddComponent<NetworkView>();
        view.ViewId = viewId;
        view.IsMine = true;
        return go;
    }

    [Fact]
    public void A_pin_made_again_after_a_rejoin_is_reattached_by_its_view_id_with_its_last_pose()
    {
        using var world = new GameTestWorld();
        var actors = Setup();
        var match = InGameMgr.Instance;
        var a = actors.CreatePinObject(Pin, new Vector3(0f, 0.32f, 18.5f))!;
        a.OwnerShipSetting(3, true);
        a.viewID = 41;
        a.isCrash = true;
        // The last pose differs from the starting place on purpose, so the checks below can tell
        // the two apart: the re-made pin stands at the last pose but keeps the first place as its
        // ORIGINALPOSITION.
        a.lastPos = new Vector3(0.05f, 0.3f, 18.6f);
        a.lastRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        match.AddPin(3, a);
        var b = actors.CreatePinObject(Pin, new Vector3(0.44f, 0.32f, 18.8f))!;
        b.OwnerShipSetting(4, true);
        b.viewID = 42;
        match.AddPin(4, b);
        // Object and actor id are noted now, because re-attaching destroys the old object and puts
        // another PinObject under index 3.
        var oldObject = a.gameObject;
        int actorId = a.m_iActorID;

        var remade = Remade(41);
        Assert.True(match.SetReconnectPin(remade));
        // The entry has to be read again, since the variable a still refers to the old pin. Index,
        // actor id, ownership and the crash flag must all have been carried over.
        var now = match.GetPinInfos()[3];
        Assert.Same(remade, now.gameObject);
        Assert.Equal(actorId, now.m_iActorID);
        Assert.Equal(3, now.index);
        Assert.True(now.isMine && now.isCrash);
        Assert.Equal(new Vector3(0f, 0.32f, 18.5f), now.ORIGINALPOSITION);
        Assert.Equal(a.lastPos, remade.transform.position);
        Assert.Equal(a.lastRot, remade.transform.rotation);
        // The registry is checked in both directions, from object to actor and from id to object,
        // as an update of only one would leave the other pointing at the destroyed object.
        Assert.Equal(actorId, actors.FindObjectActorToGameObject(remade)!.ID);
        Assert.Same(remade, actors.FindObjectActor(actorId)!.GameObject);
        Assert.False(oldObject.IsAlive);
        // The other pin is untouched; a view id no pin has re-attaches nothing.
        Assert.Same(b, match.GetPinInfos()[4]);
        Assert.False(match.SetReconnectPin(Remade(99)));
        Assert.Equal(2, match.GetPinInfos().Count);
        // A rival's copy is never re-attached as this screen's pin.
        b.SetIsRecevie(true);
        // 42 is the view id of b, so a match by id alone would succeed. The receive flag set just
        // above is what makes this false.
        Assert.False(match.SetReconnectPin(Remade(42)));
    }

    [Fact]
    public void An_obstacle_dropped_before_a_rejoin_is_reattached_by_its_view_id()
    {
        using var world = new GameTestWorld();
        var actors = Setup();
        var match = InGameMgr.Instance;
        // The kind given here is stored with the actor, and the registry must still report it for
        // the re-made object at the end.
        var box = actors.CreateObstacleObject(BoxRow, ENTITY_TYPE.OBSTACLE_BOX)!;
        box.viewID = 7;
        box.m_bMove = false;
        box.lastPos = new Vector3(0.2f, 0.2f, 9f);
        match.AddObstacle(box);
        var remade = Remade(7);
        Assert.True(match.SetReconnectObstacle(remade));
        // Obstacles are kept in a list and not by index. Single fails if the re-made one was added
        // beside the old entry instead of taking its place.
        var now = match.lst_ItemObstacle.Single();
        Assert.Same(remade, now.gameObject);
        Assert.Equal(box.m_iActorID, now.m_iActorID);
        Assert.False(now.m_bMove);
        Assert.Equal(new Vector3(0.2f, 0.2f, 9f), remade.transform.position);
        Assert.Equal(ENTITY_TYPE.OBSTACLE_BOX, actors.FindObjectActorToGameObject(remade)!.EntityType);
        Assert.False(match.SetReconnectObstacle(Remade(8)));
    }
}
