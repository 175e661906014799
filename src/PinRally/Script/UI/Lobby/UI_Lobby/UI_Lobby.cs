/*
 * Drives the lobby screen from entry to exit. OnEnter resets the state, installs the screen
 * manager hooks and selects the home page; OnUpdate then moves the pager and refreshes countdowns,
 * badges, shop and guide; OnLeave takes down what was built. The bottom-bar handlers go through
 * SelectPage, which highlights the button, sets the index the pager glides to, and builds or
 * destroys the shop, gear and ranking contents. The play buttons share m_bPlayPress: PlaySequence
 * raises it, most lobby buttons ignore presses while it is up, and the action that follows must
 * lower it. Box slots are views in lst_box, kept in step with the saved league boxes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The lobby: five pages side by side (shop, gear, home, ranking, settings) chosen by the bottom bar, the
/// player's goods along the top, and the home page with the play buttons, the league-box slots and the
/// player's level and profile. Pop-ups reach it as the screen manager's current screen.
/// </summary>
public partial class UI_Lobby : UIBase
{
    /// <summary>
    /// These values index both s_pages and m_uMain, so they must follow the order of the table
    /// below and of the Content01 to Content05 objects. Home is index 2, hence Content03 in the
    /// layout.
    /// </summary>
    public const int PAGE_SHOP = 0, PAGE_EQUIP = 1, PAGE_HOME = 2, PAGE_SOCIAL = 3, PAGE_SETTING = 4;

    /// <summary>
    /// One row per page in PAGE_ order. The names serve both as control keys and as parts of the
    /// Canvas/Bottom paths, and the number is the string id of the label.
    /// </summary>
    private static readonly (string Button, string Icon, string Label, int Text)[] s_pages =
    {
        ("btn_Shop", "img_Shop_Icon", "txt_Shop", 900000048),
        ("btn_Equip", "img_Equip_Icon", "txt_Equip", 900000049),
        ("btn_Home", "img_Home_Icon", "txt_Home", 900000047),
        ("btn_Social", "img_Social_Icon", "txt_Social", 900000050),
        ("btn_Setting", "img_Setting_Icon", "txt_Bottom_Setting", 900000046),
    };

    public ScrollRect? m_uScreollRect;
    public RectTransform?[] m_uMain = new RectTransform?[5];
    public RectTransform? m_uCenter, m_uLeft, m_uRight;
    /// <summary>
    /// Pointer position at the last press; GetReference compares the release with it to tell the
    /// drag direction.
    /// </summary>
    public Vector3 m_vMousePos;
    public int m_iMainContentCount;
    /// <summary>
    /// Spacing of two neighbouring pages, measured in InitUIMain. Times the page count it gives the
    /// length of the ring used for wrapping.
    /// </summary>
    public int m_iMainContentDistance;
    /// <summary>
    /// Signed distance from the reference marker to each page, positive when the page lies to its
    /// left. It stays empty until InitUIMain finds the scroll view, and UpdatePanel does nothing
    /// until then.
    /// </summary>
    public float[] m_fDistance = Array.Empty<float>();
    public float[] m_fReposiedDistance = Array.Empty<float>();
    public int m_iMinMainContent;
    /// <summary>
    /// Page the pager must glide to; a negative value lets the nearest page win. SelectPage sets it
    /// to 0 to 4, so the nearest page only counts before the first selection.
    /// </summary>
    public int m_iForceTargetIndex;
    /// <summary>
    /// Page whose bottom button is highlighted. UpdateBottomButtons needs the old value to play the
    /// hide animation, so it overwrites it only near its end.
    /// </summary>
    public int m_iSelectBottomButton;
    /// <summary>
    /// Mutes the menu sound while true; OnEnter raises it around its own selection of the home
    /// page.
    /// </summary>
    public bool m_bFirstButtonSound;
    /// <summary>
    /// True from a play button press until its follow-up has run. Every path out of a play sequence
    /// has to clear it, or page changes and most lobby buttons stay dead until the next OnEnter.
    /// </summary>
    public bool m_bPlayPress;
    public bool m_bMatchingSuccess;
    public bool m_bShowStaminaTime;

    /// <summary>The menu sound played by a page change (counted for the checks of the first selection).</summary>
    public int MenuSoundCount { get; private set; }

    public UI_Lobby()
    {
        // Starting on 3 rather than home makes the first home selection count as a change of
        // button, so the previous button's hide animation is played too.
        _lastDepth = -99;
        m_iSelectBottomButton = 3;
        m_iForceTargetIndex = -1;
    }

    public override string UIID => ClassPrefix + "UI_Lobby";

    // ---- life ----

    public override bool OnEnter()
    {
        // The state is reset before anything is selected: SelectPage returns at once while
        // m_bPlayPress is set, and a play sequence cut off by the last OnLeave may have left it
        // set.
        LobbyPlay.GameMode = E_GAME_MODE.NONE;
        m_iSelectBottomButton = 3;
        m_bMatchingSuccess = false;
        m_bPlayPress = false;
        // Both hooks are static and hold this lobby, so OnLeave has to release them.
        UIMgr.LobbyEffectHook = VisibleEffect;
        UIMgr.LackGoodsShopHook = gold => GoToProduct(gold ? E_SHOP_GOODS_TYPE.GOLD : E_SHOP_GOODS_TYPE.JEWEL);
        bool ok = base.OnEnter();
        // Selects home without the menu sound. The home handler passes ignoreSame as false, so the
        // page is set up again even when home was already the forced target from an earlier visit.
        m_bFirstButtonSound = true;
        btn_Home_onClick();
        m_bFirstButtonSound = false;
        // The fade is added only after the home selection because SelectPage closes all pop-ups
        // and would take it away. When the fade window cannot be opened the entry flow runs at
        // once instead of after it.
        if (UIMgr.Instance.AddUIPopup("UIPopup_Fade") is UIPopup_Fade fade) fade.SetFadeState(E_FADE.FADE_OUT, EntryFlow);
        else EntryFlow();
        UpdateUpgradeNotic();
        InitTutorial();
        return ok;
    }

    /// <summary>What follows the fade on entry: the new-league notice, then the attendance book once a day.</summary>
    private void EntryFlow()
    {
        if (CommonData.Instance.m_bLeagueLevelUp && UIMgr.Instance.AddUIPopup("UIPopup_OpenLeague") is UIPopup_OpenLeague open)
            open.InitWindow(UIShared.Text(900000009), UIShared.Text(900000523), UIShared.Text(900000017), () => open.Close(400100015), false);
        // Attendance and the nickname check wait until the lobby guide is done; missing tutorial
        // data counts as not done, so neither competes with the guide on a first visit.
        if (SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)?.m_bLobbyTutorial ?? false)
        {
            SaveUserData.UpdateAttend();
            // The window is looked up first so that the day is not marked as shown by UpdateDay
            // when there is no attendance window to open.
            if (SaveUserData.ShowAttendBook() && UIClassList.Contains(ClassPrefix + "UIPopup_Daily_Reward"))
            {
                btn_Attend_onClick();
                SaveUserData.UpdateDay();
            }
            CheckFirstNickname();
        }
        // A wheel spin paid for in a run that ended before the wheel stopped pays its prize now.
        if (SaveUserData.HasRouletPrize()) UIPopup_Roulette.GrantPendingPrize();
        // Back from a strike practice run: the player lands on that event's card again.
        var common = CommonData.Instance;
        if (common.m_bStrikeModePratics)
        {
            SetVisibleBaseLobbyUI(false);
            UIMgr.Instance.AddUIPopup("UIPopup_Event_Page");
            if (common.m_cEventInfo != null && UIMgr.Instance.AddUIPopup("UIPopup_Strike") is UIPopup_Strike strike) strike.Init(common.m_cEventInfo);
            // Cleared once the event card has been reopened, so the next ordinary entry stays on
            // the home page.
            common.m_bStrikeModePratics = false;
        }
    }

    /// <summary>
    /// RefreshUI runs this again on a language change, so it must bear repeating: it rewrites the
    /// texts, finds the pages afresh, rebuilds the box slots through InitHome and closes the
    /// stamina bubble.
    /// </summary>
    public override bool InitializeUI()
    {
        UpdateGameMoney();
        foreach (var p in s_pages) SetTextValue(p.Label, UIShared.Text(p.Text));
        InitUIMain();
        if (_dicControlList.ContainsKey("img_Stamina_Time_BG")) SetStaminaTime(false);
        return base.InitializeUI();
    }

    /// <summary>The language changed: the texts again.</summary>
    public void RefreshUI() => InitializeUI();

    /// <summary>
    /// Finds the pager objects and sizes its arrays, then fills the home page. A missing scroll
    /// view ends it early, which leaves the distance arrays empty and the home page, stamina and
    /// jewels unwritten.
    /// </summary>
    private void InitUIMain()
    {
        m_uCenter = PathComponent<RectTransform>("Canvas/Center");
        m_uLeft = PathComponent<RectTransform>("Canvas/Left");
        m_uRight = PathComponent<RectTransform>("Canvas/Right");
        var main = FindPath("Canvas/Main_Scroll");
        if (main == null) { Log.Error("[UI_Lobby:InitUIMain] Not Found Target Transform. Transform Name = 'Main_Scrol'"); return; }
        m_uScreollRect = main.gameObject.GetComponent<ScrollRect>();
        if (m_uScreollRect == null) { Log.Error("[UI_Lobby:InitUIMain] Not Found ScrollRect."); return; }
        // Objects are numbered from 1 and pages from 0: index 2 is Content03. A missing page stays
        // null and is skipped by the pager.
        for (int i = 0; i < 5; i++) m_uMain[i] = main.Find(string.Format("ScrollPanel/Content0{0}", i + 1))?.gameObject.GetComponent<RectTransform>();
        m_iMainContentCount = m_uMain.Length;
        // Spacing comes from the first two pages, for example 720 for pages at X 0 and 720; the
        // same 720 is used when either is missing.
        m_iMainContentDistance = m_uMain[0] != null && m_uMain[1] != null ? (int)MathF.Abs(m_uMain[1]!.anchoredPosition.X - m_uMain[0]!.anchoredPosition.X) : 720;
        m_fDistance = new float[m_iMainContentCount];
        m_fReposiedDistance = new float[m_iMainContentCount];
        foreach (var p in s_pages)
        {
            var t = FindPath(string.Format("Canvas/Bottom/{0}/{1}", p.Button, p.Label))?.gameObject.GetComponent<Text>();
            if (t != null) t.text = UIShared.Text(p.Text);
        }
        InitHome();
        UpdateStamina();
        UpdateJewel();
        // The scroll view's own dragging is turned off, so the position written by LerpMainContent
        // is not contested.
        m_uScreollRect.enabled = false;
    }

    /// <summary>
    /// Coroutines stop first, so that no pending play sequence opens a pop-up after the pop-ups
    /// have been closed. The guide is dropped unfinished, and the page contents go before the base
    /// class leaves.
    /// </summary>
    public override void OnLeave()
    {
        UIMgr.Instance.StopAllCoroutines();
        DropTutorial();
        dic_MissionBoxReward.Clear();
        UIMgr.Instance.PopAllUIPopup();
        Destroy_Lobby_Inventory();
        RemoveInventoryTapInfo();
        // Delegates are equal when target and method match, so the hook is removed only if it
        // still belongs to this lobby and not to another one that has since set its own.
        if (UIMgr.LobbyEffectHook == (Action<bool>)VisibleEffect) UIMgr.LobbyEffectHook = null;
        UIMgr.LackGoodsShopHook = null;
        DestroyShop();
        base.OnLeave();
    }

    /// <summary>
    /// Each step returns early or skips what is absent, so the calls cost little when the shop is
    /// closed, the stamina bubble hidden or no guide running.
    /// </summary>
    public override void OnUpdate()
    {
        UpdatePanel();
        UpdateStaminaTime();
        UpdateNotic();
        UpdateBoxSlots();
        UpdateShop();
        UpdateIsBuyDailyItem();
        UpdateTutorial();
    }

    public override bool RegisterControls()
    {
        BindIfPresent("btn_Shop", btn_Shop_onClick);
        BindIfPresent("btn_Equip", btn_Equip_onClick);
        BindIfPresent("btn_Home", btn_Home_onClick);
        BindIfPresent("btn_Social", btn_Social_onClick);
        BindIfPresent("btn_Setting", btn_Setting_onClick);
        RegisterControl_Home();
        RegisterControl_Setting();
        return base.RegisterControls();
    }

    /// <summary>
    /// Layouts may lack some buttons; those are left out here instead of being looked up and bound.
    /// </summary>
    private void BindIfPresent(string name, Action action)
    {
        if (_dicControlList.ContainsKey(name)) SetButtonAction(name, action);
    }

    private void RegisterControl_Home()
    {
        BindIfPresent("btn_Gold", btn_Gold_onClick);
        BindIfPresent("btn_GemIcon", btn_Jewel_onClick);
        BindIfPresent("btn_Stamina", btn_Stamina_onClick);
        BindIfPresent("btn_Stamina_Time", btn_Stamina_Time_onClick);
        BindIfPresent("btn_Single", btn_Single_onClick);
        BindIfPresent("btn_PVP", btn_PVP_onClick);
        BindIfPresent("btn_Event", btn_Event_onClick);
        BindIfPresent("btn_Attend", btn_Attend_onClick);
        BindIfPresent("btn_FreeBox", btn_FreeBox_onClick);
        BindIfPresent("btn_Roulette", btn_Roulette);
        BindIfPresent("btn_StageAchieve", btn_StageAchieve_onClick);
        BindIfPresent("btn_MissionBox", btn_MissionBox_onClick);
        BindIfPresent("btn_Level_BG", btn_Level_onClick);
        BindIfPresent("btn_Profile", btn_Profile_onClick);
        BindIfPresent("btn_Rankng", btn_Trophy_Ranking);
        BindIfPresent("btn_SkinBox", btn_SkinBox_onClick);
        for (int i = 0; i < SaveUserData.BOX_SLOT_COUNT; i++)
        {
            // A copy per turn is needed because the lambda captures the variable, not its value.
            // With i itself every slot button would pass BOX_SLOT_COUNT, which BoxSlotClick
            // rejects as out of range.
            int slot = i;
            BindIfPresent(string.Format("btn_BoxSlot_0{0}", i + 1), () => BoxSlotClick(slot));
        }
    }

    // ---- pager ----

    private RectTransform? GetReference()
    {
        // On a press or while nothing happens the centre marker is the reference. In the frame of
        // a release it is the left marker after a drag to the right, otherwise the right one,
        // which favours the neighbouring page; a release without movement counts as right.
        if (Input.GetMouseButtonDown(0)) { m_vMousePos = Input.mousePosition; return m_uCenter; }
        if (Input.GetMouseButtonUp(0)) return Input.mousePosition.X - m_vMousePos.X > 0 ? m_uLeft : m_uRight;
        return m_uCenter;
    }

    /// <summary>The pages glide to the selected one; pages far off wrap round as a ring.</summary>
    public void UpdatePanel()
    {
        // Measures every page against the reference, wraps the far ones, picks the nearest or the
        // forced page and moves the scroll object a step towards it.
        if (m_uScreollRect == null || m_fDistance.Length == 0) return;
        var reference = GetReference();
        if (reference == null) return;
        float rx = reference.transform.position.X;
        float best = float.MaxValue;
        for (int i = 0; i < m_iMainContentCount; i++)
        {
            var page = m_uMain[i];
            if (page == null) continue;
            float d = rx - page.transform.position.X;
            m_fDistance[i] = d;
            m_fReposiedDistance[i] = MathF.Abs(d);
            // With five pages 720 apart the span is 3600. A page with d = 3700 is moved 3600 to
            // the right and so lies about 100 from the reference when measured in the next frame;
            // this frame still uses the old distance.
            float span = m_iMainContentCount * m_iMainContentDistance;
            if (d > 3600f) page.anchoredPosition = new Vector2(page.anchoredPosition.X + span, page.anchoredPosition.Y);
            else if (d < -3600f) page.anchoredPosition = new Vector2(page.anchoredPosition.X - span, page.anchoredPosition.Y);
            // On equal distances the later page wins, because the comparison accepts a tie.
            if (m_fReposiedDistance[i] <= best) { best = m_fReposiedDistance[i]; m_iMinMainContent = i; }
        }
        int target = m_iMinMainContent;
        // The forced page overrides the nearest one, and m_iMinMainContent is set to match so that
        // it names the page really shown.
        if (m_iForceTargetIndex >= 0) { target = m_iForceTargetIndex; m_iMinMainContent = target; }
        var t = m_uMain[target];
        // The scroll object moves opposite to the page: a page at X 1440 is centred by moving the
        // scroll object to -1440.
        if (t != null) LerpMainContent(-t.anchoredPosition.X);
    }

    /// <summary>
    /// Covers a share of the remaining gap each frame: at 60 frames a second 15/60, a quarter. The
    /// clamp keeps a frame longer than 1/15 second from overshooting; it lands exactly on the
    /// target.
    /// </summary>
    private void LerpMainContent(float x)
    {
        var rt = m_uScreollRect?.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        float nx = MathUtil.Lerp(rt.anchoredPosition.X, x, Math.Clamp(Time.deltaTime * 15f, 0f, 1f));
        rt.anchoredPosition = new Vector2(nx, rt.anchoredPosition.Y);
    }

    // ---- bottom bar ----

    public void btn_Shop_onClick() => SelectPage(PAGE_SHOP, true);
    public void btn_Equip_onClick() => SelectPage(PAGE_EQUIP, true);
    public void btn_Home_onClick() => SelectPage(PAGE_HOME, false);
    public void btn_Social_onClick() => SelectPage(PAGE_SOCIAL, true);
    public void btn_Setting_onClick() => SelectPage(PAGE_SETTING, true);

    /// <summary>
    /// With ignoreSame a second tap on the current page does nothing, so its contents are not
    /// rebuilt. Home passes false, so tapping it always closes the open pop-ups.
    /// </summary>
    private void SelectPage(int index, bool ignoreSame)
    {
        if (m_bPlayPress) return;
        if (ignoreSame && m_iForceTargetIndex == index && m_iSelectBottomButton == index) return;
        UpdateBottomButtons(index);
        m_iForceTargetIndex = index;
        UIMgr.Instance.PopAllUIPopup();
        // Shop, gear and ranking contents exist only while their page is selected, so leaving a
        // page for any other destroys them.
        if (index == PAGE_SHOP) Initialize_Shop();
        else DestroyShop();
        if (index == PAGE_EQUIP) Init_Lobby_Inventory();
        else Destroy_Lobby_Inventory();
        if (index == PAGE_SOCIAL) Init_Rank();
        else DestroyRankingItem();
    }

    /// <summary>
    /// Moves the highlight to the given button and records it as selected. An index outside the
    /// table is ignored and leaves the old selection in place.
    /// </summary>
    public void UpdateBottomButtons(int index)
    {
        if (index < 0 || index >= s_pages.Length) return;
        var icon = FindPath($"Canvas/Bottom/{s_pages[index].Button}/Icon/{s_pages[index].Icon}");
        icon?.gameObject.GetComponent<UIAnimator>()?.Play("Main_Button_Show");
        var marker = FindControl("img_SelectBtn");
        // The icon sits at button/Icon/image, so two parents up is the button itself, whose Select
        // child holds the marker.
        var select = icon?.parent?.parent?.Find("Select");
        if (marker != null && select != null)
        {
            // The marker is one shared object handed from button to button; position and scale are
            // reset because they are local to the new parent.
            marker.transform.SetParent(select, false);
            marker.transform.localPosition = Vector3.Zero;
            marker.transform.localScale = Vector3.One;
            var rt = marker.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = Vector2.Zero;
        }
        // Only a real change hides the previous icon; selecting the same page again would
        // otherwise play show and hide on one icon.
        if (index != m_iSelectBottomButton && m_iSelectBottomButton >= 0 && m_iSelectBottomButton < s_pages.Length)
        {
            var prev = FindPath($"Canvas/Bottom/{s_pages[m_iSelectBottomButton].Button}/Icon/{s_pages[m_iSelectBottomButton].Icon}");
            prev?.gameObject.GetComponent<UIAnimator>()?.Play("Main_Button_Hide");
        }
        for (int i = 0; i < s_pages.Length; i++)
        {
            var label = FindPath($"Canvas/Bottom/{s_pages[i].Button}/{s_pages[i].Label}")?.gameObject.GetComponent<Text>();
            if (label != null) label.color = i == index ? new Vector4(1f, 0.89f, 0.48f, 1f) : new Vector4(0.78f, 0.84f, 0.9f, 1f);
        }
        m_iSelectBottomButton = index;
        if (!m_bFirstButtonSound) { MenuSoundCount++; UIShared.PlaySFX(400100003); }
        UpdateTopButton();
    }

    /// <summary>
    /// The top buttons belong to the home page only and are hidden elsewhere. Their offset counts
    /// from page 2, so on home it comes to (2 - 2) * 720 = 0.
    /// </summary>
    private void UpdateTopButton()
    {
        var top = PathComponent<RectTransform>("Canvas/Main_Scroll/Top_Button");
        if (top == null) return;
        bool home = m_iSelectBottomButton == PAGE_HOME;
        top.gameObject.SetActive(home);
        if (home) top.anchoredPosition = new Vector2((m_iSelectBottomButton - 2) * 720f, top.anchoredPosition.Y);
    }

    public int SelectedPage => m_iSelectBottomButton;

    public void Visible_Bottom_Button(bool visible) => SetPathActive("Canvas/Bottom", visible);

    /// <summary>
    /// Hides or shows the base of the home page, Content03. The play buttons hide it before their
    /// window opens over it.
    /// </summary>
    public void SetVisibleBaseLobbyUI(bool visible) => SetPathActive("Canvas/Main_Scroll/ScrollPanel/Content03/Center/Base", visible);

    /// <summary>The attention effects, hidden while a pop-up stands in front.</summary>
    public void VisibleEffect(bool visible)
    {
        foreach (var owner in new[] { "btn_Gold", "btn_GemIcon" })
            (_dicControlList.TryGetValue(owner, out var b) ? b.transform.Find("Common_ui_Coin") : null)?.gameObject.SetActive(visible);
        (_dicControlList.TryGetValue("btn_Single", out var s) ? s.transform.Find("Common_ui_button") : null)?.gameObject.SetActive(visible);
    }

    public void SetMatching(bool success) => m_bMatchingSuccess = success;
    public bool GetMatching() => m_bMatchingSuccess;

    // ---- home page ----

    public void InitHome()
    {
        SetTextValue("txt_TrophyCount", SaveUserData.GetTotalTrophyCount().ToString(CultureInfo.InvariantCulture));
        InitHomeText();
        UpdateLevel();
        UpdateProfile();
        UpdateNotic();
    }

    /// <summary>
    /// Beyond the texts this rebuilds the box slots, mission boxes, gear page and settings, so
    /// calling it is a full refresh of the home page rather than a cheap text update.
    /// </summary>
    public void InitHomeText()
    {
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        SetTextValue("txt_Profile", profile?.m_sName ?? "");
        SetTextValue("txt_Single", UIShared.Text(900000043));
        SetTextValue("txt_PVP", UIShared.Text(900000044));
        SetTextValue("txt_Event", UIShared.Text(900000659));
        SetTextValue("txt_Stage_Achieve_Desc", UIShared.Text(900000219));
        foreach (var (label, id) in new[] { ("txt_Daily", 900000810), ("txt_Free", 900000040), ("txt_Locky", 900000809), ("txt_StageAchieve", 900000086) })
            if (_dicControlList.ContainsKey(label)) SetTextValue(label, UIShared.Text(id));
        foreach (var page in new[] { "txt_ShopPage" })
            if (_dicControlList.ContainsKey(page)) SetTextValue(page, UIShared.Text(900009612));
        foreach (var (title, id) in new[] { ("txt_ShopTitle", 900000048), ("txt_EquipTitle", 900000049), ("txt_SettingTitle", 900000046) })
            if (_dicControlList.ContainsKey(title)) SetTextValue(title, UIShared.Text(id));
        SetTextValue("txt_TrophyCount", SaveUserData.GetTotalTrophyCount().ToString(CultureInfo.InvariantCulture));
        InitItemBox();
        InitMissionBoxes();
        if (_dicControlList.TryGetValue("img_Stage", out var stage)) UIMgr.SetRandomStageImage(stage);
        InitEquipPage();
        Init_Setting();
    }

    /// <summary>
    /// Groups thousands with commas whatever the device's culture: 1234567 becomes 1,234,567 and 0
    /// stays 0.
    /// </summary>
    private static string Amount(int n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    public void UpdateGameMoney() => SetTextValue("txt_Gold", Amount(SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD)));

    public void UpdateJewel() => SetTextValue("txt_Gem", Amount(SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL)));

    public void UpdateStamina()
    {
        SetTextValue("txt_Stamina", SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA).ToString(CultureInfo.InvariantCulture));
        // A stage window on top of the pop-ups is told as well, so it does not keep its state from
        // before the stamina changed.
        if (UIMgr.Instance.PeekCurrentPopup() is UIPopup_Stage stage) stage.ResetPlay();
    }

    public void UpdateLevel()
    {
        var level = SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL);
        // Missing level data shows as level 1 with no experience.
        int lv = level?.m_iLevel ?? 1, exp = level?.m_iLevelExp ?? 0;
        int max = UIShared.SystemValue(E_SYSTEM.MAX_LEVEL);
        SetTextValue("txt_Level", lv.ToString(CultureInfo.InvariantCulture));
        // At the cap the gauge is full and no requirement is looked up. A cap of 0 or less is
        // treated as no cap.
        if (max > 0 && lv >= max)
        {
            SetSpriteFillAmount("img_Gauge", 1f);
            SetTextValue("txt_Exp", "MAX");
            return;
        }
        int need = SaveUserData.GetCurLevelMaxExp(lv);
        // With 30 of 120 points the gauge stands at 0.25 and the text reads 30/120. A requirement
        // of 0 gives an empty gauge instead of a division by zero.
        SetSpriteFillAmount("img_Gauge", need > 0 ? Math.Clamp(exp / (float)need, 0f, 1f) : 0f);
        SetTextValue("txt_Exp", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", exp, need));
    }

    /// <summary>
    /// Avatar number 0 means none chosen and shows the base picture; any other number loads its
    /// sprite by name.
    /// </summary>
    public void UpdateProfile()
    {
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        int avatar = profile?.m_iAvatarNumber ?? 0;
        SetActive("img_Profile_Base", avatar == 0);
        SetActive("img_Profile", avatar != 0);
        if (avatar != 0 && GetSpriteImg("img_Profile") is { } img) img.sprite = UIMgr.Instance.LoadUI(Util.GetAvatarName(avatar));
        SetTextValue("txt_Profile", profile?.m_sName ?? "");
    }

    /// <summary>The badges of the daily features; a badge the layout lacks is skipped.</summary>
    public void UpdateNotic()
    {
        UpdateAttendNotic();
        UpdateRouletNotic();
        UpdateFreeRewardNotic();
        UpdataProfileNickNotice();
    }

    /// <summary>
    /// Whether a day of the book can be taken. Drawn every frame, so it only reads: a finished book that the
    /// next midnight would start again counts as a new book with its first day open.
    /// </summary>
    public void UpdateAttendNotic()
    {
        var a = SaveUserData.GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE);
        bool possible = a != null && a.m_iCount >= SaveUserData.MAX_ATTEND_DAY && GameClock.MidnightPassed(a.m_lLastAttendTime);
        // Stops at the first day that can be taken, and is skipped when the finished book already
        // counts as open.
        for (int d = 1; d <= SaveUserData.MAX_ATTEND_DAY && !possible; d++) possible = SaveUserData.AttendPossible(d);
        Notic("img_AttendNotice", possible);
    }

    public void UpdateRouletNotic() => Notic("img_RouletteNotice", SaveUserData.GetRouletPossible());

    /// <summary>
    /// Lit while today's bonus steps are not used up or once the free box's wait is over; missing
    /// box data counts as no steps taken.
    /// </summary>
    public void UpdateFreeRewardNotic() =>
        Notic("img_FreeBoxNotice", (SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)?.m_iDailyBonus ?? 0) < UIPopup_FreeBox.STEP_COUNT
            || SaveUserData.RemainFreeBoxTime().TotalSeconds <= 0);

    public void UpdataProfileNickNotice() => Notic("img_ProfileNotice", !SaveUserData.GetChangeProfilePossible());

    public void UpdateUpgradeNotic() => Notic("img_UpgradeNotic", InventoryMgr.Instance.LevelUpPossible_All());

    public void Notic(string name, bool visible)
    {
        if (_dicControlList.TryGetValue(name, out var go) && go.IsAlive) go.SetActive(visible);
    }

    /// <summary>The recovery countdown in its bubble, while the bubble is shown.</summary>
    public void UpdateStaminaTime()
    {
        if (!m_bShowStaminaTime) return;
        // Time left is the last stamina time plus the recovery seconds, less now. With 300 seconds
        // of recovery and 100 gone, 200 remain and are shown as 03 and 20. A full bar or a run-out
        // time shows the fixed text instead.
        var remain = SaveUserData.m_dLastStaminaTime.AddSeconds(UIShared.SystemValue(E_SYSTEM.STAMINA_RECOVERY)) - GameClock.UtcNow;
        if (remain.TotalMilliseconds > 0 && SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA) < CommonData.Instance.MAX_STAMINA)
            SetTextValue("txt_Stamina_Time_Value", CommonData.Instance.GetLocalString(900000183, remain.Minutes.ToString("0#", CultureInfo.InvariantCulture), remain.Seconds.ToString("0#", CultureInfo.InvariantCulture)));
        else SetTextValue("txt_Stamina_Time_Value", UIShared.Text(900000182));
    }

    public void SetStaminaTime(bool visible)
    {
        SetActive("img_Stamina_Time_BG", visible);
        m_bShowStaminaTime = visible;
    }

    public void btn_Stamina_Time_onClick() => SetStaminaTime(!m_bShowStaminaTime);

    // ---- league-box slots ----

    /// <summary>The four slot views, slot index 0 to 3, and the seconds since each slot's time text was written.</summary>
    public List<UI_ProbabilityBox> lst_box = new();
    /// <summary>
    /// Starts at 1 for a freshly drawn slot, so the first frame's delta carries it past the
    /// one-second limit and the countdown appears at once.
    /// </summary>
    public float[] m_fItemSlotUpdateTime = new float[SaveUserData.BOX_SLOT_COUNT];

    /// <summary>The four league-box slots: a box's picture in a filled slot, an empty frame otherwise.</summary>
    public void InitItemBox()
    {
        var boxes = SaveUserData.GetProbabilityItems();
        lst_box.Clear();
        for (int i = 0; i < SaveUserData.BOX_SLOT_COUNT; i++)
        {
            // A saved array shorter than the slot count is accepted; the slots beyond it get empty
            // views, as do boxes with id 0.
            var box = i < boxes.Length ? boxes[i] : null;
            var root = _dicControlList.TryGetValue(string.Format("btn_BoxSlot_0{0}", i + 1), out var r) ? r : null;
            var view = box != null && box.m_iItemBoxID != 0 ? new UI_ProbabilityBox(box, root, i + 1) : new UI_ProbabilityBox(i + 1, root);
            // The view has to be in the list before RefreshBoxSlot, which ignores an index the
            // list does not yet hold. Indexes run from 0, while control names and view numbers run
            // from 1.
            lst_box.Add(view);
            m_fItemSlotUpdateTime[i] = 1f;
            RefreshBoxSlot(i);
        }
    }

    /// <summary>Redraws slot <paramref name="index"/> from its view.</summary>
    public void RefreshBoxSlot(int index)
    {
        if (index < 0 || index >= lst_box.Count) return;
        var view = lst_box[index];
        var box = view.m_cBox;
        view.UpdateBoxSlot();
        string icon = string.Format("img_BoxSlot_Icon_0{0}", index + 1);
        string label = string.Format("txt_BoxSlot_0{0}", index + 1);
        if (_dicControlList.ContainsKey(icon) && GetSpriteImg(icon) is { } img)
        {
            // An empty slot shows a faint box.
            img.color = box != null ? Vector4.One : new Vector4(1f, 1f, 1f, 0.2f);
            if (box != null && box.m_sSpriteName.Length > 0 && UIMgr.Instance.LoadUI(box.m_sSpriteName) is { } s) img.sprite = s;
        }
        if (_dicControlList.ContainsKey(label)) SetTextValue(label, box?.m_sName ?? "");
        m_fItemSlotUpdateTime[index] = 1f;
    }

    public void UpdateItemBox() => InitItemBox();

    /// <summary>Countdowns of the opening boxes, written about once a second; a box whose time is up turns ready.</summary>
    public void UpdateBoxSlots()
    {
        for (int s = 0; s < lst_box.Count; s++)
        {
            var view = lst_box[s];
            var box = view.m_cBox;
            // Only a box that is opening and not yet ready has a countdown; empty, untouched and
            // finished slots are skipped.
            if (box == null || !box.m_bOpen || box.m_bCompleteOpen) continue;
            var remain = view.GetRemainTime();
            if (remain.TotalSeconds < 0)
            {
                view.TimeComplete();
                // Marks the box ready, which ends its countdown, lets another box start in
                // OpenPossible and makes the next tap in BoxSlotClick pay out.
                box.m_bCompleteOpen = true;
                continue;
            }
            m_fItemSlotUpdateTime[s] += Time.deltaTime;
            if (m_fItemSlotUpdateTime[s] > 1f)
            {
                view.UpdateTime(remain);
                m_fItemSlotUpdateTime[s] = 0f;
            }
        }
    }

    /// <summary>Empties slot <paramref name="index"/> after its reward was taken, and saves.</summary>
    public void ResetBox(int index)
    {
        if (index < 0 || index >= lst_box.Count) return;
        var view = lst_box[index];
        view.Reset();
        lst_box[index] = view;
        // A blank record overwrites the saved slot, so the box does not return when InitItemBox
        // next reads the save.
        SaveUserData.UpdateLeagueBox(index, new LeagueBox());
        RefreshBoxSlot(index);
    }

    /// <summary>A box may start opening only while no other box is opening (the opening box itself may).</summary>
    public bool OpenPossible(int index)
    {
        for (int i = 0; i < lst_box.Count; i++)
        {
            var b = lst_box[i].m_cBox;
            // The first box still opening decides. With slot 1 opening, index 1 gives true and
            // index 0 false; a box that is ready no longer blocks the others.
            if (b != null && b.m_bOpen && !b.m_bCompleteOpen) return i == index;
        }
        return true;
    }

    /// <summary>Starts slot <paramref name="index"/>'s opening and stores it.</summary>
    public void OpenProbabilityBox(int index)
    {
        if (index < 0 || index >= lst_box.Count) return;
        var view = lst_box[index];
        if (view.m_cBox == null || view.m_cBox.m_iItemBoxID == 0) return;
        // The view opens the box before its save data is taken, so the stored record is the one
        // after opening. Whether another box is opening is not tested here: BoxSlotClick hands
        // that answer to the pop-up.
        view.Open(index);
        lst_box[index] = view;
        SaveUserData.UpdateLeagueBox(index, view.m_cBox.GetSaveData());
    }

    public void BoxSlotClick(int index)
    {
        if (m_bPlayPress || index < 0 || index >= lst_box.Count) return;
        var view = lst_box[index];
        // Kept in a local because a ready box is emptied from its slot first, and the reward list
        // is then built from this reference.
        var box = view.m_cBox;
        if (box == null || box.m_iItemBoxID == 0) return;
        UIShared.PlayCommonButtonSound();
        if (box.m_bCompleteOpen)
        {
            GPGSMgr.Instance.AdJustEvent("Other_FirstUnlockBox");
            // The slot is emptied and saved before the contents are granted, so a box pays once.
            ResetBox(index);
            PopupRewards.Present(new RewardList(box, false), true);
            return;
        }
        (UIMgr.Instance.AddUIPopup("UIPopup_Box_Open") as UIPopup_Box_Open)?.Initialize(view, index, OpenPossible(index));
    }

    // ---- home buttons ----

    public void btn_Gold_onClick() { if (!m_bPlayPress) GoToProduct(E_SHOP_GOODS_TYPE.GOLD); }
    public void btn_Jewel_onClick() { if (!m_bPlayPress) GoToProduct(E_SHOP_GOODS_TYPE.JEWEL); }
    /// <summary>The stamina offers; the advert offer stands in while the offers window is not in the game.</summary>
    public void btn_Stamina_onClick()
    {
        if (m_bPlayPress) return;
        UIShared.PlayCommonButtonSound();
        if (UIClassList.Contains(ClassPrefix + "UIPopup_Stamina")) { UIMgr.Instance.AddUIPopup("UIPopup_Stamina"); return; }
        (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton_Ads") as UIPopup_TwoButton_Ads)?.InitAD();
    }

    // ---- the daily features' pop-ups ----

    public void btn_Attend_onClick() { if (!m_bPlayPress) OpenPopup("UIPopup_Daily_Reward"); }
    public void btn_Level_onClick() { if (!m_bPlayPress) OpenPopup("UIPopup_LevelReward"); }
    public void btn_Profile_onClick() { if (!m_bPlayPress) OpenPopup("UIPopup_Profile"); }
    /// <summary>The ranking opens even during a play press: it starts nothing.</summary>
    public void btn_Trophy_Ranking() => OpenPopup("UIPopup_Ranking");
    public void btn_Roulette() { if (!m_bPlayPress) OpenPopup("UIPopup_Roulette"); }
    public void btn_FreeBox_onClick() { if (!m_bPlayPress) (OpenPopup("UIPopup_FreeBox") as UIPopup_FreeBox)?.InitWindow(); }
    public void btn_StageAchieve_onClick() { if (!m_bPlayPress) (OpenPopup("UIPopup_Mission_Info") as UIPopup_Mission_Info)?.InitWindow(E_MISSION_CATEGORY.MISSION); }

    /// <summary>
    /// Plays the button sound and opens the window by name. Callers that go on to set the window up
    /// use a null-tolerant cast, so a window that did not open is passed over.
    /// </summary>
    private UIPopupBase? OpenPopup(string name)
    {
        UIShared.PlayCommonButtonSound();
        return UIMgr.Instance.AddUIPopup(name);
    }

    public void btn_Single_onClick()
    {
        if (m_bPlayPress) return;
        UIMgr.Instance.StartCoroutine(PlaySequence("btn_Single", () =>
        {
            SetVisibleBaseLobbyUI(false);
            (UIMgr.Instance.AddUIPopup("UIPopup_StageGroup") as UIPopup_StageGroup)?.InitWindow(E_PLAY_TYPE.STAGE);
            // Lowered last, so further presses are ignored until the stage window is in place.
            m_bPlayPress = false;
        }));
    }

    public void btn_PVP_onClick()
    {
        if (m_bPlayPress) return;
        UIMgr.Instance.StartCoroutine(PlaySequence("btn_PVP", () =>
        {
            // With every box slot full the player is asked first, since the wait and the match
            // follow only on consent. If the question cannot be opened the match is entered
            // directly.
            if (SaveUserData.IsFullBox() && UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is UIPopup_TwoButton dlg)
            {
                // The first action declines and frees the buttons. The second accepts and leaves
                // m_bPlayPress up, because PVP_Play lowers it after its one-second wait.
                dlg.InitNoticWindow(UIShared.Text(900000009), UIShared.Text(900000389), UIShared.Text(900000011), UIShared.Text(900000678),
                    () => { m_bPlayPress = false; dlg.ClearEscapeAction(); dlg.Close(400100015); },
                    () => { dlg.Close(400100015); dlg.ClearEscapeAction(); UIMgr.Instance.StartCoroutine(PVP_Play(1f)); });
                // Escape has to do the same as declining; closing the question without lowering
                // m_bPlayPress would leave the lobby buttons blocked.
                dlg.SetEscapeAction(() => { m_bPlayPress = false; dlg.ClearEscapeAction(); dlg.Close(400100015); });
                return;
            }
            UIMgr.Instance.StartCoroutine(PVP_Play(0f));
        }));
    }

    /// <summary>The event page, after the button's pressed beat.</summary>
    public void btn_Event_onClick()
    {
        if (m_bPlayPress) return;
        UIMgr.Instance.StartCoroutine(PlaySequence("btn_Event", () =>
        {
            SetVisibleBaseLobbyUI(false);
            UIMgr.Instance.AddUIPopup("UIPopup_Event_Page");
            m_bPlayPress = false;
        }));
    }

    /// <summary>The pressed-button beat before a play pop-up opens; further presses wait for it.</summary>
    private IEnumerator PlaySequence(string button, Action then)
    {
        // The flag goes up before the first wait, so a second press during the animation is
        // dropped. It is not lowered here: the follow-up action must do so, or pass the duty on as
        // the PVP button does.
        m_bPlayPress = true;
        float wait = 0f;
        var an = _dicControlList.TryGetValue(button, out var b) ? b.GetComponentInChildren<UIAnimator>() : null;
        // Waits twice the clip's length, so a clip of 0.25 seconds gives half a second. Without an
        // animator or clip the wait is 0 and a single frame passes instead.
        if (an != null) { an.enabled = true; an.Play("pressed"); wait = 2f * (an.Clips.TryGetValue("pressed", out var clip) ? clip.length : 0f); }
        UIShared.PlaySFX(400100031);
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null;
        then();
        if (an != null) an.enabled = false;
    }

    /// <summary>
    /// Opens the stage window for PVP after an optional wait, then connects if a network manager
    /// exists. The player identity is chosen before Connect, and the press flag falls at the end
    /// whether or not there was a network.
    /// </summary>
    public IEnumerator PVP_Play(float waitTime)
    {
        if (waitTime > 0f) yield return new WaitForSeconds(waitTime);
        SetVisibleBaseLobbyUI(false);
        (UIMgr.Instance.AddUIPopup("UIPopup_StageGroup") as UIPopup_StageGroup)?.InitWindow(E_PLAY_TYPE.PVP);
        if (NetworkMgr.Exists)
        {
            NetworkMgr.Instance.UsePlayerIdentity();
            NetworkMgr.Instance.Connect();
        }
        m_bPlayPress = false;
    }
}
