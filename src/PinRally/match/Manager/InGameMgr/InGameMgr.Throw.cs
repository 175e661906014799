using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

public partial class InGameMgr
{
    /// <summary>The local player's aiming fired: the frame loses a ball and the ball flies.</summary>
    public void FireProcess()
    {
        // The power gauge of the match screen sets the speed while pulling; without it the pull sets it.
        if (m_fFireSpeed <= 0f && m_cInput != null && StageTables.GetShotRow(m_eControl, GetShotStatus(m_eControl)) is { } row)
            m_fFireSpeed = row.m_fmin_speed + m_cInput.m_fPullRate * (row.m_fmax_speed - row.m_fmin_speed);
        m_cRule?.BowlingThrow();
        if (MatchRelay.IsConnecting) SendFire();
        Fire(0);
        m_bFire = true;
    }

    /// <summary>In a relay match the throw flies here at once; <see cref="Fire"/> sends it to the rival's screen.</summary>
    public void SendFire()
    {
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, false);
    }

    /// <summary>Fires the main ball (and the item ball) with the fire data and the shot status row's mass and push.</summary>
    public void Fire(int shotStatus)
    {
        if (ball == null || !ball.IsAlive) return;
        // The cover goes as soon as the ball is on its way.
        SetSightCover(false);
        int status = shotStatus != 0 ? shotStatus : GetShotStatus(m_eControl);
        SendFirePacket(status);
        // Over the relay the same throw must roll the same way on every run and on both screens, on whatever frame
        // the waits for the rival put it.
        if (IsRelayMatch) PinRally.Engine.Core.Time.StartFixedStepsAfresh();
        var row = StageTables.GetShotRow(m_eControl, status);
        float mass = row == null ? 0f : row.m_fball_mass * (1f + m_fMassOffset);
        float push = row?.m_npin_push ?? 0;
        float maxAngle = GetCurrentUserInfo()?.GetMaxAngle(m_eControl) ?? 0f;
        ball.SetFireData(BezierType.QUADRAIC, m_fMapHeight, m_fFireAngle, m_fAngleHitrateValue, m_fFireSpeed, m_fFireSpin, push, mass, m_eControl, maxAngle);
        ball.Fire();
        SetBallMoving(E_BALL_TYPE.MAIN, true);
        if (itemBall != null && itemBall.IsAlive)
        {
            itemBall.SetFireData(BezierType.QUADRAIC, m_fMapHeight, m_fFireAngle, m_fAngleHitrateValue, m_fFireSpeed, m_fFireSpin, push, mass, m_eControl, maxAngle);
            itemBall.Fire();
            SetBallMoving(E_BALL_TYPE.ITEM, true);
        }
        MatchCamera.SetFireFollowCam(ball);
        m_fMassOffset = 0f;
    }

    /// <summary>Stage bonus + ball bonus + the thrower's power level, truncated: picks the shot status row.</summary>
    public int GetShotStatus(E_BALL_CONTROL control)
    {
        var user = GetCurrentUserInfo();
        float p = user?.GetStatusValue(MatchItems.STATUS_POWER_LEVEL) ?? 0f;
        int l = user is UserInfo_AI ? GetAddShotLevel_AI(control) : GetAddShotLevel(control);
        var stage = Stage;
        int s = stage == null ? 0 : control == E_BALL_CONTROL.CURVE ? stage.m_iAddCurveLevel : control == E_BALL_CONTROL.STRAIGHT ? stage.m_iAddPowerLevel : 0;
        return (int)(s + l + p);
    }

    public float GetGameModePower(int status) => GetCurrentUserInfo()?.GetStatusValue(status) ?? 0f;
    public float GetGameModePower_AI(int status) => GetGameModePower(status);

    public int GetAddShotLevel(E_BALL_CONTROL control)
    {
        var sel = GetCurrentUserInfo()?.GetSelectBall();
        return sel == null ? 0 : MatchItems.AddShotLevel(new UserEquip(sel.m_iItemID, sel.m_iSkinID, sel.m_iLevel), control);
    }

    public int GetAddShotLevel_AI(E_BALL_CONTROL control)
    {
        var user = GetCurrentUserInfo();
        if (user == null || (control != E_BALL_CONTROL.CURVE && control != E_BALL_CONTROL.STRAIGHT)) return 0;
        int sum = 0;
        foreach (var e in user.GetUserSelectBallAndEquip()) sum += MatchItems.AddShotLevel(e, control);
        return sum;
    }

    /// <summary>The power needle of the screens.</summary>
    public float GetAngle() => m_fFireAngle * (m_eControl == E_BALL_CONTROL.STRAIGHT ? 0.15f : 0.3f);

    /// <summary>Judges the timing needle: within 0.07 of the centre perfect, within 0.3 nice, else bad.</summary>
    public static E_BALL_HITRATE_STATE JudgeHitRate(float needle)
    {
        if (needle >= -0.07f && needle <= 0.07f) return E_BALL_HITRATE_STATE.PERPECT;
        if (needle >= -0.3f && needle <= 0.3f) return E_BALL_HITRATE_STATE.NICE;
        return E_BALL_HITRATE_STATE.BAD;
    }

    public void UpdateAngleHitrate(float angle)
    {
        hitRateState = JudgeHitRate(m_fAngleHitRate);
        if (GetCurrentUserInfo() is UserInfo_AI) return;
        m_fAngleHitrateValue = MatchScreen.GetJudgeHitRate();
    }

    public void ChangeBallControl(E_BALL_CONTROL control)
    {
        m_eControl = control;
        if (m_cInput == null) return;
        m_cInput.SetBallControl(control);
        m_cInput.SetMaxAngle(GetCurrentUserInfo()?.GetMaxAngle(control) ?? 0f);
    }

    public void SetAIControl(E_BALL_CONTROL control)
    {
        if (GetCurrentUserInfo() is UserInfo_AI ai) ai.m_eBallCon = control;
        ChangeBallControl(control);
    }

    public void SetAIInputValue(Vector3 position, float speed, float angle)
    {
        m_fFireSpeed = speed;
        m_fFireAngle = angle;
    }

    public void SetBallSpeed(float value) => m_fFireSpeed = value;
    public void SetBallSpin(float value) => m_fFireSpin = value;
    public void UpdateBallShake(float value) => m_cInput?.UpdateBallShake(value);

    /// <summary>The camera goes back to the throw: the local player's pose, or the view of the rival's throw.</summary>
    public void ReturnCameraPosition()
    {
        MatchCamera.ResetCamWorking();
        var me = m_cRule?.GetUserInfo(m_cRule.m_myTurnIndex);
        PlaceCamera(me != null && me.m_bIsLocal);
    }

    private void PlaceCamera(bool local)
    {
        if (local) MatchCamera.SetPose(m_vCameraStartPosition, m_vCameraStartRotation);
        else MatchCamera.SetPose(new Vector3(0.37f, 1.4f, -1.4f), new Vector3(28f, -9f, 0f));
    }

    public IEnumerator _ResetCamera()
    {
        yield return new WaitForSeconds(1f);
        MatchCamera.ResetCamWorking();
        PlaceCamera(GetCurrentUserInfo()?.m_bIsLocal ?? false);
    }

    /// <summary>The current player's offered balls.</summary>
    public List<IngameBallData> GetBallList()
    {
        var u = GetCurrentUserInfo();
        if (u == null) return new List<IngameBallData>();
        return InTutorialScene ? GetTutorialBallData() : u.GetIngameBallData();
    }
}
