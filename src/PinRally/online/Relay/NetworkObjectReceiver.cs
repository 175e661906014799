/*
 * Validates the remote calls that describe a networked object and hands the result to the match's
 * builder. NetworkObjects first calls OnNetworkInstantiate, which sets the body's physics mode,
 * and later Invoke, which picks a handler by name and argument types. Each handler looks its id up
 * in the game tables and stops at an unknown one, then passes on scale and ownership. With no
 * builder registered the build step is skipped, but the handler's other steps still run.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// Turns a networked object into a match actor when its creator's buffered call arrives. Only the four calls
/// below are taken, each with exactly its parameter types; anything else from a peer is dropped with a log line.
/// </summary>
public class NetworkObjectReceiver : Component
{
    public const string SETTING_BALL = "SettingNetData_Ball";
    public const string SETTING_ITEM_BALL = "SettingNetData_ItemBall";
    public const string SETTING_PIN = "SettingNetData_Pin";
    public const string SETTING_OBSTACLE = "SettingNetData_Obstacle";

    public Rigidbody? r;

    public override void Start() { r ??= gameObject.GetComponent<Rigidbody>(); }

    /// <summary>
    /// An object without a network view counts as owned, so a purely local one keeps its own
    /// physics.
    /// </summary>
    private bool IsOwner => gameObject.GetComponent<NetworkView>()?.IsMine ?? true;

    /// <summary>The relay made this object: a copy's body follows the owner's stream, so it is kinematic.</summary>
    public void OnNetworkInstantiate()
    {
        // Creation may reach this before Start has run, so the body is looked up here as well.
        r ??= gameObject.GetComponent<Rigidbody>();
        if (r != null) r.isKinematic = !IsOwner;
    }

    /// <summary>Runs one remote call; false when the name or the arguments are not one of the four calls.</summary>
    public bool Invoke(string method, IReadOnlyList<object?> args)
    {
        // The list patterns fix both count and runtime type: three ints match a ball call, but a
        // fourth argument or a long in place of an int falls to the default. True means only that
        // the call had the right shape; the handler may still reject its id.
        switch (method)
        {
            case SETTING_BALL when args is [int ballID, int skinID, int level]: SettingNetData_Ball(ballID, skinID, level); return true;
            case SETTING_ITEM_BALL when args is [int ballID, int skinID, int level]: SettingNetData_ItemBall(ballID, skinID, level); return true;
            case SETTING_PIN when args is [int index, int objectId, Vector3 position]: SettingNetData_Pin(index, objectId, position); return true;
            case SETTING_OBSTACLE when args is [int objectId, Vector3 scale]: SettingNetData_Obstacle(objectId, scale); return true;
            default:
                Log.Warning("NetworkObjectReceiver - dropped the call " + method);
                return false;
        }
    }

    private static float TableScale(int objectId) => KTableHelper.GetObjectTable(objectId)?.m_fScale ?? 1f;

    private static bool KnownBall(int ballID)
    {
        if (KTableHelper.GetItemTable(ballID) != null) return true;
        Log.Warning("NetworkObjectReceiver - unknown ball " + ballID);
        return false;
    }

    public void SettingNetData_Ball(int ballID, int skinID, int level)
    {
        if (!KnownBall(ballID)) return;
        var data = new IngameBallData(ballID, skinID, level);
        float scale = TableScale(data.GetObjectID());
        // The target lies one unit lower on Z than the object's current position: z = 3 gives 2.
        var target = transform.position - new Vector3(0f, 0f, 1f);
        NetworkMgr.Instance.objectBuilder?.BuildBall(this, data, scale, target, IsOwner);
        SetSelectData(data);
    }

    public void SettingNetData_ItemBall(int ballID, int skinID, int level)
    {
        if (!KnownBall(ballID)) return;
        var data = new IngameBallData(ballID, skinID, level);
        NetworkMgr.Instance.objectBuilder?.BuildItemBall(this, data, TableScale(data.GetObjectID()), IsOwner);
    }

    public void SettingNetData_Pin(int index, int objectId, Vector3 position)
    {
        if (KTableHelper.GetObjectTable(objectId) == null) { Log.Warning("NetworkObjectReceiver - unknown pin object " + objectId); return; }
        float scale = TableScale(objectId);
        // Only the owner's transform is scaled here, equally on all three axes; for a copy, the
        // scale reaches the builder as an argument.
        if (IsOwner) transform.localScale = new Vector3(scale);
        NetworkMgr.Instance.objectBuilder?.BuildPin(this, index, objectId, position, scale, IsOwner);
    }

    public void SettingNetData_Obstacle(int objectId, Vector3 scale)
    {
        if (KTableHelper.GetObjectTable(objectId) == null) { Log.Warning("NetworkObjectReceiver - unknown obstacle " + objectId); return; }
        NetworkMgr.Instance.objectBuilder?.BuildObstacle(this, objectId, scale, IsOwner);
        if (IsOwner) transform.localScale = scale;
        else if (r != null) r.isKinematic = true;
    }

    /// <summary>
    /// Records the ball as the current user's selection, on owner and copy alike. Without a versus
    /// list, a match manager or a current user it does nothing.
    /// </summary>
    private static void SetSelectData(IngameBallData data)
    {
        var users = CommonData.Instance.lst_VersusUserInfo;
        if (users == null || !InGameMgr.Exists) return;
        var current = InGameMgr.Instance.GetCurrentUserInfo();
        if (current != null) current.m_stSelectData = data;
    }
}
