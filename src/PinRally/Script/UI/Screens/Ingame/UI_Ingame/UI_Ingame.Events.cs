using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

// The match's scene events as the display answers them, the opening sequence and the stage end.
public partial class UI_Ingame
{
    /// <summary>
    /// Runs the display's answer to a match scene event (codes 37 to 44, 47 to 61 and 66, and 62's clear
    /// effect); true when the code is one the display answers. The match scene passes its events here.
    /// </summary>
    public bool HandleSceneEvent(SceneMsgID id, object? p1, object? p2)
    {
        bool F(object? o) => o is bool b && b;
        switch (id)
        {
            case SceneMsgID.INGAME_CHOICE_BALL:
                if (p1 is IngameBallData ball && ball.m_iItemID == 0)
                {
                    // The ball choice waits for the objective card: opened at once it covered the card
                    // before the player could read what the stage asks.
                    if (HoldChoiceForOpening) m_bChoiceAfterOpening = true;
                    else StartSelectBall();
                }
                else RemoveSelectBall(p1 as IngameBallData);
                return true;
            case SceneMsgID.INGAME_UI_RESET: ResetUI(); return true;
            case SceneMsgID.INGAME_UI_CREATE_OBJECTIVE: CreateClearObjective(); return true;
            case SceneMsgID.INGAME_UI_UPDATE_MY_TURN: UpdateMyTurn(F(p1)); return true;
            case SceneMsgID.INGAME_UI_CHANGE_TURN: ChangeTurn(F(p1)); return true;
            case SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN: if (p1 is List<int> pins) UpdateDownPinState(pins, F(p2)); return true;
            case SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN_RECOVERY: ResetPinUI(F(p1)); return true;
            case SceneMsgID.INGAME_UI_UPDATE_OBJECTIVE: UpdateObjective(); return true;
            case SceneMsgID.INGAME_JUDGEMENT_SPEED: if (p1 is int rate) m_fJudgementRate = rate; return true;
            case SceneMsgID.INGAME_UI_SHOW_PIN_STATE: if (p1 is E_PIN_STATE st) ShowPinState(st, F(p2)); return true;
            case SceneMsgID.INGAME_UI_USE_ITEM_MESSAGE: if (p1 is Item item) ShowUseItemMessage(item, p2 is false); return true;
            case SceneMsgID.INGAME_UI_MESSAGE: if (p1 is string text) ShowMessage(text, F(p2)); return true;
            case SceneMsgID.INGAME_VISIBLE_BALL_INFO: Visible_BallInfo_Enemy(F(p1)); Visible_BallInfo_Player(F(p1)); return true;
            case SceneMsgID.INGAME_TIMER_WARNING: SetTimerWarning(F(p1), F(p2)); return true;
            case SceneMsgID.INGAME_UI_VISIBLE_INPUT: VisibleBallControlType(F(p1)); VisibleUseActiveItem(F(p1)); return true;
            case SceneMsgID.INGAME_UI_VISIBLE_INPUT_POSITION: SetVisible_InputPosition(F(p1)); return true;
            case SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER: SetVisible_InputPower(F(p1)); return true;
            case SceneMsgID.INGAME_UI_FIRE_JUDGEMENT: FireJudgement(F(p1)); return true;
            case SceneMsgID.INGAME_UI_START_TIMER: StartTurn(F(p1)); return true;
            case SceneMsgID.INGAME_UI_END_TIMER: EndTurn(F(p1)); return true;
            case SceneMsgID.INGAME_UI_WARNING: Warning_NotMyTurn(F(p1)); return true;
            case SceneMsgID.INGAME_UI_SHOW_EFFECT_MESSAGE: if (p1 is string fx) ShowEffectMessage(fx); return true;
            case SceneMsgID.INGAME_UI_SHOW_SCORE: btn_Info_onClick(F(p1), F(p2)); return true;
            case SceneMsgID.INGAME_UI_FINISH_STAGE:
                SetClearEffect(p1 is E_STAGE_CLEAR_TYPE c ? c : p1 is int ci ? (E_STAGE_CLEAR_TYPE)ci : E_STAGE_CLEAR_TYPE.FAIL, p2 is int fs ? fs : 0);
                return true;
            case SceneMsgID.INGAME_UI_INPUT_GUIDE: ShowInputGuide(F(p1)); return true;
        }
        return false;
    }

    // ---- opening ----

    /// <summary>The opening is running: a second objective event (a rebuilt match) does not start it again.</summary>
    protected bool m_bOpening;

    /// <summary>The turn's ball choice came while the opening ran; it opens once the opening is over.</summary>
    protected bool m_bChoiceAfterOpening;

    /// <summary>Whether a ball choice arriving now waits for the opening's end.</summary>
    protected virtual bool HoldChoiceForOpening => m_bOpening;

    /// <summary>The end of the opening: a ball choice held back for it opens now.</summary>
    protected void EndOpening()
    {
        m_bOpening = false;
        if (!m_bChoiceAfterOpening) return;
        m_bChoiceAfterOpening = false;
        StartSelectBall();
    }

    /// <summary>Starts the opening: the objective card, the camera flight (skippable in stage play), then the top bar.</summary>
    public virtual void CreateClearObjective()
    {
        if (CommonData.Instance.STAGE_INFO is { } stage)
        {
            var objective = new ClearObjective(stage);
            Txt("txt_ClearObjective", objective.GetObjective());
            Txt("txt_Stage", objective.GetStageName());
        }
        // The card goes after a moment; the menu button at the side brings it back, and the card says so.
        Txt("txt_InfoHint", IsStrikeMode() ? "" : UIShared.Text(900009864));
        SetPathActive("Center/PVP_Start", false);
        Show("btn_Option", false);
        if (m_bOpening) return;
        m_bOpening = true;
        Run(GameMode == E_GAME_MODE.VERSUS ? _ReadyPvPStartUI() : _UpdateCameraWorking());
    }

    /// <summary>The stage title of the stage in play ("" without one).</summary>
    protected static string StageName() =>
        CommonData.Instance.STAGE_INFO is { } stage ? new ClearObjective(stage).GetStageName() : "";

    private IEnumerator _UpdateCameraWorking()
    {
        Show("img_CenterClearObject", false);
        Show("btn_Skip", GameMode != E_GAME_MODE.VERSUS);
        if (CameraMgr.Exists) CameraMgr.Instance.m_bCameraWorking = true;
        var mgr = InGameMgr.Instance;
        Vector3 pos = mgr.m_vDirectCameraStartPos, rot = mgr.m_vDirectCameraStartRot;
        if (GameMode != E_GAME_MODE.VERSUS)
            Bind("btn_Skip", () => { UIShared.PlayCommonButtonSound(); isSkip = true; });
        if (CameraMgr.Exists) CameraMgr.Instance.EnableMoving(true);
        float t = 0f;
        while (t < 5f && !isSkip)
        {
            t += Time.deltaTime;
            yield return null;
        }
        isSkip = false;
        CompleteCameraWorking(pos, rot);
        Show("btn_Skip", false);
    }

    private IEnumerator _ReadyPvPStartUI()
    {
        if (CameraMgr.Exists) CameraMgr.Instance.m_bCameraWorking = true;
        var mgr = InGameMgr.Instance;
        Vector3 pos = mgr.m_vDirectCameraStartPos, rot = mgr.m_vDirectCameraStartRot;
        yield return new WaitForSeconds(1.2f);
        if (CameraMgr.Exists) CameraMgr.Instance.EnableMoving(true);
        float t = 0f;
        while (t < 2f) { t += Time.deltaTime; yield return null; }
        CompleteCameraWorking(pos, rot);
    }

    public void CompleteCameraWorking(Vector3 position, Vector3 rotation)
    {
        if (CameraMgr.Exists)
        {
            var cam = CameraMgr.Instance;
            cam.EnableMoving(false);
            cam.ResetCamWorking();
            cam.SetCameraPosition(eCameraType.GAME, position);
            cam.SetCameraRotation(eCameraType.GAME, rotation);
        }
        Run(_UpdateStartUI());
    }

    protected virtual IEnumerator _UpdateStartUI()
    {
        SetPathActive("Canvas/TopRoot/Top", true);
        // The top bar shows with its words: written only after the objective card, its panel stood empty
        // over the card's second.
        Txt("txt_ClearObject_StageName", StageName());
        Txt("txt_CurrentState", ObjectiveLine());
        if (!IsStrikeMode()) SetPathActive("Center/btn_Info", true);
        if (GameMode is E_GAME_MODE.NONE or E_GAME_MODE.VERSUS)
        {
            Show("img_CenterClearObject", true);
            yield return new WaitForSeconds(1f);
            var graphics = new[] { "img_CenterClearObject", "txt_ClearObjective", "txt_Stage", "txt_InfoHint" }
                .Where(Has).Select(n => _dicControlList[n].GetComponent<Graphic>()).OfType<Graphic>().ToList();
            float a = 1f;
            while (a >= 0f)
            {
                a -= 4f * Time.deltaTime;
                foreach (var g in graphics) g.alpha = Math.Max(a, 0f);
                yield return null;
            }
            Show("img_CenterClearObject", false);
            foreach (var g in graphics) g.alpha = 1f;
            if (GameMode == E_GAME_MODE.VERSUS && FindPath("Center/PVP_Start") is { } vs)
            {
                vs.gameObject.SetActive(true);
                var animator = vs.gameObject.GetComponent<UIAnimator>();
                animator?.Play("start");
                float length = animator?.CurrentState is string state && animator.Clips.TryGetValue(state, out var clip) ? clip.length : 0f;
                if (length > 0f) yield return new WaitForSeconds(length);
                vs.gameObject.SetActive(false);
            }
        }
        // A strike stage opens on its card; the player's turn starts when the card is put away.
        if (GameMode == E_GAME_MODE.STRIKE && UIMgr.Instance.AddUIPopup("UIPopup_Finish_Strike_Clear") is UIPopup_Finish_Strike_Clear card)
            card.InitStart();
        Txt("txt_ClearObject_StageName", StageName());
        if (CameraMgr.Exists) CameraMgr.Instance.m_bCameraWorking = false;
        m_bLockStageState = false;
        Txt("txt_CurrentState", ObjectiveLine());
        Show("btn_Option", true);
        EndOpening();
        yield return null;
    }

    // ---- stage end ----

    public void SetClearEffect(E_STAGE_CLEAR_TYPE type, int finalStage)
    {
        UpdateObjective();
        Run(_ClearEffect(type, finalStage));
    }

    private IEnumerator _ClearEffect(E_STAGE_CLEAR_TYPE type, int finalStage)
    {
        SetPathActive("Center", false);
        SetPathActive("StageResultSprite", true);
        string? effect = type switch { E_STAGE_CLEAR_TYPE.CLEAR => "Common_ui_clear", E_STAGE_CLEAR_TYPE.FAIL => "Common_ui_fail", _ => null };
        if (type == E_STAGE_CLEAR_TYPE.CLEAR) UIShared.PlaySFX(400100007);
        if (type == E_STAGE_CLEAR_TYPE.FAIL) UIShared.PlaySFX(400100008);
        float wait = 0f;
        if (effect != null && EffectMgr.Exists && FindPath("StageResultSprite") is { } parent)
        {
            var fx = EffectMgr.Instance;
            int id = fx.LoadEffect(effect, parent, true, -1f, EffectLoopType.NONE);
            if (id != -1)
            {
                fx.SetTransform(id, parent, Vector3.Zero, Quaternion.Identity);
                wait = fx.GetParticleSystemDuration(id, EffectLoopType.NONE);
            }
        }
        if (wait > 0f) yield return new WaitForSeconds(wait);
        SetPathActive("Center", true);
        SetPathActive("StageResultSprite", false);
        (UIMgr.Instance.AddUIPopup("UIPopup_Finish") as UIPopup_Finish)?.Init(type, finalStage);
    }
}
