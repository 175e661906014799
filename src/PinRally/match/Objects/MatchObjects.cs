using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// Makes the match's physical objects: the lane with its trigger volumes, the balls, the pins and the
/// obstacles, each from its object-table row, with its rigid body and collider.
/// </summary>
internal static class MatchObjects
{
    public const float BALL_RADIUS = 0.175f;
    public const float PIN_RADIUS = 0.085f;
    public const float PIN_HEIGHT = 0.62f;
    public const float DEFAULT_LANE_WIDTH = 1.8f;

    /// <summary>Raised when a lane object is made, so the renderer can dress it (kind, object).</summary>
    public static event Action<string, GameObject>? Made;

    /// <summary>The lane object of a table row from its template ("Prefabs/Object/" + resource name); none without one.</summary>
    public static GameObject? Spawn(ObjectTable? row)
    {
        if (row == null || string.IsNullOrEmpty(row.m_szResourceName) || row.m_szResourceName == "0") return null;
        return ResourceMgr.Exists ? ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/" + row.m_szResourceName) : null;
    }

    /// <summary>The scene object of a ball: its template, or a plain object when the row names none.</summary>
    public static GameObject SpawnBall(int objectId)
    {
        var row = KTableHelper.GetObjectTable(objectId);
        return Spawn(row) ?? new GameObject(row?.m_szResourceName is { Length: > 0 } n ? n : "Ball");
    }

    public static GameObject SpawnPin(PinInfo info) =>
        Spawn(KTableHelper.GetObjectTable(info.m_iObjectID)) ?? new GameObject(info.m_sPrefabName.Length > 0 ? info.m_sPrefabName : "Pin");

    public static GameObject? SpawnObstacle(int objectId)
    {
        var row = KTableHelper.GetObjectTable(objectId);
        return row == null ? null : Spawn(row) ?? new GameObject(row.m_szResourceName);
    }

    /// <summary>Makes a scene object a ball: body (kinematic until fired), collider, curve and the ball itself.</summary>
    public static BallObject DressBall(GameObject go, int objectId, int itemId, E_BALL_TYPE type, int actorId)
    {
        var row = KTableHelper.GetObjectTable(objectId);
        go.tag = "Ball";
        if (type == E_BALL_TYPE.ITEM) go.name = "ItemBall";
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        if (row != null && row.m_fMass > 0f) rb.mass = row.m_fMass;
        rb.isKinematic = true;
        rb.continuousCollision = true;
        if (go.GetComponent<Collider>() == null)
        {
            var col = go.AddComponent<SphereCollider>();
            col.radius = BALL_RADIUS;
            col.friction = 0.2f;
        }
        if (go.GetComponent<Bezier>() == null) go.AddComponent<Bezier>();
        var ball = go.GetComponent<BallObject>() ?? go.AddComponent<BallObject>();
        ball.m_iActorID = actorId;
        ball.InitBallSetting(type, itemId);
        ball.viewID = go.GetComponent<NetworkView>()?.ViewId ?? 0;
        Made?.Invoke("Ball", go);
        return ball;
    }

    /// <summary>Makes a scene object a pin standing at <paramref name="pos"/>: body with its rotation held, collider, the pin.</summary>
    public static PinObject DressPin(GameObject go, int objectId, float mass, Vector3 pos, int actorId)
    {
        go.tag = "Pin";
        go.transform.position = pos;
        go.transform.rotation = Quaternion.Identity;
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        if (mass > 0f) rb.mass = mass;
        rb.freezeRotation = true;
        if (go.GetComponent<Collider>() == null)
        {
            var col = go.AddComponent<CylinderCollider>();
            col.radius = PIN_RADIUS;
            col.height = PIN_HEIGHT;
            col.friction = 0.3f;
            col.bounciness = 0.2f;
        }
        var pin = go.GetComponent<PinObject>() ?? go.AddComponent<PinObject>();
        pin.Initialize(actorId, objectId, pos);
        pin.viewID = go.GetComponent<NetworkView>()?.ViewId ?? 0;
        Made?.Invoke("Pin", go);
        return pin;
    }

    /// <summary>Makes a scene object an obstacle: kinematic body, collider, the obstacle; none without its row.</summary>
    public static ObstacleObject? DressObstacle(GameObject go, int objectId, int actorId)
    {
        if (go.tag == GameObject.Untagged) go.tag = "Obstacle";
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        if (go.GetComponent<Collider>() == null) go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var obs = go.GetComponent<ObstacleObject>() ?? go.AddComponent<ObstacleObject>();
        if (!obs.Initialize(objectId)) return null;
        obs.m_iActorID = actorId;
        obs.viewID = go.GetComponent<NetworkView>()?.ViewId ?? 0;
        Made?.Invoke("Obstacle", go);
        return obs;
    }

    public static BallObject? CreateBall(UserObjectInfo info, E_BALL_TYPE type) => CharacterMgr.Instance.CreateBallObject(info, type);

    public static PinObject? CreatePin(PinInfo info, Vector3 pos)
    {
        var pin = CharacterMgr.Instance.CreatePinObject(info, pos);
        return pin;
    }

    public static ObstacleObject? CreateObstacle(int objectId, Vector3 pos, Vector3 scale, Vector3 rot)
    {
        var obs = CharacterMgr.Instance.CreateObstacleObject(objectId, ENTITY_TYPE.OBSTACLE_BOX);
        if (obs == null) return null;
        obs.transform.position = pos;
        obs.transform.localScale = scale;
        obs.transform.eulerAngles = rot;
        return obs;
    }

    /// <summary>The actor id a match object is registered under (0 for none).</summary>
    public static int ActorIdOf(Component? c) => c switch
    {
        BallObject b => b.m_iActorID,
        PinObject p => p.m_iActorID,
        ObstacleObject o => o.m_iActorID,
        _ => 0,
    };

    /// <summary>Removes a match object: through the actor registry when it is registered there, else its object goes.</summary>
    public static void Remove(Component? c)
    {
        if (c == null) return;
        int id = ActorIdOf(c);
        if (id != 0 && CharacterMgr.Exists && CharacterMgr.Instance.FindObjectActor(id) is MatchObjectActor actor && ReferenceEquals(actor.Body, c))
        {
            CharacterMgr.Instance.RemoveObjectActor(id);
            return;
        }
        if (!c.IsAlive) return;
        if (c is BallObject b) b.Terminate();
        GameObject.Destroy(c.gameObject);
    }

    public static void SetAlpha(GameObject go, float alpha) => Made?.Invoke(alpha < 1f ? "Fade" : "Opaque", go);

    /// <summary>
    /// The lane of a stage: floor, gutters, side walls and pit, with the trigger volumes that end a throw.
    /// Lane length from the map; the pins stand at its far end.
    /// </summary>
    public static GameObject BuildLane(float width, float length)
    {
        if (width <= 0f) width = DEFAULT_LANE_WIDTH;
        var lane = new GameObject("Lane");
        float half = width * 0.5f;
        float zMid = (length - 2f) * 0.5f + 0.5f;
        Solid(lane, "Floor", new Vector3(0f, -0.05f, zMid), new Vector3(width, 0.1f, length + 3f), 0.15f);
        // The gutters sit a little lower than the lane, then the side walls hold everything in.
        Solid(lane, "GutterL", new Vector3(-half - 0.18f, -0.15f, zMid), new Vector3(0.36f, 0.1f, length + 3f), 0.3f);
        Solid(lane, "GutterR", new Vector3(half + 0.18f, -0.15f, zMid), new Vector3(0.36f, 0.1f, length + 3f), 0.3f);
        Solid(lane, "WallL", new Vector3(-half - 0.46f, 0.4f, zMid), new Vector3(0.2f, 1.2f, length + 3f), 0.2f);
        Solid(lane, "WallR", new Vector3(half + 0.46f, 0.4f, zMid), new Vector3(0.2f, 1.2f, length + 3f), 0.2f);
        Solid(lane, "PitFloor", new Vector3(0f, -0.45f, length + 1.2f), new Vector3(width + 1f, 0.1f, 1.6f), 0.6f);
        Solid(lane, "BackWall", new Vector3(0f, 0.4f, length + 2.1f), new Vector3(width + 1f, 1.8f, 0.2f), 0.1f);
        Trigger(lane, "GutterVolumeL", new Vector3(-half - 0.2f, 0.05f, zMid), new Vector3(0.32f, 0.3f, length), E_MapTriggerType.GUTTER);
        Trigger(lane, "GutterVolumeR", new Vector3(half + 0.2f, 0.05f, zMid), new Vector3(0.32f, 0.3f, length), E_MapTriggerType.GUTTER);
        Trigger(lane, "LaneMid", new Vector3(0f, 0.3f, length * 0.5f), new Vector3(width, 0.6f, 1f), E_MapTriggerType.ARRIVE_LANE_MID);
        Trigger(lane, "LaneEnd", new Vector3(0f, 0.3f, length - 2.2f), new Vector3(width + 1f, 0.6f, 0.2f), E_MapTriggerType.ARRIVE_LANE_END);
        Trigger(lane, "LaneEndFx", new Vector3(0f, 0.3f, length + 0.1f), new Vector3(width + 1f, 1f, 0.2f), E_MapTriggerType.REMOVE_LANE_END_FX);
        Trigger(lane, "Pit", new Vector3(0f, 0f, length + 1.6f), new Vector3(width + 1f, 2f, 0.6f), E_MapTriggerType.REMOVE_OBJECT);
        Trigger(lane, "Below", new Vector3(0f, -3f, zMid), new Vector3(width + 4f, 1f, length + 8f), E_MapTriggerType.REMOVE_OBJECT);
        Made?.Invoke("Lane", lane);
        return lane;
    }

    private static void Solid(GameObject parent, string name, Vector3 pos, Vector3 size, float friction)
    {
        var go = new GameObject(name) { tag = "Lane", layer = LayerMask.NameToLayer("World") };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.friction = friction;
    }

    private static void Trigger(GameObject parent, string name, Vector3 pos, Vector3 size, E_MapTriggerType type)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Trigger") };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        go.AddComponent<TriggerController>().triggerType = type;
    }
}
