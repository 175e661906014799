using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// The balls, pins and dropped obstacles of a relay match as networked objects. The thrower's screen makes
/// them, shares them on the relay and announces each with a buffered call; the rival's screen turns each copy
/// into a match object that follows the owner's stream (kinematic, triggers only, never counted). After a
/// rejoin the relay re-makes the owner's objects and the match re-attaches its pins and obstacles by view id.
/// </summary>
public partial class InGameMgr : INetworkObjectBuilder
{
    /// <summary>Copies of the rival's pins and ball that came while this screen still played its own turn.</summary>
    private readonly Dictionary<int, PinObject> m_dicEarlyRivalPins = new();
    private BallObject? m_cEarlyRivalBall;

    /// <summary>This screen's objects announced to the rival, and the rival's copies taken here (balls, pins, obstacles).</summary>
    public readonly int[] m_iRelayShared = new int[3], m_iRelaySeen = new int[3];

    /// <summary>What a headless relay match prints of the objects it shared and the rival's it saw.</summary>
    public string RelayObjectReport() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "relay objects shared: balls {0} pins {1} obstacles {2}\nrelay objects seen: balls {3} pins {4} obstacles {5}",
        m_iRelayShared[0], m_iRelayShared[1], m_iRelayShared[2], m_iRelaySeen[0], m_iRelaySeen[1], m_iRelaySeen[2]);

    /// <summary>
    /// The rival's turn in a relay match: this screen makes and removes nothing of the rival's, the rival's calls
    /// do. It holds through a dropped connection too (the rival's objects come again on the rejoin), but not for a
    /// computer player standing in.
    /// </summary>
    public bool IsWatchingRival => m_iRelayMyIndex >= 0 && m_cRule != null && !IsMyTurn() && GetCurrentUserInfo() is not UserInfo_AI;

    // ---- the owner's side: share what the match makes ----

    private static void EnsureNetworkParts(GameObject go, bool pin)
    {
        if (go.GetComponent<NetworkObjectReceiver>() == null) go.AddComponent<NetworkObjectReceiver>();
        if (go.GetComponent<NetworkTransformView>() == null)
        {
            if (pin) go.AddComponent<NetworkTransformView_Pin>();
            else go.AddComponent<NetworkTransformView>();
        }
    }

    private static void SharePin(PinObject pin, int id, int objectId, Vector3 pos)
    {
        if (!MatchRelay.IsConnecting) return;
        EnsureNetworkParts(pin.gameObject, true);
        MatchNet.Share(pin.gameObject, objectId, v => { if (MatchNet.Announce(v, NetworkObjectReceiver.SETTING_PIN, id, objectId, pos)) Counted(1); });
    }

    private void ShareBall(BallObject b, int objectId, E_BALL_TYPE type)
    {
        if (!MatchRelay.IsConnecting) return;
        EnsureNetworkParts(b.gameObject, false);
        var sel = GetCurrentUserInfo()?.GetSelectBall();
        int item = sel?.m_iItemID ?? b.itemID, skin = sel?.m_iSkinID ?? 0, level = sel?.m_iLevel ?? 1;
        string method = type == E_BALL_TYPE.ITEM ? NetworkObjectReceiver.SETTING_ITEM_BALL : NetworkObjectReceiver.SETTING_BALL;
        MatchNet.Share(b.gameObject, objectId, v => { if (MatchNet.Announce(v, method, item, skin, level)) Counted(0); });
    }

    private static void ShareObstacle(ObstacleObject o, int objectId, Vector3 scale)
    {
        if (!MatchRelay.IsConnecting) return;
        EnsureNetworkParts(o.gameObject, false);
        MatchNet.Share(o.gameObject, objectId, v => { if (MatchNet.Announce(v, NetworkObjectReceiver.SETTING_OBSTACLE, objectId, scale)) Counted(2); });
    }

    private static void Counted(int kind)
    {
        if (Exists) Instance.m_iRelayShared[kind]++;
    }

    /// <summary>Removes a match object; one this screen owns on the relay is destroyed there too (the copies go with it).</summary>
    internal static void RemoveMatchObject(Component? c)
    {
        if (c == null) return;
        if (c.IsAlive && MatchNet.DestroyOwned(c.gameObject))
        {
            var go = c.gameObject;
            MatchObjects.Remove(c);
            // The relay's echo finds it gone; the owner's object leaves the lane at once.
            if (go.IsAlive) GameObject.Destroy(go);
            return;
        }
        MatchObjects.Remove(c);
    }

    /// <summary>
    /// Lets go of an object replaced by one the relay made again: the registry forgets it and its scene object goes
    /// at once (the relay no longer knows it, so nothing else would take it away).
    /// </summary>
    internal static void DropReplaced(Component? old)
    {
        if (old == null) return;
        var go = old.IsAlive ? old.gameObject : null;
        MatchObjects.Remove(old);
        if (go != null && go.IsAlive) GameObject.Destroy(go);
    }

    // ---- the rival's calls (checked by the receiver: known rows and balls, exact argument types) ----

    /// <summary>The object's owner is the rival of this relay match.</summary>
    private bool OwnedByRival(NetworkObjectReceiver receiver)
    {
        var view = receiver.gameObject.GetComponent<NetworkView>();
        if (view != null && FromRival(view.OwnerActorNr)) return true;
        Log.Warning("InGameMgr - dropped an object that is not the rival's");
        return false;
    }

    private static BallObject? WrapBall(GameObject go, IngameBallData data, E_BALL_TYPE type, Vector3 pos, Quaternion rot, float scale) =>
        CharacterMgr.Instance.CreateBallObject(go, data.GetObjectID(), data.m_iItemID, type, pos, rot, new Vector3(scale));

    /// <summary>This screen's ball made again on the object the relay re-made, where the old ball last was.</summary>
    private static BallObject? RemakeOwnBall(BallObject? old, GameObject go, IngameBallData data, E_BALL_TYPE type, float scale)
    {
        bool hadOld = old != null && old.gameObject != go;
        var made = WrapBall(go, data, type, hadOld ? old!.lastPos : go.transform.position, hadOld ? old!.lastRot : go.transform.rotation, scale);
        if (made != null && hadOld) DropReplaced(old);
        return made;
    }

    public void BuildBall(NetworkObjectReceiver receiver, IngameBallData data, float scale, Vector3 target, bool isOwner)
    {
        var go = receiver.gameObject;
        if (isOwner)
        {
            // A rejoin replays this screen's own call: the ball is made again where the old one last was.
            var made = RemakeOwnBall(ball, go, data, E_BALL_TYPE.MAIN, scale);
            if (made == null) return;
            ball = made;
            made.SetTrail();
            made.transform.position = target;
            m_cInput?.SetBall(made);
            return;
        }
        if (!OwnedByRival(receiver)) return;
        EnsureNetworkParts(go, false);
        var copy = WrapBall(go, data, E_BALL_TYPE.MAIN, go.transform.position, go.transform.rotation, scale);
        if (copy == null) return;
        copy.SetTrail();
        copy.transform.position = target;
        copy.SetIsRecevie(true);
        m_iRelaySeen[0]++;
        if (!IsWatchingRival)
        {
            // This screen still plays its own turn: the rival's ball waits for the rival's.
            if (m_cEarlyRivalBall != null) DropReplaced(m_cEarlyRivalBall);
            m_cEarlyRivalBall = copy;
            return;
        }
        // In the rival's turn whatever ball this screen still holds is an older copy (or a stray made while the
        // relay was away): the one that came now takes its place.
        if (ball != null && ball != copy) DropReplaced(ball);
        ball = copy;
        Log.Info("InGameMgr - the rival's ball is on the lane");
    }

    public void BuildItemBall(NetworkObjectReceiver receiver, IngameBallData data, float scale, bool isOwner)
    {
        var go = receiver.gameObject;
        if (isOwner)
        {
            var made = RemakeOwnBall(itemBall, go, data, E_BALL_TYPE.ITEM, scale);
            if (made == null) return;
            made.gameObject.name = "ItemBall";
            SetItemBall(made);
            // The aiming input keeps the second ball it holds: it is the one that flies beside the main ball.
            return;
        }
        if (!OwnedByRival(receiver) || !IsWatchingRival) return;
        EnsureNetworkParts(go, false);
        var copy = WrapBall(go, data, E_BALL_TYPE.ITEM, go.transform.position, go.transform.rotation, scale);
        if (copy == null) return;
        copy.SetIsRecevie(true);
        m_iRelaySeen[0]++;
        if (itemBall != null && itemBall != copy) DropReplaced(itemBall);
        copy.gameObject.name = "ItemBall";
        SetItemBall(copy);
        if (ball != null && ball.IsAlive) PlayOnBall("fx_ball_activate_02", ball);
    }

    public void BuildPin(NetworkObjectReceiver receiver, int index, int objectId, Vector3 position, float scale, bool isOwner)
    {
        var go = receiver.gameObject;
        if (isOwner)
        {
            SetReconnectPin(go);
            return;
        }
        if (!OwnedByRival(receiver)) return;
        if (index < 0 || index >= 100_000 || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Warning("InGameMgr - dropped a rival pin with a bad id or place");
            return;
        }
        EnsureNetworkParts(go, true);
        var pin = CharacterMgr.Instance.CreatePinObject(go, objectId, position, Quaternion.Identity, new Vector3(scale));
        if (pin == null) return;
        pin.SetIsRecevie(true);
        pin.OwnerShipSetting(index, false);
        foreach (var col in go.GetComponentsInChildren<Collider>(true)) col.isTrigger = true;
        if (pin.rigidbody != null) pin.rigidbody.isKinematic = true;
        m_iRelaySeen[1]++;
        if (!IsWatchingRival)
        {
            if (m_dicEarlyRivalPins.Remove(index, out var early)) DropReplaced(early);
            m_dicEarlyRivalPins[index] = pin;
            return;
        }
        AddPin(index, pin);
    }

    public void BuildObstacle(NetworkObjectReceiver receiver, int objectId, Vector3 scale, bool isOwner)
    {
        var go = receiver.gameObject;
        if (isOwner)
        {
            if (!SetReconnectObstacle(go))
            {
                var made = CharacterMgr.Instance.CreateObstacleObject(go, objectId, ENTITY_TYPE.OBSTACLE_BOX);
                if (made != null) AddObstacle(made);
            }
            return;
        }
        if (!OwnedByRival(receiver) || !IsWatchingRival) return;
        if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y) || !float.IsFinite(scale.Z)) { Log.Warning("InGameMgr - dropped a rival obstacle with a bad size"); return; }
        EnsureNetworkParts(go, false);
        var obs = CharacterMgr.Instance.CreateObstacleObject(go, objectId, ENTITY_TYPE.OBSTACLE_BOX);
        if (obs == null) return;
        obs.SetIsRecevie(true);
        obs.transform.localScale = scale;
        if (go.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        m_iRelaySeen[2]++;
        DirectionObstacle(obs);
    }

    /// <summary>Turns the relay stream of the main ball and the item ball on or off.</summary>
    public void BallPhotonTransformEnable(bool enable)
    {
        MatchNet.SetStreaming(ball, enable);
        MatchNet.SetStreaming(itemBall, enable);
    }

    /// <summary>The rival's copies that came early join the lane when the rival's turn starts here.</summary>
    private void TakeEarlyRivalObjects()
    {
        foreach (var (id, pin) in m_dicEarlyRivalPins) if (pin.IsAlive) AddPin(id, pin);
        m_dicEarlyRivalPins.Clear();
        if (m_cEarlyRivalBall != null && m_cEarlyRivalBall.IsAlive)
        {
            if (ball != null && MatchNet.IsCopy(ball.gameObject)) DropReplaced(ball);
            ball = m_cEarlyRivalBall;
        }
        m_cEarlyRivalBall = null;
    }

    private void ClearEarlyRivalObjects()
    {
        foreach (var pin in m_dicEarlyRivalPins.Values) MatchObjects.Remove(pin);
        m_dicEarlyRivalPins.Clear();
        if (m_cEarlyRivalBall != null) MatchObjects.Remove(m_cEarlyRivalBall);
        m_cEarlyRivalBall = null;
    }

    // ---- reconnection ----

    /// <summary>
    /// The relay re-made one of this screen's pins after a rejoin: the pin with that view id takes the new object
    /// and gets back its last pose and motion. False when no pin of this screen has that view id.
    /// </summary>
    public bool SetReconnectPin(GameObject? go)
    {
        var view = go?.GetComponent<NetworkView>();
        if (go == null || view == null) return false;
        foreach (var (id, pin) in dicPins.ToList())
        {
            if (pin.viewID != view.ViewId || pin.isReceive) continue;
            if (ReferenceEquals(pin.gameObject, go)) return true;
            var moved = ReattachPin(pin, go);
            if (moved == null) return false;
            dicPins[id] = moved;
            return true;
        }
        return false;
    }

    private static PinObject? ReattachPin(PinObject old, GameObject go)
    {
        if (CharacterMgr.Instance.FindObjectActor(old.m_iActorID) is not MatchObjectActor actor) return null;
        var oldGo = old.IsAlive ? old.gameObject : null;
        actor.ReconnectInitalize(CharacterMgr.Instance.transform, go, old.m_iObjectID);
        var pin = MatchObjects.DressPin(go, old.m_iObjectID, 0f, old.m_vStartPosition, old.m_iActorID);
        pin.CopyStateFrom(old);
        actor.SetBody(pin);
        Restore(go, old.lastPos, old.lastRot, old.lastVelocity, old.lastAngularVelocity);
        if (oldGo != null && oldGo != go) GameObject.Destroy(oldGo);
        return pin;
    }

    /// <summary>The same for an obstacle this screen dropped on the lane.</summary>
    public bool SetReconnectObstacle(GameObject? go)
    {
        var view = go?.GetComponent<NetworkView>();
        if (go == null || view == null) return false;
        for (int i = 0; i < lst_ItemObstacle.Count; i++)
        {
            var old = lst_ItemObstacle[i];
            if (old.viewID != view.ViewId || old.isReceive) continue;
            if (ReferenceEquals(old.gameObject, go)) return true;
            if (CharacterMgr.Instance.FindObjectActor(old.m_iActorID) is not MatchObjectActor actor) return false;
            var oldGo = old.IsAlive ? old.gameObject : null;
            int table = actor.TableID;
            actor.ReconnectInitalize(CharacterMgr.Instance.transform, go, table);
            var obs = MatchObjects.DressObstacle(go, table, old.m_iActorID);
            if (obs == null) return false;
            obs.CopyStateFrom(old);
            actor.SetBody(obs);
            Restore(go, old.lastPos, old.lastRot, old.lastVelocity, old.lastAngularVelocity);
            if (oldGo != null && oldGo != go) GameObject.Destroy(oldGo);
            lst_ItemObstacle[i] = obs;
            return true;
        }
        return false;
    }

    private static void Restore(GameObject go, Vector3 pos, Quaternion rot, Vector3 vel, Vector3 ang)
    {
        go.transform.position = pos;
        go.transform.rotation = rot;
        if (go.GetComponent<Rigidbody>() is { isKinematic: false } rb)
        {
            rb.velocity = vel;
            rb.angularVelocity = ang;
        }
    }

    /// <summary>After a rejoin (or when the rival asks): the rival's screen resets its display of this match.</summary>
    public void SendReconnectObjectsInfo()
    {
        if (NetworkMgr.Exists && NetworkMgr.Instance.isConnecting)
            NetworkMgr.Instance.SendEventMessage(NetworkMgr.Packet_UI_RESET, null, NetworkMgr.RECEIVER_OTHERS, NetworkMgr.CACHE_DO_NOT);
    }
}
