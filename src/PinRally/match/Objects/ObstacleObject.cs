/*
 * Runs a lane obstacle through an optional opening, in which its height grows to full size, and a
 * swing about a stored centre. Initialize loads the movement settings from the object table,
 * SetOriginalPosition gives the centre, and SetItem arms the opening. Update then advances both
 * each frame, unless isReceive is set, in which case it leaves the transform alone. Terminate
 * releases the enter effect and removes the object.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>An obstacle on the lane, optionally swinging to and fro about its centre.</summary>
public class ObstacleObject : Component
{
    public bool isReceive;
    public E_OBSTACLE_MOVE_TYPE m_eMoveType;
    /// <summary>
    /// Centre of the swing. Update adds the offset to this and not to the current position, so
    /// offsets never pile up.
    /// </summary>
    public Vector3 m_vOriginalPos;
    public float m_fMove_Value = 1f;
    public float m_fMoveSpeed = 0.5f;
    /// <summary>
    /// The swing's running clock, not a delay: Update advances it by frame time multiplied by
    /// m_fMoveSpeed.
    /// </summary>
    public float m_fStartMoveTime = 0.5f;
    public float m_fMoveTime;
    public bool m_bMove;
    public bool m_bDown;
    public bool m_bAutoAnimatorEnable;
    public float m_fAutoAnimatorTime;
    public float m_fAnimationTime;
    /// <summary>
    /// Handle of the enter effect; -1 means none is held.
    /// </summary>
    public int m_iEffectIndex = -1;
    /// <summary>The actor the registry keeps this obstacle under.</summary>
    public int m_iActorID;
    public int viewID;
    public Vector3 lastPos, lastVelocity, lastAngularVelocity;
    public Quaternion lastRot = Quaternion.Identity;

    /// <summary>How long a dropped obstacle takes to rise out of the lane when its template has no animation.</summary>
    public const float DEFAULT_OPENING_TIME = 1f;
    private Vector3 m_vFullScale = Vector3.One;

    public bool Initialize(int tableId)
    {
        m_bMove = true;
        m_bDown = true;
        m_fMoveSpeed = 0.5f;
        // With a move value of 1, clock 1 gives offset 0, so the swing begins at the centre; with
        // a move value of 2 it begins at -1.
        m_fStartMoveTime = 1f;
        var row = KTableHelper.GetObjectTable(tableId);
        // On a missing row the defaults above are already written, and DressObstacle gives up on
        // the obstacle.
        if (row == null) return false;
        SetMoveType((E_OBSTACLE_MOVE_TYPE)row.m_nMoveType, row.m_fMoveTime, row.m_fMoveSpeed);
        m_fMove_Value = row.m_fMoveValue;
        return true;
    }

    /// <summary>Takes over another obstacle's state (its object was re-made by the relay after a rejoin).</summary>
    public void CopyStateFrom(ObstacleObject old)
    {
        isReceive = old.isReceive;
        m_eMoveType = old.m_eMoveType;
        m_vOriginalPos = old.m_vOriginalPos;
        m_fMove_Value = old.m_fMove_Value;
        m_fMoveSpeed = old.m_fMoveSpeed;
        // Carrying the clock over keeps the swing in phase instead of restarting it.
        m_fStartMoveTime = old.m_fStartMoveTime;
        m_fMoveTime = old.m_fMoveTime;
        m_bMove = old.m_bMove;
        m_bDown = old.m_bDown;
        m_fAnimationTime = old.m_fAnimationTime;
        viewID = old.viewID;
        lastPos = old.lastPos;
        lastRot = old.lastRot;
        lastVelocity = old.lastVelocity;
        lastAngularVelocity = old.lastAngularVelocity;
        m_vFullScale = old.m_vFullScale;
    }

    public void SetMoveType(E_OBSTACLE_MOVE_TYPE type, float moveTime, float moveSpeed)
    {
        m_eMoveType = type;
        m_fMoveTime = moveTime;
        m_fMoveSpeed = moveSpeed;
    }

    public void SetOriginalPosition(Vector3 pos) => m_vOriginalPos = pos;

    /// <summary>A dropped obstacle plays its opening once (it rises out of the lane), then keeps still.</summary>
    public void SetItem(bool onItem)
    {
        m_bAutoAnimatorEnable = onItem;
        m_fAutoAnimatorTime = 0f;
        m_fStartMoveTime = 1f;
        var animator = gameObject.GetComponentsInChildren<Engine.Rendering.Animator>(true).FirstOrDefault();
        if (animator != null) animator.enabled = true;
        // Takes the longest clip on layer 0; no animator or no clips yields 0, which selects the
        // default time below.
        float length = animator?.GetCurrentAnimatorClipInfo(0).Select(c => c.length).DefaultIfEmpty(0f).Max() ?? 0f;
        m_fAnimationTime = length > 0f ? length : DEFAULT_OPENING_TIME;
        // The opening grows back to the scale read here, so the final size must be set before this
        // call.
        m_vFullScale = transform.localScale;
    }

    public float GetAniTime() => m_fAnimationTime;

    public void CreateEnterEffect()
    {
        if (!EffectMgr.Exists) return;
        m_iEffectIndex = EffectMgr.Instance.LoadEffect("fx_obstacle_open", transform, true, -1f, EffectLoopType.NONE);
    }

    public void RemoveEndterEffect()
    {
        if (m_iEffectIndex == -1 || !EffectMgr.Exists) return;
        EffectMgr.Instance.Release(m_iEffectIndex);
        m_iEffectIndex = -1;
    }

    public void Terminate()
    {
        // The effect goes first, while this object still exists; its reset handle makes a second
        // release do nothing.
        RemoveEndterEffect();
        MatchObjects.Remove(this);
    }

    private void UpdateAnimator()
    {
        if (!m_bAutoAnimatorEnable) return;
        m_fAutoAnimatorTime += Time.deltaTime;
        float k = m_fAnimationTime > 0f ? Math.Clamp(m_fAutoAnimatorTime / m_fAnimationTime, 0f, 1f) : 1f;
        // Only the height grows, and never from below 5%: in a 2 second opening, 0.5 seconds gives
        // k = 0.25, a quarter of full height.
        transform.localScale = new Vector3(m_vFullScale.X, m_vFullScale.Y * Math.Max(k, 0.05f), m_vFullScale.Z);
        if (m_fAutoAnimatorTime < m_fAnimationTime) return;
        transform.localScale = m_vFullScale;
        var animator = gameObject.GetComponentsInChildren<Engine.Rendering.Animator>(true).FirstOrDefault();
        if (animator != null) animator.enabled = false;
        // Clearing the flag makes the opening play once per SetItem call.
        m_bAutoAnimatorEnable = false;
        m_bDown = true;
    }
    public void SetMove(bool move) => m_bMove = move;
    public void SetIsRecevie(bool receive) => isReceive = receive;

    /// <summary>The swing offset at a clock value: runs back and forth between -v and +v.</summary>
    public static float SwingOffset(float clock, float v) => MathUtil.PingPong(clock, 2f * v) - v;

    public override void Update()
    {
        // Comes before the isReceive check, so received obstacles keep their last state too, and
        // it sees the transform before this frame's move.
        if (MatchNet.Connected) MatchNet.KeepLast(gameObject, ref lastPos, ref lastRot, ref lastVelocity, ref lastAngularVelocity);
        if (isReceive) return;
        UpdateAnimator();
        // The clock stops as well, so a paused swing resumes where it left off.
        if (!m_bMove) return;
        m_fStartMoveTime += Time.deltaTime * m_fMoveSpeed;
        // With a move value of 1, clocks 1, 2, 3 and 4 give 0, 1, 0 and -1; at speed 0.5 a full
        // cycle takes 8 seconds.
        float o = SwingOffset(m_fStartMoveTime, m_fMove_Value);
        var p = transform.position;
        var c = m_vOriginalPos;
        // Only the swinging axis is taken from the centre; the other two keep their current
        // values, so outside changes to them survive.
        transform.position = m_eMoveType switch
        {
            E_OBSTACLE_MOVE_TYPE.LEFT_RIGHT => new Vector3(c.X + o, p.Y, p.Z),
            E_OBSTACLE_MOVE_TYPE.FRONT_BACK => new Vector3(p.X, p.Y, c.Z + o),
            E_OBSTACLE_MOVE_TYPE.UP_DOWN => new Vector3(p.X, c.Y + o, p.Z),
            E_OBSTACLE_MOVE_TYPE.RIGHT_LEFT => new Vector3(c.X - o, p.Y, p.Z),
            E_OBSTACLE_MOVE_TYPE.BACK_FRONT => new Vector3(p.X, p.Y, c.Z - o),
            E_OBSTACLE_MOVE_TYPE.DOWN_UP => new Vector3(p.X, c.Y - o, p.Z),
            _ => p,
        };
    }
}
