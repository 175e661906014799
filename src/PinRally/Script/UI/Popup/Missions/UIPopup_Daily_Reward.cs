using System.Collections;
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The seven-day attendance book: the day rewards of the current board, the days taken, the day that can be
/// taken now and the time to the next one. A day is taken as it is, or doubled by watching an advert.
/// </summary>
public class UIPopup_Daily_Reward : UIPopupBase
{
    public const int MAX_ATTEND_COUNT = 7;

    public bool m_bLock;
    public bool m_bDouble;
    public Dictionary<int, List<DailyRewardTable>> dic_RewardInfo = new();

    /// <summary>The rewards of the last finished claim (for the lobby's presentation and for checks).</summary>
    public RewardList? LastReward { get; private set; }

    public UIPopup_Daily_Reward() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Daily_Reward";

    private static string D(string format, int day) => string.Format(CultureInfo.InvariantCulture, format, day);
    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        return base.RegisterControls();
    }

    public override bool OnEnter()
    {
        // Controls first, so the days drawn below keep their bindings.
        bool ok = base.OnEnter();
        SaveUserData.UpdateAttend();
        int count = SaveUserData.GetAttendCount();
        dic_RewardInfo.Clear();
        if (KDataTableMgr.Instance.FindEx<KDailyRewardTable>() is { } table)
            foreach (var row in table.Rows)
            {
                if (!dic_RewardInfo.TryGetValue(row.m_nBoard_Type, out var list)) dic_RewardInfo[row.m_nBoard_Type] = list = new List<DailyRewardTable>();
                list.Add(row);
            }
        for (int d = 1; d <= MAX_ATTEND_COUNT; d++) DrawDay(d, count);
        var header = FindTable(0);
        if (header == null) return false;
        Txt("txt_Name", UIShared.Text(header.m_nComponent_Local));
        UpdateRemainTimeText();
        UIShared.PlayPopupSound();
        m_bDouble = false;
        return ok;
    }

    /// <summary>Day <paramref name="day"/> of the current board; none when the board or the day is missing.</summary>
    public DailyRewardTable? FindTable(int day)
    {
        int board = SaveUserData.GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE)?.m_iIndex ?? 1;
        return dic_RewardInfo.TryGetValue(board, out var list) ? list.FirstOrDefault(r => r.m_nDay_Num == day) : null;
    }

    public void DrawDay(int day, int count)
    {
        var row = FindTable(day);
        if (row == null) return;
        string slot = D("btn_D_Reward_Slot_0{0}", day);
        if (_dicControlList.ContainsKey(slot))
        {
            if (count < day) SetButtonAction(slot, () => CloseButton(day));
            else ClearButtonAction(slot);
            FindControl(slot)?.transform.Find(D("Common_ui_daily_0{0}", day))?.gameObject.SetActive(false);
        }
        if (_dicControlList.ContainsKey(D("img_D_Reward_0{0}", day))) SetSpriteImg(D("img_D_Reward_0{0}", day), "Prefabs/UI/Image/" + row.m_szSpriteName);
        Txt(D("txt_D_Reward_0{0}", day), string.Format(CultureInfo.InvariantCulture, "X {0}", row.m_nCount));
        Txt(D("txt_day_0{0}", day), CommonData.Instance.GetLocalString(row.m_nComponent_Local, row.m_nDay_Num));
        if (_dicControlList.ContainsKey(D("img_D_Complete_0{0}", day))) SetActive(D("img_D_Complete_0{0}", day), count >= day);
        if (_dicControlList.ContainsKey(D("img_D_Select_0{0}", day))) SetActive(D("img_D_Select_0{0}", day), day == count + 1 && SaveUserData.AttendPossible(day));
    }

    public void UpdateRemainTimeText()
    {
        var t = SaveUserData.AttendRemainTime();
        Txt("txt_Roulette_info", t.TotalSeconds > 0
            ? CommonData.Instance.GetLocalString(900000677, UIShared.HoursMinutes(t))
            : UIShared.Text(900000621));
    }

    /// <summary>A press on day <paramref name="day"/>: the choice of taking it or doubling it by an advert.</summary>
    public void CloseButton(int day)
    {
        if (m_bLock || !SaveUserData.AttendPossible(day)) return;
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton_Icon") is not UIPopup_TwoButton_Icon dlg) return;
        dlg.AttendReward(GetRewardType(day, false),
            () =>
            {
                if (m_bLock) return;
                m_bLock = true;
                dlg.Close(400100015);
                UIMgr.Instance.StartCoroutine(RewardSequence(day));
            },
            () =>
            {
                if (m_bLock) return;
                UIShared.SendDelaySceneEvent(1f, SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.ATTEND_BONUS, E_AD_REWARD_TYPE.ATTEND_BONUS, day));
                dlg.Close(400100015);
                m_bLock = true;
            });
    }

    /// <summary>The doubling advert paid.</summary>
    public void DoubleReward(int day)
    {
        if (!SaveUserData.AttendPossible(day)) { m_bLock = false; return; }
        m_bDouble = true;
        UIMgr.Instance.StartCoroutine(RewardSequence(day));
    }

    /// <summary>The doubling advert failed or was closed: the day stays claimable.</summary>
    public void ADFail()
    {
        m_bLock = false;
        m_bDouble = false;
    }

    public override void Close(int sound)
    {
        if (m_bLock) return;
        base.Close(sound);
    }

    public IEnumerator RewardSequence(int day)
    {
        m_bLock = true;
        var effect = _dicControlList.TryGetValue(D("btn_D_Reward_Slot_0{0}", day), out var slot) ? slot.transform.Find(D("Common_ui_daily_0{0}", day))?.gameObject : null;
        effect?.SetActive(true);
        UIShared.PlaySFX(400100018);
        float wait = effect != null && EffectMgr.Exists ? EffectMgr.Instance.GetParticleSystemDuration(effect, EffectLoopType.ONESHOT) : 0f;
        yield return new WaitForSeconds(wait + 0.5f);
        effect?.SetActive(false);
        // The day is stored as taken before anything is granted: a claim pays once.
        if (!SaveUserData.AttendPossible(day)) { m_bLock = false; yield break; }
        SaveUserData.SetAttend();
        DrawDay(day, SaveUserData.GetAttendCount());
        UpdateRemainTimeText();
        m_bLock = false;
        Close(400100015);
        var reward = GetRewardType(day, m_bDouble);
        if (reward.m_eItemType == E_ITEM_GROUP_TYPE.NONE) yield break;
        var list = new List<ItemTypeValue> { reward };
        if (reward.m_eItemType == E_ITEM_GROUP_TYPE.BOX)
        {
            list.Clear();
            var box = new ProbabilityItemBox(reward.m_iItemID);
            foreach (int id in box.GetRandomItem())
            {
                if (id == 0 || id == ProbabilityItemBox.NO_ITEM || InventoryMgr.Instance.GetItem(id) is not { } item) continue;
                list.Add(new ItemTypeValue(Util.GetItemCategoryToItemGroupType(item.m_eItemCategory), id, 1));
            }
        }
        LastReward = new RewardList(list);
        PopupRewards.Present(LastReward);
        m_bLock = false;
    }

    /// <summary>Day <paramref name="day"/>'s reward, its count doubled when asked; empty without a row.</summary>
    public ItemTypeValue GetRewardType(int day, bool doubled)
    {
        var row = FindTable(day);
        if (row == null) return default;
        return new ItemTypeValue((E_ITEM_GROUP_TYPE)row.m_nItemType, row.m_nReward, doubled ? row.m_nCount << 1 : row.m_nCount);
    }

    public override void OnLeave()
    {
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateAttendNotic();
        base.OnLeave();
    }
}
