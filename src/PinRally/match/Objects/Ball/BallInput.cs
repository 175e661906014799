/*
 * Reads the pointer, turns it into DOWN, PRESS, UP or NONE, and lets that state drive the drag. A
 * DOWN on the ball stores m_vStart; each PRESS measures the offset from it, picks POSITION or
 * POWER, and either slides the ball and camera or sets the aim, guide line, ghost ball and band.
 * An UP in POWER after a long enough pull leaves m_fAngle, m_fPullRate and a raised m_bFire as the
 * result. Initialize and SetBall come before the first drag, since the lane width and the ball are
 * read from here.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// Turns the local player's touch into a throw: put a finger on the ball, drag sideways to slide it across the
/// lane, pull back to aim, release with enough pull to fire.
/// </summary>
public class BallInput
{
    public enum E_TOUCH_INPUT_STATE { NONE = 0, DOWN = 1, UP = 2, PRESS = 3 }

    public const float IGNORE_DISTANCE = 30f;
    /// <summary>
    /// Lane units along Z between ghost and ball. A release at exactly 0.3 is still no throw,
    /// because FirePossible needs more and the UP step rejects up to and including it.
    /// </summary>
    public const float FIRE_PULL_DISTANCE = 0.3f;

    public float m_fMapHalfWidth;
    public float m_fMapHeight;
    public float m_fItemBallDirection = 1f;
    public BallObject? m_cBall, m_cItemBall;
    public bool m_bTouchBall;
    public E_INPUT_TYPE m_eInputType, m_ePreInputType;
    public bool m_bPositionMode, m_bPowerMode;
    public bool m_bTypeMessage;
    public bool m_bPowerStart;
    public bool m_bMouseDown;
    public Vector3 m_vStart, m_vPrePos;
    public float m_fAngle;
    public float m_fMaxAngle = 25f;
    /// <summary>
    /// Multiplies both the slide and the aim, so 1 follows the finger and -1 mirrors the two
    /// together.
    /// </summary>
    public float m_fReverse = 1f;
    public E_BALL_CONTROL m_eBallControlType;
    public bool m_bFire;
    public float startPullPos;
    public E_TOUCH_INPUT_STATE beforeInputState;
    public float curInputGuideTime;
    public bool isShowInputGuide;
    public GameObject? m_uPullBallTemplate;

    /// <summary>The pull ball's lane position while pulling (none otherwise).</summary>
    public Vector3? m_vPullBall;
    /// <summary>The guide line's points (empty outside a pull).</summary>
    public Vector3[] m_vGuidePoints = Array.Empty<Vector3>();
    public LineRenderer? m_uLineRenderer;
    public LineRenderer? m_uPullRenderer;
    public GameObject? m_uPullBall;

    /// <summary>How far the released pull went, 0..1 of the largest fire distance (pixels).</summary>
    public float m_fPullRate;

    public bool TouchBall => m_bTouchBall;
    public float ANGLE => m_fAngle;
    public bool FIRE => m_bFire;

    public void Initialize(float mapWidth, float mapHeight)
    {
        // Half the width, because the slide is clamped from -half to +half around X = 0. A width
        // of zero or less falls back to the default.
        m_fMapHalfWidth = (mapWidth > 0f ? mapWidth : MatchObjects.DEFAULT_LANE_WIDTH) * 0.5f;
        m_fMapHeight = mapHeight;
        m_fItemBallDirection = 1f;
    }

    /// <summary>
    /// Drops the reference to the main ball but takes the item ball out of the match as well.
    /// Lowering m_bMouseDown makes GetTouchState ignore the rest of a press that is still held, so
    /// a new touch is needed.
    /// </summary>
    public void Reset()
    {
        m_bFire = false;
        m_bMouseDown = false;
        m_cBall = null;
        m_fReverse = 1f;
        if (m_cItemBall != null) InGameMgr.RemoveMatchObject(m_cItemBall);
        m_cItemBall = null;
    }

    public void TimeOut() { Reset(); Clear(); }

    public void Clear()
    {
        m_vGuidePoints = Array.Empty<Vector3>();
        DestroyLine(ref m_uLineRenderer);
        DestroyLine(ref m_uPullRenderer);
        ClearPullBall();
    }

    private static void DestroyLine(ref LineRenderer? line)
    {
        if (line != null && line.IsAlive) GameObject.Destroy(line.gameObject);
        line = null;
    }

    public void ClearPullBall()
    {
        if (m_uPullBall != null && m_uPullBall.IsAlive) GameObject.Destroy(m_uPullBall);
        m_uPullBall = null;
        // m_vPullBall doubles as the mark of an open pull. This method also runs on each PRESS
        // outside POWER, so without this return the camera would get EndPull again and again with
        // no StartPull before it.
        if (m_vPullBall == null) return;
        startPullPos = 0f;
        MatchCamera.EndPull();
        m_vPullBall = null;
    }

    /// <summary>A line object: the asset when there is one, else a plain line of the given look.</summary>
    private static LineRenderer MakeLine(string asset, string name, Vector4 color, float start, float end)
    {
        var go = ResourceMgr.Exists ? ResourceMgr.Instance.SpawnGameObject(asset) : null;
        go ??= new GameObject(name);
        go.name = name;
        var line = go.GetComponent<LineRenderer>() ?? go.AddComponent<LineRenderer>();
        line.startColor = color;
        line.endColor = color;
        line.startWidth = start;
        line.endWidth = end;
        line.useWorldSpace = true;
        return line;
    }

    /// <summary>The ghost ball that follows the finger while pulling: the ball's own look, half see-through, no collider.</summary>
    private GameObject? GetShadowBallObject()
    {
        var user = InGameMgr.Instance.GetCurrentUserInfo();
        var row = user == null ? null : KTableHelper.GetObjectTable(user.GetBallObjectID());
        if (row == null || !ResourceMgr.Exists) return null;
        var go = ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/" + row.m_szResourceName);
        if (go == null) return null;
        foreach (var c in go.GetComponentsInChildren<PinRally.Engine.Physics.Collider>()) GameObject.Destroy(c);
        if (go.GetComponent<PinRally.Engine.Physics.Rigidbody>() is { } rb) GameObject.Destroy(rb);
        foreach (var mr in go.GetComponentsInChildren<MeshRenderer>())
        {
            var m = mr.material;
            m.color = new Vector4(m.color.X, m.color.Y, m.color.Z, 0.45f);
        }
        Util.SetTag(go, "PullBall");
        return go;
    }

    public void SetBall(BallObject? ball) => m_cBall = ball;
    public void SetItemBall(BallObject? ball) { m_cItemBall = ball; m_fItemBallDirection = 1f; }
    public void SetReverse(float reverse) => m_fReverse = reverse;
    public void SetMaxAngle(float angle) => m_fMaxAngle = angle;
    public void SetBallControl(E_BALL_CONTROL control) => m_eBallControlType = control;
    public void SetPullBallTemplate(GameObject? template) => m_uPullBallTemplate = template;

    /// <summary>
    /// Measured along Z only, so sideways aim adds nothing. No open pull or no ball gives 0, which
    /// keeps FirePossible false.
    /// </summary>
    public float GetPullDistance() => m_vPullBall is Vector3 p && m_cBall != null ? MathF.Abs(m_cBall.transform.position.Z - p.Z) : 0f;
    public bool FirePossible() => m_bTouchBall && GetPullDistance() > FIRE_PULL_DISTANCE;
    /// <summary>The ghost ball trembles with the pull rate (its material's shake value); nothing without one.</summary>
    public void UpdateBallShake(float shakeValue)
    {
        if (m_uPullBall == null || !m_uPullBall.IsAlive) return;
        foreach (var mr in m_uPullBall.GetComponentsInChildren<MeshRenderer>(true))
            mr.material.SetFloat(SHAKE_PROPERTY, shakeValue);
    }

    /// <summary>The material value that makes a drawn mesh tremble (the renderer reads it).</summary>
    public const string SHAKE_PROPERTY = "_Control";

    private static void Send(SceneMsgID id, object? a = null) => SceneMgr.Instance.SendSceneEvent(id, a);

    /// <summary>
    /// Reading changes m_bMouseDown, so call it once a frame: a second call in the release frame
    /// finds the latch lowered and returns NONE. PRESS and UP count only after a DOWN seen here, so
    /// a press that began while a popup held Update back is ignored to its end.
    /// </summary>
    public E_TOUCH_INPUT_STATE GetTouchState()
    {
        if (Input.GetMouseButtonDown(0)) { m_bMouseDown = true; return E_TOUCH_INPUT_STATE.DOWN; }
        if (Input.GetMouseButtonUp(0))
        {
            if (!m_bMouseDown) return E_TOUCH_INPUT_STATE.NONE;
            m_bMouseDown = false;
            return E_TOUCH_INPUT_STATE.UP;
        }
        if (Input.GetMouseButton(0)) return m_bMouseDown ? E_TOUCH_INPUT_STATE.PRESS : E_TOUCH_INPUT_STATE.NONE;
        return E_TOUCH_INPUT_STATE.NONE;
    }

    public void Update()
    {
        var mgr = InGameMgr.Instance;
        if (MatchScreen.PopupCount() > 0 || mgr.m_bBallDirection) return;
        if (!Tutorial_Ingame.InputAllowed()) return;
        if (mgr.ball == null) curInputGuideTime = 0f;
        var s = GetTouchState();
        UpdateInputGuide(s, mgr.ball != null, Time.deltaTime);
        // A press meant for a screen button (pause, score, options...) is no part of a throw.
        if (PinRally.Engine.UI.UISystem.SelectedControl != null) return;
        switch (s)
        {
            case E_TOUCH_INPUT_STATE.PRESS:
                if (m_bTypeMessage && !m_bFire)
                {
                    ShowPositionUI(false);
                    Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER, m_bPowerStart);
                    m_bTypeMessage = false;
                }
                // The ghost has gone more than 0.05 up the lane past the ball, for example ball at
                // Z 1 and ghost at 1.1, so the pull is cancelled. m_bTouchBall is then false and
                // the rest of this press moves nothing.
                if (m_cBall != null && m_vPullBall is Vector3 pb && m_eInputType == E_INPUT_TYPE.POWER && m_cBall.transform.position.Z - pb.Z < -0.05f)
                    ResetBallControll();
                // Order matters: UpdateInput sets the mode and angle the others read, and the band
                // can be drawn only after UpdatePullBall has placed the ghost for this frame.
                UpdateInput();
                UpdateDrawLine();
                UpdatePullBall();
                UpdatePullBallRender();
                break;
            case E_TOUCH_INPUT_STATE.UP:
                if (m_eInputType == E_INPUT_TYPE.POWER)
                {
                    // The distance must be read before Clear, which ends the pull and would make
                    // it 0. A short pull resets the input and leaves without raising m_bFire.
                    if (GetPullDistance() <= FIRE_PULL_DISTANCE) { ResetInput(); return; }
                    // Unlike the distance test this works in screen pixels: with MaxFireDis at
                    // 400, a finger 100 below its start gives 0.25. The floor of 1 avoids a
                    // division by zero.
                    m_fPullRate = Math.Clamp((m_vStart.Y - Input.mousePosition.Y) / Math.Max(1f, mgr.MaxFireDis), 0f, 1f);
                    // The needle is judged where it was when the finger left, not where the frame that saw it drew it.
                    MatchScreen.JudgeNeedleAt(UI_Ingame.NeedleCatchUp(Input.PointerChangeAge, Time.unscaledDeltaTime, Time.timeScale));
                    mgr.UpdateAngleHitrate(m_fAngle);
                    Send(SceneMsgID.INGAME_UI_FIRE_JUDGEMENT, true);
                    SceneMgr.Instance.SendDelaySceneEvent(0.4f, SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER, false);
                    curInputGuideTime = 0f;
                    isShowInputGuide = false;
                    m_bFire = true;
                    Clear();
                }
                else ShowPositionUI(true);
                m_bTouchBall = false;
                m_vPrePos = Vector3.Zero;
                m_eInputType = E_INPUT_TYPE.NONE;
                m_bTypeMessage = false;
                Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
                break;
            case E_TOUCH_INPUT_STATE.DOWN:
                // A touch beside the ball leaves m_bTouchBall false, and UpdateInput then ignores
                // the whole drag even if the finger later crosses the ball.
                if (!PointerOnBall())
                {
                    m_bTouchBall = false;
                    m_vStart = Vector3.Zero;
                    return;
                }
                m_bTouchBall = true;
                m_vStart = Input.mousePosition;
                m_vPrePos = m_vStart;
                ShowPositionUI(false);
                Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, false);
                break;
            default:
                m_bTouchBall = false;
                m_vStart = Vector3.Zero;
                break;
        }
        beforeInputState = s;
    }

    /// <summary>The idle hint: shown after 5 s without a touch, for 2 s, so again every 7 s.</summary>
    public void UpdateInputGuide(E_TOUCH_INPUT_STATE s, bool hasBall, float dt)
    {
        if (s != E_TOUCH_INPUT_STATE.NONE && beforeInputState == E_TOUCH_INPUT_STATE.NONE)
        {
            curInputGuideTime = 0f;
            if (isShowInputGuide) { isShowInputGuide = false; Send(SceneMsgID.INGAME_UI_INPUT_GUIDE, false); }
        }
        else if (s == E_TOUCH_INPUT_STATE.NONE && hasBall && !isShowInputGuide)
        {
            curInputGuideTime += dt;
            if (curInputGuideTime > 5f)
            {
                curInputGuideTime = 0f;
                isShowInputGuide = true;
                Send(SceneMsgID.INGAME_UI_INPUT_GUIDE, true);
            }
        }
        else if (isShowInputGuide)
        {
            curInputGuideTime += dt;
            if (curInputGuideTime > 2f) { isShowInputGuide = false; curInputGuideTime = 0f; }
        }
    }

    private bool PointerOnBall()
    {
        if (m_cBall == null || !m_cBall.IsAlive) return false;
        var ray = MatchView.ScreenRay(Input.mousePosition);
        if (ray == null) return false;
        var (o, d) = ray.Value;
        var c = m_cBall.transform.position;
        // Touch radius a little larger than the ball, as a finger is.
        float r = MatchObjects.BALL_RADIUS * 2f;
        // Line against sphere. For a unit direction, b * b - cc equals r squared minus the squared
        // distance from the ball's centre to the line, so it is zero or more when the line passes
        // within r.
        var oc = o - c;
        float b = Vector3.Dot(oc, d), cc = Vector3.Dot(oc, oc) - r * r;
        return b * b - cc >= 0f;
    }

    /// <summary>Drag mode by the finger's offset from where it went down, kept in its first mode by the latches.</summary>
    public E_INPUT_TYPE GetInputType(Vector3 d)
    {
        float ax = MathF.Abs(d.X), ay = MathF.Abs(d.Y);
        // d is start minus pointer, so a pull back has a positive Y, and 30 pixels or more forward
        // ends either mode.
        if (d.Y <= -IGNORE_DISTANCE) { m_bPositionMode = m_bPowerMode = false; return E_INPUT_TYPE.NONE; }
        // Sideways is tested first, so a first offset of (40, 50) slides, and (10, 50) after it
        // still slides through the latch. A first offset of (0, 50) aims, and (50, 10) after it
        // still aims. Coming back inside the 30 pixels on both axes drops the latches, and the
        // mode is chosen afresh.
        if (ax > IGNORE_DISTANCE && !m_bPowerMode) { m_bPositionMode = true; return E_INPUT_TYPE.POSITION; }
        if (ay > IGNORE_DISTANCE && ax < IGNORE_DISTANCE && m_bPositionMode) return E_INPUT_TYPE.POSITION;
        if (ay > IGNORE_DISTANCE && !m_bPositionMode) { m_bPowerMode = true; return E_INPUT_TYPE.POWER; }
        if (ay < IGNORE_DISTANCE && m_bPowerMode && ax > IGNORE_DISTANCE) return E_INPUT_TYPE.POWER;
        m_bPositionMode = m_bPowerMode = false;
        return E_INPUT_TYPE.NONE;
    }

    public void UpdateInput()
    {
        if (!m_bTouchBall) return;
        m_ePreInputType = m_eInputType;
        var p = Input.mousePosition;
        var d = m_vStart - p;
        m_eInputType = GetInputType(d);
        if (m_eInputType != m_ePreInputType) m_bTypeMessage = true;
        m_bPowerStart = m_eInputType == E_INPUT_TYPE.POWER;
        if (m_eInputType == E_INPUT_TYPE.POWER) UpdatePower(p);
        else if (m_eInputType == E_INPUT_TYPE.POSITION)
        {
            // Only the movement since the last frame counts, as a share of the screen width. A
            // finger going right by a tenth gives -0.1, and in a frame of 1/60 s with m_fReverse 1
            // SlideX then adds 0.1 to X.
            float step = (m_vPrePos.X - p.X) / Math.Max(1f, MatchView.ScreenWidth);
            UpdatePosition(Time.deltaTime * 60f * step);
            UpdateItemBall();
        }
        // Stored in every mode, so a switch into POSITION starts from the last frame's finger and
        // the ball does not jump by the whole offset.
        m_vPrePos = p;
    }

    /// <summary>Slides the ball across the lane, never past the lane's edges; it rolls as it slides.</summary>
    public static float SlideX(float x, float value, float reverse, float halfWidth) =>
        Math.Clamp(x - reverse * value, -halfWidth, halfWidth);

    public void UpdatePosition(float value)
    {
        if (m_cBall == null) return;
        var t = m_cBall.transform;
        var p = t.position;
        float nx = SlideX(p.X, value, m_fReverse, m_fMapHalfWidth);
        t.position = new Vector3(nx, p.Y, p.Z);
        var e = t.eulerAngles;
        // The roll is worked out from X, not added up, so sliding back to a spot restores its
        // look: X 0.5 is 100 degrees.
        t.eulerAngles = new Vector3(e.X, e.Y, nx * 200f);
        var cam = CameraMgr.Exists ? CameraMgr.Instance.GetCameraPosition(eCameraType.GAME) : MatchCamera.Position;
        MatchCamera.SetPosition(new Vector3(nx, cam.Y, cam.Z));
    }

    public void UpdateItemBall()
    {
        if (m_cItemBall == null || m_cBall == null) return;
        float x = m_cItemBall.transform.position.X;
        // The side is chosen from where the item ball was last placed. Once it reaches an edge it
        // moves to the main ball's other side in this same call, and stays there until it reaches
        // the opposite edge.
        if (x >= m_fMapHalfWidth) m_fItemBallDirection = -1f;
        else if (x <= -m_fMapHalfWidth) m_fItemBallDirection = 1f;
        var mp = m_cBall.transform.position;
        // The same gap the second ball was placed at: the inventory's interval plus the main ball's size.
        float nx = mp.X + (InventoryMgr.Instance.GetAddBallInterval() + m_cBall.transform.localScale.X * 0.5f * 0.35f) * m_fItemBallDirection;
        var it = m_cItemBall.transform;
        var ip = it.position;
        it.position = new Vector3(nx, ip.Y, ip.Z);
        var ie = it.eulerAngles;
        it.eulerAngles = new Vector3(ie.X, ie.Y, mp.X * 200f);
    }

    /// <summary>The aim: signed angle about the up axis from the pull to the lane's forward direction, clamped.</summary>
    public static float AimAngle(Vector3 start, Vector3 pointer, float reverse, float maxAngle)
    {
        // Screen X and Y become X and Z of a flat vector, so a pull straight back gives an angle
        // of 0. A pull 100 back and 100 sideways is 45 degrees and is cut to 25 by the default
        // limit.
        var v = new Vector3(start.X - pointer.X, 0f, start.Y - pointer.Y);
        float a = AI.SignedAngle(v, Vector3.UnitZ) * reverse;
        return Math.Clamp(a, -maxAngle, maxAngle);
    }

    public void UpdatePower(Vector3 pointer)
    {
        if (m_cBall == null) return;
        m_fAngle = AimAngle(m_vStart, pointer, m_fReverse, m_fMaxAngle);
    }

    /// <summary>Guide nodes shown of a curve of maxCount points for a guide length (0..1).</summary>
    public static int CalcGuideNode(int maxCount, float length)
    {
        // The result works out as k * (k + 1) / (maxCount + 1), which shortens low lengths more
        // than high ones. With 20 points, length 0.5 gives k = 10 and 55 / 10.5, so 5 nodes, while
        // length 1 gives all 20. A length above 1 can return more than maxCount, and
        // UpdateDrawLine caps it.
        int k = (int)(maxCount * length);
        if (k == 0 || maxCount <= 0) return 0;
        return (int)((k * (k + 1) / 2) / ((maxCount + 1) * maxCount * 0.5f / maxCount));
    }

    public int GetGuidePointCount(E_BALL_CONTROL control, BallObject ball)
    {
        bool straight = control == E_BALL_CONTROL.STRAIGHT;
        // Table values are in ten-thousandths: 5000 reads as 0.5. Each point of the guide status
        // adds the gain, and with no user the base length stands alone.
        float baseLen = StageTables.SystemValue(straight ? E_SYSTEM.GUIDE_MIN_POWERSHOT : E_SYSTEM.GUIDE_MIN_CURVESHOT) * 0.0001f;
        float gain = StageTables.SystemValue(straight ? E_SYSTEM.ADD_GUIDE_CORRECTION_POWERSHOT : E_SYSTEM.ADD_GUIDE_CORRECTION_CURVESHOT) * 0.0001f;
        float status = InGameMgr.Instance.GetCurrentUserInfo()?.GetStatusValue(MatchItems.STATUS_GUIDE_LENGTH) ?? 0f;
        return CalcGuideNode(ball.GetNumPoints(), baseLen + gain * status);
    }

    private void UpdateDrawLine()
    {
        if (m_cBall == null || m_eInputType != E_INPUT_TYPE.POWER)
        {
            m_vGuidePoints = Array.Empty<Vector3>();
            if (m_uLineRenderer != null) m_uLineRenderer.enabled = false;
            return;
        }
        m_uLineRenderer ??= MakeLine("Prefabs/Etc/BallLineRenderer", "LineRenderer", new Vector4(0.2f, 0.45f, 1f, 1f), 0.05f, 0.1f);
        int n = Math.Max(0, GetGuidePointCount(m_eBallControlType, m_cBall));
        var pts = m_cBall.GetDrawLinePositions_Bezier();
        m_vGuidePoints = pts.Take(Math.Min(n, pts.Length)).ToArray();
        m_uLineRenderer.enabled = true;
        m_uLineRenderer.SetPositions(m_vGuidePoints);
        // The curve is rebuilt after its points were taken, so the angle set by this frame's
        // UpdateInput shows in the line on the next PRESS.
        m_cBall.SetDataGuideLine(BezierType.QUADRAIC, m_fMapHeight, m_fAngle, m_eBallControlType);
    }

    /// <summary>The elastic band from the ghost ball to the ball, thinner as the pull grows.</summary>
    private void UpdatePullBallRender()
    {
        if (m_eInputType != E_INPUT_TYPE.POWER || m_vPullBall is not Vector3 pull || m_cBall == null)
        {
            DestroyLine(ref m_uPullRenderer);
            return;
        }
        m_uPullRenderer ??= MakeLine("Prefabs/Etc/BallPullRenderer", "PullRenderer", new Vector4(0.95f, 0.85f, 0.3f, 0.9f), 0.3f, 0.3f);
        var b = m_cBall.transform.position;
        float pulled = m_vStart.Y - Input.mousePosition.Y;
        // The ghost is the first point and the ball the last, so this narrows the ball's end. 100
        // pixels give about 0.257, and from 350 pixels on the floor of 0.15 holds.
        m_uPullRenderer.endWidth = Math.Max(0.15f, 0.3f - (0.3f / 7f) * pulled / 100f);
        m_uPullRenderer.SetPositions(new[] { pull, new Vector3(pull.X + (b.X - pull.X) / 2f, pull.Y + (b.Y - pull.Y) / 2f, b.Z / 2f), b });
    }

    private void UpdatePullBall()
    {
        if (m_eInputType != E_INPUT_TYPE.POWER || m_cBall == null) { ClearPullBall(); return; }
        var ray = MatchView.ScreenRay(Input.mousePosition);
        var by = m_cBall.transform.position.Y;
        // The finger is placed on the level plane through the ball's centre, where o.Y + t * d.Y =
        // by. A nearly level ray would divide by almost zero, and a t of zero or less puts the
        // plane behind the ray's start, so both cancel the pull.
        if (ray == null || MathF.Abs(ray.Value.Dir.Y) < 1e-5f) { ResetBallControll(); return; }
        var (o, d) = ray.Value;
        float t = (by - o.Y) / d.Y;
        if (t <= 0f) { ResetBallControll(); return; }
        var hit = o + d * t;
        // Runs once per pull, before m_vPullBall gets its value below. startPullPos is the zero
        // point for the ghost's height and the camera's pull.
        if (m_vPullBall == null)
        {
            startPullPos = m_cBall.transform.position.Z;
            MatchCamera.StartPull(m_cBall);
            m_uPullBall = (m_uPullBallTemplate != null ? null : GetShadowBallObject());
        }
        float z = hit.Z <= 0f ? 0f : hit.Z;
        // From a ball at Z 2, a ghost at Z 1 is lifted by 0.3 and the camera gets 20. Z stops at
        // 0, which limits how far back the ghost can go.
        float y = by + (startPullPos - z) * 0.3f;
        m_vPullBall = new Vector3(hit.X, y, z);
        if (m_uPullBall != null) m_uPullBall.transform.position = m_vPullBall.Value;
        MatchCamera.UpdatePull((startPullPos - z) * 20f);
    }

    /// <summary>
    /// Cancels the pull but leaves m_bMouseDown as it is, so a held finger still reports PRESS;
    /// with m_bTouchBall false it does nothing until a new DOWN on the ball.
    /// </summary>
    public void ResetBallControll()
    {
        m_bTouchBall = false;
        m_vPrePos = Vector3.Zero;
        m_eInputType = E_INPUT_TYPE.NONE;
        m_bTypeMessage = false;
        ClearPullBall();
        Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
        Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER, false);
        Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POSITION, true);
    }

    /// <summary>
    /// Goes further than ResetBallControll: it also lowers m_bFire and the mouse latch, removes the
    /// lines and the hint and undoes a fade. The ball references stay, unlike in Reset.
    /// </summary>
    public void ResetInput()
    {
        m_bMouseDown = false;
        m_bFire = false;
        m_bPositionMode = m_bPowerMode = false;
        m_eInputType = m_ePreInputType = E_INPUT_TYPE.NONE;
        Clear();
        isShowInputGuide = false;
        curInputGuideTime = 0f;
        Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
        Send(SceneMsgID.INGAME_UI_INPUT_GUIDE, false);
        ShowPositionUI(true);
        Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER, false);
        m_cBall?.ChangeFade(false, 1f);
    }

    public void ShowPositionUI(bool isShow) =>
        Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POSITION, isShow && InGameMgr.Instance.ball != null);
}
