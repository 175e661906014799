using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// A camera controller: the rig it moves and the camera on the rig's child "Camera", plus the match's
/// behaviours (ball follow, end glide, look-at, owner follow in an area). The plain controller holds its
/// pose; the kinds below add what they do.
/// </summary>
public class BaseCamera
{
    /// <summary>Depth at which the ball follow stops moving the rig.</summary>
    public const float FollowStopDepth = 13.5f;

    /// <summary>
    /// What the match tells the camera of its main ball: whether it is still carried along its throw, and
    /// where it is; null when there is no main ball. The match sets it.
    /// </summary>
    public static Func<(bool Calculating, Vector3 Position)?>? MainBallProbe;

    protected GameObject? _cameraObj;
    protected Camera? _cameraComp;
    protected Transform? _Owner;
    protected Rect _Area;
    protected float curPos_X, curPos_Z;
    protected bool isStay;

    protected bool isReceive, isArrival, isFireFollow;
    protected float fireTargetDis, m_fSotpTargetDis, m_fStopTime, m_fLerpRotTime;
    protected GameObject? fireFollowTarget;
    protected Transform? m_uTriggerGroup;

    protected Vector3 lookPoint;
    protected bool isLook;

    public bool IsFireFollow => isFireFollow;
    public bool IsArrival => isArrival;
    public bool IsReceive => isReceive;
    public float FireTargetDis => fireTargetDis;
    public float StopTargetDis => m_fSotpTargetDis;
    public Transform? EndMarker => m_uTriggerGroup;
    public Transform? Owner => _Owner;
    public Rect Area => _Area;
    public bool IsStay => isStay;
    public bool IsLook => isLook;
    public Vector3 LookPoint => lookPoint;

    public virtual bool IsValid() => _cameraObj != null && _cameraComp != null;

    public virtual bool Initialize(Transform? owner)
    {
        _Owner = owner;
        if (_cameraObj == null || _cameraComp == null)
        {
            Log.Info("BaseCamera - Initialize - camera obj is null");
            return false;
        }
        return true;
    }

    public virtual bool Initialize(Transform? owner, Rect area)
    {
        _Area = area;
        return Initialize(owner);
    }

    public virtual void Terminate()
    {
        isStay = false;
        _cameraComp = null;
        _Owner = null;
        _cameraObj = null;
    }

    public virtual void Update()
    {
        if (isLook) UpdateLook();
    }

    /// <summary>Physics step: the ball follow (unless the ball is driven by the relay), then the end glide.</summary>
    public virtual void PhysicsStep()
    {
        if (isFireFollow && !isReceive) UpdateFireFollow(Time.FixedDeltaTime);
        UpdateFireEndStop(Time.FixedDeltaTime);
    }

    /// <summary>After the frame's updates: the follow of a relay-driven ball, which moves per frame.</summary>
    public virtual void LateStep()
    {
        if (isFireFollow && isReceive) UpdateFireFollow(Time.deltaTime);
    }

    public virtual bool SetCamera(GameObject? rig)
    {
        if (rig == null)
        {
            Log.Info("BaseCamera - SetCamera - obj is null!!");
            return false;
        }
        _cameraObj = rig;
        _cameraComp = rig.transform.Find("Camera")?.gameObject.GetComponent<Camera>();
        if (_cameraComp == null)
        {
            Log.Info("BaseCamera - SetCamera Camera Component is null!!");
            return false;
        }
        EnableAni(false);
        return true;
    }

    public virtual void InitPosition()
    {
        if (_cameraComp == null) return;
        _cameraComp.transform.localPosition = Vector3.Zero;
        _cameraComp.transform.localRotation = Quaternion.Identity;
    }

    public virtual void ChangeCameraArea(Rect area) => _Area = area;
    public virtual void SetStay(bool stay) { }
    public virtual void SetPostion(Vector3 position) { }
    public virtual void SetRotation(Vector3 euler) { }
    public virtual void SetFOV(float fov) { }
    public virtual Vector3 GetPosition() => Vector3.Zero;
    public virtual Vector3 GetRotation() => Vector3.Zero;
    public virtual void SetCompPostion(Vector3 position) { }
    public virtual void SetCompRotation(Vector3 euler) { }
    public virtual Vector3 GetCompRotation() => Vector3.Zero;

    public virtual void EnableAni(bool enable)
    {
        var animator = _cameraObj?.GetComponent<Animator>();
        if (animator != null) animator.enabled = enable;
    }

    public GameObject? GetCameraObj() => _cameraObj;
    public Camera? GetCameraComp() => _cameraComp;

    // ---- ball follow ----

    public void SetFireFollowCam(GameObject? target)
    {
        fireFollowTarget = target;
        if (target != null && _cameraComp != null) fireTargetDis = target.transform.position.Z - _cameraComp.transform.position.Z;
    }

    public void SetFireFollowCam2(GameObject? target)
    {
        SetFireFollowCam(target);
        fireTargetDis *= 2f;
    }

    public void StartFireFollowCam() => isFireFollow = true;
    public void SetIsRecevie(bool receive) => isReceive = receive;

    /// <summary>Ends the follow; while the ball still runs its throw, arms the glide to the lane's end marker first.</summary>
    public void EndFireFolowCam()
    {
        if (fireFollowTarget != null && (MainBallProbe?.Invoke()?.Calculating ?? false))
        {
            var group = GameObject.Find("TriggerGroup");
            var marker = group?.transform.Find("FollowCamEnd_Target");
            if (group == null || marker == null) return;
            m_uTriggerGroup = marker;
        }
        m_fSotpTargetDis = fireTargetDis;
        fireTargetDis = 0f;
        fireFollowTarget = null;
        isFireFollow = false;
    }

    public void UpdateFireFollow(float dt)
    {
        if (fireFollowTarget == null || _cameraObj == null || _cameraComp == null) return;
        var rig = _cameraObj.transform;
        Vector3 target = fireFollowTarget.transform.position;
        float bz = target.Z, d = fireTargetDis;
        float k = MathUtil.Clamp01(dt * 5f);
        Vector3 r = rig.position;
        if (!isArrival)
        {
            if (bz - r.Z > d)
            {
                float cz = _cameraComp.transform.position.Z;
                rig.position = new Vector3(target.X, r.Y, cz + (bz - cz) * k);
            }
            else isArrival = true;
            return;
        }
        if (bz - d < FollowStopDepth) rig.position = new Vector3(target.X, r.Y, bz - d);
    }

    public void UpdateFireEndStop(float dt)
    {
        if (m_uTriggerGroup == null || _cameraObj == null || _cameraComp == null) return;
        var probe = MainBallProbe?.Invoke();
        if (probe == null) return;
        var rig = _cameraObj.transform;
        Vector3 marker = m_uTriggerGroup.position;
        Vector3 r = rig.position;
        if (probe.Value.Calculating && marker.Z - r.Z > 0.1f)
        {
            float k = MathUtil.Clamp01(dt * 5f);
            float cz = _cameraComp.transform.position.Z;
            rig.position = new Vector3(r.X + (marker.X - r.X) * k, r.Y, cz + (probe.Value.Position.Z - cz) * k);
            m_fLerpRotTime = MathF.Min(dt * 5f, 1f);
            Quaternion q = rig.rotation;
            // Level out yaw and roll, keep the pitch.
            var level = new Quaternion(q.X, 0f, 0f, 1f);
            rig.rotation = Quaternion.Normalize(Quaternion.Lerp(q, Quaternion.Normalize(level), m_fLerpRotTime));
        }
        else
        {
            m_fStopTime = 0f;
            m_fLerpRotTime = 0f;
            m_uTriggerGroup = null;
        }
    }

    // ---- look-at ----

    public void StartLook(Vector3 point) { lookPoint = point; isLook = true; }
    public void EndLook() { isLook = false; lookPoint = Vector3.Zero; }

    public void UpdateLook()
    {
        if (_cameraComp == null) return;
        _cameraComp.transform.LookAt(lookPoint);
    }

    /// <summary>Keeps the rig over its owner, x held inside the area (y and height of the area bound nothing).</summary>
    protected void UpdateOwnerFollow()
    {
        if (isStay || _Owner == null || _cameraObj == null) return;
        curPos_X = _Owner.position.X;
        curPos_Z = _Owner.position.Z;
        if (curPos_X < _Area.x) curPos_X = _Area.x;
        if (curPos_X > _Area.x + _Area.width) curPos_X = _Area.x + _Area.width;
        var rig = _cameraObj.transform;
        rig.position = new Vector3(curPos_X, rig.position.Y, curPos_Z);
    }
}
