/*
 * Switches, fills and relabels the named controls of the in-match screen, with small helpers that
 * pass over a control the layout lacks. InitializeUI caches the gauge images and puts the screen
 * into its resting state, and OnEnter reads the turn limit before any timer can run. From then on
 * OnUpdate advances the turn bar and the warning, both steered by fields that StartTurn, EndTurn
 * and Warning_NotMyTurn set. Banners and the drag hint run as coroutines on the shared screen
 * manager, so OnLeave has to stop them explicitly.
 */
using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The match head-up display: the player panels, the objective line, turn markers, banners and timers, the
/// throw-control buttons, the aiming and timing gauges and the ball carousel. It owns no match state: the
/// match scene's events drive it and it answers with scene events.
/// </summary>
public partial class UI_Ingame : UIBase
{
    public Transform? m_uCenter;
    public bool m_bLockStageState = true;
    public bool m_bNeedleBraker;
    public float m_fBallSpeed, m_fBallSpin;
    public Vector3 m_vMouseStartPosition;
    public bool m_bUpdateTimer;
    /// <summary>
    /// Picks the bar UpdateTimer drains: true for the local side's img_Timer, false for
    /// img_E_Timer. StartTurn sets it.
    /// </summary>
    public bool m_bTurnIndex = true;
    public float m_fMaxTurnTime;
    public bool m_useItem;
    public bool m_bWarning;
    public float m_fWarningTime;
    public float m_fHitrate;
    public float m_fJudgementRate;
    public float m_fStatNeedleSpeed;
    public float minSpeed, maxSpeed;
    public List<GameObject> lst_Judgement = new();
    public GameObject? m_uMaxPowerEffect;
    public Vector3 m_vInputStartPosition;
    public Image? gaugeMinImg, gaugeMidImg, gaugeMaxImg;
    public Transform? m_uNeedleEffect;
    /// <summary>
    /// The band lit at present. EnableGaugePower compares against it to ignore repeats, and
    /// DisableGaugePower puts it back to NONE.
    /// </summary>
    public E_BALL_POWER eBallPower;
    public const string USE_ITEM_EFFECT = "Common_ui_item";
    public bool isOpenInfo;
    public bool isSkip;
    public float m_fMouseRate;
    public float needleSpeedRate;
    public int minNeedleSpeed, maxNeedleSpeed;
    public float needlePullCurRange, needlePullMaxRange;
    public int m_iEffectUniqueID_PinState = -1;
    public bool m_bBallDirection;
    public bool m_bBreak;
    public bool m_bBallInfo;

    public UI_Ingame() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Ingame";

    public override bool Initialize(string? path, Transform? parent) => base.Initialize(path, parent);
    public override void Terminate() => base.Terminate();

    /// <summary>The screen manager's object, host of this screen's step routines.</summary>
    protected static Coroutine? Run(IEnumerator routine) => UIMgr.Exists ? UIMgr.Instance.StartCoroutine(routine) : null;
    /// <summary>
    /// Acts on the whole manager, so it ends whatever was started there, not just the routines
    /// begun through Run.
    /// </summary>
    protected static void StopRoutines() { if (UIMgr.Exists) UIMgr.Instance.StopAllCoroutines(); }

    /// <summary>
    /// Guards the direct reads of _dicControlList, because indexing a dictionary by a missing key
    /// throws.
    /// </summary>
    private bool Has(string control) => _dicControlList.ContainsKey(control);
    private void Show(string control, bool visible) { if (Has(control)) SetActive(control, visible); }
    private void Txt(string control, string text) { if (Has(control)) SetTextValue(control, text); }

    public override bool OnEnter()
    {
        // Read again on each entry. UpdateTimer divides by this value and does nothing while it is
        // zero or less.
        m_fMaxTurnTime = UIShared.SystemValue(E_SYSTEM.MAX_TURN_TIME);
        m_bUpdateTimer = false;
        if (UIMgr.Instance.AddUIPopup("UIPopup_Fade") is UIPopup_Fade fade) fade.SetFadeState(E_FADE.FADE_OUT);
        SetPathActive("StageResultSprite", false);
        Show("img_CenterClearObject", false);
        Show("btn_Skip", false);
        SetPathActive("Center/PVP_Start", false);
        m_uMaxPowerEffect = Has("img_Gauge_full") ? _dicControlList["img_Gauge_full"] : null;
        OnEnterMatch();
        VisibleBallControlType(false);
        return base.OnEnter();
    }

    /// <summary>Match-side parts of entering (item button, carousel list).</summary>
    partial void OnEnterMatchParts();
    private void OnEnterMatch() => OnEnterMatchParts();

    public override bool InitializeUI()
    {
        m_bLockStageState = true;
        m_bOpening = false;
        m_bChoiceAfterOpening = false;
        m_uCenter = FindPath("Center");
        Show("img_Reward_BG", false);
        Show("img_WarningMsg_BG", false);
        Show("img_MyTurn", false);
        Show("img_E_Turn", false);
        Txt("txt_Warning", UIShared.Text(900000185));
        HideBallPanels();
        gaugeMinImg = Has("img_Power_Needle_01") ? _dicControlList["img_Power_Needle_01"].GetComponent<Image>() : null;
        gaugeMidImg = Has("img_Power_Needle_02") ? _dicControlList["img_Power_Needle_02"].GetComponent<Image>() : null;
        gaugeMaxImg = Has("img_Power_Needle_03") ? _dicControlList["img_Power_Needle_03"].GetComponent<Image>() : null;
        // The effect is found under the minimum band, and EnableGaugePower later moves it under
        // whichever band is lit.
        m_uNeedleEffect = gaugeMinImg?.transform.Find("fx_ui_perfect");
        InitializeModeParts();
        SetVisible_InputPosition(false);
        SetPathActive("Center/Input/InputPower", false);
        Show("img_LeftAngle", false);
        Show("img_RightAngle", false);
        m_bNeedleBraker = false;
        // Has to follow the image lookups above, since it works on the cached fields and would
        // pass over images not yet found.
        DisableGaugePower();
        // Filled in the order bad, nice, perfect. A control the layout lacks is left out, so a
        // position in the list matches its grade only when the ones before it exist.
        lst_Judgement = new List<GameObject>();
        foreach (var n in new[] { "img_InputResult_Bad", "img_InputResult_Nice", "img_InputResult_Perfect" })
            if (Has(n)) lst_Judgement.Add(_dicControlList[n]);
        FireJudgement(false);
        ShowInputGuide(false);
        SetTimerWarning(false, true);
        SetTimerWarning(false, false);
        return base.InitializeUI();
    }

    /// <summary>Player panels and pin diagrams by game mode.</summary>
    partial void InitializeModeParts();

    public override bool RegisterControls()
    {
        RegisterMatchControls();
        return true;
    }

    /// <summary>Binds the throw-control, carousel, item, option and score-card buttons.</summary>
    partial void RegisterMatchControls();

    private void Bind(string control, Action a) { if (Has(control)) SetButtonAction(control, a); }

    public override void OnUpdate()
    {
        UpdateTimer();
        UpdateWarning();
        // On the frame the press begins only the pointer's height is kept; x and z are stored as
        // zero.
        if (Engine.Input.Input.GetMouseButtonDown(0)) m_vInputStartPosition = new Vector3(0f, Engine.Input.Input.mousePosition.Y, 0f);
    }

    public override void OnLeave()
    {
        base.OnLeave();
        // The routines belong to the manager rather than to this screen, so closing the screen
        // would not end them.
        StopRoutines();
        m_bOpening = false;
        m_bChoiceAfterOpening = false;
        OnLeaveMatchParts();
    }

    partial void OnLeaveMatchParts();

    // ---- turn display ----

    private void SetButtonSprite(string control, string sprite)
    {
        if (!Has(control)) return;
        var img = _dicControlList[control].GetComponent<Image>();
        var s = UIMgr.Instance.LoadUI(sprite);
        // With either the image or the sprite missing, the button keeps the picture it has.
        if (img != null && s != null) img.sprite = s;
    }

    public void VisibleBallControlType(bool v)
    {
        SetPathActive("Left/BallControl", v);
        // Runs after the group is switched, so the mode's own hiding has the last word over what
        // was just shown.
        HideChangeBallInStrikeMode();
    }

    partial void HideChangeBallInStrikeMode();

    public void VisibleUseActiveItem(bool v) => Show("btn_Item_Active", v);

    /// <summary>
    /// Unlike VisibleUseActiveItem this also switches the parent Item group, and a button under an
    /// inactive parent stays unseen even when it is active itself.
    /// </summary>
    public void Visible_UseActiveItem(bool v)
    {
        SetPathActive("Item", v);
        SetPathActive("Item/btn_Item_Active", v);
    }

    public void VisibleProfile(bool v)
    {
        Show("img_E_Profile_Back", v);
        Show("img_Profile_Back", v);
    }

    /// <summary>
    /// True lights the E side's marker, false the local one. That is the opposite sense to isLocal
    /// in StartTurn and EndTurn, so the two flags cannot be passed on for each other.
    /// </summary>
    public void ChangeTurn(bool flag)
    {
        Show("img_Profile_Turn", !flag);
        Show("img_E_Profile_Turn", flag);
    }

    public void ShowMessage(string text, bool isMyTurn) => Run(CoShowMessage(text, isMyTurn));

    private IEnumerator CoShowMessage(string text, bool isMyTurn)
    {
        UIShared.PlaySFX(400100033);
        string banner = isMyTurn ? "img_MyTurn" : "img_E_Turn";
        string label = isMyTurn ? "txt_MyTurn" : "txt_E_Turn";
        Show(banner, true);
        if (!Has(label)) yield break;
        SetTextValue(label, text);
        float t = 0f;
        // Frame times are summed until they pass one second, so the banner stays slightly longer
        // than that. With frames of 0.25 s the sum is exactly 1 after four, which still loops, and
        // the fifth takes it to 1.25.
        while (t <= 1f)
        {
            t += Time.deltaTime;
            yield return null;
        }
        Show(banner, false);
        yield return null;
    }

    public void Warning_NotMyTurn(bool v)
    {
        Show("img_WarningMsg_BG", v);
        if (v) UIShared.PlaySFX(400100022);
        m_bWarning = v;
        // Restarted on each call, so a second warning during the first gets its full second again.
        m_fWarningTime = 0f;
    }

    public void UpdateWarning()
    {
        if (!m_bWarning) return;
        m_fWarningTime += Time.deltaTime;
        // Hiding goes through the same method that shows, which also clears the flag and so ends
        // this countdown.
        if (m_fWarningTime > 1f) Warning_NotMyTurn(false);
    }

    public void StartTurn(bool isLocal)
    {
        m_bTurnIndex = isLocal;
        m_bUpdateTimer = true;
        // The bar starts full here because UpdateTimer only redraws it from the next update on.
        SetSpriteFillAmount(isLocal ? "img_Timer" : "img_E_Timer", 1f);
    }

    public void EndTurn(bool isLocal)
    {
        m_bUpdateTimer = false;
        // Refills the bar instead of leaving it where the turn stopped. The side passed in decides
        // which bar, not m_bTurnIndex.
        SetSpriteFillAmount(isLocal ? "img_Timer" : "img_E_Timer", 1f);
    }

    /// <summary>The running side's timer empties as the match's turn timer runs out; it stops at the limit.</summary>
    public void UpdateTimer()
    {
        if (!m_bUpdateTimer) return;
        float timer = ReadTurnTimer();
        // At the limit the last drawn fill is left standing, and a limit of zero or less never
        // reaches the division. With a limit of 20 and 5 seconds gone, the fill is 1 - 5/20 =
        // 0.75.
        if (timer >= m_fMaxTurnTime || m_fMaxTurnTime <= 0f) return;
        SetSpriteFillAmount(m_bTurnIndex ? "img_Timer" : "img_E_Timer", 1f - timer / m_fMaxTurnTime);
    }

    /// <summary>Seconds of the running turn, as the match counts them.</summary>
    protected virtual float ReadTurnTimer() => InGameMgr.Exists ? InGameMgr.Instance.m_fTurnTimer : 0f;

    public void SetTimerWarning(bool visible, bool isLocal) => Show(isLocal ? "img_TimerWarning" : "img_E_TimerWarning", visible);

    // ---- gauges that need no match data ----

    public void SetVisible_InputPosition(bool visible) => SetPathActive("Center/Input/InputPosition", visible);

    public virtual void ShowInputGuide(bool visible)
    {
        var guide = FindPath("Center/Input/InputGuide");
        if (guide == null) return;
        guide.gameObject.SetActive(visible);
        // Counted on hiding as well as showing, so that an older hide routine still waiting finds
        // its number out of date. If a show makes it 5, a hide 6 and a new show 7, the routine
        // holding 5 wakes, sees 7 and leaves the new hint alone.
        m_iInputGuideRun++;
        if (!visible) return;
        // Rebinding after activation makes the hint play from its start each time instead of
        // resuming.
        foreach (var an in guide.gameObject.GetComponentsInChildren<UIAnimator>()) an.Rebind();
        // The hint runs once and goes by itself: it must not stay up through the throw or the rival's turn.
        Run(_HideInputGuideAfterRun(guide.gameObject, m_iInputGuideRun));
    }

    /// <summary>Seconds one run of the drag hint lasts (the aiming input shows it again after more idle time).</summary>
    public const float INPUT_GUIDE_RUN = 2f;
    private int m_iInputGuideRun;

    private System.Collections.IEnumerator _HideInputGuideAfterRun(GameObject guide, int run)
    {
        yield return new WaitForSeconds(INPUT_GUIDE_RUN);
        // The hint object may have been destroyed during the wait, hence the IsAlive test beside
        // the run number.
        if (run == m_iInputGuideRun && guide.IsAlive) guide.SetActive(false);
    }

    public void SetJudgementRate(float value) => m_fJudgementRate = value;
    /// <summary>
    /// Three quarters of the raw rate, so 0.8 gives 0.6; HIT_RATE returns the same field unscaled.
    /// </summary>
    public float GetJudgeHitRate() => m_fHitrate * 0.75f;
    public float HIT_RATE => m_fHitrate;

    public void EnableGaugePower(E_BALL_POWER power)
    {
        // The same band again changes nothing, which lets a caller repeat the call without images
        // flickering off and on.
        if (power == eBallPower) return;
        eBallPower = power;
        m_uMaxPowerEffect?.SetActive(power == E_BALL_POWER.POWER_MAX);
        foreach (var img in new[] { gaugeMinImg, gaugeMidImg, gaugeMaxImg })
            if (img != null && img.gameObject.activeSelf) img.gameObject.SetActive(false);
        // Any other power, NONE included, has no band: the three images are already off by now and
        // the method stops there.
        Image? band = power switch { E_BALL_POWER.POWER_MIN => gaugeMinImg, E_BALL_POWER.POWER_MID => gaugeMidImg, E_BALL_POWER.POWER_MAX => gaugeMaxImg, _ => null };
        if (band == null) return;
        band.gameObject.SetActive(true);
        if (m_uNeedleEffect != null)
        {
            // The effect keeps its local values when it changes parent, so the position, rotation
            // and anchor are zeroed to seat it on the new band. It is only moved here, not
            // switched on.
            m_uNeedleEffect.SetParent(band.transform, false);
            m_uNeedleEffect.localPosition = Vector3.Zero;
            m_uNeedleEffect.localRotation = Quaternion.Identity;
            var rt = m_uNeedleEffect.gameObject.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = Vector2.Zero;
        }
    }

    public void DisableGaugePower()
    {
        foreach (var img in new[] { gaugeMinImg, gaugeMidImg, gaugeMaxImg }) img?.gameObject.SetActive(false);
        m_uNeedleEffect?.gameObject.SetActive(false);
        // Without this, enabling the same band next time would be taken for a repeat and the gauge
        // would stay dark.
        eBallPower = E_BALL_POWER.NONE;
    }

    public void FireJudgement(bool visible)
    {
        // Everything up to the result group is cleared whatever the argument, so passing false
        // works as a plain reset, which is how InitializeUI uses it.
        StopRoutines();
        HideItemMessage();
        SetPathActive("Center/Input/Input_Result", false);
        if (visible) ShowPerfectEffect();
    }

    /// <summary>The needle effect stays lit after a perfect throw.</summary>
    partial void ShowPerfectEffect();
    partial void HideItemMessage();
    partial void HideBallPanels();
}
