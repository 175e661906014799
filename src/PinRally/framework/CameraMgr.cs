/*
 * Keeps camera controllers by type and steps the active one, with the effects camera copying its
 * pose each frame. Initialize must succeed first: it builds the main rig that the GAME controller
 * wraps, then the other rigs. SetActiveCamera then picks the controller that Update, FixedUpdate
 * and LateUpdate drive; until that call they do nothing. Calls that take a type work on that entry
 * of _dicCameras, while the match calls go to the active controller and are skipped when there is
 * none. Pulls, shakes and glides run as coroutines over several frames, and the pull keeps its
 * state in org_fov and addFov between calls.
 */
using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Owns every camera for the whole run: the main rig (shared by the COMMON and GAME controllers), a
/// secondary rig, the effects camera that follows the active one, and the two interface cameras. Steps
/// the active controller every frame, every physics step and after the frame's updates, and carries the
/// match's camera moves (follow, field-of-view pull, shake, glides) as step routines.
/// </summary>
public class CameraMgr : KMonoSingleton<CameraMgr>
{
    private GameObject? _mainCamera;
    private BaseCamera? _activeCamera;
    private FxCamera? _fxCamera;
    private UICamera? _uiCamera;
    private UICamera? _uiGameSceneCamera;
    /// <summary>
    /// Camera component of the main rig, found once in CreateMainCamera. SetActiveCamera doesn't
    /// change it, so use GetActiveCamera for the camera in use.
    /// </summary>
    private Camera? _activeCameraComponent;
    private Dictionary<eCameraType, BaseCamera>? _dicCameras;
    private readonly System.Random _random = new();

    /// <summary>
    /// Widening now added on top of org_fov, in the same units as the field of view. UpdatePullFOV
    /// sets it and CoEndPullFOV brings it back to 0.
    /// </summary>
    public float addFov;
    /// <summary>
    /// Field of view without the widening. StartPullFOV overwrites it, and ResetCameraSetting
    /// restores the active camera to it.
    /// </summary>
    public float org_fov;
    public Vector3 org_pos;
    public Vector3 org_rot;
    public bool m_bCameraWorking;

    /// <summary>Tolerance within which a field-of-view glide counts as arrived.</summary>
    public const float FovArrivalTolerance = 0.001f;

    /// <summary>
    /// Only a refused parent or a failed main rig makes this return false. A failure of any other
    /// camera leaves its entry or field empty, and later calls cope with that through their null
    /// checks.
    /// </summary>
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        PrefabLibrary.RegisterAll();
        _dicCameras ??= new Dictionary<eCameraType, BaseCamera>();
        // Must come before CreateGameCamera, which hands _mainCamera to its controller.
        if (!CreateMainCamera()) return false;
        CreateGameCamera();
        CreateCustomCamera();
        // The custom rig has just been spawned, so it is switched off here and stays off until
        // SetActiveCamera or SetEnableCamera turns it on.
        SetEnableCamera(eCameraType.CUSTOM, false);
        CreateFxCamera();
        CreateUICamera();
        CreateUIGameSceneCamera();
        return true;
    }

    public void Terminate()
    {
        if (_mainCamera != null) GameObject.Destroy(_mainCamera);
        _mainCamera = null;
        if (_dicCameras != null)
        {
            foreach (var c in _dicCameras.Values) DestroyController(c);
            _dicCameras.Clear();
        }
        foreach (var c in new BaseCamera?[] { _fxCamera, _uiCamera, _uiGameSceneCamera }) if (c != null) DestroyController(c);
        _fxCamera = null; _uiCamera = null; _uiGameSceneCamera = null;
        _activeCamera = null;
        Release();
    }

    /// <summary>
    /// Reads the rig before Terminate, so the reference is in hand whatever the controller drops.
    /// The main rig is spared because several controllers can share it: DestroyCamera on one of
    /// them must not take the rig from the others.
    /// </summary>
    private void DestroyController(BaseCamera c)
    {
        var rig = c.GetCameraObj();
        c.Terminate();
        if (rig != null && rig != _mainCamera) GameObject.Destroy(rig);
    }

    // ---- creation ----

    private bool CreateMainCamera()
    {
        var rig = ResourceMgr.Instance.SpawnGameObject("Prefabs/Camera/BaseCamera");
        if (rig == null)
        {
            Log.Info("CameraMgr - CreateMainCamera camera is null!!");
            return false;
        }
        // The template must have a child named "Camera" that carries the Camera component; without
        // it the new rig is destroyed again, so no half-built rig stays in the scene.
        _activeCameraComponent = rig.transform.Find("Camera")?.gameObject.GetComponent<Camera>();
        if (_activeCameraComponent == null)
        {
            Log.Info("CameraMgr - CreatemainCamera camera component is null!!");
            GameObject.Destroy(rig);
            return false;
        }
        // Assigned only after both checks, so a failed creation never leaves _mainCamera pointing
        // at a destroyed rig.
        _mainCamera = rig;
        PlaceUnderRoot(rig);
        return true;
    }

    private void PlaceUnderRoot(GameObject rig)
    {
        rig.transform.SetParent(transform, false);
        rig.transform.localPosition = Vector3.Zero;
        rig.transform.localRotation = Quaternion.Identity;
    }

    private void CreateGameCamera()
    {
        var c = new InGameCamera();
        // The controller is registered only if it accepts the rig; otherwise Get(GAME) returns
        // null and SetActiveCamera(GAME) fails with a log line.
        if (c.SetCamera(_mainCamera)) _dicCameras![eCameraType.GAME] = c;
    }

    private void CreateCustomCamera()
    {
        var rig = CreateCustomCameraObject();
        if (rig == null) return;
        var c = new CustomCamera();
        if (c.SetCamera(rig)) _dicCameras![eCameraType.CUSTOM] = c;
    }

    private GameObject? CreateCustomCameraObject()
    {
        var rig = ResourceMgr.Instance.SpawnGameObject("Prefabs/Camera/CustomCamera");
        if (rig == null)
        {
            Log.Info("CameraMgr - CreateMainCamera camera is null!!");
            return null;
        }
        PlaceUnderRoot(rig);
        return rig;
    }

    private void CreateFxCamera()
    {
        var rig = ResourceMgr.Instance.SpawnGameObject("Prefabs/Camera/FxCamera");
        if (rig == null) { Log.Info("CameraMgr - CreateFxCamera camera is null!!"); return; }
        PlaceUnderRoot(rig);
        var c = new FxCamera();
        if (c.SetCamera(rig)) _fxCamera = c;
    }

    private void CreateUICamera() => _uiCamera = CreateInterfaceCamera("Prefabs/Camera/UICamera");
    private void CreateUIGameSceneCamera() => _uiGameSceneCamera = CreateInterfaceCamera("Prefabs/Camera/UIGameScneCamera");

    /// <summary>
    /// Returns null both when the template can't be spawned and when the controller refuses the
    /// rig, so callers of UICAMERA must expect null.
    /// </summary>
    private UICamera? CreateInterfaceCamera(string path)
    {
        var rig = ResourceMgr.Instance.SpawnGameObject(path);
        if (rig == null) { Log.Info("CameraMgr - CreateUICameracamera is null!!"); return null; }
        PlaceUnderRoot(rig);
        var c = new UICamera();
        return c.SetCamera(rig) ? c : null;
    }

    /// <summary>
    /// Puts a plain BaseCamera on the shared main rig under this type, replacing an earlier entry.
    /// Needs Initialize first, since it writes to _dicCameras without a null check.
    /// </summary>
    public bool CreateCamera(eCameraType type)
    {
        var c = new BaseCamera();
        c.SetCamera(_mainCamera);
        _dicCameras![type] = c;
        return true;
    }

    public void DestroyCamera(eCameraType type)
    {
        if (_dicCameras == null || !_dicCameras.TryGetValue(type, out var c)) return;
        // Cleared before the controller is terminated, so the stepping methods can't go on driving
        // it. After this no camera is active until the next SetActiveCamera.
        if (_activeCamera == c) _activeCamera = null;
        DestroyController(c);
        _dicCameras.Remove(type);
    }

    private BaseCamera? Get(eCameraType type) => _dicCameras != null && _dicCameras.TryGetValue(type, out var c) ? c : null;

    // ---- selection ----

    public bool SetActiveCamera(eCameraType type, Transform? owner)
    {
        var next = Get(type);
        if (next == null)
        {
            Log.Info("CameraMgr - SetActiveCamera fail");
            return false;
        }
        owner ??= transform;
        // Switch off first, then on: when both controllers share the main rig, the reverse order
        // would leave that rig inactive.
        _activeCamera?.GetCameraObj()?.SetActive(false);
        next.GetCameraObj()?.SetActive(true);
        _activeCamera = next;
        return next.Initialize(owner);
    }

    /// <summary>
    /// Toggles the rig object, not the controller, so a type on the main rig switches that rig for
    /// the other controllers on it too. It doesn't change which camera is active.
    /// </summary>
    public bool SetEnableCamera(eCameraType type, bool enabled)
    {
        var c = Get(type);
        if (c == null)
        {
            Log.Info("CameraMgr - SetDeactiveCamera fail");
            return false;
        }
        c.GetCameraObj()?.SetActive(enabled);
        return true;
    }

    public BaseCamera? GetActiveCamera() => _activeCamera;
    public FxCamera? FXCAMERA => _fxCamera;
    /// <summary>The camera of the main rig.</summary>
    public Camera? BaseCamera => _activeCameraComponent;
    public GameObject? MainCameraRig => _mainCamera;
    /// <summary>
    /// Prefers the ordinary interface camera while its rig is active and otherwise falls back to
    /// the game scene one, so the answer follows ChangeUICamera. If both rigs are active, the
    /// ordinary one wins.
    /// </summary>
    public UICamera? UICAMERA => _uiCamera?.GetCameraObj()?.activeSelf == true ? _uiCamera : _uiGameSceneCamera;
    public BaseCamera? GetCamera(eCameraType type) => Get(type);

    public void ChangeUICamera(bool gameScene)
    {
        _uiCamera?.GetCameraObj()?.SetActive(!gameScene);
        _uiGameSceneCamera?.GetCameraObj()?.SetActive(gameScene);
    }

    public void ChangeCameraArea(Rect area) => _activeCamera?.ChangeCameraArea(area);

    // ---- per type ----

    public void SetStayCamera(eCameraType type, bool stay)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetStayCamera fail"); return; }
        c.SetStay(stay);
    }

    public void SetCameraPosition(eCameraType type, Vector3 position)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraPosition fail"); return; }
        c.SetPostion(position);
    }

    public void SetCameraRotation(eCameraType type, Vector3 euler)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraRotation fail"); return; }
        c.SetRotation(euler);
    }

    public void SetCameraFOV(eCameraType type, float fov)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraFOV fail"); return; }
        c.SetFOV(fov);
        // Passed on here because Update copies only position and rotation to the effects rig;
        // without this line its view would keep the old angle.
        _fxCamera?.SetFOV(fov);
    }

    public Vector3 GetCameraPosition(eCameraType type)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - GetCameraPosition Fail"); return Vector3.Zero; }
        return c.GetPosition();
    }

    public Vector3 GetCameraRotation(eCameraType type)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - GetCameraPosition Fail"); return Vector3.Zero; }
        return c.GetRotation();
    }

    public Vector3 GetCameraCompRotation(eCameraType type)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - GetCameraCompRotation Fail"); return Vector3.Zero; }
        return c.GetCompRotation();
    }

    public void SetCameraCompPosition(eCameraType type, Vector3 position)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraPosition fail"); return; }
        c.SetCompPostion(position);
    }

    public void SetCameraCompRotation(eCameraType type, Vector3 euler)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraCompRotation fail"); return; }
        c.SetCompRotation(euler);
    }

    /// <summary>
    /// Zeroes the camera of the given type, active or not. The rig is moved before the component
    /// because InGameCamera sets the component in world space; a later rig move would carry a child
    /// component away from zero.
    /// </summary>
    public void ResetActiveCameraTrnasform(eCameraType type)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraCompRotation fail"); return; }
        c.SetPostion(Vector3.Zero);
        c.SetCompPostion(Vector3.Zero);
        c.SetRotation(Vector3.Zero);
        c.SetCompRotation(Vector3.Zero);
    }

    /// <summary>
    /// Puts the active camera back to org_pos, org_rot and org_fov, so those fields must hold the
    /// wanted values beforehand.
    /// </summary>
    public void ResetCameraSetting()
    {
        if (_activeCamera == null) return;
        _activeCamera.SetPostion(org_pos);
        _activeCamera.SetRotation(org_rot);
        _activeCamera.SetFOV(org_fov);
    }

    // ---- pointer rays ----

    /// <summary>The object under the pointer through that camera, within 20 units, ignoring the "Trigger" layer.</summary>
    public GameObject? GetScreenToWorldObject(eCameraType type)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - GetScreenToWorldObject Fail"); return null; }
        var cam = c.GetCameraComp();
        if (cam == null) { Log.Info("CaemraMGr - GetScreenToWorldObject - Component Find Fail"); return null; }
        var ray = cam.ScreenPointToRay(Engine.Input.Input.mousePosition);
        // One bit per layer, inverted: if "Trigger" were layer 8, bit 256 would be cleared and the
        // others left set.
        int mask = ~(1 << LayerMask.NameToLayer("Trigger"));
        return PhysicsWorld.For(gameObject.World).Raycast(ray, out var hit, 20f, mask) ? hit.collider?.gameObject : null;
    }

    /// <summary>
    /// Like GetScreenToWorldObject but with no distance limit, the default raycast layers and the
    /// full hit. A missing camera and a ray that hits nothing both give a default hit, so check its
    /// collider before using it.
    /// </summary>
    public RaycastHit GetScreenToWorldRay(eCameraType type)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - GetScreenToWorldObject Fail"); return default; }
        var cam = c.GetCameraComp();
        if (cam == null) { Log.Info("CaemraMGr - GetScreenToWorldObject - Component Find Fail"); return default; }
        var ray = cam.ScreenPointToRay(Engine.Input.Input.mousePosition);
        return PhysicsWorld.For(gameObject.World).Raycast(ray, out var hit, float.PositiveInfinity, PinRally.Engine.Physics.Physics.DefaultRaycastLayers) ? hit : default;
    }

    // ---- match camera ----

    public void SetFireFollowCam(GameObject? target) => _activeCamera?.SetFireFollowCam(target);
    public void SetFireFollowCam2(GameObject? target) => _activeCamera?.SetFireFollowCam2(target);
    public void StartFireFollowCam() => _activeCamera?.StartFireFollowCam();
    public void EndFireFollowCam() => _activeCamera?.EndFireFolowCam();
    public void SetFireFollowIsReceive(bool receive) => _activeCamera?.SetIsRecevie(receive);
    public void StartLookCam(Vector3 point) => _activeCamera?.StartLook(point);
    public void EndLookCam() => _activeCamera?.EndLook();

    /// <summary>
    /// Ends the look and the ball follow before InitPosition, so neither is still running when the
    /// start pose is restored.
    /// </summary>
    public void ResetCamWorking()
    {
        if (_activeCamera == null) return;
        _activeCamera.EndLook();
        _activeCamera.EndFireFolowCam();
        _activeCamera.InitPosition();
    }

    /// <summary>The pull begins: remembers the field of view the widening is added to.</summary>
    public void StartPullFOV(GameObject? target)
    {
        var cam = _activeCamera?.GetCameraComp();
        if (cam == null) return;
        // While an ease-back still holds some widening, the base is the view without it, so pulls never drift wider.
        org_fov = cam.fieldOfView - MathF.Max(addFov, 0f);
    }

    /// <summary>
    /// The value is the total widening, not a step: calls with 2 and then 5 give org_fov + 5. Call
    /// StartPullFOV first so that org_fov is current.
    /// </summary>
    public void UpdatePullFOV(float value)
    {
        addFov = value;
        var cam = _activeCamera?.GetCameraComp();
        if (cam != null) cam.fieldOfView = org_fov + value;
    }

    public void EndPullFOV() => StartCoroutine(CoEndPullFOV());

    /// <summary>
    /// Eases the widening back to 0 at a growing pace, because step itself grows each frame. With
    /// frames of 0.02 s, addFov falls by 0.02, then 0.04, then 0.06, so a widening of 1 is gone in
    /// the tenth frame.
    /// </summary>
    public IEnumerator CoEndPullFOV()
    {
        float step = 0f;
        while (true)
        {
            step -= Time.deltaTime;
            addFov += step;
            // Looked up again each frame, since the active camera may change or vanish while the
            // routine waits; addFov still runs down without a camera.
            var cam = _activeCamera?.GetCameraComp();
            if (addFov <= 0f)
            {
                addFov = 0f;
                // Writes the base exactly, so the overshoot of the last step never shows.
                if (cam != null) cam.fieldOfView = org_fov;
                yield break;
            }
            if (cam != null) cam.fieldOfView = org_fov + addFov;
            yield return null;
        }
    }

    public void Vibrate(eCameraType type, float seconds)
    {
        var rig = Get(type)?.GetCameraObj();
        if (rig == null) return;
        StartCoroutine(CoVibrate(rig.transform, seconds));
    }

    /// <summary>
    /// Shakes the rig around the position it had at the start, alternating between that point and a
    /// random offset from 0 up to 0.05 on each axis. Changes made to the position meanwhile are
    /// lost, since the start position is written back at the end.
    /// </summary>
    private IEnumerator CoVibrate(Transform rig, float seconds)
    {
        Vector3 p = rig.position;
        const float strength = 0.05f;
        float elapsed = 0f;
        bool toggle = false;
        // The test comes before the time is added, so even 0 seconds gives one pass, and that pass
        // only sets the start position.
        while (elapsed <= seconds)
        {
            elapsed += Time.deltaTime;
            if (toggle)
            {
                rig.position = p + new Vector3((float)_random.NextDouble() * strength, (float)_random.NextDouble() * strength, (float)_random.NextDouble() * strength);
                toggle = false;
            }
            else
            {
                rig.position = p;
                toggle = true;
            }
            yield return null;
        }
        rig.position = p;
        yield return null;
    }

    public void MoveFov(float fov) => StartCoroutine(CoMoveFov(fov));

    /// <summary>
    /// Glides the active camera's view in a straight line over a quarter of a second, as t gains 4
    /// per second. From 60 to 50, t = 0.5 gives 55. With no camera the start equals the target, so
    /// the routine ends at its first check.
    /// </summary>
    private IEnumerator CoMoveFov(float target)
    {
        float o = _activeCamera?.GetCameraComp()?.fieldOfView ?? target;
        float t = 0f, c = o;
        while (true)
        {
            // Arrived within a tolerance (exact float equality may never come).
            if (MathF.Abs(c - target) <= FovArrivalTolerance)
            {
                _activeCamera?.SetFOV(target);
                yield return null;
                yield break;
            }
            t += Time.deltaTime * 4f;
            c = o + (target - o) * MathF.Min(t, 1f);
            // Sets the target itself, free of rounding, so the arrival check on the next pass is
            // sure to succeed and end the loop.
            if (t >= 1f) c = target;
            _activeCamera?.SetFOV(c);
            yield return new WaitForEndOfFrame();
        }
    }

    public void MoveCamera(eCameraType type, Vector3 position, Vector3 rotation) => StartCoroutine(CoMoveCamera(type, position));

    /// <summary>
    /// Closes a growing share of the remaining distance each frame. With frames of 0.04 s the
    /// shares are 0.1, 0.2 and 0.3, leaving 90, 72 and then 50.4 percent of the way. After about
    /// 0.4 s the share is 1 and the camera reaches the target.
    /// </summary>
    private IEnumerator CoMoveCamera(eCameraType type, Vector3 target)
    {
        var c = Get(type);
        if (c == null) { Log.Info("CameraMgr - SetCameraPosition fail"); yield break; }
        Vector3 cur = c.GetPosition();
        float t = 0f;
        while (true)
        {
            // Tested before each move, so a camera already at the target is set once and the
            // routine ends without waiting a frame.
            if (Vector3.Distance(cur, target) < 0.00001f)
            {
                c.SetPostion(target);
                yield break;
            }
            t += Time.deltaTime * 2.5f;
            float k = MathUtil.Clamp01(t);
            cur += (target - cur) * k;
            c.SetPostion(cur);
            yield return new WaitForEndOfFrame();
        }
    }

    public void ChangeCamAni(bool isPvp)
    {
        if (_mainCamera == null) return;
        var animator = _mainCamera.GetComponent<Animator>();
        if (animator == null) return;
        var controller = ResourceMgr.Instance.LoadResource(isPvp ? "Prefabs/Camera/PVP_Camera" : "Prefabs/Camera/Camera") as AnimatorController;
        // The animator gets its own copy, so its state isn't shared with the loaded resource.
        // Rebind follows because the bindings must match the new controller; a failed load leaves
        // the animator with none.
        animator.runtimeAnimatorController = controller?.Clone();
        animator.Rebind();
    }

    public void EnableMoving(bool enable) => _activeCamera?.EnableAni(enable);

    // ---- stepping ----

    public override void Update()
    {
        if (_activeCamera == null) return;
        // The active camera steps first, so the effects rig copies this frame's pose and not the
        // last one.
        _activeCamera.Update();
        if (_fxCamera?.GetCameraObj() is { } fxRig)
        {
            fxRig.transform.position = _activeCamera.GetPosition();
            fxRig.transform.rotation = MathUtil.Euler(_activeCamera.GetRotation());
            _fxCamera.Update();
        }
    }

    public override void FixedUpdate()
    {
        if (_activeCamera == null) return;
        _activeCamera.PhysicsStep();
        _fxCamera?.PhysicsStep();
    }

    /// <summary>
    /// Runs after the frame's updates, which is where InGameCamera does its owner follow.
    /// </summary>
    public override void LateUpdate()
    {
        if (_activeCamera == null) return;
        _activeCamera.LateStep();
        _fxCamera?.LateStep();
    }
}
