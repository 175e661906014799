using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The match's forms: balls, pins and obstacles, each made (or, for an object the relay made, wrapped) as a
/// registered actor. The table forms strip the relay components while no relay is up.
/// </summary>
public partial class CharacterMgr
{
    /// <summary>Registers the actor of a match object already dressed on <paramref name="go"/>; none when the object is gone.</summary>
    private T? Register<T>(int id, ENTITY_TYPE type, GameObject? go, int tableID, Func<GameObject, T?> dress, string? tag) where T : Component
    {
        if (go == null || !go.IsAlive) return null;
        var actor = new MatchObjectActor();
        actor.SetEntityType(type, id);
        // A missing table row only leaves the body without its table mass; the object is still the match's.
        actor.Initialize(transform, go, tableID);
        var body = dress(go);
        if (body == null)
        {
            actor.Terminate();
            return null;
        }
        actor.SetBody(body);
        if (tag != null) go.tag = tag;
        dic_objectActorPool[id] = actor;
        UpdatePhoton(go);
        return body;
    }

    // ---- balls ----

    public BallObject? CreateBallObject(UserObjectInfo info, E_BALL_TYPE ballType)
    {
        int id = NextObjectActorId();
        var go = MatchObjects.SpawnBall(info.m_iObjectID);
        go.transform.position = info.m_vPos;
        go.transform.eulerAngles = info.m_vRot;
        go.transform.localScale = info.m_vScale;
        return Register(id, ENTITY_TYPE.BALL, go, info.m_iObjectID, o => MatchObjects.DressBall(o, info.m_iObjectID, info.m_iItemID, ballType, id), "Ball");
    }

    /// <summary>Wraps an object the relay made as a ball; its pose stays as it arrived.</summary>
    public BallObject? CreateBallObject(GameObject? sceneObject, int objectID, int itemID, E_BALL_TYPE ballType)
    {
        int id = NextObjectActorId();
        return Register(id, ENTITY_TYPE.BALL, sceneObject, objectID, o => MatchObjects.DressBall(o, objectID, itemID, ballType, id), "Ball");
    }

    public BallObject? CreateBallObject(GameObject? sceneObject, int objectID, int itemID, E_BALL_TYPE ballType, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var ball = CreateBallObject(sceneObject, objectID, itemID, ballType);
        if (ball != null) Pose(ball.transform, position, rotation, scale);
        return ball;
    }

    // ---- pins ----

    /// <summary>A pin of the rack at <paramref name="position"/>, scaled as its stage says.</summary>
    public PinObject? CreatePinObject(PinInfo info, Vector3 position)
    {
        int id = NextObjectActorId();
        var go = MatchObjects.SpawnPin(info);
        var pin = Register(id, ENTITY_TYPE.BOWLING_PIN, go, info.m_iObjectID, o => MatchObjects.DressPin(o, info.m_iObjectID, info.m_fMass, position, id), "Pin");
        if (pin != null)
        {
            var s = info.m_vScale;
            pin.transform.localScale = float.IsFinite(s.X) && s.X > 0f ? s : Vector3.One;
        }
        return pin;
    }

    public PinObject? CreatePinObject(PinInfo info) => CreatePinObject(info, Vector3.Zero);

    /// <summary>Wraps an object the relay made as a pin standing where it arrived.</summary>
    public PinObject? CreatePinObject(GameObject? sceneObject, int tableID)
    {
        int id = NextObjectActorId();
        var at = sceneObject?.transform.position ?? Vector3.Zero;
        var mass = KTableHelper.GetObjectTable(tableID)?.m_fMass ?? 0f;
        return Register(id, ENTITY_TYPE.BOWLING_PIN, sceneObject, tableID, o => MatchObjects.DressPin(o, tableID, mass, at, id), "Pin");
    }

    public PinObject? CreatePinObject(GameObject? sceneObject, int tableID, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var pin = CreatePinObject(sceneObject, tableID);
        if (pin == null) return null;
        Pose(pin.transform, position, rotation, scale);
        pin.m_vStartPosition = position;
        return pin;
    }

    // ---- obstacles ----

    public ObstacleObject? CreateObstacleObject(int tableID, ENTITY_TYPE type)
    {
        int id = NextObjectActorId();
        return Register(id, type, MatchObjects.SpawnObstacle(tableID), tableID, o => MatchObjects.DressObstacle(o, tableID, id), null);
    }

    public ObstacleObject? CreateObstacleObject(GameObject? sceneObject, int tableID, ENTITY_TYPE type)
    {
        int id = NextObjectActorId();
        return Register(id, type, sceneObject, tableID, o => MatchObjects.DressObstacle(o, tableID, id), null);
    }

    public ObstacleObject? CreateObstacleObject(GameObject? sceneObject, int tableID, ENTITY_TYPE type, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var obs = CreateObstacleObject(sceneObject, tableID, type);
        if (obs != null) Pose(obs.transform, position, rotation, scale);
        return obs;
    }

    /// <summary>Removes every ball, pin and obstacle of the match, the rival's copies included.</summary>
    public void ClearMatchObjects()
    {
        var ids = dic_objectActorPool.Where(p => p.Value is MatchObjectActor).Select(p => p.Key).ToList();
        foreach (var id in ids) RemoveObjectActor(id);
    }

    private static void Pose(Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        t.position = position;
        t.rotation = rotation;
        t.localScale = scale;
    }
}
