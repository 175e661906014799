using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The guided first match's screen: the match head-up display without the ball panels, plus the guide hints
/// that the tutorial runner switches, and the host of that runner. When the match tutorial is over it opens
/// the finish pop-up and runs the reward tutorial over it.
/// </summary>
public class UI_Tutorial : UI_Ingame
{
    public const string FINISH_POPUP = "UIPopup_Finish_Tutorial";

    /// <summary>While set the screen ignores turn-button updates (the runner owns them).</summary>
    public bool m_bBlock;
    /// <summary>The ball carousel is open.</summary>
    public bool m_bSelectLock;
    public TutorialBase? m_cTutorial;
    public E_TUTORIAL m_eTutorialType = E_TUTORIAL.INGAME;

    public UI_Tutorial() { _lastDepth = -99; m_eTutorialType = E_TUTORIAL.INGAME; }
    public override string UIID => ClassPrefix + "UI_Tutorial";

    public TutorialBase? Tutorial => m_cTutorial;

    private bool HasControl(string c) => _dicControlList.ContainsKey(c);
    private void ShowControl(string c, bool v) { if (HasControl(c)) SetActive(c, v); }

    public override bool OnEnter()
    {
        m_bBlock = false;
        m_bSelectLock = false;
        m_cTutorial = null;
        m_eTutorialType = E_TUTORIAL.INGAME;
        bool ok = base.OnEnter();
        ShowControl("btn_Select_Cancel", false);
        Visible_Drag_Pull(false);
        Visible_Drag_LeftRight(false);
        Tutorial_Visible_ChangeBall(false);
        Tutorial_Visible_Curve(false);
        Tutorial_Visible_SelectBall(false);
        Tutorial_Visible_Throw_Straight(false);
        Tutorial_Visible_Throw_Curve(false);
        SetWaitingImg(false);
        return ok;
    }

    public override bool InitializeUI()
    {
        SightCover(false);
        return base.InitializeUI();
    }

    public override void OnLeave()
    {
        m_cTutorial?.Destroy();
        m_cTutorial = null;
        base.OnLeave();
    }

    public override void OnUpdate()
    {
        UpdateTimer();
        UpdateWarning();
        StepTutorial();
        PlaceSelectBallHint();
        if (Engine.Input.Input.GetMouseButtonDown(0)) m_vInputStartPosition = new Vector3(0f, Engine.Input.Input.mousePosition.Y, 0f);
    }

    /// <summary>Steps the runner; the end of the match tutorial opens the finish pop-up with the reward tutorial.</summary>
    public void StepTutorial()
    {
        var runner = m_cTutorial;
        if (runner == null) return;
        // The reward tutorial lives on the finish pop-up: it ends with it.
        if (runner.m_uRoot != null && !runner.m_uRoot.gameObject.IsAlive)
        {
            runner.Destroy();
            m_cTutorial = null;
            return;
        }
        runner.Update();
        if (!runner.IsFinish() || runner.NextStep()) return;
        runner.Destroy();
        m_cTutorial = null;
        if (m_eTutorialType == E_TUTORIAL.INGAME)
        {
            var popup = UIMgr.Instance.AddUIPopup(FINISH_POPUP);
            var reward = new TutorialBase();
            reward.Initialize(popup?.UIROOT?.transform, E_TUTORIAL.INGAME_REWARD, 1);
            m_cTutorial = reward;
            m_eTutorialType = E_TUTORIAL.INGAME_REWARD;
            Log.Warning("Create Finish Tutorial");
        }
        else Log.Warning("Fucking Crazy ");
    }

    // ---- opening ----

    public override void CreateClearObjective()
    {
        SetPathActive("Center/PVP_Start", false);
        ShowControl("btn_Option", false);
        Run(_UpdateTutorialCameraWorking());
    }

    /// <summary>The opening flight always runs its full 5 seconds: there is no skip here.</summary>
    private IEnumerator _UpdateTutorialCameraWorking()
    {
        SetPathActive("Canvas/TopRoot/Top", false);
        ShowControl("img_CenterClearObject", false);
        ShowControl("btn_Skip", false);
        if (CameraMgr.Exists) CameraMgr.Instance.m_bCameraWorking = true;
        var mgr = InGameMgr.Instance;
        Vector3 pos = mgr.m_vDirectCameraStartPos, rot = mgr.m_vDirectCameraStartRot;
        if (CameraMgr.Exists) CameraMgr.Instance.EnableMoving(true);
        float t = 0f;
        while (t < 5f)
        {
            t += Time.deltaTime;
            yield return null;
        }
        CompleteCameraWorking(pos, rot);
    }

    protected override IEnumerator _UpdateStartUI()
    {
        SetPathActive("Center/btn_Info", false);
        ShowControl("img_CenterClearObject", false);
        if (CameraMgr.Exists) CameraMgr.Instance.m_bCameraWorking = false;
        m_bLockStageState = false;
        ShowControl("btn_Option", true);
        var runner = new Tutorial_Ingame();
        runner.Initialize(UIROOT?.transform, E_TUTORIAL.INGAME, 1);
        m_cTutorial = runner;
        yield return null;
    }

    // ---- differences from the head-up display ----

    /// <summary>The guide opens the ball choice itself, when its row asks for it.</summary>
    protected override bool HoldChoiceForOpening => false;

    public override void UpdateMyTurn(bool isLocal)
    {
        if (m_bBlock) return;
        VisibleBallControlType(isLocal);
        Visible_UseActiveItem(isLocal);
        base.UpdateMyTurn(isLocal);
        ShowControl("btn_ChangeBall", isLocal);
    }

    /// <summary>A novice ball throws like a general one here: both buttons, straight first.</summary>
    public override void EnableButtonState(E_ITEM_CATEGORY_DETAIL detail) =>
        base.EnableButtonState(detail == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL ? E_ITEM_CATEGORY_DETAIL.GENERAL : detail);

    /// <summary>The drag hint of the idle player never shows here (the runner shows its own).</summary>
    public override void ShowInputGuide(bool visible) => base.ShowInputGuide(false);

    public override void StartSelectBall()
    {
        if (m_bSelectLock) return;
        m_bSelectLock = true;
        base.StartSelectBall();
    }

    /// <summary>
    /// Closes the carousel once: the player's tap on a tile and the runner's own pick can land in the same
    /// frame, and a second pick would swap the ball again while the first is still rolling in.
    /// </summary>
    public override void RemoveSelectBall(IngameBallData? ball)
    {
        if (!m_bSelectLock) return;
        m_bSelectLock = false;
        base.RemoveSelectBall(ball);
    }

    /// <summary>
    /// The guide teaches one particular ball: the carousel here has no way out but a tile, or a cancel would
    /// move the guide on with the ball it means to replace.
    /// </summary>
    protected override bool OffersSelectCancel => false;

    /// <summary>While the guide points at one ball, only its tile picks.</summary>
    protected override bool AcceptsTile(IngameBallData ball) => m_cTutorial is not Tutorial_Ingame r || r.AcceptsBall(ball);

    /// <summary>The last press went down on a carousel tile that the guide does not accept.</summary>
    public bool PressedOtherTile()
    {
        var pressed = UISystem.SelectedControl;
        if (pressed == null) return false;
        foreach (var tile in lst_IngameBall)
            if (tile.m_ugRoot != null && tile.m_sIngameBall != null && IsWithin(pressed.transform, tile.m_ugRoot.transform))
                return !AcceptsTile(tile.m_sIngameBall);
        return false;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// "← tap this ball" stands level with the taught ball's tile, just right of it: the tiles are laid out
    /// in a column, and the hint's fixed place fell between two of them.
    /// </summary>
    private void PlaceSelectBallHint()
    {
        var hint = PathComponent<RectTransform>("Center/SelectBall/Tutorial");
        if (hint == null || !hint.gameObject.activeInHierarchy || Tutorial_Ingame.TaughtBall is not { } taught) return;
        var tile = lst_IngameBall.FirstOrDefault(t => t.m_sIngameBall?.m_iItemID == taught.m_iItemID)?.m_urtRoot;
        if (tile == null) return;
        var r = tile.rect;
        // The tile's right edge, half way up, and the hint's left edge, half way up, in canvas units.
        var edge = UISystem.ScreenToCanvas(tile.LocalToScreen(new Vector2(r.xMax, r.center.Y)));
        var hr = hint.rect;
        var mine = UISystem.ScreenToCanvas(hint.LocalToScreen(new Vector2(hr.xMin, hr.center.Y)));
        var d = edge + new Vector2(HINT_GAP, 0f) - mine;
        if (float.IsFinite(d.X) && float.IsFinite(d.Y)) hint.anchoredPosition += d;
    }

    /// <summary>Canvas units between the taught tile and the hint that points at it.</summary>
    public const float HINT_GAP = 12f;

    /// <summary>A carousel tile, or the runner on the player's behalf.</summary>
    public void btn_Select_Ball(IngameBallData ball)
    {
        if (InGameMgr.Instance.GetCurrentUserInfo()?.m_bIsLocal != true) return;
        RemoveSelectBall(ball);
    }

    public void UpdateItemSlot() => UpdateItemSlotEffect();

    /// <summary>Here the needle's speed range is the selected ball's own, at half speed (no timing-gauge row).</summary>
    protected override (float Min, float Max) ReadNeedleRange(UserInfo player)
    {
        var item = player.GetSelectBall()?.GetItem();
        if (item == null) return (0f, 0f);
        return (MathF.Truncate(item.m_iMinNeedSpeed * 0.5f), MathF.Truncate(item.m_iMaxNeedSpeed * 0.5f));
    }

    // ---- guide hints ----

    public void Visible_Drag_Pull(bool v)
    {
        SetPathActive("Center/Pos/ResetPos/Drag_Pull", v);
        if (!v) return;
        var pos = PathComponent<RectTransform>("Center/Pos");
        if (pos == null) return;
        pos.anchoredPosition = Vector2.Zero;
        var ball = InGameMgr.Exists ? InGameMgr.Instance.ball : null;
        if (ball == null || !ball.IsAlive) return;
        if (MatchView.WorldToScreen(ball.transform.position) is not Vector3 sp) return;
        // The match view counts pixels from the bottom; the interface from the top.
        var screen = new Vector2(sp.X, UISystem.WindowSize.Y - sp.Y);
        var parent = pos.transform.parent?.gameObject.GetComponent<RectTransform>();
        pos.anchoredPosition = ScreenPointToAnchoredPosition(parent, screen);
    }

    public void Visible_Drag_LeftRight(bool v) => SetPathActive("Center/Drag_LeftRight", v);
    public void Tutorial_Visible_ChangeBall(bool v) => SetPathActive("Left/ChangeBall_Touch", v);
    public void Tutorial_Visible_Curve(bool v) => SetPathActive("Left/Change_Curve", v);
    public void Tutorial_Visible_SelectBall(bool v) => SetPathActive("Center/SelectBall/Tutorial", v);
    public void Tutorial_Visible_Throw_Straight(bool v) => SetPathActive("Center/Throw_Straight", v);
    public void Tutorial_Visible_Throw_Curve(bool v) => SetPathActive("Center/Throw_Curve", v);
    public void Visible_ChangeBall(bool v) => ShowControl("btn_ChangeBall", v);
    public void Visible_BallControl(bool v) { ShowControl("btn_Straight", v); ShowControl("btn_Curve", v); }
    public void Visible_BallStorage(bool v) => SetPathActive("Center/SelectBall", v);
    public void Visible_Option(bool v) => ShowControl("btn_Option", v);
    public void Visible_Info(bool v) => ShowControl("btn_Info", v);
    public void SetWaitingImg(bool v) => ShowControl("img_Waiting", v);
    public void SetBlock(bool v) => m_bBlock = v;

    /// <summary>The sight cover over the lane: off disables the picture, on shows "Sight_Cover" when it exists.</summary>
    public void SightCover(bool on)
    {
        var img = m_uCenter?.gameObject.GetComponent<Image>() ?? PathComponent<Image>("Center");
        if (img == null) return;
        if (!on) { img.enabled = false; return; }
        var sprite = PinRally.Engine.Assets.AssetRegistry.Load<Sprite>("Prefabs/UI/Image/Sight_Cover");
        if (sprite == null) return;
        img.sprite = sprite;
        img.enabled = true;
    }

    /// <summary>The needle's judgement as an effect text, without sound.</summary>
    public void CurveTiming()
    {
        float err = MathF.Abs(HIT_RATE);
        EffectMessage(err <= 3f ? "Common_text_perfect" : err <= 10f ? "Common_text_nice" : "Common_text_bad", false);
    }

    /// <summary>A screen point (pixels, top-left origin) in the parent rectangle's space; zero without a parent.</summary>
    public static Vector2 ScreenPointToAnchoredPosition(RectTransform? parent, Vector2 screenPoint)
    {
        if (parent == null) return Vector2.Zero;
        var canvas = UISystem.ScreenToCanvas(screenPoint);
        var centre = UISystem.ScreenToCanvas(parent.ScreenCenter());
        var d = canvas - centre;
        return float.IsFinite(d.X) && float.IsFinite(d.Y) ? d : Vector2.Zero;
    }
}
