using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

// The aiming and timing gauges: the power bands set the throw's speed and spin, the needle its timing.
public partial class UI_Ingame
{
    private const int TIMING_GAUGE_SPEED = 601000003;
    private const int TIMING_GAUGE_SPEED_PERCENT = 601000007;

    /// <summary>Shows the power gauge and starts the needle, or hides the gauge (the needle stops at its next frame).</summary>
    public void SetVisible_InputPower(bool visible)
    {
        SetPathActive("Center/Input/InputPower", visible);
        Show("img_LeftAngle", visible);
        Show("img_RightAngle", visible);
        m_bNeedleBraker = visible;
        var mgr = InGameMgr.Instance;
        if (visible)
        {
            Visible_BallInfo_Player(false);
            Visible_BallInfo_Enemy(false);
            var player = mgr.GetCurrentUserInfo();
            needleSpeedRate = player?.GetStatusValue(TIMING_GAUGE_SPEED) ?? 0f;
            needlePullMaxRange = mgr.m_fMaxBallFireDis;
            if (player != null && player.GetSelectBall() is { } selected && selected.m_iItemID != 0 && ReadNeedleRange(player) is var (min, max))
            {
                minNeedleSpeed = (int)min;
                maxNeedleSpeed = (int)max;
            }
            int row = mgr.GetShotStatus(mgr.m_eControl) + (mgr.m_eControl == E_BALL_CONTROL.STRAIGHT ? 510001000 : 510002000);
            var shot = KTableHelper.GetStageShotStatusTable(row);
            if (shot != null) { minSpeed = shot.m_fmin_speed; maxSpeed = shot.m_fmax_speed; }
            var root = FindPath("Center/Input/InputPower");
            if (root != null) Run(_NeedleFrame(root));
            return;
        }
        if (mgr.ball != null && mgr.ball.IsAlive)
        {
            mgr.ball.ChangeFade(false, 1f);
            if (!IsStrikeMode() && !m_bBallInfo && !mgr.m_bFire) UpdateBallInfo(mgr.GetCurrentUserInfo()?.GetSelectBall());
        }
    }

    /// <summary>
    /// The needle's speed range for a player in the stage in play: the player's gauge row scaled by the
    /// stage's needle percent less the player's needle-speed percent; none without a gauge row.
    /// </summary>
    protected virtual (float Min, float Max) ReadNeedleRange(UserInfo player)
    {
        int s = (int)player.GetStatusValue(TIMING_GAUGE_SPEED);
        var row = KTableHelper.GetStageTimingGaugeTable(511000000 + s);
        if (row == null) { Log.Warning($"UI_Ingame - no timing gauge row {511000000 + s}"); return (0f, 0f); }
        float percent = CommonData.Instance.STAGE_INFO?.m_iTimingGaugeSpeed ?? 100f;
        float lerp = player.GetStatusValue(TIMING_GAUGE_SPEED_PERCENT);
        return (row.m_fNeedleSpeed_Min * (percent - lerp) / 100f, row.m_fNeedleSpeed_Max * (percent - lerp) / 100f);
    }

    private float _needleAng;
    private int _needleDir = 1;

    /// <summary>The needle: swings along the 160-degree arc, faster the farther the pull, and reports its error every frame.</summary>
    private IEnumerator _NeedleFrame(Transform root)
    {
        var needle = root.Find("img_Gauge_01/Needle");
        _needleAng = 0f;
        _needleDir = 1;
        m_fHitrate = 0f;
        Vector3 rot = needle != null ? needle.localEulerAngles : Vector3.Zero;
        while (true)
        {
            if (!m_bNeedleBraker) { DisableGaugePower(); yield break; }
            StepNeedle(root, needle, rot, Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of the needle (the routine's body; tests step it directly).</summary>
    public void StepNeedle(Transform? root, Transform? needle, Vector3 rot, float dt)
    {
        var mgr = InGameMgr.Instance;
        float a = mgr.GetAngle();
        if (root != null)
        {
            var e = root.localEulerAngles;
            root.localEulerAngles = new Vector3(e.X, e.Y, a);
        }
        UpdateBallPower();
        FollowBall(root);
        bool inside = a >= -90f && a <= 90f;
        Show("img_LeftAngle", inside);
        Show("img_RightAngle", inside);
        float pull = PullDistance();
        needlePullCurRange = pull;
        if (pull > needlePullMaxRange) { pull = needlePullMaxRange; needlePullCurRange = needlePullMaxRange; }
        float rate = needlePullMaxRange > 0f ? pull / needlePullMaxRange : 0f;
        m_fStatNeedleSpeed = (rate * (maxNeedleSpeed - minNeedleSpeed) + minNeedleSpeed) * (1f - needleSpeedRate);
        AdvanceNeedle(dt);
        if (needle != null) needle.localEulerAngles = new Vector3(rot.X, rot.Y, m_fHitrate);
        _needle = needle;
        _needleRot = rot;
    }

    private Transform? _needle;
    private Vector3 _needleRot;

    /// <summary>Moves the needle on by <paramref name="dt"/> seconds at its speed; the error it reports is where it got to.</summary>
    private void AdvanceNeedle(float dt)
    {
        _needleAng += m_fStatNeedleSpeed * (dt * _needleDir * ((m_fJudgementRate + 100f) * 0.01f));
        int half = InGameMgr.GaugeBarAngle / 2;
        m_fHitrate = _needleAng - half;
        if (_needleAng < 0f) { _needleAng = 0f; _needleDir = -_needleDir; }
        else if (_needleAng > InGameMgr.GaugeBarAngle) { _needleAng = InGameMgr.GaugeBarAngle; _needleDir = -_needleDir; }
        InGameMgr.Instance.m_fAngleHitRate = m_fHitrate / -half;
    }

    /// <summary>
    /// The release is judged at its own moment: the needle drawn last stands where it was at the last frame's start,
    /// and the release came <paramref name="secondsAfterLastFrame"/> later, when the needle had swung on by that
    /// much. At a low frame rate that is tens of degrees, more than the perfect band; a release whose moment is not
    /// known is judged where the needle was drawn.
    /// </summary>
    public void JudgeNeedleAt(float secondsAfterLastFrame)
    {
        if (!m_bNeedleBraker || secondsAfterLastFrame <= 0f) return;
        AdvanceNeedle(secondsAfterLastFrame);
        if (_needle != null && _needle.gameObject.IsAlive) _needle.localEulerAngles = new Vector3(_needleRot.X, _needleRot.Y, m_fHitrate);
    }

    /// <summary>
    /// Seconds of needle swing between the last frame's start and the moment of this frame's release: the frame's
    /// time less how long before the frame the release happened; none when its moment is unknown or came before.
    /// </summary>
    public static float NeedleCatchUp(float? releaseAge, float frameTime, float timeScale) =>
        releaseAge is float age && frameTime > 0f ? MathF.Max(0f, frameTime - age) * timeScale : 0f;

    /// <summary>Keeps the gauge centred on the ball wherever the camera shows it.</summary>
    private void FollowBall(Transform? root)
    {
        var ball = InGameMgr.Instance.ball;
        var rt = root?.gameObject.GetComponent<RectTransform>();
        if (rt == null || ball == null || !ball.IsAlive || !CameraMgr.Exists || CameraMgr.Instance.BaseCamera == null) return;
        float h = Engine.UI.UISystem.WindowSize.Y;
        var want = Engine.UI.UISystem.ScreenToCanvas(new Vector2(m_vMouseStartPosition.X, h - m_vMouseStartPosition.Y));
        var now = Engine.UI.UISystem.ScreenToCanvas(rt.LocalToScreen(Vector2.Zero));
        rt.anchoredPosition += want - now;
    }

    /// <summary>Starts a new swing from the beginning of the arc (as showing the gauge does).</summary>
    public void ResetNeedle() { _needleAng = 0f; _needleDir = 1; m_fHitrate = 0f; }

    /// <summary>Screen distance in pixels from the finger to the ball.</summary>
    private float PullDistance()
    {
        Vector3 touch = Engine.Input.Input.mousePosition;
        return Vector2.Distance(new Vector2(touch.X, touch.Y), new Vector2(m_vMouseStartPosition.X, m_vMouseStartPosition.Y));
    }

    /// <summary>The ball's position on screen (pixels, origin bottom-left) through the game camera.</summary>
    protected virtual Vector3 BallScreenPosition()
    {
        var ball = InGameMgr.Instance.ball;
        var cam = CameraMgr.Exists ? CameraMgr.Instance.BaseCamera : null;
        if (ball == null || !ball.IsAlive || cam == null) return m_vMouseStartPosition;
        var p = cam.WorldToScreenPoint(ball.transform.position);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The pull: the band it reaches, the ball's shake and fade, and the throw's speed and spin.</summary>
    public void UpdateBallPower()
    {
        var mgr = InGameMgr.Instance;
        m_vMouseStartPosition = BallScreenPosition();
        float D = mgr.m_fMaxBallFireDis;
        float d = MathF.Min(PullDistance(), D);
        float touchY = Engine.Input.Input.mousePosition.Y;
        float r = D > 0f ? (m_vInputStartPosition.Y - touchY) / D : 0f;
        m_fMouseRate = r;
        EnableGaugePower(r < 0.5f ? E_BALL_POWER.POWER_MIN : r < 0.75f ? E_BALL_POWER.POWER_MID : E_BALL_POWER.POWER_MAX);
        mgr.UpdateBallShake(r);
        float p = D > 0f ? d / D : 0f;
        if (mgr.ball != null && mgr.ball.IsAlive)
        {
            if (p > 0f) mgr.ball.ChangeFade(true, 0.5f);
            else mgr.ball.ChangeFade(false, 1f);
        }
        float speed = minSpeed + p * (maxSpeed - minSpeed);
        m_fBallSpeed = speed;
        m_fBallSpin = speed;
        mgr.m_fFireSpeed = speed;
        mgr.m_fFireSpin = speed;
    }

    partial void ShowPerfectEffect()
    {
        if (InGameMgr.Instance.hitRateState == E_BALL_HITRATE_STATE.PERPECT) m_uNeedleEffect?.gameObject.SetActive(true);
    }
}
