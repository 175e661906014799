using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>A pin on the lane: moves under physics and decides by itself when it counts as knocked down.</summary>
public class PinObject : Component, ICollisionListener
{
    public const float OUT_DISTANCE = 1.0f;
    public const float DOWN_ANGLE = 10f;
    public const float WOBBLE_ANGLE = 5f;
    public const float WOBBLE_TIME = 0.5f;
    /// <summary>How far below its place a pin is off the deck (a standing rack settles by about a hundredth).</summary>
    public const float OFF_DECK_DROP = 0.2f;

    public bool isReceive { get; set; }
    public bool isCrash { get; set; }
    public bool isDown { get; set; }
    public bool IsDown => isDown;
    public bool isEffect;
    public PinInfo? pinInfo;
    public float shakeTime;
    public float beforeAngle_x, beforeAngle_z;
    public int index;
    public bool isMine = true;
    public int viewID;
    public int m_iActorID;
    public int m_iObjectID;
    public Vector3 m_vStartPosition;
    public Rigidbody? rigidbody;
    /// <summary>Pose and motion kept while the relay is up, to stand the pin where it was after a rejoin.</summary>
    public Vector3 lastPos, lastVelocity, lastAngularVelocity;
    public Quaternion lastRot = Quaternion.Identity;

    public int INDEX => index;
    public Vector3 ORIGINALPOSITION => m_vStartPosition;

    public void Initialize(int actorId, int objectId, Vector3 startPosition)
    {
        m_iActorID = actorId;
        m_iObjectID = objectId;
        m_vStartPosition = startPosition;
        index = 0;
        isReceive = isCrash = isDown = isEffect = false;
        isMine = true;
        rigidbody = gameObject.GetComponent<Rigidbody>();
        // The rack stands still with rotation held; the physics frees it at the first push, within the step.
        if (rigidbody != null) rigidbody.freeRotationOnTouch = true;
    }

    /// <summary>Takes over another pin's state (its object was re-made by the relay after a rejoin).</summary>
    public void CopyStateFrom(PinObject old)
    {
        index = old.index;
        isMine = old.isMine;
        isReceive = old.isReceive;
        isCrash = old.isCrash;
        isDown = old.isDown;
        isEffect = old.isEffect;
        pinInfo = old.pinInfo;
        shakeTime = old.shakeTime;
        beforeAngle_x = old.beforeAngle_x;
        beforeAngle_z = old.beforeAngle_z;
        viewID = old.viewID;
        m_vStartPosition = old.m_vStartPosition;
        lastPos = old.lastPos;
        lastRot = old.lastRot;
        lastVelocity = old.lastVelocity;
        lastAngularVelocity = old.lastAngularVelocity;
        if (rigidbody != null) rigidbody.freezeRotation = !(isCrash || isDown);
    }

    public void SetPinInfo(PinInfo? info) { if (info != null) pinInfo = info; }
    public void OwnerShipSetting(int id, bool mine) { index = id; isMine = mine; }
    public void SetIsRecevie(bool receive) => isReceive = receive;

    /// <summary>Wakes the pin: its rotation is free from now on.</summary>
    public void Hit() { if (rigidbody != null) rigidbody.freezeRotation = false; }

    /// <summary>A push along the pin's own motion; a pin at rest gets none.</summary>
    public void AddForce(float value)
    {
        if (rigidbody == null) return;
        var v = rigidbody.velocity;
        if (v.LengthSquared() < 1e-8f) return;
        rigidbody.AddForce(Vector3.Normalize(v) * value);
    }

    public void ActivePinFx() => MatchFx.Play("fx_hit", transform.position - new Vector3(0f, 0.5f, 0f), 400100002);

    /// <summary>The pin is down: counted for the throw, or kept to be stood again when the score is showing.</summary>
    public void HitPin()
    {
        var mgr = InGameMgr.Instance;
        if (mgr.CurrentPhase == E_PHASE.SCORE)
        {
            mgr.NotDownPins(this);
            if (rigidbody != null) rigidbody.isKinematic = true;
            return;
        }
        mgr.HitPin(m_iActorID);
        isDown = true;
    }

    public void ResetStartPos()
    {
        transform.position = m_vStartPosition;
        transform.rotation = Quaternion.Identity;
        isEffect = false;
        isCrash = false;
        if (rigidbody != null)
        {
            rigidbody.isKinematic = false;
            rigidbody.velocity = Vector3.Zero;
            rigidbody.angularVelocity = Vector3.Zero;
            rigidbody.freezeRotation = true;
        }
        shakeTime = 0f;
        beforeAngle_x = beforeAngle_z = 0f;
    }

    /// <summary>Tilt on one axis from its Euler angle in [0, 360): folded to 0..180.</summary>
    public static float FoldTilt(float euler)
    {
        float e = euler > 180f ? 360f - euler : euler;
        return MathF.Abs(e);
    }

    /// <summary>What one tilt check decides.</summary>
    public enum TiltVerdict { Standing, Down, WobbleDown, Settled }

    /// <summary>
    /// One tilt check: past 10 degrees down at once; a tilt that keeps changing for more than half a second
    /// is down past 5 degrees and settles otherwise.
    /// </summary>
    public static TiltVerdict JudgeTilt(float ax, float az, float prevX, float prevZ, ref float shake, float dt)
    {
        if (ax > DOWN_ANGLE || az > DOWN_ANGLE) return TiltVerdict.Down;
        if (ax != prevX || az != prevZ)
        {
            shake += dt;
            if (shake > WOBBLE_TIME)
                return ax > WOBBLE_ANGLE || az > WOBBLE_ANGLE ? TiltVerdict.WobbleDown : TiltVerdict.Settled;
        }
        return TiltVerdict.Standing;
    }

    /// <summary>Slid away from its place, or dropped off the deck (into the pit or a gutter).</summary>
    public static bool IsOut(Vector3 start, Vector3 now) =>
        Vector3.Distance(start, now) > OUT_DISTANCE || start.Y - now.Y > OFF_DECK_DROP;

    /// <summary>
    /// Knocked from its place or tipped over with no contact seen: a fast ball or pin can strike and leave within
    /// one physics step, so the touch is never reported, and such a pin flies off the deck uncounted.
    /// </summary>
    public bool IsKnockedWithoutContact()
    {
        if (IsOut(m_vStartPosition, transform.position)) return true;
        return TippedOver(transform.rotation);
    }

    // A standing pin keeps its turn frame after frame: the angles of the last turn looked at are kept with it.
    private Quaternion m_qTiltSeen;
    private bool m_bTiltSeen, m_bTippedSeen;

    private bool TippedOver(Quaternion q)
    {
        if (m_bTiltSeen && SameBits(q, m_qTiltSeen)) return m_bTippedSeen;
        var e = MathUtil.ToEuler(q);
        m_qTiltSeen = q;
        m_bTiltSeen = true;
        m_bTippedSeen = FoldTilt(e.X) > DOWN_ANGLE || FoldTilt(e.Z) > DOWN_ANGLE;
        return m_bTippedSeen;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public override void Update()
    {
        if (isReceive) return;
        // A pin moved or tipped over counts as struck, whether or not the contact that did it was seen.
        if (!isCrash && !isDown && IsKnockedWithoutContact()) isCrash = true;
        if (isCrash && !isDown)
        {
            CheckOutPosition();
            if (!isDown) CheckDownPin();
        }
        if (MatchNet.Connected) MatchNet.KeepLast(gameObject, ref lastPos, ref lastRot, ref lastVelocity, ref lastAngularVelocity);
    }

    public void CheckOutPosition()
    {
        if (IsOut(m_vStartPosition, transform.position)) HitPin();
    }

    public void CheckDownPin()
    {
        var e = transform.eulerAngles;
        float ax = FoldTilt(e.X), az = FoldTilt(e.Z);
        switch (JudgeTilt(ax, az, beforeAngle_x, beforeAngle_z, ref shakeTime, Time.deltaTime))
        {
            case TiltVerdict.Down: AddForce(30f); HitPin(); break;
            case TiltVerdict.WobbleDown: AddForce(20f); HitPin(); break;
            case TiltVerdict.Settled:
                if (rigidbody != null)
                {
                    rigidbody.velocity = Vector3.Zero;
                    rigidbody.angularVelocity = Vector3.Zero;
                    rigidbody.freezeRotation = true;
                }
                break;
        }
        beforeAngle_x = ax;
        beforeAngle_z = az;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isReceive) return;
        if (!isCrash) Hit();
        string tag = collision.tag;
        if (tag == "Ball" && !isEffect && !isCrash)
        {
            isEffect = true;
            ActivePinFx();
            if (isMine && MatchNet.IsOwned(gameObject)) MatchRelay.SendCrashPin(index);
        }
        if (tag is "Pin" or "Ball")
        {
            isCrash = true;
            var other = collision.rigidbody;
            if (other != null && other.velocity.LengthSquared() > 1e-8f && rigidbody != null)
                rigidbody.AddForce(Vector3.Normalize(other.velocity) * 4f);
        }
    }

    public void OnCollisionStay(Collision collision) { }
    public void OnCollisionExit(Collision collision) { }
}
