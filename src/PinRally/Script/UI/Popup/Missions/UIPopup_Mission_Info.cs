using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The player's missions on two tabs (daily missions and skin missions): one slot per mission type with its
/// current level's goal, progress and reward, the total towards the mission box, and the time to the next
/// daily reset at UTC midnight. It only reads the saved progress.
/// </summary>
public class UIPopup_Mission_Info : UIPopupBase
{
    public const string SLOT_TEMPLATE = "Prefabs/UI/UIParts/btn_MissionSlot";

    public E_MISSION_CATEGORY m_eCurrentTap = E_MISSION_CATEGORY.MISSION;
    public List<GameObject> listScrollItem = new();
    public TimeSpan ts_resetTime = TimeSpan.FromDays(1);
    public List<string> listResetTime = new();
    public Text? txtResetTime;

    /// <summary>The mission definitions by category, then mission type, each type's levels in table order (position = level - 1).</summary>
    public Dictionary<E_MISSION_CATEGORY, SortedDictionary<int, List<Mission_Box>>> dic_MissionBox = new();

    public UIPopup_Mission_Info() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Mission_Info";

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Mission_Disable", () => btn_ChangeMissionType(E_MISSION_CATEGORY.MISSION));
        SetButtonAction("btn_Skin_Disable", () => btn_ChangeMissionType(E_MISSION_CATEGORY.SKIN));
        SetButtonAction("btn_On", btn_On_onClick);
        Txt("txt_ButtonMission_Enable", UIShared.Text(900000041));
        Txt("txt_ButtonMission_Disable", UIShared.Text(900000041));
        Txt("txt_ButtonSkin_Enable", UIShared.Text(900000159));
        Txt("txt_ButtonSkin_Disable", UIShared.Text(900000159));
        txtResetTime = _dicControlList.ContainsKey("txt_ResetTime") ? GetLabelTxt("txt_ResetTime") : null;
        return base.RegisterControls();
    }

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    private static UI_Lobby? Lobby => UIMgr.Instance.GetCurrentUI<UI_Lobby>();

    private static List<SaveMissionData> Saved(E_MISSION_CATEGORY category)
    {
        var m = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION);
        if (m == null) return new List<SaveMissionData>();
        return category == E_MISSION_CATEGORY.SKIN ? m.lst_Skin : m.lst_Mission;
    }

    /// <summary>Finished missions of a tab and how many it has, as the lobby's boxes count them.</summary>
    public int GetClearMissionCount(E_MISSION_CATEGORY category, ref int total) => Lobby?.GetClearMissionCount(category, ref total) ?? 0;

    public void InitWindow(E_MISSION_CATEGORY category)
    {
        // The lobby keeps the definitions; the pop-up reads them.
        dic_MissionBox = Lobby?.dic_MissionBox ?? new();
        listResetTime.Add("00:00");
        UpdateNewComplete(E_MISSION_CATEGORY.MISSION);
        UpdateNewComplete(E_MISSION_CATEGORY.SKIN);
        InitPage(category);
        Txt("txt_mission", UIShared.Text(900000086));
        UpdateMissionTime();
    }

    public void UpdateNewComplete(E_MISSION_CATEGORY category)
    {
        int total = 0;
        int cleared = GetClearMissionCount(category, ref total);
        string badge = category == E_MISSION_CATEGORY.SKIN ? "img_Skin_New" : "img_Mission_New";
        // A tab without missions shows no badge.
        if (_dicControlList.ContainsKey(badge)) SetActive(badge, total > 0 && cleared >= total);
    }

    public void InitPage(E_MISSION_CATEGORY category)
    {
        if (UIMgr.Instance.GetCurrentUI<UI_Lobby>() == null) return;
        m_eCurrentTap = category;
        DestroyScrollItems();
        TabLook();
        var scroll = FindPath("img_BG/Scroll View");
        var content = scroll?.Find("Viewport/Content");
        if (scroll == null || content == null) return;
        if (!dic_MissionBox.TryGetValue(category, out var types)) return;
        foreach (var (type, levels) in types)
        {
            var saved = Saved(category);
            var s = type - 1 < saved.Count ? saved[type - 1] : null;
            int level = s?.m_iCurLevel ?? 1;
            if (level < 1 || level > levels.Count) continue;
            var slot = UIMgr.Instance.CreateUIObject(SLOT_TEMPLATE, content);
            if (slot == null) continue;
            slot.transform.localScale = Vector3.One;
            InitSlot(slot, s?.m_iCurCount ?? 0, s?.isGet ?? false, levels[level - 1]);
            listScrollItem.Add(slot);
        }
        var grid = scroll.gameObject.GetComponentInChildren<GridLayoutGroup>();
        var rt = content.gameObject.GetComponent<RectTransform>();
        if (grid != null && rt != null) rt.sizeDelta = new Vector2(rt.sizeDelta.X, (grid.cellSize.Y + grid.spacing.Y) * types.Count);
        // Each tab opens at its first row: the list is new, whatever the other tab was scrolled to.
        if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, 0f);
        scroll.gameObject.GetComponent<ScrollRect>()?.StopMovement();
        UpdateTotal();
    }

    private void TabLook()
    {
        bool mission = m_eCurrentTap != E_MISSION_CATEGORY.SKIN;
        if (_dicControlList.ContainsKey("btn_Mission_Disable")) SetSpriteImg("btn_Mission_Disable", "Prefabs/UI/Image/" + (mission ? "btn_blue" : "btn_grey"));
        if (_dicControlList.ContainsKey("btn_Skin_Disable")) SetSpriteImg("btn_Skin_Disable", "Prefabs/UI/Image/" + (mission ? "btn_grey" : "btn_blue"));
        // The total bar's box is the box this tab fills, drawn as the lobby draws it: the skin tab showed the
        // blue mission box beside the skin box's count.
        var icon = Lobby?.FindControl(mission ? "img_MissionBoxIcon" : "img_SkinBoxIcon")?.GetComponent<Image>()?.sprite;
        if (icon != null && FindControl("img_Box")?.GetComponent<Image>() is { } box) box.sprite = icon;
    }

    public void InitSlot(GameObject root, int curCount, bool isGet, Mission_Box info)
    {
        var t = root.transform;
        int goal = info.m_iCompleteCount;
        SetText(t.Find("txt_Mission_Name"), CommonData.Instance.GetLocalString(info.m_iDescLocal, goal));
        int shown = Math.Min(goal, curCount);
        UIMgr.SetRatio(t.Find("MissionProgress/img_ProgressFrame/img_Progress_Gauge"), goal > 0 ? shown / (float)goal : 1f);
        SetText(t.Find("MissionProgress/img_ProgressFrame/txt_ProgressCount"), string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, goal));
        var icon = t.Find("img_ItemBack/img_ItemIcon")?.gameObject.GetComponent<Image>();
        if (icon != null && UIMgr.Instance.LoadUI(m_eCurrentTap == E_MISSION_CATEGORY.SKIN ? "mission_icon_01" : "mission_icon_02") is { } s) icon.sprite = s;
        SetText(t.Find("img_ItemBack/img_ItemIcon/txt_itemCount"), string.Format(CultureInfo.InvariantCulture, "x{0}", info.m_iRewardCount));
        var state = isGet ? E_MISSION_GET_BTN_STATE.COMPLETE : shown >= goal ? E_MISSION_GET_BTN_STATE.ACTIVE : E_MISSION_GET_BTN_STATE.READY;
        t.Find("img_ItemBack/CheckMark")?.gameObject.SetActive(state == E_MISSION_GET_BTN_STATE.COMPLETE);
        SetRewardBtnState(root, info, state);
    }

    /// <summary>A finished skin mission is taken from its slot: its reward goes into the skin box.</summary>
    public void SetRewardBtnState(GameObject root, Mission_Box info, E_MISSION_GET_BTN_STATE state)
    {
        bool take = info.m_eMissionCategory == E_MISSION_CATEGORY.SKIN && state == E_MISSION_GET_BTN_STATE.ACTIVE;
        var badge = root.transform.Find("img_Take");
        badge?.gameObject.SetActive(take);
        if (badge?.Find("txt_Take")?.gameObject.GetComponent<Text>() is { } label) label.text = UIShared.Text(900000209);
        var button = root.GetComponent<Button>();
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.interactable = take;
        if (!take) return;
        int type = info.m_iMissionType;
        button.onClick.AddListener(() =>
        {
            if (Lobby?.TakeSkinMission(type) != true) return;
            UIShared.PlayCommonButtonSound();
            UpdateNewComplete(E_MISSION_CATEGORY.SKIN);
            InitPage(E_MISSION_CATEGORY.SKIN);
        });
    }

    private static void SetText(Transform? t, string text)
    {
        var label = t?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    public void UpdateTotal()
    {
        if (m_eCurrentTap == E_MISSION_CATEGORY.SKIN && Lobby is { } lobby)
        {
            UpdateSkinBoxTotal(lobby);
            return;
        }
        int total = 0;
        int cleared = GetClearMissionCount(m_eCurrentTap, ref total);
        SetSpriteFillAmount("img_Mission_progress_In", total > 0 ? cleared / (float)total : 0f);
        Txt("txt_Mission_Count", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cleared, total));
        int c = SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)?.m_iMissionBoxCount ?? 0;
        bool full = total > 0 && c >= total;
        if (_dicControlList.ContainsKey("btn_On")) SetActive("btn_On", full);
        if (_dicControlList.ContainsKey("btn_OFF")) SetActive("btn_OFF", !full);
        BoxButtonTexts();
    }

    /// <summary>
    /// The box button says what it does: open the box once the bar is full, finish the tab's missions before.
    /// (One "Event complete" on both read as done at 0/6.)
    /// </summary>
    private void BoxButtonTexts()
    {
        Txt("txt_RewardOn", UIShared.Text(TEXT_OPEN_BOX));
        Txt("txt_RewardOFF", UIShared.Text(TEXT_FINISH_ALL));
    }

    public const int TEXT_OPEN_BOX = 900009851, TEXT_FINISH_ALL = 900009852;

    public void DestroyScrollItems()
    {
        for (int i = listScrollItem.Count - 1; i >= 0; i--)
            if (listScrollItem[i].IsAlive) GameObject.DestroyImmediate(listScrollItem[i]);
        listScrollItem.Clear();
    }

    public void btn_ChangeMissionType(E_MISSION_CATEGORY category)
    {
        if (category == m_eCurrentTap) return;
        UIShared.PlaySFX(400100015);
        InitPage(category);
    }

    /// <summary>
    /// The skin tab's bar is the lobby's skin box, read the same way (its gathered count against its level's
    /// open count) so both say the same, and its button takes that box, never the daily mission box.
    /// </summary>
    private void UpdateSkinBoxTotal(UI_Lobby lobby)
    {
        var skin = lobby.SkinBoxProgress();
        int count = skin?.Count ?? 0, need = skin?.Need ?? 0;
        SetSpriteFillAmount("img_Mission_progress_In", need > 0 ? Math.Clamp(count / (float)need, 0f, 1f) : 1f);
        Txt("txt_Mission_Count", need > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, need) : UIShared.Text(900000163));
        bool full = need > 0 && count >= need;
        if (_dicControlList.ContainsKey("btn_On")) SetActive("btn_On", full);
        if (_dicControlList.ContainsKey("btn_OFF")) SetActive("btn_OFF", !full);
        BoxButtonTexts();
    }

    /// <summary>The full box of the tab shown is taken on the lobby: the pop-ups make way for its chest.</summary>
    public void btn_On_onClick()
    {
        var lobby = Lobby;
        if (lobby == null) return;
        var tab = m_eCurrentTap;
        UIMgr.Instance.PopAllUIPopup();
        if (tab == E_MISSION_CATEGORY.SKIN) lobby.btn_SkinBox_onClick();
        else lobby.btn_MissionBox_onClick();
    }

    public override void OnUpdate() => UpdateMissionTime();

    /// <summary>Time to the next UTC midnight, in hours and minutes.</summary>
    public void UpdateMissionTime()
    {
        if (txtResetTime == null || !txtResetTime.gameObject.activeInHierarchy || listResetTime.Count == 0) return;
        var remain = ts_resetTime - GameClock.UtcNow.TimeOfDay;
        // With its units: "19:00" read as a count of minutes and seconds.
        listResetTime[0] = UIShared.HoursMinutes(new TimeSpan(remain.Hours, remain.Minutes, 0));
        txtResetTime.text = CommonData.Instance.GetLocalString(900000214, listResetTime[0]);
    }
}
