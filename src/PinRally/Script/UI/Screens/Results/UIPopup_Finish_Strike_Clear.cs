using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The card of a strike-event stage, used twice: before the first throw it shows the stage, the event's
/// stage track and the stage's prize, and its button hands the turn to the player; at the end it records the
/// result, pays the prize of a clear (surplus pieces turned into gold), and offers the next stage (or a paid
/// retry) and the way back to the lobby.
/// </summary>
public class UIPopup_Finish_Strike_Clear : UIPopupBase
{
    public const int MAX_STAGE_SLOT = 6;
    public const float PREVIEW_OFFSET_X = 111f;

    public Transform? m_uRewardPreview;
    public EventStageInfo? m_cNextStage;
    public float m_iExchangeGold;
    public E_STAGE_CLEAR_TYPE m_eClearType = E_STAGE_CLEAR_TYPE.DRAW;
    public List<ItemTypeValue> lst_Reward = new();

    private List<EventStageInfo> m_lstStage = new();
    private bool m_bLeaving;

    public UIPopup_Finish_Strike_Clear() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Finish_Strike_Clear";

    private static CommonData Common => CommonData.Instance;
    private static EventStageInfo? Played => Common.m_cEventStageInfo;

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        bool ok = base.OnEnter();
        // The card is left through its buttons only.
        m_bEscapeBlock = true;
        return ok;
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_End", ReturnLobby);
        SetButtonAction("btn_Open", btn_Open_onClick);
        return base.RegisterControls();
    }

    public override void OnUpdate() { }

    private List<EventStageInfo> Stages()
    {
        m_lstStage = Common.m_cEventInfo?.GetEventStageInfo() ?? new List<EventStageInfo>();
        return m_lstStage;
    }

    // ---- the start card ----

    /// <summary>The start card of the event stage about to be played.</summary>
    public void InitStart()
    {
        lst_Reward = new List<ItemTypeValue>();
        m_eClearType = E_STAGE_CLEAR_TYPE.DRAW;
        Stages();
        UpdateStartUI();
        UpdateRewardList(Played?.m_iStageNumber ?? 1, E_STAGE_CLEAR_TYPE.DRAW, true);
        if (FindPath("Window/Clear_Stage/Reward_Preview")?.gameObject.GetComponent<UIAnimator>() is { } an) an.enabled = true;
        SetPathActive("Window/Clear_Stage/Reward", false);
    }

    private void UpdateStartUI()
    {
        SetActive("btn_End", false);
        MoveToCentre("btn_Open");
        SetPathActive("Window/Result", false);
        SetTextValue("txt_Reward_name", UIShared.Text(900000667));
        SetTextValue("txt_Open_Name", UIShared.Text(900000697));
        SetTextValue("txt_Stage", CommonData.Instance.GetLocalString(900000669, Played?.m_iStageNumber ?? 1));
        SetTextValue("txt_Stage_Objective", UIShared.Text(Played?.m_iSummaryLocal ?? 0));
        SetPathActive("Window/btn_Open/ContinueOpen", false);
        UIMgr.Instance.StartCoroutine(UpdateReward(false));
    }

    /// <summary>The start card's button: the card goes at once and the player's turn begins.</summary>
    public void btn_Open_onClick()
    {
        m_bEndPopAni = true;
        m_bEscapeBlock = false;
        UIMgr.Instance.PopUIPopup(false);
        UIShared.PlayCommonButtonSound();
        UIShared.SendSceneEvent(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
        UIShared.SendSceneEvent(SceneMsgID.INGAME_UI_VISIBLE_INPUT, true, false);
    }

    // ---- the result card ----

    /// <summary>
    /// The result card: records the stage result and pays a clear's prize. Both happen once per match result,
    /// however often a card is opened for it.
    /// </summary>
    public void InitFinish(E_STAGE_CLEAR_TYPE clearType, bool giveup)
    {
        lst_Reward = new List<ItemTypeValue>();
        m_eClearType = clearType;
        bool first = MatchResultGrant.Claim(InGameMgr.Exists ? InGameMgr.Instance.m_cRule : null, Played);
        if (first) SaveUserData.UpdateEventMode(clearType, giveup);
        Stages();
        UpdateEventStage(clearType);
        if (clearType == E_STAGE_CLEAR_TYPE.CLEAR && !giveup)
        {
            if (first) EventReward();
        }
        else SetPathActive("Window/Clear_Stage/Reward", false);
        UpdateFinishUI(clearType);
        UpdateEventEnd();
        UpdateRewardList(Played?.m_iStageNumber ?? 1, clearType, false);
        UIShared.PlaySFX(clearType == E_STAGE_CLEAR_TYPE.CLEAR ? 400100007 : 400100008);
    }

    private void UpdateEventStage(E_STAGE_CLEAR_TYPE type)
    {
        m_cNextStage = null;
        if (type != E_STAGE_CLEAR_TYPE.CLEAR || Played == null) return;
        m_cNextStage = m_lstStage.FirstOrDefault(s => s.m_iStageNumber == Played.m_iStageNumber + 1);
    }

    /// <summary>The played stage's prizes as granted entries: amounts for goods, one unit of every box or item.</summary>
    public void EventReward()
    {
        var list = new List<ItemTypeValue>();
        foreach (var r in Played?.GetReward() ?? new List<EventStageReward>())
        {
            if (r.m_eRewardType == E_ITEM_GROUP_TYPE.NONE || r.m_iRewardValue == 0) continue;
            list.Add(r.m_eRewardType is E_ITEM_GROUP_TYPE.GOLD or E_ITEM_GROUP_TYPE.JEWEL or E_ITEM_GROUP_TYPE.STAMINA or E_ITEM_GROUP_TYPE.LEAGUE_ITEM
                ? new ItemTypeValue(r.m_eRewardType, 0, r.m_iRewardValue)
                : new ItemTypeValue(r.m_eRewardType, r.m_iRewardValue, 1));
        }
        SaveItemTypeValue_Event(list);
    }

    /// <summary>
    /// Pays the entries: goods as they are, a box as the pieces it draws, league pieces as one ball of the
    /// player's league, items as pieces. Pieces beyond an item's cap are paid in gold instead, counted against
    /// everything this grant adds to that item. Every record touched is saved.
    /// </summary>
    public void SaveItemTypeValue_Event(List<ItemTypeValue> list)
    {
        var grant = new List<ItemTypeValue>();
        foreach (var v in list)
        {
            switch (v.m_eItemType)
            {
                case E_ITEM_GROUP_TYPE.GOLD:
                case E_ITEM_GROUP_TYPE.JEWEL:
                case E_ITEM_GROUP_TYPE.STAMINA:
                    grant.Add(v);
                    break;
                case E_ITEM_GROUP_TYPE.BOX:
                {
                    var box = new ProbabilityItemBox(v.m_iItemID);
                    for (int k = 0; k < Math.Max(1, v.m_iCount); k++)
                        foreach (int id in box.GetRandomItem())
                            if (id != 0 && id != ProbabilityItemBox.NO_ITEM) grant.Add(new ItemTypeValue(PieceKind(id), id, 1));
                    break;
                }
                case E_ITEM_GROUP_TYPE.EQUIP:
                case E_ITEM_GROUP_TYPE.ACTIVE:
                case E_ITEM_GROUP_TYPE.SKIN:
                    if (InventoryMgr.Instance.GetItemInfo(v.m_iItemID) != null) grant.Add(v);
                    break;
                case E_ITEM_GROUP_TYPE.LEAGUE_ITEM:
                {
                    var balls = InventoryMgr.Instance.GetLeagueItem(SaveUserData.GetLastLeagueNumber());
                    if (balls.Count > 0) grant.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.EQUIP, balls[GameRandom.Range(0, balls.Count)], v.m_iCount));
                    break;
                }
            }
        }
        if (grant.Count == 0) return;
        // The reward list merges repeats, pays, makes what becomes makeable and saves each record once.
        var paid = new RewardList(grant);
        foreach (var r in paid.lst_Reward)
        {
            m_iExchangeGold += r.GetExchangeGold();
            lst_Reward.Add(new ItemTypeValue(r.m_eItemType is E_ITEM_GROUP_TYPE.ACTIVE or E_ITEM_GROUP_TYPE.SKIN ? r.m_eItemType
                : Util.IsGoods(r.m_eItemType) ? r.m_eItemType : E_ITEM_GROUP_TYPE.EQUIP, r.m_iItemID, r.m_iAddCount));
        }
        if (paid.lst_Reward.Any(r => r.m_eItemType == E_ITEM_GROUP_TYPE.STAMINA))
        {
            Common.SaveData(E_USER_DATA.DATA_STAMINA, true);
            Common.SaveSynchronise();
        }
    }

    private static E_ITEM_GROUP_TYPE PieceKind(int itemID) => InventoryMgr.Instance.GetItemInfo(itemID)?.m_eItemCategory switch
    {
        E_ITEM_CATEGORY.ACTIVE => E_ITEM_GROUP_TYPE.ACTIVE,
        E_ITEM_CATEGORY.SKIN_BALL => E_ITEM_GROUP_TYPE.SKIN,
        _ => E_ITEM_GROUP_TYPE.EQUIP,
    };

    /// <summary>The played stage's prizes merged by kind (empty kinds and amounts left out).</summary>
    public List<EventStageReward> GetClearReward()
    {
        var merged = new List<EventStageReward>();
        foreach (var r in Played?.GetReward() ?? new List<EventStageReward>())
        {
            if (r.m_eRewardType == E_ITEM_GROUP_TYPE.NONE || r.m_iRewardValue == 0) continue;
            int at = merged.FindIndex(m => m.m_eRewardType == r.m_eRewardType);
            if (at < 0) merged.Add(r);
            else merged[at] = new EventStageReward(r.m_eRewardType, merged[at].m_iRewardValue + r.m_iRewardValue);
        }
        return merged;
    }

    private void UpdateFinishUI(E_STAGE_CLEAR_TYPE type)
    {
        SetButtonAction("btn_End", ReturnLobby);
        SetButtonAction("btn_Open", () => { Next(type); UIShared.PlayCommonButtonSound(); });
        SetActive("img_Rrsult_Success", type == E_STAGE_CLEAR_TYPE.CLEAR);
        SetActive("img_Rrsult_Fail", type != E_STAGE_CLEAR_TYPE.CLEAR);
        SetTextValue("txt_Rrsult_Success", UIShared.Text(900009601));
        SetTextValue("txt_Rrsult_Fail", UIShared.Text(900009602));
        SetTextValue("txt_Reward_name", UIShared.Text(900000667));
        SetTextValue("txt_Open_Name", UIShared.Text(900000660));
        // The stage card's heading gives way to the result's: both sit at the top of the window.
        SetPathActive("Window/Center", false);
        SetPathActive("Window/Result", true);
        UpdateResult(type);
        UIMgr.Instance.StartCoroutine(UpdateReward(true));
    }

    private void UpdateResult(E_STAGE_CLEAR_TYPE type)
    {
        if (type != E_STAGE_CLEAR_TYPE.CLEAR)
        {
            SetActive("txt_Open_Name", false);
            SetTextValue("txt_Name", CommonData.Instance.GetLocalString(900000661, Common.m_cEventInfo?.m_iReplayCost ?? 0));
            SetActive("txt_Count", false);
            SetTextValue("txt_End_Name", UIShared.Text(900000671));
            return;
        }
        SetTextValue("txt_Open_Name", UIShared.Text(AllCleared() ? 900000674 : 900000660));
        SetTextValue("txt_End_Name", UIShared.Text(900000671));
        SetPathActive("Window/btn_Open/ContinueOpen", false);
    }

    private bool AllCleared() => m_lstStage.Count > 0 && SaveUserData.GetEventClearCount() >= m_lstStage.Count;

    /// <summary>After the event's last stage both ways lead to the lobby.</summary>
    private void UpdateEventEnd()
    {
        if (!AllCleared()) return;
        SetActive("btn_End", false);
        MoveToCentre("btn_Open");
        SetButtonAction("btn_Open", ReturnLobby);
        SetActive("txt_Open_Name", true);
        SetTextValue("txt_Open_Name", UIShared.Text(900000671));
        SetPathActive("Window/btn_Open/ContinueOpen", false);
    }

    /// <summary>The row of prizes paid: the surplus gold first, then each grant with its count.</summary>
    public IEnumerator UpdateReward(bool finish)
    {
        var content = FindPath("Window/Clear_Stage/Reward/RewardList/Viewport/Content");
        if (content == null) yield break;
        if (GetClearReward().Count == 0)
        {
            SetPathActive("Window/Clear_Stage/Reward", false);
            yield break;
        }
        foreach (var child in content.Children.ToList()) GameObject.Destroy(child.gameObject);
        int rows = 0;
        if (m_iExchangeGold > 0)
        {
            AddRewardRow(content, Util.GetGoodsSprite(E_ITEM_GROUP_TYPE.GOLD), ((int)m_iExchangeGold).ToString(CultureInfo.InvariantCulture));
            rows++;
        }
        foreach (var r in lst_Reward)
        {
            string sprite = r.m_eItemType is E_ITEM_GROUP_TYPE.EQUIP or E_ITEM_GROUP_TYPE.SKIN or E_ITEM_GROUP_TYPE.ACTIVE
                ? InventoryMgr.Instance.GetItemSpriteName(r.m_iItemID) : Util.GetGoodsSprite(r.m_eItemType);
            AddRewardRow(content, sprite, r.m_iCount.ToString(CultureInfo.InvariantCulture));
            rows++;
        }
        if (content.gameObject.GetComponent<RectTransform>() is { } rt && content.gameObject.GetComponent<GridLayoutGroup>() is { } grid)
            rt.sizeDelta = new Vector2(rows * (grid.cellSize.X + grid.spacing.X), rt.sizeDelta.Y);
        if (FindPath("Window/Clear_Stage/Reward")?.gameObject.GetComponent<UIAnimator>() != null) yield return null;
    }

    private static void AddRewardRow(Transform content, string sprite, string count)
    {
        var row = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/Strike_Clear_Reward", content);
        if (row == null) return;
        row.transform.localScale = Vector3.One;
        if (row.transform.Find("img_Reward_bg/img_Reward")?.gameObject.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
        if (row.transform.Find("img_Reward_bg/txt_Reward")?.gameObject.GetComponent<Text>() is { } txt) txt.text = count;
    }

    /// <summary>
    /// The stage track: the cleared marks, the prize preview and the progress bar. The bar runs from the first
    /// stage's slot to the last one's; before a stage it reaches the stage to play, after it the last stage cleared.
    /// </summary>
    public void UpdateRewardList(int selectIndex, E_STAGE_CLEAR_TYPE type, bool start)
    {
        m_uRewardPreview = FindPath("Window/Clear_Stage/Reward_Preview");
        int c = SaveUserData.GetEventClearCount();
        int n = m_lstStage.Count;
        int preview = -1;
        for (int slot = 1; slot <= MAX_STAGE_SLOT; slot++)
        {
            string btn = string.Format("btn_Stage_Slot_0{0}", slot);
            if (slot > n) { SetActive(btn, false); continue; }
            var stage = m_lstStage[slot - 1];
            int number = stage.m_iStageNumber;
            SetActive(btn, true);
            SetButtonAction(btn, () => { UpdateRewardPreview(number); UIShared.PlayCommonButtonSound(); });
            SetTextValue(string.Format("txt_Stage_Slot_0{0}", slot), number.ToString(CultureInfo.InvariantCulture));
            bool cleared = c < n && type != E_STAGE_CLEAR_TYPE.CLEAR ? number < selectIndex : number <= selectIndex;
            SetActive(string.Format("img_clear_0{0}", slot), cleared);
        }
        if (start) preview = selectIndex;
        else if (m_cNextStage != null) preview = m_cNextStage.m_iStageNumber;
        else if (type != E_STAGE_CLEAR_TYPE.CLEAR) preview = selectIndex;
        if (type == E_STAGE_CLEAR_TYPE.CLEAR && selectIndex == n) preview = -1;
        UpdateRewardPreview(preview);
        FitTrack(n);
        SetSpriteRatio(ProgressRatio(start ? c : c - 1, n));
    }

    /// <summary>Share of the track filled for a count of stages reached; a one-stage event has no track to fill.</summary>
    public static float ProgressRatio(int reached, int stages) =>
        stages <= 1 ? (reached >= 1 ? 1f : 0f) : Math.Clamp(reached / (float)(stages - 1), 0f, 1f);

    private void SetSpriteRatio(float ratio) =>
        UIMgr.SetRatio(FindPath("Window/Clear_Stage/Clear_progress_bg/Clear_progress_bar"), ratio);

    /// <summary>The track's bar runs from the first stage's slot to the last one's, however many stages the event has.</summary>
    private void FitTrack(int stages)
    {
        var bg = FindPath("Window/Clear_Stage/Clear_progress_bg")?.gameObject.GetComponent<RectTransform>();
        var first = FindControl("btn_Stage_Slot_01")?.GetComponent<RectTransform>();
        var last = stages >= 1 && stages <= MAX_STAGE_SLOT ? FindControl(string.Format("btn_Stage_Slot_0{0}", stages))?.GetComponent<RectTransform>() : null;
        if (bg == null || first == null || last == null) return;
        float top = first.anchoredPosition.Y, bottom = last.anchoredPosition.Y;
        bg.sizeDelta = new Vector2(bg.sizeDelta.X, MathF.Abs(top - bottom));
        bg.anchoredPosition3D = new Vector3(bg.anchoredPosition3D.X, (top + bottom) / 2f, bg.anchoredPosition3D.Z);
        bg.gameObject.SetActive(stages > 1);
    }

    /// <summary>Shows a stage's two prizes beside its slot; -1 hides the preview.</summary>
    public void UpdateRewardPreview(int stageNumber)
    {
        var preview = m_uRewardPreview ??= FindPath("Window/Clear_Stage/Reward_Preview");
        if (preview == null) return;
        if (stageNumber < 1 || stageNumber > m_lstStage.Count)
        {
            preview.gameObject.SetActive(false);
            return;
        }
        preview.gameObject.SetActive(true);
        var stage = m_lstStage[stageNumber - 1];
        for (int k = 0; k < 2; k++)
        {
            string idx = (k + 1).ToString("00", CultureInfo.InvariantCulture);
            int type = stage.GetRewardType(k), value = stage.GetRewardValue(k);
            SetActive("img_Reward_Preview_" + idx, type != 0);
            SetActive("txt_Reward_Preview_" + idx, type != 0);
            if (type == 0) continue;
            SetTextValue("txt_Reward_Preview_" + idx, string.Format(CultureInfo.InvariantCulture, "X {0}", EventStageInfo.RewardCount((E_ITEM_GROUP_TYPE)type, value)));
            SetSpriteImg("img_Reward_Preview_" + idx, "Prefabs/UI/Image/" + Util.GetGoodsSprite((E_ITEM_GROUP_TYPE)type));
        }
        SetTextValue("txt_Reward_Stage_Number", CommonData.Instance.GetLocalString(900000672, stageNumber));
        if (FindControl(string.Format("btn_Stage_Slot_0{0}", stageNumber)) is { } slot)
        {
            var rt = preview.gameObject.GetComponent<RectTransform>();
            preview.SetParent(slot.transform, false);
            if (rt != null) rt.anchoredPosition3D = new Vector3(PREVIEW_OFFSET_X, 0f, rt.anchoredPosition3D.Z);
        }
    }

    /// <summary>On to the next stage after a clear, or the same stage again for the event's retry cost.</summary>
    public void Next(E_STAGE_CLEAR_TYPE type)
    {
        if (m_bLeaving) return;
        if (type != E_STAGE_CLEAR_TYPE.CLEAR)
        {
            if (!Util.UseStamina(Common.m_cEventInfo?.m_iReplayCost ?? 0)) return;
            Common.SaveData(E_USER_DATA.DATA_STAMINA, true);
            Common.SaveSynchronise();
        }
        else
        {
            if (m_cNextStage == null) { ReturnLobby(); return; }
            Common.m_cEventStageInfo = m_cNextStage;
        }
        var stage = Common.m_cEventStageInfo;
        if (stage == null) { ReturnLobby(); return; }
        m_bLeaving = true;
        SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, stage.m_cStageInfo.GetSceneName(), false);
    }

    /// <summary>Back to the lobby through the fade; the event is forgotten unless a practice run brings the player back to it.</summary>
    public void ReturnLobby()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        if (UIMgr.Instance.AddUIPopup("UIPopup_Fade") is UIPopup_Fade fade) fade.SetFadeState(E_FADE.FADE_IN);
        UIShared.SendDelaySceneEvent(1.0f, SceneMsgID.INGAME_RETURN_LOBBY);
        UIShared.PlayCommonButtonSound();
        if (!Common.m_bStrikeModePratics) Common.ClearEvent();
    }

    public void btn_End_onClick() => ReturnLobby();

    private void MoveToCentre(string control)
    {
        if (FindControl(control)?.GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition3D = new Vector3(0f, rt.anchoredPosition3D.Y, rt.anchoredPosition3D.Z);
    }
}
