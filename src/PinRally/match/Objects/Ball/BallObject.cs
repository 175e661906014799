/*
 * Carries a ball from placement through the throw to rest. InitBallSetting makes the body
 * kinematic; SetFireData works out the end and control points and fills the Bezier; Fire then
 * frees the body and starts the stop check, so SetFireData has to come first. While isCalcAction
 * is set, FixedUpdate moves the ball along the curve; a hand-over, an obstacle or the gutter
 * clears it. CoCheck reports the stop to InGameMgr through SetBallMoving. The coroutines run on
 * InGameMgr and not on the ball, so they check that the ball is still alive.
 */
using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// A bowling ball. A thrown ball is carried along a quadratic Bezier curve on every physics step and handed to
/// the physics engine when it meets a pin, a ball or an obstacle, or when the lane says it has missed.
/// </summary>
public class BallObject : Component, ICollisionListener
{
    /// <summary>A throw that never settles still ends: the stop check gives up after this many seconds.</summary>
    public const float MAX_ROLL_TIME = 12f;
    public const int ROLL_SOUND = 400100001;

    public Bezier? bezier;
    public float ballSpeed, ballSpin, ballPower;
    public float ballAngle;
    public E_BALL_CONTROL controlType;
    public int curveDir = -1;
    public Vector3 targetPos;
    public float throwTime;
    public float SpeedRate = 1f;
    public bool m_bSlowFacter;
    /// <summary>
    /// True while the curve drives the ball. Clear it before setting a velocity by hand, or the
    /// next UpdatePosition overwrites that velocity.
    /// </summary>
    public bool isCalcAction;
    public bool isGutter;
    public bool isGutterCheck = true;
    public float LR_ChangeAngle = 0.05f;
    public float curve_dis_rate = 0.6f;
    public float curve_interval = 1f;
    public Vector3 beforeRot;
    public Vector3 m_vPrePosition, m_vPreDirection;
    public bool isCheking, isWait;
    public Vector3 beforeZ, curZ;
    private Coroutine? m_cCheck;
    private float m_fRollTime;
    public bool isFade;
    public bool isShowFxJump, isShowFxSlow, isShowFxObstacle;
    public int ball_roll_key = -1;
    public int viewID;
    public bool isReceive;
    public Vector3 m_vOriginalPosition;
    public bool m_bDirection;
    /// <summary>The ball is rolling off the lane (the ball choice is open).</summary>
    public bool m_bExit;
    public int itemID;
    public E_BALL_TYPE ballType;
    public int m_iActorID;
    public Rigidbody? rigidbody;
    /// <summary>Pose and motion kept while the relay is up, for rebuilding the ball after a rejoin.</summary>
    public Vector3 lastPos, lastVelocity, lastAngularVelocity;
    public Quaternion lastRot = Quaternion.Identity;
    public Transform? fxParent;
    public int fx_trail = -1;
    public GameObject? objTrail;
    /// <summary>The trail a ball too small for its own trail shows.</summary>
    public const string SMALL_BALL_TRAIL = "fx_ball_trail_01_01";
    public float m_fRoll;

    public bool IsGutterCheck => isGutterCheck;
    public bool Direction => m_bDirection;

    public void InitBallSetting(E_BALL_TYPE type, int itemTableID)
    {
        ballType = type;
        itemID = itemTableID;
        bezier = gameObject.GetComponent<Bezier>() ?? gameObject.AddComponent<Bezier>();
        var fx = new GameObject("Fx_Base");
        fx.transform.SetParent(transform, false);
        fxParent = fx.transform;
        rigidbody = gameObject.GetComponent<Rigidbody>();
        // Physics must not move the ball while the player slides and aims it; Fire lifts this.
        if (rigidbody != null) rigidbody.isKinematic = true;
    }

    /// <summary>
    /// An aim of 20 degrees becomes -2, so the threshold and offset that use ballAngle work on a
    /// tenth of the aim.
    /// </summary>
    public static float GetAngle(float a) => a * -0.1f;
    public static int CurveDirOf(float angle) => angle >= 0f ? -1 : 1;
    public void SetCurveDir(float angle) => curveDir = CurveDirOf(angle);
    public static float GetScaleRate(float v) => Math.Clamp(v, 0.5f, 1.5f);
    public void SetIsRecevie(bool flag) => isReceive = flag;

    /// <summary>Turns a vector about the up axis (positive degrees clockwise seen from above).</summary>
    public static Vector3 RotateAboutUp(Vector3 v, float degrees)
    {
        // Forward (0, 0, 1) turned by 90 becomes (1, 0, 0), and by -90 it becomes (-1, 0, 0);
        // GetMiddle relies on this to choose the side.
        float r = degrees * MathUtil.Deg2Rad, s = MathF.Sin(r), c = MathF.Cos(r);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    /// <summary>The curve's end: straight along the aim, or (curve) back to the ball's line, at the lane's far end.</summary>
    public static Vector3 GetDest(Vector3 p, float angle, float hitRate, float targetDis, E_BALL_CONTROL control)
    {
        // targetDis is the Z of the end itself, not a distance added to p.Z. Straight, an aim of
        // 20 with hitRate 0 and targetDis 20 gives -2 degrees and moves X by about -0.70.
        // Otherwise the aim is left out and X shifts by hitRate alone, so a hitRate of 5 gives
        // -0.1.
        float th = -0.1f * (angle + hitRate) * MathUtil.Deg2Rad;
        float x = control == E_BALL_CONTROL.STRAIGHT ? p.X + MathF.Sin(th) * targetDis : p.X - 0.02f * hitRate;
        return new Vector3(x, p.Y, targetDis);
    }

    /// <summary>The control point: 0.6 of the way, pushed sideways for a curve by 0.04 per degree of aim.</summary>
    public static Vector3 GetMiddle(Vector3 p, Vector3 t, E_BALL_CONTROL control, float ballAngle, int curveDir,
        float rate = 0.6f, float interval = 1f, float changeAngle = 0.05f)
    {
        var m = p + (t - p) * rate;
        if (control == E_BALL_CONTROL.CURVE && MathF.Abs(ballAngle) > changeAngle)
        {
            var d = t - m;
            if (d.LengthSquared() > 1e-12f)
            {
                d = Vector3.Normalize(d);
                // s keeps the push direction facing up the lane, so curveDir alone decides the
                // side. An aim of 25 has ballAngle -2.5 and curveDir -1, and at interval 1 the
                // control point moves 1.0 toward negative X when the line runs straight up the
                // lane.
                float s = d.Z >= 0f ? 1f : -1f;
                var off = d * interval * s * MathF.Abs(ballAngle) * 0.4f;
                m += RotateAboutUp(off, curveDir * 90f);
            }
        }
        return m;
    }

    public Vector3 GetDest(float angle, float hitRate, float targetDis) => GetDest(transform.position, angle, hitRate, targetDis, controlType);
    public Vector3 GetMiddle() => GetMiddle(transform.position, targetPos, controlType, ballAngle, curveDir, curve_dis_rate, curve_interval, LR_ChangeAngle);

    public void SetFireData(BezierType type, float targetDis, float angle, float hitRate, float speed, float spin, float pushPower, float mass, E_BALL_CONTROL control, float maxAngle)
    {
        // Order counts: GetDest reads controlType, and GetMiddle reads targetPos, ballAngle and
        // curveDir, so the Bezier is filled last. A mass of zero or less leaves the body's own
        // mass.
        controlType = control;
        SetCurveDir(angle);
        targetPos = GetDest(angle, hitRate, targetDis);
        ballAngle = GetAngle(angle);
        if (rigidbody != null && mass > 0f) rigidbody.mass = mass;
        ballSpeed = speed;
        ballPower = pushPower;
        ballSpin = spin;
        bezier?.SetBezier(type, transform.position, GetMiddle(), targetPos);
    }

    /// <summary>The curve for the aiming guide only; nothing else of the throw changes.</summary>
    public void SetDataGuideLine(BezierType type, float targetDis, float angle, E_BALL_CONTROL control)
    {
        // Writes the same fields and the same Bezier as SetFireData, with a hitRate of 0, so
        // SetFireData must run after the last guide call for the throw's own curve to hold.
        controlType = control;
        SetCurveDir(angle);
        targetPos = GetDest(angle, 0f, targetDis);
        ballAngle = GetAngle(angle);
        bezier?.SetBezier(type, transform.position, GetMiddle(), targetPos);
    }

    public Vector3[] GetDrawLinePositions_Bezier() => bezier?.GetDrawLinePositions() ?? Array.Empty<Vector3>();
    public int GetNumPoints() => bezier?.GetNumPoints() ?? 0;

    public void Fire()
    {
        isCheking = true;
        isWait = false;
        beforeZ = transform.position;
        m_vPrePosition = transform.position;
        m_vPreDirection = Vector3.Zero;
        m_fRollTime = 0f;
        Reset();
        // A check left from an earlier throw could report this ball as stopped, so it is ended
        // before a new one starts.
        if (m_cCheck != null) InGameMgr.Instance.StopCoroutine(m_cCheck);
        m_cCheck = InGameMgr.Instance.StartCoroutine(CoCheck());
        if (rigidbody != null) { rigidbody.isKinematic = false; rigidbody.useGravity = true; }
        SettingFire();
        isCalcAction = true;
        isGutterCheck = true;
    }

    public void SettingFire()
    {
        ActiveTrail(true);
        PlayBallSound();
    }

    public void Reset()
    {
        // SpeedRate and the slow flag last until here, so a speed bump affects the rest of its
        // throw. A throwTime of 0 puts the ball back at the start of the curve.
        SpeedRate = 1f;
        throwTime = 0f;
        isGutter = false;
        isShowFxJump = isShowFxSlow = isShowFxObstacle = false;
        m_bSlowFacter = false;
        if (isFade) ChangeFade(false, 1f);
    }

    /// <summary>
    /// Ends the check without calling SetBallMoving, so the caller answers for the match's moving
    /// flag. InGameMgr may already be gone when this runs from OnDestroy.
    /// </summary>
    public void Stop()
    {
        if (m_cCheck != null && InGameMgr.Exists) InGameMgr.Instance.StopCoroutine(m_cCheck);
        m_cCheck = null;
    }

    public override void Update()
    {
        if (MatchNet.Connected) MatchNet.KeepLast(gameObject, ref lastPos, ref lastRot, ref lastVelocity, ref lastAngularVelocity);
    }

    public override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        var mgr = InGameMgr.Instance;
        // Once the match holds neither ball as moving, the main ball's check has nothing left to
        // report and is cancelled.
        if (m_cCheck != null && !m_cCheck.IsDone && ballType == E_BALL_TYPE.MAIN && !mgr.GetBallMoving(E_BALL_TYPE.MAIN) && !mgr.GetBallMoving(E_BALL_TYPE.ITEM))
            Stop();
        if (isCalcAction)
        {
            UpdateRotation(dt);
            UpdatePosition(dt);
        }
        else if (isGutter) UpdateGutterRotation(dt);
    }

    private void UpdateRotation(float dt)
    {
        float k = m_bSlowFacter ? 1.9f : 1f;
        // m_fRoll is the turn of one step in degrees, and it feeds back into itself: normally it
        // grows by ballSpin * 3 * dt each step, so the ball spins up. After a speed bump the
        // factor is 0.5 * 1.9 = 0.95, so it tends toward 19 times that amount instead.
        m_fRoll = SpeedRate * (m_fRoll + ballSpin * 3f * dt) * k;
        float turn = controlType == E_BALL_CONTROL.CURVE ? SpeedRate * ballSpin * curveDir * dt * -10f * k : 0f;
        beforeRot = new Vector3(m_fRoll, turn, 0f);
        transform.rotation = MathUtil.Euler(m_fRoll % 360f, turn, 0f) * transform.rotation;
    }

    private void UpdatePosition(float dt)
    {
        if (bezier == null) return;
        // With ballSpeed 20 and SpeedRate 1 the curve time advances by 1 per second.
        throwTime += dt * ballSpeed * SpeedRate * 0.05f;
        var q = bezier.GetPointAtTime(throwTime);
        var p = transform.position;
        var np = new Vector3(q.X, p.Y, q.Z);
        transform.position = np;
        m_vPreDirection = np - m_vPrePosition;
        m_vPrePosition = np;
        // The body carries the curve's own speed, so the pins it meets feel the ball's momentum.
        if (rigidbody != null && !rigidbody.isKinematic && dt > 0f)
        {
            var v = rigidbody.velocity;
            // m_vPreDirection is one step's movement, so dividing by dt gives units per second:
            // 0.4 in 0.02 s is 20. Upward speed is cut to 0 while falling speed is kept, so
            // gravity still works on the ball.
            rigidbody.velocity = new Vector3(m_vPreDirection.X / dt, Math.Min(v.Y, 0f), m_vPreDirection.Z / dt);
        }
    }

    private void UpdateGutterRotation(float dt) => transform.rotation = MathUtil.Euler(-100f * ballSpin * dt, 0f, 0f) * transform.rotation;

    /// <summary>
    /// Leaves the curve and goes on under physics along the last step's direction. A ball that had not moved
    /// yet keeps to the lane's forward direction (a zero step is never normalised).
    /// </summary>
    public static Vector3 HandOverVelocity(Vector3 preDirection, float speed, float speedRate)
    {
        // A step of (0, 0, 0.2) at speed 20 and SpeedRate 0.5 gives (0, 0, 10): only the step's
        // direction counts, not its length.
        var dir = preDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(preDirection) : Vector3.UnitZ;
        return dir * speed * speedRate;
    }

    public void HandOver(float speed)
    {
        isCalcAction = false;
        if (rigidbody == null) return;
        rigidbody.velocity = HandOverVelocity(m_vPreDirection, speed, SpeedRate);
        rigidbody.AddTorque(transform.right * ballSpin, ForceMode.Impulse);
        rigidbody.AddTorque(Vector3.UnitY * ballSpin, ForceMode.Impulse);
    }

    public void OnCollisionEnter(Collision collision)
    {
        string tag = collision.tag;
        if (tag is "Ball" or "Pin")
        {
            // Only the first contact leaves the curve; later pins find the flag down and just
            // receive ballPower below, without the ball's velocity being set again.
            if (isCalcAction)
            {
                HandOver(ballSpeed);
                MatchCamera.Vibrate(0.2f);
            }
            ActiveTrail(false);
            DisableSound();
        }
        if (tag == "Pin")
        {
            var pin = collision.gameObject.GetComponent<PinObject>() ?? collision.gameObject.GetComponentInParent<PinObject>();
            pin?.AddForce(ballPower);
        }
        if (tag == "Obstacle")
        {
            var d = transform.position - collision.transform.position;
            // Points from the obstacle to the ball. If both share one position there is no
            // direction to take, and the ball is sent back down the lane.
            d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitZ;
            bool watching = MatchRelay.IsConnecting && gameObject.GetComponent<NetworkTransformView>() != null;
            if (watching) MatchNet.SetStreaming(this, true);
            if (watching && !InGameMgr.Instance.IsMyTurn())
            {
                // The rival's ball bounces off as the rival's screen plays it: the copy stops simulating and follows.
                isCalcAction = false;
                if (rigidbody != null)
                {
                    rigidbody.isKinematic = true;
                    rigidbody.useGravity = false;
                }
                ActiveTrail(false);
                DisableSound();
            }
            else if (isCalcAction)
            {
                // Reached by a local ball or by the side whose turn it is in a relay match. The
                // bounce is slow: ballSpeed 20 at SpeedRate 1 gives 0.2 along d. A ball that had
                // already left the curve skips this and just gets the effect and sound.
                isCalcAction = false;
                if (rigidbody != null)
                {
                    rigidbody.velocity = d * ballSpeed * 0.01f * SpeedRate;
                    // The same spin as any hand-over: about its own right axis and about the up axis.
                    rigidbody.AddTorque(transform.right * ballSpin, ForceMode.Impulse);
                    rigidbody.AddTorque(Vector3.UnitY * ballSpin, ForceMode.Impulse);
                }
                ActiveTrail(false);
                DisableSound();
            }
            if (!isShowFxObstacle) { isShowFxObstacle = true; MatchFx.Play("fx_ball_obstacle", transform.position, 0); }
            MatchFx.Sound(400100010);
        }
        if (tag == "Jump")
        {
            rigidbody?.AddForce(new Vector3(0f, 0f, (rigidbody?.mass ?? 1f) * 500f));
            if (!isShowFxJump) { isShowFxJump = true; MatchFx.Play("fx_ball_jump", transform.position, 400100027); }
        }
        if (tag == "SpeedBump")
        {
            SpeedRate = 0.5f;
            m_bSlowFacter = true;
            if (!isShowFxSlow) { isShowFxSlow = true; MatchFx.Play("fx_ball_slow", transform.position, 400100028); }
        }
    }

    public void OnCollisionStay(Collision collision) { }
    public void OnCollisionExit(Collision collision) { }

    public void EndFire() { ActiveTrail(false); DisableSound(); }

    /// <summary>
    /// Does nothing once the ball is off the curve, so a miss after a hit does not set the velocity
    /// a second time.
    /// </summary>
    public void MissCrash() { if (isCalcAction) HandOver(ballSpeed); }

    public void SetGutterCheck(bool check)
    {
        isGutterCheck = check;
        if (!check) { ActiveTrail(false); DisableSound(); }
    }

    public void SetIsGutter()
    {
        isCalcAction = false;
        isGutter = true;
        if (ballType == E_BALL_TYPE.MAIN && InGameMgr.Exists) InGameMgr.Instance.ResetBallSize();
        if (rigidbody != null)
        {
            // Sideways and vertical motion is dropped and the whole speed turned up the lane: 10
            // becomes 12 at SpeedRate 1. The body's spin is zeroed because UpdateGutterRotation
            // turns the ball from now on.
            float speed = rigidbody.velocity.Length();
            rigidbody.velocity = new Vector3(0f, 0f, speed * 1.2f * SpeedRate);
            rigidbody.angularVelocity = Vector3.Zero;
        }
        ActiveTrail(false);
        DisableSound();
    }

    /// <summary>
    /// The stop check: the ball is at rest when it moved less than 0.1 twice, a second apart. A ball that is still
    /// rolling after <see cref="MAX_ROLL_TIME"/> seconds is declared stopped all the same, so a throw always ends.
    /// </summary>
    public IEnumerator CoCheck()
    {
        // Gives the ball time to leave its place. The 12 s clock starts after this wait and is
        // tested only at the top of the loop, so the rest wait below can carry a throw a little
        // past the limit.
        yield return new WaitForSeconds(0.2f);
        float started = Time.time;
        while (true)
        {
            if (!IsAlive || !gameObject.IsAlive) break;
            if (Time.time - started > MAX_ROLL_TIME) break;
            curZ = transform.position;
            if (Vector3.Distance(curZ, beforeZ) >= 0.1f)
            {
                yield return new WaitForSeconds(0.1f);
                beforeZ = transform.position;
                yield return null;
                continue;
            }
            // isWait marks that a still reading has been taken. The first one stores the spot and
            // waits 1.1 s; a second reading within 0.1 of that spot ends the loop.
            if (isWait) break;
            isWait = true;
            beforeZ = curZ;
            yield return new WaitForSeconds(1f);
            yield return new WaitForSeconds(0.1f);
            yield return null;
        }
        // Cleared before the report, so a Stop that follows has no finished coroutine to cancel.
        // The time limit leads here too, which is what lets the match go on after a ball that
        // never settles.
        m_cCheck = null;
        if (InGameMgr.Exists) InGameMgr.Instance.SetBallMoving(ballType, false);
    }

    // ---- trail, sound, fade ----

    /// <summary>The trail of the skin the ball wears, else the ball's own.</summary>
    public void SetTrail()
    {
        int skin = InventoryMgr.Exists ? InventoryMgr.Instance.GetSkinID(itemID) : 0;
        SetTrail(skin != 0 ? skin : itemID);
    }

    public void SetTrail(int id)
    {
        if (fxParent == null) return;
        var s = transform.localScale;
        // Cancels the ball's own scale between 0.5 and 1.5, so the trail keeps its size there: a
        // scale of 0.4 gives 2, 1 gives 1, and 2 gives 0.67.
        static float Axis(float v) => v < 0.5f ? 2f : 1f / MathF.Min(v, 1.5f);
        fxParent.localScale = new Vector3(Axis(s.X), Axis(s.Y), Axis(s.Z));
        fxParent.localRotation = Quaternion.Identity;
        ReleaseTrail();
        string name = s.X >= 0.6f ? KTableHelper.GetItemTable(id)?.m_szTrailFxName ?? "" : SMALL_BALL_TRAIL;
        // An empty name or "0" means no trail. The old one has been released by now, so the ball
        // is left with none.
        if (!EffectMgr.Exists || string.IsNullOrEmpty(name) || name == "0") return;
        fx_trail = EffectMgr.Instance.LoadEffect(name, fxParent, false, -1f, EffectLoopType.LOOP);
        objTrail = EffectMgr.Instance.GetEffectObject(fx_trail);
        ActiveTrail(false);
    }

    public void ActiveTrail(bool isActive)
    {
        if (objTrail == null || !objTrail.IsAlive) return;
        objTrail.SetActive(isActive);
        if (isActive && EffectMgr.Exists) EffectMgr.Instance.Play(objTrail);
    }

    public void ReleaseTrail()
    {
        if (fx_trail != -1 && EffectMgr.Exists) EffectMgr.Instance.Release(fx_trail);
        fx_trail = -1;
        objTrail = null;
    }

    public void PlayBallSound()
    {
        if (ball_roll_key != -1) return;
        ball_roll_key = MatchFx.Loop(ROLL_SOUND, 0.5f);
    }

    public void DisableSound()
    {
        if (ball_roll_key == -1) return;
        MatchFx.StopLoop(ball_roll_key);
        ball_roll_key = -1;
    }

    public void ChangeFade(bool fade, float value)
    {
        if (fade == isFade) return;
        isFade = fade;
        MatchObjects.SetAlpha(gameObject, fade ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    // ---- presentation ----

    public void EnterDirection() => InGameMgr.Instance.StartCoroutine(CoEnter());

    private IEnumerator CoEnter()
    {
        m_bDirection = true;
        // Zero stands for not stored yet, so entering again rolls to the stored resting place and
        // not to wherever the ball is now.
        if (m_vOriginalPosition == Vector3.Zero) m_vOriginalPosition = transform.position;
        var rest = m_vOriginalPosition;
        yield return Roll(new Vector3(rest.X, rest.Y, -1f), rest);
        m_bDirection = false;
    }

    /// <summary>Rolls the ball in a straight line over 2/3 s, turning end over end as it goes.</summary>
    private IEnumerator Roll(Vector3 from, Vector3 to)
    {
        float p = 0f;
        while (p <= 1f && IsAlive && gameObject.IsAlive)
        {
            // 1.5 per second gives the 2/3 s. The loop admits p up to 1 and clamps after adding,
            // so the last pass lands exactly on the target.
            p += 1.5f * Time.deltaTime;
            float k = Math.Clamp(p, 0f, 1f);
            transform.position = Vector3.Lerp(from, to, k);
            transform.rotation = MathUtil.Euler(MathUtil.LerpUnclamped(360f, -360f, k), -180f, 0f);
            yield return null;
        }
    }

    /// <summary>The ball rolls back off the lane behind the foul line, then the match removes it.</summary>
    public void ExitDirection() => InGameMgr.Instance.StartCoroutine(CoExit());

    private IEnumerator CoExit()
    {
        m_bDirection = true;
        m_bExit = true;
        m_vOriginalPosition = transform.position;
        var rest = m_vOriginalPosition;
        yield return Roll(rest, new Vector3(rest.X, rest.Y, -1f));
        m_bDirection = false;
        // The ball can be destroyed during the roll, and then there is nothing to remove.
        // Otherwise the slot that holds it decides which removal runs.
        if (!IsAlive || !InGameMgr.Exists) yield break;
        var mgr = InGameMgr.Instance;
        if (ReferenceEquals(mgr.ball, this)) mgr.RemoveBall();
        else if (ReferenceEquals(mgr.itemBall, this)) mgr.RemoveItemBall();
        else InGameMgr.RemoveMatchObject(this);
    }

    /// <summary>The ball slides to the middle of the lane, then the match takes the chosen ball in its place.</summary>
    public void MoveCenter(IngameBallData data) => InGameMgr.Instance.StartCoroutine(CoMoveCenter(data));

    private IEnumerator CoMoveCenter(IngameBallData data)
    {
        float t = 0f;
        while (IsAlive && transform.position.X != 0f)
        {
            t += 4f * Time.deltaTime;
            var p = transform.position;
            // Each frame lerps from the current X, not the first one, so the ball closes in faster
            // as t grows. Tiny remainders are set to 0 because the loop ends only on an exact 0.
            float x = MathUtil.Lerp(p.X, 0f, t);
            if (MathF.Abs(x) < 1e-4f) x = 0f;
            transform.position = new Vector3(x, p.Y, p.Z);
            yield return null;
        }
        if (!InGameMgr.Exists) yield break;
        var mgr = InGameMgr.Instance;
        bool main = ReferenceEquals(mgr.ball, this);
        // The references in the match and the input go first, so neither still points to this ball
        // when SelectBall runs and the ball is removed.
        if (main) { mgr.ball = null; mgr.m_cInput?.SetBall(null); }
        mgr.SelectBall(data);
        InGameMgr.RemoveMatchObject(this);
    }

    /// <summary>The ball goes back to a spot over a quarter of a second.</summary>
    public void ReturnSelectPosition(Vector3 pos) => InGameMgr.Instance.StartCoroutine(CoReturn(pos));

    private IEnumerator CoReturn(Vector3 pos)
    {
        var from = transform.position;
        float p = 0f;
        while (p < 1f && IsAlive)
        {
            p = Math.Clamp(p + 4f * Time.deltaTime, 0f, 1f);
            transform.position = Vector3.Lerp(from, pos, p);
            yield return null;
        }
    }

    public void Terminate()
    {
        // Stop, ReleaseTrail and DisableSound each leave their mark empty, so a second run from
        // OnDestroy finds nothing more to release.
        Stop();
        Reset();
        ReleaseTrail();
        DisableSound();
    }

    public override void OnDestroy() => Terminate();
}
