/*
 * Drives the entry card of a strike event. Init stores the event, its stages and the cleared stage
 * numbers, builds one reward row per stage and sets the buttons and labels; OnUpdate then keeps
 * the remaining time current. The saved clear count decides which stage comes next, and the saved
 * result of the previous attempt decides whether entry is free. The enter button pays and starts
 * the stage directly, while the advert button only requests the advert and SuccessAD starts the
 * practice run. These handlers check again that the event is open, since it can end while the card
 * is showing.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// A strike event's entry card: its name and time left, a row per stage (ball, two prizes, cleared mark), and
/// the ways in: the next stage (free after a clear, else for the event's retry cost in stamina), a practice
/// run for an advert, and the tips. An event past its end date is closed: nothing can be entered.
/// </summary>
public class UIPopup_Strike : UIPopupBase
{
    public Transform? m_uParent;
    /// <summary>
    /// Null until Init; the timer, the entry handlers and the tips button do nothing before then.
    /// </summary>
    public EventInfo? m_cEventInfo;
    public List<EventStageInfo> lst_Stage = new();
    /// <summary>
    /// Numbers of the cleared stages as they stood at Init: a clear count of 3 gives 1, 2, 3.
    /// ClearCheck reads this list, while AllCleared and GetCurrentEventStage read the saved count
    /// afresh.
    /// </summary>
    public List<int> lst_eventSate = new();

    public UIPopup_Strike() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Strike";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", btn_Close_onClick);
        SetButtonAction("btn_AD", btn_AD_onClick);
        SetButtonAction("btn_Enter", btn_Enter_onClick);
        SetButtonAction("btn_Tip", btn_Tip_onClick);
        return base.RegisterControls();
    }

    public override void OnUpdate() => UpdateRemainTime();

    /// <summary>Fills the card for the event.</summary>
    public void Init(EventInfo info)
    {
        // A negative count is raised to 0 because Enumerable.Range throws on one. This list and
        // lst_Stage must be set before CreateRewards, and m_cEventInfo before UpdateUI, which
        // tests it through IsOpen.
        lst_eventSate = Enumerable.Range(1, Math.Max(0, SaveUserData.GetEventClearCount())).ToList();
        m_cEventInfo = info;
        lst_Stage = info.GetEventStageInfo();
        CreateRewards();
        UpdateUI(info);
        UpdateRemainTime();
    }

    private void UpdateRemainTime()
    {
        if (m_cEventInfo == null || !Controls.ContainsKey("txt_Timer")) return;
        var left = m_cEventInfo.GetRemainTime();
        // Past the end date the timer stays at zero instead of showing negative parts.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Days are the whole total, hours and minutes the remainder: 49 hours 30 minutes gives 2,
        // 1 and 30.
        SetTextValue("txt_Timer", CommonData.Instance.GetLocalString(900000664, (int)left.TotalDays, left.Hours, left.Minutes));
    }

    private void CreateRewards()
    {
        m_uParent = FindPath("img_Background/Scroll View/Viewport/Content");
        if (m_uParent == null) return;
        foreach (var stage in lst_Stage)
        {
            var row = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/Strike_Reward", m_uParent);
            // One row that can't be made ends the list, so the stages after it get no row either.
            if (row == null) break;
            row.name = string.Format("Reward_{0}", stage.m_iStageNumber);
            UpdateRewardSlot(row, stage);
        }
    }

    private void UpdateRewardSlot(GameObject row, EventStageInfo stage)
    {
        var t = row.transform;
        // The ball is drawn with its skin when one is set; 0 and NO_ITEM both mean no skin and
        // fall back to the ball itself.
        int look = stage.m_iBallSkin != 0 && stage.m_iBallSkin != Item.NO_ITEM ? stage.m_iBallSkin : stage.m_iBallIndex;
        SetImage(t.Find("img_Ball_bg/img_Ball"), InventoryMgr.Instance.GetItemInfo(look)?.m_sItemSpriteName);
        for (int k = 0; k < 2; k++)
        {
            string n = (k + 1).ToString("00", CultureInfo.InvariantCulture);
            var bg = t.Find("img_Reward_bg_" + n);
            int type = stage.GetRewardType(k), value = stage.GetRewardValue(k);
            // Type 0 means no prize in this place, so its whole background is hidden along with
            // icon and count.
            if (type == 0) { bg?.gameObject.SetActive(false); continue; }
            SetImage(bg?.Find("img_Reward_" + n), Util.GetGoodsSprite((E_ITEM_GROUP_TYPE)type));
            var txt = bg?.Find("txt_Reward_" + n)?.gameObject.GetComponent<Text>();
            if (txt != null)
            {
                txt.text = string.Format(CultureInfo.InvariantCulture, "X {0}", EventStageInfo.RewardCount((E_ITEM_GROUP_TYPE)type, value));
                // A prize with value 0 keeps its icon and hides only the count.
                txt.gameObject.SetActive(value != 0);
            }
        }
        if (t.Find("img_Number/txt_Strike_Level")?.gameObject.GetComponent<Text>() is { } number)
            number.text = stage.m_iStageNumber.ToString(CultureInfo.InvariantCulture);
        var clear = t.Find("img_Clear");
        if (ClearCheck(stage.m_iStageNumber))
        {
            if (clear?.Find("txt_Strike_Claer")?.gameObject.GetComponent<Text>() is { } done) done.text = UIShared.Text(900000162);
            clear?.Find("Image")?.gameObject.SetActive(true);
            clear?.gameObject.SetActive(true);
        }
        else clear?.gameObject.SetActive(false);
    }

    private static void SetImage(Transform? node, string? sprite)
    {
        // The image keeps its present sprite when the node, its Image or the loaded sprite is
        // missing.
        if (node?.gameObject.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    public bool ClearCheck(int stageNumber) => lst_eventSate.Contains(stageNumber);

    /// <summary>
    /// An event without stages does not count as cleared; without the first test, 0 &gt;= 0 would
    /// say it does.
    /// </summary>
    private bool AllCleared() => lst_Stage.Count > 0 && SaveUserData.GetEventClearCount() >= lst_Stage.Count;

    /// <summary>The event can be entered: it is the running one and its end date is ahead.</summary>
    public bool IsOpen() => m_cEventInfo != null && m_cEventInfo.IsOpen();

    private void UpdateUI(EventInfo info)
    {
        SetTextValue("txt_Name", UIShared.Text(info.m_iLocalTitle));
        SetTextValue("txt_CategoryLevel", UIShared.Text(900000665));
        SetTextValue("txt_Category_Bouns", UIShared.Text(900000666));
        bool all = AllCleared();
        bool closed = !IsOpen();
        // With nothing left to enter, the enter button is greyed and moved to x = 0, keeping its y
        // and z, and the advert button beside it is hidden.
        if (all || closed)
        {
            SetSpriteImg("btn_Enter", "Prefabs/UI/Image/bnt_disable");
            if (GetButton("btn_Enter") is { } b) b.interactable = false;
            if (FindControl("btn_Enter")?.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition3D = new Vector3(0f, rt.anchoredPosition3D.Y, rt.anchoredPosition3D.Z);
            SetActive("btn_AD", false);
        }
        bool preClear = SaveUserData.GetPreEventStageClear();
        // The order sets the priority: closed wins over all cleared, which wins over the free next
        // stage. When none applies the name is hidden and the Continue block with the retry cost
        // takes its place.
        if (closed) SetTextValue("txt_Enter_Name", UIShared.Text(900000698));
        else if (all) SetTextValue("txt_Enter_Name", UIShared.Text(900000662));
        else if (preClear) SetTextValue("txt_Enter_Name", UIShared.Text(900000660));
        else SetActive("txt_Enter_Name", false);
        if (preClear || all || closed) SetPathActive("img_Background/btn_Enter/Continue", false);
        else
        {
            SetActive("txt_Continue_Count", false);
            SetTextValue("txt_Continue_Name", CommonData.Instance.GetLocalString(900000661, info.m_iReplayCost));
        }
        SetTextValue("txt_AD_Open", UIShared.Text(900000663));
        SetTextValue("txt_Close", UIShared.Text(900000684));
    }

    /// <summary>The stage to play next: the one after the stages cleared; none once all are cleared.</summary>
    public EventStageInfo? GetCurrentEventStage()
    {
        // The clear count serves as a zero-based index: 3 stages cleared selects lst_Stage[3], the
        // fourth entry. This relies on the list being in playing order.
        int c = SaveUserData.GetEventClearCount();
        return c >= 0 && c < lst_Stage.Count ? lst_Stage[c] : null;
    }

    public bool UseStamina() => !SaveUserData.GetPreEventStageClear();

    public void btn_Close_onClick()
    {
        Close(400100015);
        UIShared.PlayCommonButtonSound();
    }

    public void btn_AD_onClick()
    {
        UIShared.PlayCommonButtonSound();
        // No advert is requested when there is no stage that its practice run could start.
        if (!IsOpen() || GetCurrentEventStage() == null) return;
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.ENTER_STRIKE_EVENT, E_AD_REWARD_TYPE.ENTER_STRIKE_EVENT, 0));
    }

    /// <summary>Enters the next stage: free after a clear, else for the retry cost (the stamina notice opens when it is short).</summary>
    public void btn_Enter_onClick()
    {
        UIShared.PlayCommonButtonSound();
        var stage = GetCurrentEventStage();
        if (m_cEventInfo == null || stage == null || !IsOpen()) return;
        int cost = SaveUserData.GetPreEventStageClear() ? 0 : m_cEventInfo.m_iReplayCost;
        // Stamina is taken only after the stage and the open event are confirmed, and the stage is
        // set only once payment succeeded. A free entry passes through here with cost 0.
        if (!Util.UseStamina(cost)) return;
        LobbyPlay.SetEventStage(m_cEventInfo, stage, E_GAME_MODE.STRIKE);
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY);
    }

    public void btn_Tip_onClick()
    {
        UIShared.PlayCommonButtonSound();
        if (m_cEventInfo != null) (UIMgr.Instance.AddUIPopup("UIPopup_Strike_Info") as UIPopup_Strike_Info)?.Init(m_cEventInfo);
    }

    /// <summary>The practice advert was watched: the next stage as a free practice run, after which the lobby reopens this card.</summary>
    public void SuccessAD()
    {
        var stage = GetCurrentEventStage();
        // Checked again because the event may have closed while the advert was playing.
        if (m_cEventInfo == null || stage == null || AllCleared() || !IsOpen()) return;
        // The practice flag and the stage are set before the play event is sent, and no stamina is
        // charged on this path.
        CommonData.Instance.m_bStrikeModePratics = true;
        LobbyPlay.SetEventStage(m_cEventInfo, stage, E_GAME_MODE.STRIKE_PRACTICE);
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY);
    }
}
