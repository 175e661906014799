using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally;

// The turn display, the throw-control buttons, the player panels and the score card.
public partial class UI_Ingame
{
    /// <summary>The game mode of the match in play.</summary>
    protected static E_GAME_MODE GameMode => CommonData.Instance.m_eGameMode;

    public bool IsStrikeMode() => GameMode is E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE;

    partial void HideChangeBallInStrikeMode()
    {
        if (IsStrikeMode()) Show("btn_ChangeBall", false);
    }

    partial void OnEnterMatchParts()
    {
        UpdateActiveItem();
        lst_IngameBall = new List<UI_IngameBall>();
    }

    partial void InitializeModeParts()
    {
        HideItemMessage();
        switch (GameMode)
        {
            case E_GAME_MODE.VERSUS:
                SetPathActive("Canvas/TopRoot/Top/img_TopClearObjective", false);
                lst_Pin = new List<UI_Ingame_Pin>();
                if (FindPath("Canvas/TopRoot/Top/img_Profile_Back/Img_Pin") is { } mine) lst_Pin.Add(new UI_Ingame_Pin(mine, true));
                if (FindPath("Canvas/TopRoot/Top/img_E_Profile_Back/Img_E_Pin") is { } theirs) lst_Pin.Add(new UI_Ingame_Pin(theirs, false));
                Show("img_Reward_BG", true);
                Txt("txt_Reward", (CommonData.Instance.STAGE_INFO?.m_iRewardGold ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
                Txt("txt_Profile_Name", GetVersusUserName(true));
                Txt("txt_E_Profile_Name", GetVersusUserName(false));
                SetAvatar("img_Profile", GetVersusUserInfo(true)?.m_iAvatarNumber ?? 0);
                SetAvatar("img_E_Profile", GetVersusUserInfo(false)?.m_iAvatarNumber ?? 0);
                break;
            case E_GAME_MODE.NONE:
            case E_GAME_MODE.STRIKE:
            case E_GAME_MODE.STRIKE_PRACTICE:
                SetPathActive("Canvas/TopRoot/Top/img_TopClearObjective", true);
                lst_Pin = new List<UI_Ingame_Pin>();
                if (FindPath("Canvas/TopRoot/Top/img_Profile_Back/Img_Pin") is { } local) lst_Pin.Add(new UI_Ingame_Pin(local, true));
                SetPathActive("Canvas/TopRoot/Top/img_E_Profile_Back", false);
                SetAvatar("img_Profile", SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_iAvatarNumber ?? 0);
                Show("txt_Profile_Name", false);
                if (Has("img_Profile_Back") && _dicControlList["img_Profile_Back"].GetComponent<RectTransform>() is { } back)
                    back.anchoredPosition3D = new Vector3(back.anchoredPosition3D.X, -75f, back.anchoredPosition3D.Z);
                break;
        }
        InitStagePinState();
    }

    /// <summary>An avatar number of 1 or more shows that avatar at 100 x 100.</summary>
    private void SetAvatar(string control, int avatar)
    {
        if (avatar < 1 || !Has(control)) return;
        var go = _dicControlList[control];
        var s = UIMgr.Instance.LoadUI(Util.GetAvatarName(avatar));
        if (go.GetComponent<Image>() is { } img && s != null) img.sprite = s;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            rt.sizeDelta = new Vector2(100f, 100f);
            rt.anchoredPosition3D = new Vector3(0f, 3f, 0f) + new Vector3(rt.anchoredPosition.X, 0f, 0f);
        }
    }

    partial void RegisterMatchControls()
    {
        Bind("btn_Option", btn_Option_onClick);
        Bind("btn_Straight", btn_Straight_onClick);
        Bind("btn_Curve", btn_Curve_onClick);
        Bind("btn_ChangeBall", btn_ChangeBall_onClick);
        if (IsStrikeMode()) Show("btn_Select_Cancel", false); else Bind("btn_Select_Cancel", btn_Select_Cancel_onClick);
        Bind("btn_Item_Active", btn_Item_1_onClick);
        Show("btn_Item_Active", true);
        if (IsStrikeMode()) Show("btn_Info", false); else Bind("btn_Info", () => btn_Info_onClick(!isOpenInfo, false));
    }

    partial void OnLeaveMatchParts()
    {
        if (CameraMgr.Exists) CameraMgr.Instance.ResetCamWorking();
    }

    /// <summary>The start of each turn: no needle bonus, no item used, straight throw shown.</summary>
    public void ResetUI()
    {
        m_fJudgementRate = 0f;
        m_fStatNeedleSpeed = 0f;
        m_useItem = false;
        m_uNeedleEffect?.gameObject.SetActive(false);
        UpdateButtonState(E_BALL_CONTROL.STRAIGHT);
        UpdateItemSlotEffect();
        UpdateActiveItem();
    }

    public virtual void UpdateMyTurn(bool isLocal)
    {
        Show("btn_Straight", isLocal);
        Show("btn_Curve", isLocal);
        bool extra = isLocal && !IsStrikeMode();
        Show("btn_ChangeBall", extra);
        Show("btn_Item_Active", extra);
        if (!isLocal) return;
        var player = InGameMgr.Instance.GetCurrentUserInfo();
        var ball = player?.GetSelectBall();
        if (ball == null) return;
        Item? item = IsStrikeMode() ? CatalogueItem(ball.m_iItemID) : InventoryMgr.Instance.GetInventoryItem(ball.m_iItemID);
        if (item != null) EnableButtonState(item.m_eItemCategoryDetail);
    }

    private static Item? CatalogueItem(int id)
    {
        if (id == 0) return null;
        var item = new Item();
        item.Initialize(id);
        return item;
    }

    /// <summary>The throw controls a ball allows, and the one it starts with.</summary>
    public virtual void EnableButtonState(E_ITEM_CATEGORY_DETAIL detail)
    {
        E_BALL_CONTROL control;
        switch (detail)
        {
            case E_ITEM_CATEGORY_DETAIL.BALANCE_BALL:
            case E_ITEM_CATEGORY_DETAIL.NOVICE_BALL:
                Show("btn_Straight", true); Show("btn_Curve", true);
                control = InGameMgr.Instance.m_eBeforeMyControl;
                break;
            case E_ITEM_CATEGORY_DETAIL.CURVE_BALL:
                Show("btn_Straight", false); Show("btn_Curve", true);
                control = E_BALL_CONTROL.CURVE;
                break;
            case E_ITEM_CATEGORY_DETAIL.POWER_BALL:
                Show("btn_Straight", true); Show("btn_Curve", false);
                control = E_BALL_CONTROL.STRAIGHT;
                break;
            default:
                Show("btn_Straight", true); Show("btn_Curve", true);
                control = E_BALL_CONTROL.STRAIGHT;
                break;
        }
        UpdateButtonState(control);
        UIShared.SendSceneEvent(SceneMsgID.INGAME_CHANGE_BALL_CONTROL, control);
    }

    public void UpdateButtonState(E_BALL_CONTROL control)
    {
        switch (control)
        {
            case E_BALL_CONTROL.STRAIGHT:
                SetButtonSprite("btn_Straight", "ingame_btn_S");
                SetButtonSprite("btn_Curve", "ingame_btn_h_01");
                break;
            case E_BALL_CONTROL.CURVE:
                SetButtonSprite("btn_Straight", "ingame_btn_S_01");
                SetButtonSprite("btn_Curve", "ingame_btn_h");
                break;
        }
    }

    public void btn_Straight_onClick() => ChooseControl(E_BALL_CONTROL.STRAIGHT);
    public void btn_Curve_onClick() => ChooseControl(E_BALL_CONTROL.CURVE);

    private void ChooseControl(E_BALL_CONTROL control)
    {
        if (m_bBallDirection) return;
        UIShared.PlayCommonButtonSound();
        InGameMgr.Instance.m_eBeforeMyControl = control;
        UIShared.SendSceneEvent(SceneMsgID.INGAME_CHANGE_BALL_CONTROL, control);
        UpdateButtonState(control);
    }

    /// <summary>The objective line: score, balls and frames of the stage in play (not while the opening runs).</summary>
    public void UpdateObjective()
    {
        if (m_bLockStageState) return;
        Txt("txt_CurrentState", ObjectiveLine());
    }

    /// <summary>"{score} {balls} {frames}" of the stage in play, each part in its colour.</summary>
    protected virtual string ObjectiveLine()
    {
        if (CommonData.Instance.STAGE_INFO is not { } stage) return "";
        var o = new ClearObjective(stage);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2}",
            o.GetScoreString(), o.GetBallCountString(), o.GetFrameCountString());
    }

    /// <summary>The score card: in versus one card that opens, refreshes and closes; otherwise a new card per call.</summary>
    public void btn_Info_onClick(bool visible, bool animate)
    {
        if (GameMode == E_GAME_MODE.VERSUS)
        {
            // The board may stand beneath a question waiting for its answer.
            var top = UIMgr.Instance.PeekExistPopup("UIPopup_StageState_Pvp");
            if (top is not UIPopup_StageState_Pvp board)
            {
                isOpenInfo = false;
                if (visible && UIMgr.Instance.AddUIPopup("UIPopup_StageState_Pvp") is UIPopup_StageState_Pvp opened)
                {
                    opened.InitWindow(animate);
                    isOpenInfo = true;
                }
            }
            else if (visible) { isOpenInfo = true; board.UpdateScore(animate); }
            else { isOpenInfo = false; board.Close(400100015); }
            return;
        }
        if (CommonData.Instance.STAGE_INFO is { } stage && UIMgr.Instance.AddUIPopup("UIPopup_StageState") is UIPopup_StageState card)
            card.InitWindow(new ClearObjective(stage));
    }

    public string GetVersusUserName(bool isLocal) => GetVersusUserInfo(isLocal)?.m_sName ?? "";

    public UserInfo? GetVersusUserInfo(bool isLocal) => (CommonData.Instance.lst_VersusUserInfo ?? new List<UserInfo>()).FirstOrDefault(u => u.m_bIsLocal == isLocal);

    /// <summary>The options button: the leave question; leaving goes back to the lobby through a fade.</summary>
    public void btn_Option_onClick()
    {
        if (LeaveLockedByTutorial()) return;
        UIShared.PlayCommonButtonSound();
        OfferLeave();
    }

    /// <summary>
    /// While the guided league match's steps are due the player may not walk out of it: leaving would skip the
    /// steps that teach the rest of the game.
    /// </summary>
    public static bool LeaveLockedByTutorial() =>
        !SaveUserData.IsTutorialComplete() && (SaveUserData.IsTutorial(4) || SaveUserData.IsTutorial(5));

    /// <summary>
    /// The leave question (the options button and the back key both ask it): confirmed, a league match is given
    /// up, a strike stage recorded as given up, any other match left through a fade. It stays up until answered,
    /// whatever the match does underneath; a stage waits for the answer, a league match (the rival waits for no
    /// one) plays on beneath it. One question at a time: asked again while it is up, it stays as it is.
    /// </summary>
    public void OfferLeave()
    {
        if (UIMgr.Instance.PeekExistPopup("UIPopup_TwoButton") is { m_bStaysUp: true }) return;
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is UIPopup_TwoButton dlg)
        {
            dlg.m_bStaysUp = true;
            dlg.InitNoticWindow(UIShared.Text(900000009), UIShared.Text(900000123), UIShared.Text(900000017), () =>
            {
                dlg.Close(400100015);
                UIShared.PlaySFX(400100005);
                // A match that ended beneath the question has its result up already: nothing is left to leave.
                bool over = InGameMgr.Exists && (InGameMgr.Instance.m_bFinish || InGameMgr.Instance.m_bEndGame);
                dlg.m_uRightEndEvent = over ? null : GameMode == E_GAME_MODE.VERSUS ? GiveUp : IsStrikeMode() ? GiveUpStrike : ReturnLobby;
            });
        }
        UIShared.SendSceneEvent(SceneMsgID.INGAME_PAUSE);
    }

    /// <summary>Leaving a league match is giving it up: the rival is told, the match stops and counts as lost.</summary>
    public void GiveUp()
    {
        var net = NetworkMgr.Exists ? NetworkMgr.Instance : null;
        const byte RivalLeave = 5;
        if (net != null && net.isConnecting) net.SendEventMessage(RivalLeave, null, 0, 0);
        InGameMgr.Instance.Pause();
        // The profile's match count and the league record are one result: one write.
        using (CommonData.Instance.BeginSaveBatch())
        {
            if (SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE) is { } profile)
            {
                profile.m_iMultiPlayCount += 1;
                CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
                CommonData.Instance.SaveSynchronise();
                SaveUserData.CompleteTutorialAfterLeague();
            }
            if (CommonData.Instance.STAGE_INFO is { } stage) SaveUserData.SaveLeageStage(stage, stage.m_iStageGroupID, E_STAGE_CLEAR_TYPE.FAIL);
        }
        if (net != null) { net.isCheckAlive = false; net.EndPlayerOnLineCheck(); }
        if (UIMgr.Instance.AddUIPopup("UIPopup_Finish_PVP_GiveUp") is UIPopup_Finish_PVP_GiveUp result) result.InitWindow();
        EventLog.LogEvent("LEAGUE", "GIVE_UP", "GIVE_UP");
    }

    /// <summary>Leaving a strike stage records it as given up (no clear counted) before going back.</summary>
    public void GiveUpStrike()
    {
        SaveUserData.UpdateEventMode(E_STAGE_CLEAR_TYPE.FAIL, true);
        ReturnLobby();
    }

    /// <summary>Fades to black and leaves the match a second later.</summary>
    public void ReturnLobby()
    {
        if (UIMgr.Instance.AddUIPopup("UIPopup_Fade") is UIPopup_Fade fade) fade.SetFadeState(E_FADE.FADE_IN);
        UIShared.SendDelaySceneEvent(1f, SceneMsgID.INGAME_RETURN_LOBBY);
    }
}
