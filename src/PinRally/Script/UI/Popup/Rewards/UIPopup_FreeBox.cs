/*
 * Offers free gold on a timer and four advert rewards that must be taken in order. The saved box
 * record is the shared state: m_iDailyBonus counts the advert steps taken, m_fLastAppTime marks
 * their period and m_fFreeBoxOpenTime marks the last free gold. InitWindow fills the window and
 * restarts the steps when the period is over, and OnUpdate redraws both timers from the record. A
 * step button only requests an advert; ADReward then advances the count, removes this pop-up and
 * passes the reward to PopupRewards.
 */
using System.Globalization;

namespace PinRally;

/// <summary>
/// The free box: free gold once per timer period, and four advert rewards a day taken in order (gold,
/// active items, equipment pieces, gems). Its state lives in the saved box record.
/// </summary>
public class UIPopup_FreeBox : UIPopupBase
{
    public const int STEP_COUNT = 4;

    public UIPopup_FreeBox() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_FreeBox";

    /// <summary>
    /// Fetched anew at each use and possibly null, so each user tests it before touching the state.
    /// </summary>
    private static Box? Record => SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX);

    private static void SaveBox()
    {
        CommonData.Instance.SaveData(E_USER_DATA.DATA_BOX, true);
        CommonData.Instance.SaveSynchronise();
    }

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); Close(400100015); });
        SetButtonAction("btn_Free", btn_Free_onClick);
        for (int i = 1; i <= STEP_COUNT; i++)
        {
            // Each lambda needs its own number; with the shared loop variable all four buttons
            // would send 5.
            int n = i;
            SetButtonAction(string.Format(CultureInfo.InvariantCulture, "btn_Step_0{0}", n), () => btn_Step_onClick(n));
        }
        return base.RegisterControls();
    }

    public void InitWindow()
    {
        UIShared.PlayPopupSound();
        var box = Record;
        if (box == null) return;
        // An expired period sets the count to 0 before the steps are drawn, so step 1 is the
        // enabled one again; SaveBox below stores the reset.
        if (SaveUserData.RemainFreeBoxTime().TotalSeconds <= 0) box.m_iDailyBonus = 0;
        for (int i = 0; i < STEP_COUNT; i++) UpdateStep(i, box.m_iDailyBonus);
        SaveBox();
        Txt("txt_Name", UIShared.Text(900000160));
        Txt("txt_FreeBtn_Name", UIShared.Text(900000161));
        // Shown only until the first OnUpdate with a record, which writes the amount from the
        // system table.
        Txt("txt_FreeValue", "X 1000");
        Txt("txt_Step_01_Value", UIShared.SystemValue(E_SYSTEM.AD_GOLD_MULTIPLE).ToString(CultureInfo.InvariantCulture));
        Txt("txt_Step_02_Value", UIShared.Text(900000470));
        Txt("txt_Step_03_Value", UIShared.Text(900000471));
        Txt("txt_Step_04_Value", CommonData.Instance.GetLocalString(900000472, UIShared.SystemValue(E_SYSTEM.FREE_DAILY_JEWEL_COUNT)));
    }

    /// <summary>Step <paramref name="i"/> (0 to 3) with <paramref name="taken"/> steps taken: only the next step is enabled.</summary>
    public void UpdateStep(int i, int taken)
    {
        // With 2 steps taken, steps 0 and 1 show text 900000162, step 2 is enabled with 900000122,
        // and step 3 is grey with 900000812. With all 4 taken, none is enabled.
        string btn = string.Format(CultureInfo.InvariantCulture, "btn_Step_0{0}", i + 1);
        if (_dicControlList.ContainsKey(btn)) SetSpriteImg(btn, "Prefabs/UI/Image/" + (taken == i ? "btn_07" : "bnt_disable"), taken == i);
        // A later step's grey button says it comes later rather than offering a video it cannot play.
        Txt(string.Format(CultureInfo.InvariantCulture, "txt_Step_0{0}_btn_Name", i + 1), UIShared.Text(i < taken ? 900000162 : i == taken ? 900000122 : 900000812));
    }

    /// <summary>Time left before the free gold is back; zero or less when it is.</summary>
    public static TimeSpan FreeGoldRemain()
    {
        var box = Record;
        // Gold that was never taken has no start time, so nothing is left to wait for.
        if (box == null || box.m_fFreeBoxOpenTime <= 0) return TimeSpan.Zero;
        // Start plus waiting time minus now: taken at 10:00 with 3600 seconds, this gives 15
        // minutes at 10:45 and minus 10 minutes at 11:10.
        return GameClock.FromTicks(box.m_fFreeBoxOpenTime).AddSeconds(UIShared.SystemValue(E_SYSTEM.FREE_BOX_OPEN_TIME)) - GameClock.UtcNow;
    }

    public override void OnUpdate()
    {
        var box = Record;
        if (box == null) return;
        if (_dicControlList.ContainsKey("txt_Free_Time"))
        {
            var period = SaveUserData.RemainFreeBoxTime();
            // The period is shown only once an advert step has stamped a time; a remainder of
            // exactly zero still counts as running.
            bool show = box.m_fLastAppTime > 0 && period >= TimeSpan.Zero;
            SetActive("txt_Free_Time", show);
            if (show) Txt("txt_Free_Time", string.Format(CultureInfo.InvariantCulture, "{0}: {1}", UIShared.Text(900000040), UIShared.HoursMinutes(period)));
        }
        Txt("txt_FreeValue", UIShared.SystemValue(E_SYSTEM.FREE_GOLD).ToString(CultureInfo.InvariantCulture));
        var remain = FreeGoldRemain();
        // FreeGoldRemain also returns zero for gold never taken, so the start time has to be
        // tested as well or a new player would see the button blocked.
        bool cooling = remain >= TimeSpan.Zero && box.m_fFreeBoxOpenTime > 0;
        if (_dicControlList.ContainsKey("txt_FreeTime"))
        {
            SetActive("txt_FreeTime", cooling);
            if (cooling) Txt("txt_FreeTime", UIShared.HoursMinutes(remain));
        }
        if (_dicControlList.ContainsKey("btn_Free"))
        {
            SetSpriteImg("btn_Free", "Prefabs/UI/Image/" + (cooling ? "bnt_disable" : "btn_04"), !cooling);
            if (cooling) Txt("txt_FreeBtn_Name", UIShared.Text(900000162));
        }
    }

    /// <summary>The free gold; refused while its timer runs.</summary>
    public void btn_Free_onClick()
    {
        var box = Record;
        // The same test as the cooling state in OnUpdate; change both together, or the button's
        // look and its action will disagree.
        if (box == null || (box.m_fFreeBoxOpenTime > 0 && FreeGoldRemain() >= TimeSpan.Zero)) return;
        // Starts the next wait before the gold is added; SaveBox at the end stores it.
        box.m_fFreeBoxOpenTime = GameClock.NowTicks;
        Txt("txt_FreeBtn_Name", UIShared.Text(900000162));
        SaveUserData.AddGold(UIShared.SystemValue(E_SYSTEM.FREE_GOLD), true);
        UIShared.PlaySFX(400100015);
        SaveBox();
    }

    /// <summary>Advert step <paramref name="n"/> (1 to 4); only the next step asks for an advert.</summary>
    public void btn_Step_onClick(int n)
    {
        var box = Record;
        // With 1 step taken only button 2 passes (1 == 2 - 1), so steps can be neither repeated
        // nor skipped.
        if (box == null || box.m_iDailyBonus != n - 1) return;
        UIShared.PlayCommonButtonSound();
        if (n == 1)
        {
            // The first step opens the period when its advert is requested; ADReward stamps the
            // time again when the advert has paid.
            box.m_fLastAppTime = GameClock.NowTicks;
            SaveBox();
        }
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.FREE_GOLD, E_AD_REWARD_TYPE.FREE_GOLD, n - 1));
    }

    /// <summary>The advert paid: the next step's reward is granted and shown; this pop-up goes at once.</summary>
    public void ADReward(int index)
    {
        // The reward follows from the saved count, not from the index handed in.
        _ = index;
        var box = Record;
        if (box == null) return;
        // Raised before the switch, so its cases 1 to 4 name the step just completed.
        box.m_iDailyBonus += 1;
        box.m_fLastAppTime = GameClock.NowTicks;
        m_bEndPopAni = true;
        // This pop-up is removed before the reward is presented. Popping takes the top one, so if
        // another pop-up lies above, this one is removed by reference.
        if (UIMgr.Instance.PeekCurrentPopup() == this) UIMgr.Instance.PopUIPopup(false);
        else UIMgr.Instance.RemovePopup(this);
        List<ItemTypeValue>? rewards = box.m_iDailyBonus switch
        {
            1 => new() { new ItemTypeValue(E_ITEM_GROUP_TYPE.GOLD, 0, UIShared.SystemValue(E_SYSTEM.AD_GOLD_MULTIPLE)) },
            2 => GetFreeActiveItems(),
            3 => GetFreeEquipItems(),
            4 => new() { new ItemTypeValue(E_ITEM_GROUP_TYPE.JEWEL, 0, UIShared.SystemValue(E_SYSTEM.FREE_DAILY_JEWEL_COUNT)) },
            _ => null,
        };
        // Saved before the empty test, so the step stays taken even when there is nothing to
        // present.
        SaveBox();
        if (rewards == null || rewards.Count == 0) return;
        PopupRewards.Present(new RewardList(rewards));
        SaveBox();
    }

    /// <summary>Random active items from the catalogue, one entry per item drawn (the list merges repeats).</summary>
    public static List<ItemTypeValue> GetFreeActiveItems()
    {
        // At least one item is drawn, even if the table holds zero or less.
        int n = Math.Max(1, UIShared.SystemValue(E_SYSTEM.FREE_DAILY_ACTIVE_COUNT));
        var list = new List<ItemTypeValue>();
        var catalogue = InventoryMgr.Instance.GetItemCategoryList(E_ITEM_CATEGORY.ACTIVE);
        // An empty catalogue returns an empty list, which ADReward does not present; drawing from
        // it would have no valid id.
        if (catalogue == null || catalogue.Count == 0) return list;
        var ids = catalogue.Keys.ToList();
        while (list.Count < n) list.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.ACTIVE, ids[GameRandom.Range(0, ids.Count)], 1));
        return list;
    }

    /// <summary>Pieces of one random ball of the player's league.</summary>
    public static List<ItemTypeValue> GetFreeEquipItems()
    {
        // This is the number of pieces of a single ball, unlike the active items, where the count
        // is the number of draws.
        int n = UIShared.SystemValue(E_SYSTEM.FREE_DAILY_EQUIP_COUNT);
        var balls = InventoryMgr.Instance.GetLeagueItem(SaveUserData.GetLastLeagueNumber());
        if (balls.Count == 0) return new List<ItemTypeValue>();
        return new List<ItemTypeValue> { new(E_ITEM_GROUP_TYPE.EQUIP, balls[GameRandom.Range(0, balls.Count)], n) };
    }

    public override void OnLeave()
    {
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateNotic();
        base.OnLeave();
    }
}
