/*
 * Plays a finished reward list as a series of cards and ends with a grid of all of it. One of the
 * three Init methods stores and sorts the list and starts Presentation, which calls the method
 * held in m_deSequence once per frame with the entry at m_iIndex. Each step chooses its successor:
 * Enter, WaitEnter, Counting, then WaitEnd or Unlock where they apply, WaitFinal and Final. Final
 * moves to the next entry or sets m_bComplete, on which the routine calls ShowResult. The skip
 * buttons call Final directly, so it must leave clean counters from any step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Presents a reward list that has already been granted and saved: one card at a time (enter, count up,
/// unlock, end, final), after an optional box-opening prelude, then a grid of everything received. It never
/// grants anything itself. The routine runs on the screen manager and stops by itself once the pop-up is gone.
/// </summary>
public class UIPopup_Reward_Direction : UIPopupBase
{
    public const string RESULT_SLOT = "Prefabs/UI/UIParts/ItemSlot_Type_01";
    /// <summary>Seconds each timed step holds.</summary>
    public const float STEP_WAIT = 1f;
    public const int RESULT_COLUMNS = 3;

    /// <summary>One step of a card: takes the entry shown and says whether it moved on.</summary>
    public delegate bool Sequence(RewardItem item);

    /// <summary>
    /// The guide running on the current card, or null; WaitFinal creates it and destroys it once it
    /// is finished.
    /// </summary>
    public TutorialBase? m_cTutorial;
    public E_TUTORIAL m_eTutorial;
    public RewardList? m_stList;
    public GameObject? m_ugBoxOpenEffect;
    public GameObject? m_ugUnlockEffect;
    public GameObject? m_ugLock, m_ugUnlock;
    /// <summary>
    /// Lets the buttons act. It turns true after the first wait, and in the tutorial it stays
    /// false, so cards cannot be skipped there.
    /// </summary>
    public bool m_bStart;
    public bool m_bTutorial;
    public bool m_bComplete;
    /// <summary>
    /// Position in the sorted list; it equals the list's length once the last card is done.
    /// </summary>
    public int m_iIndex;
    /// <summary>
    /// Pieces on cards not yet entered: it starts at the sum of the list and falls by each card's
    /// count in Enter.
    /// </summary>
    public int m_iTotalCount;
    /// <summary>
    /// Has two meanings: for a currency it is the amount still to be added and falls to 0, for
    /// pieces it is the count shown and rises.
    /// </summary>
    public float m_fCounting;
    public float m_fGoodsMyValue;
    /// <summary>
    /// Seconds spent in each timed step. They add up over frames and are reset together in Final.
    /// </summary>
    public float m_fEnterWait, m_fFinalWait, m_fEndWait, m_fUnlockWait;
    /// <summary>
    /// The step to run on the next frame; null until the cards begin and again after the last one,
    /// which also makes btn_Next_onClick do nothing.
    /// </summary>
    public Sequence? m_deSequence;

    /// <summary>Entries shown in the result grid, after the gold merge.</summary>
    public List<RewardItem> lst_Result = new();
    public List<GameObject> lst_ResultSlot = new();
    /// <summary>The result grid is up (the frame after the last card).</summary>
    public bool m_bResultShown;

    public UIPopup_Reward_Direction() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Reward_Direction";

    /// <summary>Number of rewards presented.</summary>
    public int RewardCount => m_stList?.lst_Reward.Count ?? 0;

    /// <summary>The name of the step running now (for the checks of the presentation).</summary>
    public string? CurrentStep => m_deSequence?.Method.Name;

    /// <summary>
    /// The routine runs on the screen manager and so outlives this pop-up; it must check this after
    /// each wait before touching controls.
    /// </summary>
    private bool Alive => _objRoot != null && _objRoot.IsAlive;

    public override bool OnEnter()
    {
        m_bStart = false;
        bool ok = base.OnEnter();
        // Effects are looked up once and hidden; a layout without them leaves null, which later
        // uses skip.
        m_ugBoxOpenEffect = FindPath("Box/Item_Box/Common_ui_randombox_looping_Test")?.gameObject;
        m_ugBoxOpenEffect?.SetActive(false);
        m_ugUnlockEffect = FindPath("Item_Info/Item_Slot/Common_ui_item_open")?.gameObject;
        m_ugUnlockEffect?.SetActive(false);
        m_ugLock = _dicControlList.TryGetValue("img_Lock", out var l) ? l : null;
        m_ugUnlock = _dicControlList.TryGetValue("img_Unlock", out var u) ? u : null;
        Txt("txt_Touch", UIShared.Text(900000229));
        UIShared.PlayPopupSound();
        return ok;
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Next", btn_Next_onClick);
        SetButtonAction("btn_Touch", btn_Touch_onClick);
        return base.RegisterControls();
    }

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }
    private void Show(string name, bool visible) { if (_dicControlList.TryGetValue(name, out var go) && go.IsAlive) go.SetActive(visible); }
    private void ShowPath(string path, bool visible) => FindPath(path)?.gameObject.SetActive(visible);

    // ---- the three ways in ----

    /// <summary>After a box was opened: the box's own opening first, then the cards.</summary>
    public void Init_Default(RewardList lst)
    {
        // The list must be in place before the routine starts, as the routine ends itself when it
        // finds none.
        Keep(lst);
        UIMgr.Instance.StartCoroutine(Presentation(true));
    }

    /// <summary>Rewards that came from no box on screen: the cards alone, the card panel a little lower.</summary>
    public void Init_Center(RewardList lst)
    {
        Keep(lst);
        // The card back goes with the card.
        foreach (var panel in new[] { "Item_Info", "Grade" })
            if (FindPath(panel)?.gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition3D = new Vector3(0f, -300f, 0f);
        UIMgr.Instance.StartCoroutine(Presentation(false));
    }

    /// <summary>The tutorial's starter box: no skipping, a guide per card, and the last press goes back to the lobby.</summary>
    public void Init_Tutorial(RewardList lst)
    {
        // Set before the routine starts, because the routine reads it to decide on skipping and
        // guides.
        m_bTutorial = true;
        m_bEscapeBlock = true;
        Keep(lst);
        // Takes away the actions from RegisterControls; ShowResult later gives btn_Touch a new one
        // that leads to the lobby.
        ClearButtonAction("btn_Next");
        ClearButtonAction("btn_Touch");
        UIMgr.Instance.StartCoroutine(Presentation(true));
    }

    private void Keep(RewardList lst)
    {
        m_stList = lst;
        // Sorted before the first card, since m_iIndex relies on an order that stays fixed during
        // the presentation.
        lst.Sorting();
    }

    // ---- the routine ----

    private IEnumerator Presentation(bool prelude)
    {
        m_bComplete = false;
        ShowPath("Item_Info", false);
        ShowPath("Grade", false);
        m_ugUnlockEffect?.SetActive(false);
        yield return new WaitForSeconds(STEP_WAIT);
        if (!Alive || m_stList == null) yield break;
        // From here presses are accepted, but during the box prelude they still do nothing because
        // m_deSequence is null.
        if (!m_bTutorial) m_bStart = true;
        if (prelude && m_stList.m_iBoxIndex > 0)
        {
            var box = BoxPrelude(m_stList.m_iBoxIndex);
            // Stepped by hand rather than started as a separate coroutine, so the cards wait for
            // the box and a closed pop-up stops both.
            while (box.MoveNext())
            {
                yield return box.Current;
                if (!Alive) yield break;
            }
        }
        ShowPath("Grade", true);
        m_iTotalCount = m_stList.lst_Reward.Sum(r => r.GetItemCount());
        Txt("txt_Count", m_iTotalCount.ToString(CultureInfo.InvariantCulture));
        m_deSequence = Enter;
        m_iIndex = 0;
        if (m_bTutorial) m_eTutorial = E_TUTORIAL.REWARD_DIRECTION_1;
        while (Alive)
        {
            // Tested at the top of the loop, so the result appears on the frame after Final,
            // whether the routine or a button called it.
            if (m_bComplete)
            {
                ShowResult();
                yield break;
            }
            if (m_bTutorial) m_cTutorial?.Update();
            // The returned flag is not needed here: a step moves on by assigning m_deSequence, so
            // at most one step runs per frame.
            if (m_deSequence != null && m_iIndex < m_stList.lst_Reward.Count) m_deSequence(m_stList.lst_Reward[m_iIndex]);
            yield return null;
        }
    }

    /// <summary>The box the rewards came from appears and bursts open.</summary>
    private IEnumerator BoxPrelude(int boxId)
    {
        var row = KTableHelper.GetProbabilityBoxTable(boxId);
        // A missing row, an empty name or the name "0" means there is no model; the prelude ends
        // without waiting and the cards start at once.
        if (row == null || string.IsNullOrEmpty(row.m_szPrefabName) || row.m_szPrefabName == "0") yield break;
        var model = FindPath(string.Format(CultureInfo.InvariantCulture, "Box/Item_Box/{0}", row.m_szPrefabName));
        if (model == null) yield break;
        ShowPath("Box", true);
        model.gameObject.SetActive(true);
        yield return new WaitForSeconds(STEP_WAIT);
        // Left running when the prelude ends; ShowResult switches it off.
        m_ugBoxOpenEffect?.SetActive(true);
    }

    private static bool IsGoods(RewardItem item) => Util.IsGoods(item.m_eItemType);

    // ---- the card steps ----

    public bool Enter(RewardItem item)
    {
        ShowPath("Item_Info", true);
        UpdateItem(item);
        // The label counts what is still to come: with 5 pieces in all and 2 on this card, it
        // shows 3.
        m_iTotalCount -= item.GetItemCount();
        Txt("txt_Count", Math.Max(0, m_iTotalCount).ToString(CultureInfo.InvariantCulture));
        m_deSequence = WaitEnter;
        return true;
    }

    public bool WaitEnter(RewardItem item)
    {
        m_fEnterWait += Time.deltaTime;
        if (m_fEnterWait < STEP_WAIT) return false;
        // Sets up both kinds of count: a currency starts with the full added amount to drain,
        // pieces start from the number owned.
        m_fCounting = IsGoods(item) ? item.m_iAddCount : item.m_iCurCount;
        m_fGoodsMyValue = item.m_iCurCount;
        m_ugUnlockEffect?.SetActive(false);
        m_deSequence = Counting;
        return true;
    }

    public bool Counting(RewardItem item)
    {
        if (IsGoods(item)) return _UpdateGoodsCounting(item);
        if (item is RewardItem_Equip equip) return _UpdateItemCounting_Default(equip);
        // An entry that is neither currency nor equipment has nothing to count and goes straight
        // to the closing wait.
        m_deSequence = WaitEnd;
        return true;
    }

    /// <summary>A currency counts into the owned amount in half a second.</summary>
    private bool _UpdateGoodsCounting(RewardItem item)
    {
        // Twice the added amount per second: 100 added at 0.1 second per frame moves 20 each frame
        // and is done after 5.
        float step = item.m_iAddCount * 2f * Time.deltaTime;
        m_fCounting -= step;
        m_fGoodsMyValue += step;
        if (m_fCounting <= 0f)
        {
            // The last text comes from the whole numbers, so rounding in the running floats cannot
            // show in the final amount.
            Txt("txt_Gauge_Value", Amount(item.m_iCurCount + item.m_iAddCount));
            m_deSequence = WaitFinal;
            return true;
        }
        Txt("txt_Gauge_Value", GoodsText((int)m_fGoodsMyValue, (int)m_fCounting));
        return false;
    }

    private static string Amount(long n) => n.ToString("#,##0", CultureInfo.InvariantCulture);
    /// <summary>
    /// The "+ rest" part disappears as soon as the remainder is cut to 0, which can be just before
    /// the count ends.
    /// </summary>
    private static string GoodsText(int owned, int remaining) =>
        remaining > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} + {1}", Amount(owned), Amount(remaining)) : Amount(owned);

    /// <summary>Pieces count from owned to owned + added in one second, stopping at the item's cap.</summary>
    private bool _UpdateItemCounting_Default(RewardItem_Equip item)
    {
        var target = item.m_cTargetItem;
        // Grows by the added amount per second, so any quantity takes about one second.
        m_fCounting += Time.deltaTime * item.m_iAddCount;
        int max = item.GetMaxItemCount();
        int cap = item.GetTotalMaxCount();
        // Owning 8, adding 5 with a cap of 10 gives a goal of 10, not 13; without this limit the
        // clamped count could never reach it.
        int goal = Math.Min(item.m_iCurCount + item.m_iAddCount, cap);
        // An owned item may fill up to its total cap, while one not yet made stops at the pieces
        // needed to make it.
        if (item.m_bHaveItem) m_fCounting = Math.Min(m_fCounting, cap);
        else m_fCounting = Math.Min(m_fCounting, max);
        Txt("txt_Gauge_Value", string.Format(CultureInfo.InvariantCulture, "{0} / {1}", (int)m_fCounting, max));
        // With no maximum the gauge is drawn full, which avoids a division by zero.
        if (_dicControlList.ContainsKey("img_InGauge")) SetSpriteFillAmount("img_InGauge", max > 0 ? m_fCounting / max : 1f);
        var category = target?.m_eItemCategory ?? E_ITEM_CATEGORY.NONE;
        if (category is E_ITEM_CATEGORY.BALL or E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS or E_ITEM_CATEGORY.SKIN_BALL)
        {
            if (item.m_bHaveItem && target != null) UpgradeMark(InventoryMgr.Instance.LevelUpMaterialCount(target), (int)m_fCounting, category);
            else if (!item.m_bHaveItem && m_fCounting >= max)
            {
                // Tested before the goal: with 8 owned, 5 added and 10 needed, the count breaks
                // off at 10 to show the making, and WaitUnlock handles the remaining 3.
                m_deSequence = Unlock;
                return true;
            }
        }
        // Reached by owned items and by those still short of pieces: 2 owned plus 3 added out of
        // 10 ends at 5 without an unlock.
        if (m_fCounting >= goal)
        {
            ExchangeText(item.m_iExchangeGold);
            m_deSequence = WaitEnd;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Entered only from Counting, when an item not yet owned has enough pieces. It swaps the lock
    /// for the unlock mark and starts the effect that WaitUnlock ends.
    /// </summary>
    public bool Unlock(RewardItem item)
    {
        m_ugUnlockEffect?.SetActive(true);
        m_ugLock?.SetActive(false);
        m_ugUnlock?.SetActive(true);
        var category = (item as RewardItem_Equip)?.m_cTargetItem?.m_eItemCategory ?? E_ITEM_CATEGORY.NONE;
        if (category is E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS or E_ITEM_CATEGORY.SKIN_BALL) ShowMax();
        m_deSequence = WaitUnlock;
        return true;
    }

    /// <summary>The made item: a ball counts on towards its next level; gear and skins are done.</summary>
    public bool WaitUnlock(RewardItem item)
    {
        m_fUnlockWait += Time.deltaTime;
        if (m_fUnlockWait < STEP_WAIT) return false;
        m_ugUnlockEffect?.SetActive(false);
        m_ugLock?.SetActive(false);
        if (item is not RewardItem_Equip equip) { m_deSequence = WaitFinal; return true; }
        var target = equip.m_cTargetItem;
        if (target != null && equip.m_iAddCount + equip.m_iCurCount >= equip.GetMaxItemCount())
        {
            // Pieces left after making become the new added amount: 8 owned plus 5 added minus 10
            // used leaves 3. The owned count may be zeroed only afterwards, because this sum still
            // reads it.
            equip.m_iAddCount = equip.m_iCurCount + equip.m_iAddCount - InventoryMgr.Instance.MakeMaterialCount(target);
            equip.m_iCurCount = 0;
        }
        // Done before UpdateItem, so the card is redrawn from the entry as Unlock leaves it.
        equip.Unlock();
        // The second count starts from 0 here, because WaitEnter, which normally sets the start
        // value, is not run again.
        m_fCounting = 0f;
        var category = target?.m_eItemCategory ?? E_ITEM_CATEGORY.NONE;
        // These categories have no second count, so they skip both the redraw and the return to
        // Counting.
        if (category is E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS or E_ITEM_CATEGORY.SKIN_BALL)
        {
            m_deSequence = WaitFinal;
            return true;
        }
        UpdateItem(equip);
        Txt("txt_Item_Count", string.Format(CultureInfo.InvariantCulture, "X {0}", equip.m_iOriginalAddCount));
        if (target != null) UpgradeMark(InventoryMgr.Instance.LevelUpMaterialCount(target), 0, category);
        // Back to Counting with the leftover: with 3 pieces left, the gauge now runs from 0 to 3
        // towards the next level.
        m_deSequence = Counting;
        return true;
    }

    public bool WaitEnd(RewardItem item)
    {
        m_fEndWait += Time.deltaTime;
        if (m_fEndWait < STEP_WAIT) return false;
        m_deSequence = WaitFinal;
        return true;
    }

    public bool WaitFinal(RewardItem item)
    {
        // Tried on each frame of this step while there is no guide; with no guide data it stays
        // null and the card just waits out its second.
        if (m_bTutorial && m_cTutorial == null) StartTutorial();
        m_fFinalWait += Time.deltaTime;
        if (m_fFinalWait < STEP_WAIT) return false;
        if (m_bTutorial && m_cTutorial != null)
        {
            // The tutorial card stays until its guide is finished, however long that takes.
            // Clearing the field afterwards lets the next card start its own.
            if (!m_cTutorial.IsFinish()) return false;
            m_cTutorial.Destroy();
            m_cTutorial = null;
        }
        m_deSequence = Final;
        return true;
    }

    /// <summary>This card's guide: the first two cards have one each, when the tutorial table has its rows.</summary>
    private void StartTutorial()
    {
        // Later cards carry a value beyond these two and get no guide.
        if (m_eTutorial is not (E_TUTORIAL.REWARD_DIRECTION_1 or E_TUTORIAL.REWARD_DIRECTION_2)) return;
        if (TutorialBase.GetTutorialData(m_eTutorial, 1).Count == 0) return;
        m_cTutorial = new TutorialBase();
        m_cTutorial.Initialize(_objRoot?.transform, m_eTutorial, 1);
    }

    /// <summary>
    /// Called by the routine at the end of a card and by btn_Next_onClick in the middle of one, so
    /// it cannot assume which steps have run.
    /// </summary>
    public bool Final(RewardItem item)
    {
        ShowPath("Item_Info", false);
        // All waits are cleared, not just the last one used; a leftover value would cut short the
        // same step on the next card.
        m_fEnterWait = m_fFinalWait = m_fEndWait = m_fUnlockWait = 0f;
        m_fCounting = 0f;
        m_fGoodsMyValue = 0f;
        m_iIndex++;
        if (m_stList != null && m_iIndex < m_stList.lst_Reward.Count)
        {
            // Moves to the enum value after the current one, so the second card asks for the guide
            // that follows REWARD_DIRECTION_1.
            if (m_bTutorial) m_eTutorial++;
            m_deSequence = Enter;
            return true;
        }
        m_bComplete = true;
        // No step is left to run; together with m_bComplete this stops further skipping.
        m_deSequence = null;
        return true;
    }

    // ---- the card ----

    private void SetSprite(string control, string? sprite)
    {
        // An empty name or a missing control keeps the picture that is there; so does a sprite
        // that fails to load.
        if (string.IsNullOrEmpty(sprite) || !_dicControlList.ContainsKey(control)) return;
        if (GetSpriteImg(control) is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    /// <summary>
    /// Draws the card from the entry's current state. Enter calls it for a new card and WaitUnlock
    /// again after a ball is made, so every mark has to be set both ways and not only switched on.
    /// </summary>
    public void UpdateItem(RewardItem item)
    {
        var equip = item as RewardItem_Equip;
        var target = equip?.m_cTargetItem;
        // The catalogue entry supplies the grade; when there is none, the grade mark is hidden.
        var shown = InventoryMgr.Instance.GetItem(item.m_iItemID);
        Txt("txt_Item_Name", item.GetName());
        if (shown != null) SetSprite("img_Item_Box", Util.GetItemGradeBGSprite(shown.m_eItemGradeType));
        SetSprite("img_Item_Icon", item.GetSprite());
        bool currencyOrActive = IsGoods(item) || item.m_eItemType == E_ITEM_GROUP_TYPE.ACTIVE;
        // Currencies and active items have no lock; anything else shows it until it is owned.
        m_ugLock?.SetActive(!currencyOrActive && !item.m_bHaveItem);
        // Uses the original count because WaitUnlock may overwrite the added count with the
        // leftover.
        Txt("txt_Item_Count", string.Format(CultureInfo.InvariantCulture, "X {0}", item.m_iOriginalAddCount));
        SetSprite("img_Grade", Util.GetItemGradeSprite(shown?.m_eItemGradeType ?? E_ITEM_GRADE.NONE));
        Show("img_Grade", shown != null);
        Txt("txt_Item_Desc_Name", item.GetName());
        Show("txt_Change", false);
        Show("img_UpgradeState", false);
        // A currency shows owned plus added in the gauge text and has no level, gauge bar or
        // upgrade mark, so it returns before those are worked out.
        if (IsGoods(item))
        {
            foreach (var c in new[] { "img_Max", "img_InGauge", "txt_Level", "txt_Change", "img_UpgradeState" }) Show(c, false);
            Show("img_Goods", true);
            SetSprite("img_Goods", Util.GetLobbyGoodsSprite(item.m_eItemType));
            Show("txt_Gauge_Value", true);
            Txt("txt_Gauge_Value", GoodsText(item.m_iCurCount, item.m_iAddCount));
            m_ugUnlock?.SetActive(false);
            return;
        }
        if (target != null && item.m_bHaveItem && InventoryMgr.Instance.IsMaxLevel(target)
            && item.m_eItemType is not (E_ITEM_GROUP_TYPE.ACTIVE or E_ITEM_GROUP_TYPE.SKIN)) ShowMax();
        else
        {
            int max = item.GetMaxItemCount();
            Show("txt_Gauge_Value", true);
            Txt("txt_Gauge_Value", string.Format(CultureInfo.InvariantCulture, "{0} / {1}", item.m_iCurCount, max));
            Show("img_InGauge", true);
            // The ratio is held between 0 and 1: 4 of 10 fills 0.4, 12 of 10 fills the bar, and a
            // maximum of 0 also draws it full.
            if (_dicControlList.ContainsKey("img_InGauge")) SetSpriteFillAmount("img_InGauge", max > 0 ? Math.Clamp(item.m_iCurCount / (float)max, 0f, 1f) : 1f);
            Show("img_Goods", false);
            Show("img_Max", false);
        }
        bool ball = target?.m_eItemCategory == E_ITEM_CATEGORY.BALL;
        Show("txt_Level", ball && item.m_bHaveItem);
        if (ball && item.m_bHaveItem && target != null)
            Txt("txt_Level", InventoryMgr.Instance.IsMaxLevel(target) ? "Lv.MAX" : string.Format(CultureInfo.InvariantCulture, "Lv.{0}", target.m_iLevel));
        // An item made during this presentation counts as owned too, so its upgrade mark can
        // appear on the redraw.
        bool owned = item.m_bHaveItem || (equip?.m_bUnlock ?? false);
        Show("img_UpgradeState", owned && ball && (equip?.LevelupPossible() ?? false));
        m_ugUnlock?.SetActive(item.m_bUnlockComplete);
    }

    /// <summary>
    /// Replaces the gauge, its text, the level and the upgrade mark with the single "max" mark.
    /// </summary>
    private void ShowMax()
    {
        foreach (var c in new[] { "img_InGauge", "txt_Gauge_Value", "txt_Level", "img_UpgradeState", "img_Goods" }) Show(c, false);
        Show("img_Max", true);
    }

    /// <summary>The upgrade mark shows once the counted pieces pass what a level-up needs; balls only.</summary>
    private void UpgradeMark(int levelUpPieces, int count, E_ITEM_CATEGORY category) =>
        Show("img_UpgradeState", levelUpPieces < count && category == E_ITEM_CATEGORY.BALL);

    private void ExchangeText(int gold)
    {
        // Without exchange gold the line is hidden, which also clears one left by an earlier card.
        if (gold <= 0) { Show("txt_Change", false); return; }
        Show("txt_Change", true);
        Txt("txt_Change", string.Format(CultureInfo.InvariantCulture, "{0} => {1}", UIShared.Text(900000383), Amount(gold)));
    }

    // ---- the buttons ----

    /// <summary>Skips the card shown: an item being made is made, and the next card (or the result) follows.</summary>
    public void btn_Next_onClick()
    {
        // Nothing can be skipped before the start, during the box prelude, after the last card or
        // without a list.
        if (!m_bStart || m_bComplete || m_stList == null || m_deSequence == null || m_iIndex >= m_stList.lst_Reward.Count) return;
        var item = m_stList.lst_Reward[m_iIndex];
        // Skipping jumps over WaitUnlock, where the unlock normally happens, so a pending one is
        // carried out here; FillSlot later reads m_bUnlockComplete for the result grid.
        if (item is RewardItem_Equip { m_bUnlock: true, m_bUnlockComplete: false } equip) equip.Unlock();
        Final(item);
    }

    /// <summary>Skips like the next button while cards play; once the result shows, it closes at once.</summary>
    public void btn_Touch_onClick()
    {
        // Also blocks the tutorial, whose closing press works through the action that ShowResult
        // sets.
        if (!m_bStart) return;
        if (!m_bComplete) { btn_Next_onClick(); return; }
        m_bEndPopAni = true;
        UIMgr.Instance.PopUIPopup(false);
    }

    // ---- the result ----

    public void ShowResult()
    {
        m_bResultShown = true;
        m_ugBoxOpenEffect?.SetActive(false);
        ShowPath("Item_Info", false);
        ShowPath("Grade", false);
        Show("btn_Next", false);
        ShowPath("Box", false);
        Txt("txt_Touch", UIShared.Text(900000017));
        // The grid uses its own merged list; m_stList keeps the entries the cards were played
        // from.
        lst_Result = UpdateResultList(m_stList?.lst_Reward ?? new List<RewardItem>());
        // Slots from an earlier call are destroyed first, so showing the result again does not
        // double the grid.
        foreach (var o in lst_ResultSlot) if (o.IsAlive) GameObject.Destroy(o);
        lst_ResultSlot.Clear();
        var grid = _objRoot?.GetComponentInChildren<GridLayoutGroup>();
        if (grid != null)
        {
            foreach (var r in lst_Result)
            {
                var slot = UIMgr.Instance.CreateUIObject(RESULT_SLOT, grid.transform);
                // When a slot cannot be created the rest are left out, and lst_ResultSlot may be
                // shorter than lst_Result.
                if (slot == null) break;
                slot.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
                if (slot.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition3D = Vector3.Zero;
                FillSlot(slot.transform, r);
                lst_ResultSlot.Add(slot);
            }
            // Height for full rows: 7 entries in 3 columns need 3 rows, each one cell plus spacing
            // high.
            if (grid.gameObject.GetComponent<RectTransform>() is { } grt)
                grt.sizeDelta = new Vector2(grt.sizeDelta.X, (grid.cellSize.Y + grid.spacing.Y) * (int)Math.Ceiling(lst_Result.Count / (double)RESULT_COLUMNS));
        }
        if (m_bTutorial)
        {
            // Replaces the action cleared in Init_Tutorial; this press is what sends the player
            // back to the lobby.
            SetButtonAction("btn_Touch", () =>
            {
                m_bEndPopAni = true;
                // The back key cannot take this pop-up away, so it removes itself.
                UIMgr.Instance.RemovePopup(this);
                UIShared.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
            });
        }
    }

    /// <summary>
    /// All the gold of the list in one entry, first: the gold rewards and the gold paid for pieces beyond a
    /// cap. A list without gold of either kind stays as it is.
    /// </summary>
    public static List<RewardItem> UpdateResultList(List<RewardItem> rewards)
    {
        // Summed as a long so that several large amounts cannot overflow; the total is limited to
        // the int range further down.
        long sum = 0;
        foreach (var r in rewards)
        {
            if (r.m_eItemType == E_ITEM_GROUP_TYPE.GOLD) sum += r.m_iAddCount;
            // Added for every entry: 100 gold plus a ball whose surplus paid 50 gives one gold
            // entry of 150.
            sum += r.GetExchangeGold();
        }
        // Returns a copy even when nothing is merged, so changing the result does not touch the
        // caller's list.
        if (sum <= 0) return rewards.ToList();
        var rest = rewards.ToList();
        int last = rest.FindLastIndex(r => r.m_eItemType == E_ITEM_GROUP_TYPE.GOLD);
        if (last >= 0) rest.RemoveAt(last);
        // The entry takes an int, so a larger sum is held at int.MaxValue instead of wrapping
        // round.
        int gold = (int)Math.Min(sum, int.MaxValue);
        var merged = new RewardItem(E_ITEM_GROUP_TYPE.GOLD, 0, gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        rest.Insert(0, merged);
        return rest;
    }

    private static void SlotText(Transform slot, string path, string text)
    {
        // A slot without this child or component is left alone.
        if (slot.Find(path)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }

    private static void SlotSprite(Transform slot, string path, string sprite)
    {
        if (slot.Find(path)?.gameObject.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    private static void SlotActive(Transform slot, string path, bool visible) => slot.Find(path)?.gameObject.SetActive(visible);

    /// <summary>
    /// Fills one result slot from the entry and the current inventory, not from the card's running
    /// counts, so ball gauges show the stock as it is now.
    /// </summary>
    public static void FillSlot(Transform slot, RewardItem r)
    {
        // A currency is not looked up as an item; with null here it gets the NORMAL background and
        // no grade mark.
        var info = IsGoods(r) ? null : InventoryMgr.Instance.GetItem(r.m_iItemID);
        SlotText(slot, "Box/txt_Item_Name", r.GetName());
        SlotSprite(slot, "Box/img_Item_Box", Util.GetItemGradeBGSprite(info?.m_eItemGradeType ?? E_ITEM_GRADE.NORMAL));
        SlotText(slot, "Box/txt_Item_Count", string.Format(CultureInfo.InvariantCulture, "X {0}", r.m_iOriginalAddCount));
        SlotSprite(slot, "Box/img_Item_Icon", r.GetSprite());
        SlotSprite(slot, "Box/img_Grade", Util.GetItemGradeSprite(info?.m_eItemGradeType ?? E_ITEM_GRADE.NONE));
        SlotActive(slot, "Box/img_Grade", info != null);
        bool active = r.m_eItemType == E_ITEM_GROUP_TYPE.ACTIVE;
        SlotActive(slot, "UnLock", r.m_bUnlockComplete && !active);
        var owned = IsGoods(r) ? null : InventoryMgr.Instance.GetInventoryItem(r.m_iItemID);
        // Locked means the inventory has no record or has it marked as not obtained; currencies
        // and active items are never shown locked.
        SlotActive(slot, "Img_Lock", !IsGoods(r) && !active && !(owned?.m_bGetItem ?? false));
        bool ball = info?.m_eItemCategory == E_ITEM_CATEGORY.BALL;
        SlotActive(slot, "img_GaugeBack", ball);
        // Only balls have the gauge with level-up pieces, so other entries end here with it
        // hidden.
        if (!ball || info == null) return;
        var inv = InventoryMgr.Instance;
        // The player's own record is preferred for the piece counts; the catalogue entry stands in
        // when there is none.
        var item = owned ?? info;
        if (owned != null && inv.IsMaxLevel(owned))
        {
            SlotActive(slot, "img_GaugeBack/img_Gauge", false);
            SlotActive(slot, "img_GaugeBack/txt_Count", false);
            SlotActive(slot, "img_GaugeBack/img_Max", true);
        }
        else
        {
            SlotActive(slot, "img_GaugeBack/img_Max", false);
            int have = inv.GetItemCount(r.m_iItemID);
            // An obtained ball is measured against its next level, one not yet obtained against
            // the pieces needed to make it.
            int need = owned != null && owned.m_bGetItem ? inv.LevelUpMaterialCount(item) : inv.MakeMaterialCount(item);
            SlotText(slot, "img_GaugeBack/txt_Count", string.Format(CultureInfo.InvariantCulture, "{0} / {1}", have, need));
            // With 3 of 10 pieces the bar is at 0.3; a need of 0 draws it full and avoids dividing
            // by zero.
            UIMgr.SetRatio(slot.Find("img_GaugeBack/img_Gauge"), need > 0 ? Math.Clamp(have / (float)need, 0f, 1f) : 1f);
        }
        SlotActive(slot, "img_GaugeBack/img_Upgrade", inv.LevelUpPossible(r.m_iItemID));
    }
}
