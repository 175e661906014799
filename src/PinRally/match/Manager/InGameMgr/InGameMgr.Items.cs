using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

// Active items in a match: the queue of items waiting for their target's turn, the choice of target, and what
// the items do to the ball, the aiming, the view and the lane.
public partial class InGameMgr
{
    /// <summary>Items aimed at the rival; every other kind but NONE is aimed at the user.</summary>
    public static bool IsRivalAimed(E_ITEM_ACTIVE_TYPE type) => type is E_ITEM_ACTIVE_TYPE.BALL_SIZE_DOWN
        or E_ITEM_ACTIVE_TYPE.SIGHT_COVER or E_ITEM_ACTIVE_TYPE.REVERSE or E_ITEM_ACTIVE_TYPE.OBSTACLE
        or E_ITEM_ACTIVE_TYPE.ITEM_LOCK or E_ITEM_ACTIVE_TYPE.JUDGEMENT_SPEED_UP;

    public static bool IsSelfAimed(E_ITEM_ACTIVE_TYPE type) => type is E_ITEM_ACTIVE_TYPE.BALL_SIZE_UP
        or E_ITEM_ACTIVE_TYPE.SHIELD or E_ITEM_ACTIVE_TYPE.BALL_DOUBLE;

    /// <summary>The obstacle item's placement rows.</summary>
    public const int OBSTACLE_ITEM_USING_TYPE = 3;
    public const int TUTORIAL_OBSTACLE_ROW = 501000001;

    private void Queue(string target, Item item)
    {
        if (!m_dicUsingItem.TryGetValue(target, out var list)) m_dicUsingItem[target] = list = new List<Item>();
        list.Add(item);
    }

    /// <summary>
    /// The local player spends one owned item on a target: on the thrower it acts at once (true), on the other
    /// player it waits for that player's item phase (false). The item record is saved either way.
    /// </summary>
    public bool UseActiveItem(int itemID, string targetName)
    {
        var cur = GetCurrentUserInfo();
        if (m_cRule == null || cur == null) return false;
        var owned = InventoryMgr.Instance.GetInventoryItem(itemID);
        if (owned == null) return false;
        owned.AddItemCount(-1);
        // The spent item is written at once, also when it waits in the queue: a match left early must not
        // give it back.
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM);
        if (targetName == cur.m_sName)
        {
            owned.Activate(cur.m_sName);
            return true;
        }
        Queue(targetName, owned);
        return false;
    }

    /// <summary>An item used by the rival or the computer: no stock of ours is spent.</summary>
    public void AddUsingItem(string targetName, int itemID)
    {
        var cur = GetCurrentUserInfo();
        if (m_cRule == null || cur == null) return;
        var item = InventoryMgr.Instance.GetItemInfo(itemID);
        if (item == null) return;
        if (targetName == cur.m_sName) item.Activate(targetName);
        else Queue(targetName, item);
    }

    /// <summary>The tutorial sends its obstacle item at the player who throws next.</summary>
    public void UsingTutorialItem()
    {
        var user = GetCurrentUserInfo();
        if (user == null || CheckUseItem(user.m_sName, Tutorial_Ingame.TUTORIAL_ITEM_ID)) return;
        var item = InventoryMgr.Instance.GetItemInfo(Tutorial_Ingame.TUTORIAL_ITEM_ID);
        if (item != null) Queue(user.m_sName, item);
    }

    public bool UsingItem(string name) => m_dicUsingItem.TryGetValue(name, out var list) && list.Count > 0;

    public bool CheckUseItem(string targetName, int itemID) =>
        m_dicUsingItem.TryGetValue(targetName, out var list) && list.Any(i => i.m_iItemID == itemID);

    public List<int> GetApplyItemList() => m_dicUsingItem.Values.SelectMany(l => l.Select(i => i.m_iItemID)).ToList();

    /// <summary>
    /// The items waiting for a player act now, in the order they were used; a raised shield absorbs one and
    /// drops. The last item of the queue (acted or absorbed), none when nothing waited.
    /// </summary>
    public Item? ApplyTargetItem(string name)
    {
        if (!m_dicUsingItem.TryGetValue(name, out var list) || list.Count == 0) return null;
        var cur = GetCurrentUserInfo();
        var items = list.ToList();
        list.Clear();
        foreach (var item in items)
        {
            if (cur != null && cur.m_bShield) { cur.m_bShield = false; continue; }
            item.Activate(name);
        }
        return items[^1];
    }

    private string FirstRivalName() => GetUserInfo().FirstOrDefault(u => !u.m_bIsLocal)?.m_sName ?? "";
    private string LocalName() => GetUserInfo().FirstOrDefault(u => u.m_bIsLocal)?.m_sName ?? "";

    /// <summary>Who the local player's item acts on; "" when nobody fits (no rival in stage play).</summary>
    public string GetTarget(Item item)
    {
        if (IsRivalAimed(item.m_eActiveType)) return FirstRivalName();
        if (IsSelfAimed(item.m_eActiveType)) return LocalName();
        return "";
    }

    /// <summary>Who the computer's item acts on: the mirror of the local player's choice.</summary>
    public string GetAITarget(Item item)
    {
        if (IsRivalAimed(item.m_eActiveType)) return LocalName();
        if (IsSelfAimed(item.m_eActiveType)) return FirstRivalName();
        return "";
    }

    /// <summary>The computer's item: queued for its target unless that item already waits there.</summary>
    public void AIUseItem(int itemID)
    {
        var item = new Item();
        if (!item.Initialize(itemID)) return;
        string target = GetAITarget(item);
        if (target.Length == 0 || CheckUseItem(target, itemID)) return;
        AddUsingItem(target, itemID);
    }

    // ---- ball size ----

    public void BallSize(float scale, bool grow)
    {
        if (ball == null || !ball.IsAlive)
        {
            m_vChangeScale = new Vector3(scale);
            m_bChangeSize = true;
            return;
        }
        m_fMassOffset = grow ? 1.5f : -0.5f;
        var t = ball.transform;
        // A second size item puts the ball back to its own size.
        t.localScale = t.localScale != m_vOriginalBallScale ? m_vOriginalBallScale : new Vector3(scale);
        m_bChangeSize = true;
        m_vChangeScale = t.localScale;
        var p = t.position;
        t.position = new Vector3(p.X, grow ? 0.21f : 0.08f, p.Z);
        ball.SetTrail();
        PlayOnBall(grow ? "fx_ball_activate_01" : "fx_ball_activate_04", ball);
    }

    /// <summary>The ball back to its size before the item (it fell into the gutter).</summary>
    public void ResetBallSize()
    {
        if (ball != null && ball.IsAlive) ball.transform.localScale = m_vOriginalBallScale;
    }

    private static void PlayOnBall(string effect, BallObject b)
    {
        if (EffectMgr.Exists) EffectMgr.Instance.LoadEffect(effect, b.transform, true, -1f, EffectLoopType.ONESHOT);
    }

    // ---- the second ball ----

    public float GetAddballInterval() =>
        InventoryMgr.Instance.GetAddBallInterval() + (ball != null ? ball.transform.localScale.X : 0f) * 0.5f * 0.35f;

    public void AddBall()
    {
        var cur = GetCurrentUserInfo();
        if (!IsMyTurn() || ball == null || !ball.IsAlive || cur == null) return;
        RemoveItemBall();
        var b = MakeBall(cur.GetBallInfo(), E_BALL_TYPE.ITEM);
        SetItemBall(b);
        if (b != null)
        {
            var p = ball.transform.position;
            b.transform.position = new Vector3(p.X + GetAddballInterval(), p.Y, p.Z);
            // The lane triggers tell the second ball apart by this name.
            b.gameObject.name = "ItemBall";
            if (m_bAddBall) b.EnterDirection();
        }
        PlayOnBall("fx_ball_activate_02", ball);
        if (MatchRelay.IsConnecting) MatchRelay.SendUIReset();
        m_bAddBall = true;
    }

    // ---- aiming, view and lock ----

    public void SetReverse(bool reverse)
    {
        m_fInputReverse = reverse ? -1f : 1f;
        m_cInput?.SetReverse(m_fInputReverse);
    }

    public void SetItemLock(bool locked) => m_bItemLock = locked;

    /// <summary>The cover over the far lane: shown by the sight-cover item, hidden at the throw and the score.</summary>
    public void SetSightCover(bool visible)
    {
        var fx = EffectMgr.Exists ? EffectMgr.Instance : null;
        if (fx == null) return;
        if (visible && m_iEffectUniqueID == -1)
        {
            m_iEffectUniqueID = fx.LoadEffect("fx_ball_activate_03", fx.RootTransform, false, -1f, EffectLoopType.LOOP);
            if (fx.GetEffectObject(m_iEffectUniqueID) is { } cover && GameObject.Find("CoverSightPos") is { } at)
            {
                cover.transform.position = at.transform.position;
                cover.transform.rotation = Quaternion.Identity;
            }
        }
        var go = fx.GetEffectObject(m_iEffectUniqueID);
        if (go == null) return;
        go.SetActive(visible);
        if (visible) return;
        fx.Release(m_iEffectUniqueID);
        m_iEffectUniqueID = -1;
        if (IsMyTurn() && MatchRelay.IsConnecting)
            MatchRelay.SendRemoveItemEffect(InventoryMgr.Instance.GetActiveItemID(E_ITEM_ACTIVE_TYPE.SIGHT_COVER));
    }

    /// <summary>The rival's cover went: ours goes too when the item was a sight cover.</summary>
    public void RemoveItemEffect(int itemID)
    {
        if (InventoryMgr.Instance.GetItemInfo(itemID)?.m_eActiveType == E_ITEM_ACTIVE_TYPE.SIGHT_COVER) SetSightCover(false);
    }

    // ---- obstacles dropped by the obstacle item ----

    public void UseObstacleItem() => StartCoroutine(_DirectionItem_Obstacle());

    public void UseObstacleItem_Tutorial(int rowId) => StartCoroutine(_DirectionItem_Obstacle_Tutorial(rowId));

    public static List<WorldObjectGroupTable> ObstacleItemRows() =>
        Util.TableRows<KWorldObjectGroupTable, WorldObjectGroupTable>().Where(r => r.m_nUsingType == OBSTACLE_ITEM_USING_TYPE).ToList();

    private IEnumerator _DirectionItem_Obstacle()
    {
        var rows = ObstacleItemRows();
        if (rows.Count == 0) yield break;
        var row = rows[m_cRandom.Next(0, rows.Count)];
        if (IsMyTurn()) CreateObstacle(row);
        if (MatchRelay.IsConnecting && !IsMyTurn()) yield break;
        yield return ObstacleOpening();
    }

    private IEnumerator _DirectionItem_Obstacle_Tutorial(int rowId)
    {
        if (IsMyTurn() && KTableHelper.GetWorldObjectGroupTable(rowId) is { } row) CreateObstacle(row);
        yield return new WaitForEndOfFrame();
        if (MatchRelay.IsConnecting && !IsMyTurn()) yield break;
        yield return ObstacleOpening();
    }

    /// <summary>The dropped obstacles stand still and show their entry effect for the last one's opening time.</summary>
    private IEnumerator ObstacleOpening()
    {
        foreach (var o in lst_ItemObstacle) BeginItemObstacle(o);
        float wait = lst_ItemObstacle.Count > 0 ? lst_ItemObstacle[^1].m_fAnimationTime : 0f;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        foreach (var o in lst_ItemObstacle) o.RemoveEndterEffect();
    }

    private static void BeginItemObstacle(ObstacleObject o)
    {
        o.SetItem(true);
        o.m_bMove = false;
        o.CreateEnterEffect();
    }

    public void CreateObstacle(WorldObjectGroupTable row)
    {
        for (int i = 0; i < row.m_nObstacleID.Length; i++)
        {
            int id = row.m_nObstacleID[i];
            if (id == StageInfo.EMPTY_OBJECT_ID || id == 0) continue;
            var pos = new Vector3(At(row.m_fPosX, i), At(row.m_fPosY, i), At(row.m_fPosZ, i));
            var scale = new Vector3(At(row.m_fScaleX, i, 1f), At(row.m_fScaleY, i, 1f), At(row.m_fScaleZ, i, 1f));
            var rot = new Vector3(At(row.m_fRotX, i), At(row.m_fRotY, i), At(row.m_fRotZ, i));
            var obs = MatchObjects.CreateObstacle(id, pos, scale, rot);
            if (obs == null) continue;
            if (obs.gameObject.GetComponent<Engine.Physics.Rigidbody>() is { } rb) rb.isKinematic = true;
            obs.m_vOriginalPos = obs.transform.position;
            obs.m_bMove = false;
            AddObstacle(obs);
            ShareObstacle(obs, id, scale);
        }
    }

    private static float At(float[] values, int i, float fallback = 0f) => i < values.Length ? values[i] : fallback;

    public void AddObstacle(ObstacleObject obstacle) => lst_ItemObstacle.Add(obstacle);

    /// <summary>An obstacle the rival placed arrives: it stands still and shows its entry effect for its opening time.</summary>
    public void DirectionObstacle(ObstacleObject obstacle)
    {
        AddObstacle(obstacle);
        StartCoroutine(_DirectionObstacle(obstacle));
    }

    private static IEnumerator _DirectionObstacle(ObstacleObject obstacle)
    {
        BeginItemObstacle(obstacle);
        if (obstacle.m_fAnimationTime > 0f) yield return new WaitForSeconds(obstacle.m_fAnimationTime);
        if (obstacle.IsAlive) obstacle.RemoveEndterEffect();
    }

    /// <summary>The dropped obstacles leave the lane at the end of the throw (never in the tutorial scene).</summary>
    public void ClearItemObstacle()
    {
        if (InTutorialScene) return;
        foreach (var o in lst_ItemObstacle.ToList())
        {
            o.RemoveEndterEffect();
            RemoveMatchObject(o);
            lst_ItemObstacle.Remove(o);
        }
    }

    /// <summary>The rival cleared its dropped obstacles.</summary>
    public void ReceiveRemoveObstacle()
    {
        // Only the rival's copies: an obstacle this screen dropped is this screen's to clear.
        foreach (var o in lst_ItemObstacle.ToList())
        {
            if (MatchRelay.IsConnecting && !o.isReceive) continue;
            o.Terminate();
            lst_ItemObstacle.Remove(o);
        }
    }
}
