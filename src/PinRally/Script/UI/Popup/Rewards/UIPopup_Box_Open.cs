/*
 * Shows one reward box and handles paying for it, starting it or shortening its timer. The opener
 * calls Initialize for a league box or Init_Shop for a shop box, and m_bShop then steers every
 * later path. For a league box OnUpdate redraws the countdowns, btn_Open_onClick picks its action
 * from the box's state, and SkipTime records an advert that has paid. A shop box is charged first
 * and its contents are presented from AniEventClose, once this pop-up has closed.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// One reward box: a league box from a home-page slot (start its timer, finish it now for gems, or take time
/// off by watching an advert, with a cool-down between adverts), or a shop box bought and opened at once.
/// </summary>
public class UIPopup_Box_Open : UIPopupBase
{
    /// <summary>
    /// -1 means no slot has been set; btn_Open_onClick and SkipTime refuse negative values because
    /// they save by slot.
    /// </summary>
    public int m_iBoxIndex = -1;
    public UI_ProbabilityBox m_sBox;
    public bool m_bOpenPossible;
    /// <summary>
    /// Holds a shop box only between payment and AniEventClose; non-null means a paid box still has
    /// to be presented.
    /// </summary>
    public ProbabilityItemBox? immedatlyBox;
    public int m_iImmedatlyOpenPrice;
    /// <summary>
    /// Blocks a second press while one is handled. Refusals release it so the player can try again;
    /// a successful press leaves it set because the pop-up is going away.
    /// </summary>
    public bool m_bBuyPress;
    public bool m_bShop;
    public int m_iItemID;

    public UIPopup_Box_Open() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Box_Open";

    private ProbabilityItemBox? Box => m_bShop ? immedatlyBox ?? _shopBox : m_sBox.m_cBox;
    /// <summary>
    /// Built by Init_Shop just to fill the window; it is handed to immedatlyBox only after payment.
    /// </summary>
    private ProbabilityItemBox? _shopBox;

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Open", btn_Open_onClick);
        SetButtonAction("btn_AD", btn_AD_onClick);
        return base.RegisterControls();
    }

    /// <summary>
    /// Layouts may lack a label, so a missing control is skipped.
    /// </summary>
    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }
    private static string L(int id, params object[] v) => CommonData.Instance.GetLocalString(id, v);

    /// <summary>The common part: contents, gold, the three drop rates, the name.</summary>
    private void FillBox(ProbabilityItemBox box, string sprite)
    {
        Txt("txt_CardCount", string.Format(CultureInfo.InvariantCulture, "X {0}", box.m_iCount));
        Txt("txt_TotalCount", UIShared.Text(900000109));
        if (_dicControlList.ContainsKey("img_Box_Icon") && GetSpriteImg("img_Box_Icon") is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
        Txt("txt_GoldCount", box.m_iMaxGold.ToString(CultureInfo.InvariantCulture));
        Txt("txt_Fixed_Tour_01", UIShared.Text(900000607));
        Txt("txt_Fixed_Tour_02", UIShared.Text(900000608));
        Txt("txt_Fixed_Tour_03", UIShared.Text(900000609));
        Txt("txt_Name", UIShared.Text(900000113));
        for (int i = 0; i < 3; i++)
        {
            // A rate missing from the list shows as 0: with two entries, the third label gets 0.
            int rate = i < box.lst_dropRate.Count ? box.lst_dropRate[i] : 0;
            Txt(string.Format(CultureInfo.InvariantCulture, "txt_Probability_0{0}", i + 1), L(900000610, rate));
        }
        Txt("txt_Box_Name", string.Format(CultureInfo.InvariantCulture, "<color=#ffffffff>{0}</color>\n{1}", L(900000073, box.m_iLeagueNumber), box.m_sName));
    }

    /// <summary>A league box from slot <paramref name="index"/> (0 to 3); <paramref name="openPossible"/>: no other box is opening.</summary>
    public void Initialize(UI_ProbabilityBox box, int index, bool openPossible)
    {
        // The fields are stored before the null test, so an empty slot still has a state that
        // btn_Open_onClick can recognise and close on.
        m_sBox = box;
        m_iBoxIndex = index;
        m_bOpenPossible = openPossible;
        m_bShop = false;
        var b = box.m_cBox;
        if (b == null) return;
        FillBox(b, b.m_sSpriteName);
        // True only for a box that has not started while no other is opening, the one case where
        // the press just starts the timer. In the other cases the immediate-opening part with its
        // price is shown.
        bool idle = !b.m_bOpen && m_bOpenPossible;
        var open = FindControl("btn_Open")?.GetComponent<RectTransform>();
        // Before the box starts UpdateAdButton hides the advert button, so the open button moves
        // to the middle.
        if (open != null && !b.m_bOpen) open.anchoredPosition = new Vector2(0f, open.anchoredPosition.Y);
        open?.transform.Find("ImmediatelyOpen")?.gameObject.SetActive(!idle);
        Txt("txt_Count", box.GetOpenGold().ToString(CultureInfo.InvariantCulture));
        if (_dicControlList.ContainsKey("txt_Open_Name"))
        {
            SetActive("txt_Open_Name", idle);
            if (SaveUserData.IsBoxFreeOpen())
            {
                // While free openings last, the label shows how many are used out of the allowed
                // number; without a saved record it counts 0.
                int used = SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)?.m_iBoxFreeOpenCount ?? 0;
                Txt("txt_Open_Name", L(900000469, used, UIShared.SystemValue(E_SYSTEM.FIRST_USER_BOX_FREE_COUNT)));
            }
            else Txt("txt_Open_Name", UIShared.Text(idle ? 900000115 : 900000113));
        }
        if (m_bOpenPossible)
        {
            // The stored time is in minutes: 90 becomes a span of 1 hour 30 minutes.
            var t = TimeSpan.FromMinutes(b.m_iOpneTime);
            Txt("txt_OpenTime", OpenTimeText(new TimeSpan((int)t.TotalHours, t.Minutes, 0)));
        }
        else Txt("txt_OpenTime", UIShared.Text(900000447));
        UpdateAdButton();
    }

    private static string OpenTimeText(TimeSpan t) =>
        string.Format(CultureInfo.InvariantCulture, "{0} : <color=white>{1}</color>", UIShared.Text(900000112),
            UIShared.HoursMinutes(t));

    /// <summary>The advert button: shown while the box is opening, enabled once the cool-down is over.</summary>
    public void UpdateAdButton()
    {
        var b = m_sBox.m_cBox;
        if (b == null || !_dicControlList.ContainsKey("btn_AD")) return;
        if (!b.m_bOpen) { SetActive("btn_AD", false); return; }
        SetActive("btn_AD", true);
        // One answer drives the picture, the enabled state and the label, so they agree.
        bool possible = b.SkipPossible();
        SetSpriteImg("btn_AD", "Prefabs/UI/Image/" + (possible ? "btn_04" : "bnt_disable"), possible);
        Txt("txt_AD_Open", possible ? L(900000611, UIShared.SystemValue(E_SYSTEM.BOX_OPEN_AD)) : UIShared.Text(900000625));
    }

    public override void OnUpdate()
    {
        var b = m_sBox.m_cBox;
        // Only a league box whose timer is running has anything to count down.
        if (m_bShop || b == null || !b.m_bOpen || b.m_bCompleteOpen) return;
        var remain = m_sBox.GetRemainTime();
        if (remain.TotalSeconds > 0) Txt("txt_OpenTime", OpenTimeText(remain));
        // 0 means no advert has been used on this box yet, so there is no cool-down to show and
        // the label from UpdateAdButton stays.
        if (b.m_lSkipTime > 0)
        {
            var wait = GameClock.CoolDownRemain(b.m_lSkipTime, UIShared.SystemValue(E_SYSTEM.BOX_OPEN_AD_COOL));
            if (wait.TotalSeconds > 0)
                Txt("txt_AD_Open", UIShared.Text(900000625) + "\n" + UIShared.HoursMinutes(wait));
            else Txt("txt_AD_Open", L(900000611, UIShared.SystemValue(E_SYSTEM.BOX_OPEN_AD)));
        }
    }

    public void btn_Open_onClick()
    {
        if (m_bBuyPress) return;
        if (m_bShop) { BuyShopBox(); return; }
        m_bBuyPress = true;
        var b = m_sBox.m_cBox;
        // With no slot or no box there is nothing to open or save, so the pop-up just closes.
        if (m_iBoxIndex < 0 || b == null) { m_bBuyPress = false; ClosePopup(); return; }
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        if (!m_bOpenPossible)
        {
            // Another box is opening: this one opens at once for its full price.
            if (!Util.CheckJewel(b.m_iOpenGold)) { m_bBuyPress = false; return; }
            // Kept in a local before the box is opened, so the amount checked is the amount
            // charged.
            int price = b.m_iOpenGold;
            if (lobby != null) lobby.OpenProbabilityBox(m_iBoxIndex);
            else m_sBox.Open(m_iBoxIndex);
            // A first-user free opening has already made it ready: nothing to pay then.
            if (!b.m_bCompleteOpen) SaveUserData.AddJewel(-price, true);
            m_sBox.TimeComplete();
            b.m_bCompleteOpen = true;
        }
        else if (!b.m_bOpen)
        {
            // With no other box opening, the press only starts the timer and charges nothing.
            if (lobby != null) lobby.OpenProbabilityBox(m_iBoxIndex);
            else m_sBox.Open(m_iBoxIndex);
        }
        else if (!b.m_bCompleteOpen)
        {
            // The price is read once, before TimeComplete, so that the check and the charge use
            // the same figure.
            int price = m_sBox.GetOpenGold();
            if (!Util.CheckJewel(price)) { m_bBuyPress = false; return; }
            m_sBox.TimeComplete();
            b.m_bCompleteOpen = true;
            SaveUserData.AddJewel(-price, true);
        }
        // All successful paths meet here, after the box's state has changed, so the save and the
        // lobby slot show the new state. A box that was already complete comes straight here and
        // pays nothing.
        SaveUserData.UpdateLeagueBox(m_iBoxIndex, b.GetSaveData());
        lobby?.RefreshBoxSlot(m_iBoxIndex);
        UIMgr.Instance.PopUIPopup(false);
    }

    public void btn_AD_onClick()
    {
        var b = m_sBox.m_cBox;
        // Repeats the conditions for showing the button as enabled, since the state can change
        // between drawing and pressing.
        if (m_bShop || b == null || !b.m_bOpen || b.m_bCompleteOpen || !b.SkipPossible()) return;
        UIShared.PlayCommonButtonSound();
        // This only asks for the advert; the box stays unchanged until SkipTime runs.
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW,
            new StructAD(AD_VIEW_TYPE.BOX_TIME_SKIP, E_AD_REWARD_TYPE.BOX_TIME_SKIP, UIShared.SystemValue(E_SYSTEM.BOX_OPEN_AD)));
    }

    /// <summary>The advert paid: one more skip, a new cool-down, stored.</summary>
    public void SkipTime()
    {
        var b = m_sBox.m_cBox;
        if (b == null || m_iBoxIndex < 0) return;
        // Both fields must change before GetSaveData, which supplies the record stored below.
        b.m_iSkipCount += 1;
        b.m_lSkipTime = GameClock.NowTicks;
        SaveUserData.UpdateLeagueBox(m_iBoxIndex, b.GetSaveData());
        Close(400100015);
    }

    // ---- shop variant ----

    public void Init_Shop(ShopTable row)
    {
        m_bShop = true;
        m_bOpenPossible = true;
        m_iItemID = row.m_nindex;
        // The first goods value is the box id; a missing or empty list gives id 0.
        int boxId = row.m_nGoodsValue != null && row.m_nGoodsValue.Length > 0 ? row.m_nGoodsValue[0] : 0;
        _shopBox = new ProbabilityItemBox(boxId);
        FillBox(_shopBox, row.m_szSpriteName ?? _shopBox.m_sSpriteName);
        var open = FindControl("btn_Open")?.GetComponent<RectTransform>();
        if (open != null) open.anchoredPosition = new Vector2(0f, open.anchoredPosition.Y);
        // A shop box has no timer, so everything about waiting and adverts is hidden.
        foreach (var n in new[] { "btn_AD", "txt_Open_Name", "txt_OpenTime" }) if (_dicControlList.ContainsKey(n)) SetActive(n, false);
        m_iImmedatlyOpenPrice = row.m_nProductPrice;
        Txt("txt_Count", m_iImmedatlyOpenPrice.ToString(CultureInfo.InvariantCulture));
        Play("show");
    }

    private void BuyShopBox()
    {
        m_bBuyPress = true;
        // A balance equal to the price is enough; less opens the shortage pop-up and releases the
        // press guard.
        if (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL) < m_iImmedatlyOpenPrice)
        {
            UIMgr.Instance.CreateLackGoodsPopup(false);
            m_bBuyPress = false;
            return;
        }
        SaveUserData.AddJewel(-m_iImmedatlyOpenPrice, true);
        // Marks the box as paid, which makes AniEventClose present it.
        immedatlyBox = _shopBox;
        Close(400100017);
    }

    public override void AniEventClose()
    {
        base.AniEventClose();
        if (immedatlyBox == null) return;
        var box = immedatlyBox;
        // Cleared before presenting, so a second call of this method presents nothing.
        immedatlyBox = null;
        PopupRewards.Present(new RewardList(box, true), true);
    }
}
