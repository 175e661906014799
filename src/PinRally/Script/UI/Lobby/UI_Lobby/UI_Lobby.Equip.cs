using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The lobby's equipment page: the ball and gear tabs, a header of the equipped slots (six balls, or the glove
/// and boots), and under it one group of tiles per kind for every item of the catalogue, made ones first. A tile
/// opens the item information; equip mode lets a ball slot take the chosen ball. Each tab keeps its scroll place
/// while the lobby is shown.
/// </summary>
public partial class UI_Lobby
{
    private const string EQUIP_PAGE = "Canvas/Main_Scroll/ScrollPanel/Content02";
    public const float GROUP_GAP = 20f;

    public RectTransform? m_urGroupParent;
    public E_INVENTORY_TAP m_eCurrentTap = E_INVENTORY_TAP.NONE;
    public E_INVENTORY_TAP m_eLastTap = E_INVENTORY_TAP.NONE;
    public Dictionary<E_INVENTORY_TAP, float>? dic_LastTapPosition;
    public Dictionary<E_ITEM_CATEGORY, OrderedDictionary<int, InventoryItem>> dic_InventoryGroupsData = new();
    public List<UI_Lobby_Inventory_Group> lst_InventoryGroup = new();
    /// <summary>The header's equipped slots of the shown tab, slot index order.</summary>
    public List<UI_Lobby_Inventory_Item> lst_MyItemSlot = new();
    public bool m_bEquipMode;
    public InventoryItem? m_cSelectItem;
    public float m_fPreEquipModePosition;
    private UI_Lobby_Inventory_Item? m_cChangeTile;
    private bool m_bInventoryOpen;

    public InventoryItem? SelectItem => m_cSelectItem;
    public bool EquipMode => m_bEquipMode;
    public bool m_bCompareMode;
    public GameObject? m_ugCompareObject;
    private UI_Lobby_Inventory_Item? m_cCompareTile;
    public bool CompareMode => m_bCompareMode;
    public E_INVENTORY_TAP CurrentTap => m_eCurrentTap;

    public const string COMPARE_PATH = "Prefabs/UI/UIParts/Inventory_Compare";

    private static readonly (E_INVENTORY_TAP Tap, string Button, string Label, int Text)[] s_tabs =
    {
        (E_INVENTORY_TAP.BALL, "btn_Inven_Ball", "txt_Inven_Ball", 900000106),
        (E_INVENTORY_TAP.EQUIP, "btn_Inven_Equip", "txt_Inven_Equip", 900000049),
        (E_INVENTORY_TAP.SKIN, "btn_Inven_Skin", "txt_Inven_Skin", 900000051),
        (E_INVENTORY_TAP.ACTIVE_ITEM, "btn_Inven_Active_Item", "txt_Inven_Active_Item", 900000470),
    };

    /// <summary>The page's fixed texts and tab buttons (the page itself is built when it is selected).</summary>
    private void InitEquipPage()
    {
        foreach (var t in s_tabs)
        {
            var tap = t.Tap;
            BindIfPresent(t.Button, () => UpdateInventoryTap(tap));
            if (_dicControlList.ContainsKey(t.Label)) SetTextValue(t.Label, UIShared.Text(t.Text));
        }
        BindIfPresent("btn_Change", ReleaseEquipMode);
        if (_dicControlList.ContainsKey("btn_Change")) SetActive("btn_Change", false);
    }

    // ---- opening and closing ----

    public void Init_Lobby_Inventory()
    {
        if (m_bInventoryOpen) Destroy_Lobby_Inventory();
        InitInventoryTapInfo();
        CreateInventoryData();
        m_urGroupParent = PathComponent<RectTransform>(EQUIP_PAGE + "/Scroll_Equip/Viewport/Content");
        m_bInventoryOpen = true;
        InitializeTap(m_eCurrentTap);
        ReleaseEquipMode();
        UpdateInventoryTapInfo(m_eCurrentTap);
    }

    public void InitInventoryTapInfo()
    {
        m_eCurrentTap = m_eLastTap == E_INVENTORY_TAP.NONE ? E_INVENTORY_TAP.BALL : m_eLastTap;
        dic_LastTapPosition ??= new Dictionary<E_INVENTORY_TAP, float>
        {
            [E_INVENTORY_TAP.BALL] = 0f, [E_INVENTORY_TAP.EQUIP] = 0f, [E_INVENTORY_TAP.SKIN] = 0f, [E_INVENTORY_TAP.ACTIVE_ITEM] = 0f,
        };
    }

    public void RemoveInventoryTapInfo()
    {
        m_eCurrentTap = m_eLastTap = E_INVENTORY_TAP.NONE;
        dic_LastTapPosition = null;
    }

    /// <summary>One display copy per catalogue item, by kind, refreshed from what the player owns.</summary>
    private void CreateInventoryData()
    {
        dic_InventoryGroupsData.Clear();
        foreach (var item in InventoryMgr.Instance.GetLobbyInventoryData())
        {
            if (!dic_InventoryGroupsData.TryGetValue(item.m_eItemCategory, out var group))
                dic_InventoryGroupsData[item.m_eItemCategory] = group = new OrderedDictionary<int, InventoryItem>();
            if (!group.TryAdd(item.m_iItemID, item)) { Log.Warning("[UI_Lobby_Inventory : CreateInventoryData] Already Inventory Item Data Add"); continue; }
            if (InventoryMgr.Instance.GetInventoryItem(item.m_iItemID) is { } owned) item.Update(owned);
        }
    }

    private IEnumerable<InventoryItem> ItemsOf(E_ITEM_CATEGORY category, E_ITEM_CATEGORY_DETAIL? detail = null) =>
        dic_InventoryGroupsData.TryGetValue(category, out var g)
            ? g.Values.Where(i => detail == null || i.m_eItemCategoryDetail == detail)
            : Enumerable.Empty<InventoryItem>();

    private void InitializeTap(E_INVENTORY_TAP tab)
    {
        CreateMyItem(tab);
        var parent = m_urGroupParent?.transform;
        switch (tab)
        {
            case E_INVENTORY_TAP.BALL:
                foreach (var d in new[] { E_ITEM_CATEGORY_DETAIL.BALANCE_BALL, E_ITEM_CATEGORY_DETAIL.CURVE_BALL, E_ITEM_CATEGORY_DETAIL.POWER_BALL, E_ITEM_CATEGORY_DETAIL.NOVICE_BALL })
                    lst_InventoryGroup.Add(new UI_Lobby_Inventory_Group(E_ITEM_CATEGORY.BALL, d, parent, ItemsOf(E_ITEM_CATEGORY.BALL, d), tab));
                break;
            case E_INVENTORY_TAP.EQUIP:
                foreach (var c in new[] { E_ITEM_CATEGORY.GLOVE, E_ITEM_CATEGORY.BOOTS })
                    lst_InventoryGroup.Add(new UI_Lobby_Inventory_Group(c, E_ITEM_CATEGORY_DETAIL.NONE, parent, ItemsOf(c), tab));
                break;
            case E_INVENTORY_TAP.SKIN:
                lst_InventoryGroup.Add(new UI_Lobby_Inventory_Group(E_ITEM_CATEGORY.SKIN_BALL, E_ITEM_CATEGORY_DETAIL.NONE, parent, ItemsOf(E_ITEM_CATEGORY.SKIN_BALL), tab));
                break;
            case E_INVENTORY_TAP.ACTIVE_ITEM:
                lst_InventoryGroup.Add(new UI_Lobby_Inventory_Group(E_ITEM_CATEGORY.ACTIVE, E_ITEM_CATEGORY_DETAIL.NONE, parent, ItemsOf(E_ITEM_CATEGORY.ACTIVE), tab));
                break;
        }
        UpdateInventoryGroupSize();
        UpdateTapSprites();
        UpdateEquipDesc();
    }

    /// <summary>The header's slots: the six equipped balls, or the glove and the boots.</summary>
    private void CreateMyItem(E_INVENTORY_TAP tab)
    {
        DestroyMySlots();
        // Only the ball and gear tabs have a header of what is worn; the other tabs' list takes its place.
        bool header = tab is E_INVENTORY_TAP.BALL or E_INVENTORY_TAP.EQUIP;
        SetPathActive(EQUIP_PAGE + "/MyItem", header);
        FitListToHeader(header);
        var parent = FindPath(EQUIP_PAGE + "/MyItem/Items");
        if (parent == null) { Log.Error("Not Found Configuration Parent."); return; }
        if (tab == E_INVENTORY_TAP.BALL)
            for (int i = 0; i < SaveUserData.BALL_SLOT_COUNT; i++)
                lst_MyItemSlot.Add(new UI_Lobby_Inventory_Item(parent, MyItemData(tab, i), i, tab, true));
        else if (tab == E_INVENTORY_TAP.EQUIP)
            for (int i = 0; i < 2; i++)
                lst_MyItemSlot.Add(new UI_Lobby_Inventory_Item(parent, MyItemData(tab, i), i, tab, true));
    }

    private (Vector2 Pos, Vector2 Size)? m_vListRect;

    /// <summary>The list stands under the header, or reaches up to the header's top edge when there is none.</summary>
    private void FitListToHeader(bool header)
    {
        var list = PathComponent<RectTransform>(EQUIP_PAGE + "/Scroll_Equip");
        var top = PathComponent<RectTransform>(EQUIP_PAGE + "/MyItem");
        if (list == null || top == null) return;
        m_vListRect ??= (list.anchoredPosition, list.sizeDelta);
        var (pos, size) = m_vListRect.Value;
        if (header) { list.anchoredPosition = pos; list.sizeDelta = size; return; }
        float bottom = pos.Y - size.Y / 2f, up = top.anchoredPosition.Y + top.sizeDelta.Y / 2f;
        list.sizeDelta = new Vector2(size.X, up - bottom);
        list.anchoredPosition = new Vector2(pos.X, (up + bottom) / 2f);
    }

    private static InventoryItem? MyItemData(E_INVENTORY_TAP tab, int index)
    {
        int id = tab == E_INVENTORY_TAP.BALL ? SaveUserData.GetEquipBall(index)
            : SaveUserData.GetEquipItemID(index == 0 ? E_EQUIP_TYPE.GLOVE : E_EQUIP_TYPE.BOOTS);
        return id > 0 && id != Item.NO_ITEM && InventoryMgr.Instance.GetItem(id) != null ? new InventoryItem(id) : null;
    }

    private void DestroyMySlots()
    {
        foreach (var s in lst_MyItemSlot) s.Destory();
        lst_MyItemSlot.Clear();
    }

    /// <summary>Stacks the groups down the list, a gap above each, and sizes the list to them.</summary>
    public void UpdateInventoryGroupSize()
    {
        if (m_urGroupParent == null) return;
        float y = 0f;
        foreach (var g in lst_InventoryGroup)
        {
            y += GROUP_GAP;
            g.SetPosition(0f, -y, 0f);
            y += g.GetHeight();
        }
        m_urGroupParent.sizeDelta = new Vector2(m_urGroupParent.sizeDelta.X, y);
    }

    private void UpdateTapSprites()
    {
        for (int i = 0; i < s_tabs.Length; i++)
            if (_dicControlList.ContainsKey(s_tabs[i].Button) && GetSpriteImg(s_tabs[i].Button) is { } img
                && UIMgr.Instance.LoadUI(string.Format(System.Globalization.CultureInfo.InvariantCulture, "item_tab_but{0}_{1}", i + 1, s_tabs[i].Tap == m_eCurrentTap ? 1 : 2)) is { } s)
                img.sprite = s;
    }

    public void Destroy_Lobby_Inventory()
    {
        if (!m_bInventoryOpen) return;
        if (m_bEquipMode) ReleaseEquipMode();
        if (m_bCompareMode) ReleaseCompareMode();
        SaveInventoryTapInfo(m_eCurrentTap);
        m_eCurrentTap = E_INVENTORY_TAP.BALL;
        dic_InventoryGroupsData.Clear();
        Destroy_Inventory_Object();
        DestroyMySlots();
        m_bInventoryOpen = false;
    }

    private void Destroy_Inventory_Object()
    {
        foreach (var g in lst_InventoryGroup) g.Destroy();
        lst_InventoryGroup.Clear();
    }

    // ---- tabs and scroll places ----

    public void UpdateInventoryTap(E_INVENTORY_TAP tab)
    {
        if (!m_bInventoryOpen || tab == m_eCurrentTap) return;
        if (m_bEquipMode) ReleaseEquipMode();
        else if (m_bCompareMode) ReleaseCompareMode();
        SaveInventoryTapInfo(tab);
        m_eCurrentTap = tab;
        Destroy_Inventory_Object();
        InitializeTap(tab);
        UpdateInventoryTapInfo(tab);
        UIShared.PlaySFX(400100015);
    }

    /// <summary>Keeps the shown tab's scroll place and makes <paramref name="next"/> the tab to come back to.</summary>
    private void SaveInventoryTapInfo(E_INVENTORY_TAP next)
    {
        if (m_urGroupParent == null || dic_LastTapPosition == null || lst_InventoryGroup.All(g => g.CurrentTap != m_eCurrentTap)) return;
        dic_LastTapPosition[m_eCurrentTap] = m_urGroupParent.anchoredPosition.Y;
        m_eLastTap = next;
    }

    private void UpdateInventoryTapInfo(E_INVENTORY_TAP tab)
    {
        if (m_urGroupParent == null || dic_LastTapPosition == null) return;
        SetListY(dic_LastTapPosition.TryGetValue(tab, out var y) ? y : 0f);
    }

    private void SetListY(float y)
    {
        if (m_urGroupParent != null) m_urGroupParent.anchoredPosition = new Vector2(m_urGroupParent.anchoredPosition.X, y);
    }

    public float ListY => m_urGroupParent?.anchoredPosition.Y ?? 0f;

    // ---- refresh ----

    public void UpdateInventory()
    {
        if (!m_bInventoryOpen) return;
        foreach (var s in lst_MyItemSlot) s.Update();
        foreach (var g in lst_InventoryGroup) g.UpdateGroup();
        UpdateEquipDesc();
        UpdateUpgradeNotic();
    }

    /// <summary>The header's slots take what is equipped now.</summary>
    public void UpdateInventoryItemData_My()
    {
        if (!m_bInventoryOpen) return;
        foreach (var s in lst_MyItemSlot) s.ItemData = MyItemData(m_eCurrentTap, s.Index);
    }

    /// <summary>The list glides back to its top.</summary>
    public void MoveTop()
    {
        if (m_urGroupParent != null) UIMgr.Instance.StartCoroutine(MoveTopRoutine());
    }

    private IEnumerator MoveTopRoutine()
    {
        float y = ListY;
        bool spring = y > 1000f;
        while (m_urGroupParent != null)
        {
            y -= 5000f * Time.deltaTime;
            SetListY(y);
            // From far down the list overshoots a little and its own spring settles it.
            if (y <= 0f) { if (!spring) SetListY(0f); yield break; }
            yield return null;
        }
    }

    // ---- equip mode ----

    /// <summary>The chosen ball waits on the change panel while the six slots rock; a touched slot takes it.</summary>
    public void StartEquipMode(InventoryItem item)
    {
        if (m_iSelectBottomButton != PAGE_EQUIP) btn_Equip_onClick();
        if (!m_bInventoryOpen) return;
        if (m_eCurrentTap != E_INVENTORY_TAP.BALL) UpdateInventoryTap(E_INVENTORY_TAP.BALL);
        m_bEquipMode = true;
        m_cSelectItem = item;
        foreach (var s in lst_MyItemSlot) s.SetEquipMode(true);
        foreach (var g in lst_InventoryGroup) g.VisibleGroup(false);
        m_fPreEquipModePosition = ListY;
        SetListY(0f);
        if (!_dicControlList.ContainsKey("btn_Change")) return;
        SetActive("btn_Change", true);
        // One waiting tile at a time: the previous one goes.
        UI_Lobby_Inventory_Item.Replace(ref m_cChangeTile, FindControl("btn_Change")?.transform.Find("EquipItem"), item, E_INVENTORY_TAP.BALL, true);
        if (_dicControlList.ContainsKey("txt_Change"))
            SetTextValue("txt_Change", UIShared.Text(SaveUserData.CheckEquip(E_EQUIP_TYPE.BALL, item.m_iItemID) ? 900000720 : 900000719));
    }

    public void ReleaseEquipMode()
    {
        if (_dicControlList.ContainsKey("btn_Change")) SetActive("btn_Change", false);
        m_cChangeTile?.Destory();
        m_cChangeTile = null;
        if (!m_bEquipMode) return;
        m_bEquipMode = false;
        m_cSelectItem = null;
        foreach (var s in lst_MyItemSlot) s.SetEquipMode(false);
        foreach (var g in lst_InventoryGroup) g.VisibleGroup(true);
        SetListY(m_fPreEquipModePosition);
        UIShared.PlayCommonButtonSound();
    }

    // ---- compare mode ----

    /// <summary>Compare mode for a ball: a panel shows it in the header's place, and a press on another tile compares the two.</summary>
    public void SetCompareMode(int itemID)
    {
        if (!m_bInventoryOpen) return;
        m_bCompareMode = true;
        SetPathActive(EQUIP_PAGE + "/MyItem", false);
        m_ugCompareObject = UIMgr.Instance.CreateUIObject(COMPARE_PATH, FindPath(EQUIP_PAGE + "/Scroll_Equip/CompareParent"));
        if (m_ugCompareObject != null)
        {
            var root = m_ugCompareObject.transform;
            if (root.Find("UI/img_Frame/txt_Name")?.gameObject.GetComponent<Text>() is { } name) name.text = UIShared.Text(900000710);
            if (root.Find("UI/txt_Desc")?.gameObject.GetComponent<Text>() is { } desc) desc.text = UIShared.Text(900000717);
            UI_Lobby_Inventory_Item.Replace(ref m_cCompareTile, root.Find("UI/Inventory_Item"), new InventoryItem(itemID), E_INVENTORY_TAP.BALL, true);
            if (root.Find("UI/btn_Close")?.gameObject.GetComponent<Button>() is { } close)
            {
                close.onClick.RemoveAllListeners();
                close.onClick.AddListener(ReleaseCompareMode);
            }
        }
        SetListY(0f);
        foreach (var g in lst_InventoryGroup) g.SetItemCompareMode(true, itemID);
    }

    public void ReleaseCompareMode()
    {
        UIShared.PlayCommonButtonSound();
        m_bCompareMode = false;
        SetPathActive(EQUIP_PAGE + "/MyItem", m_eCurrentTap is E_INVENTORY_TAP.BALL or E_INVENTORY_TAP.EQUIP);
        VisibleTapButton(true);
        Visible_Bottom_Button(true);
        foreach (var g in lst_InventoryGroup) g.SetItemCompareMode(false, 0);
        UpdateInventoryGroupSize();
        m_cCompareTile?.Destory();
        m_cCompareTile = null;
        if (m_ugCompareObject != null && m_ugCompareObject.IsAlive) GameObject.Destroy(m_ugCompareObject);
        m_ugCompareObject = null;
    }

    public void VisibleTapButton(bool visible)
    {
        SetPathActive(EQUIP_PAGE + "/img_Background/Buttons", visible);
        SetPathActive(EQUIP_PAGE + "/Buttons", visible);
        SetPathActive(EQUIP_PAGE + "/img_Inventroy_Button_Back", visible);
    }

    /// <summary>The header's slot tile at index on the ball tab; none otherwise.</summary>
    public UI_Lobby_Inventory_Item? GetEquipBall(int index) =>
        m_eCurrentTap == E_INVENTORY_TAP.BALL && index >= 0 && index < lst_MyItemSlot.Count ? lst_MyItemSlot[index] : null;
    // ---- links into the page ----

    /// <summary>Opens the page on a tab, scrolled to a kind of item (or at the top when none is named).</summary>
    public void GoToInventory(E_INVENTORY_TAP tab, E_ITEM_CATEGORY category)
    {
        m_eLastTap = tab;
        if (m_iSelectBottomButton == PAGE_EQUIP && m_bInventoryOpen && m_eCurrentTap != tab) UpdateInventoryTap(tab);
        else btn_Equip_onClick();
        if (category != E_ITEM_CATEGORY.NONE) GoToCategory(category);
        else MoveTop();
    }

    public void GoToInventory(E_INVENTORY_TAP tab, E_ITEM_CATEGORY_DETAIL detail)
    {
        m_eLastTap = tab;
        if (m_iSelectBottomButton == PAGE_EQUIP && m_bInventoryOpen && m_eCurrentTap != tab) UpdateInventoryTap(tab);
        else btn_Equip_onClick();
        GoToBallCategory(detail);
    }

    /// <summary>Scrolls the list so the first group of that kind starts at its top.</summary>
    public void GoToCategory(E_ITEM_CATEGORY category) => ScrollToGroup(g => g.ITEM_CATEGORY == category);

    public void GoToBallCategory(E_ITEM_CATEGORY_DETAIL detail) => ScrollToGroup(g => g.ITEM_CATEGORY_DETAIL == detail);

    private void ScrollToGroup(Func<UI_Lobby_Inventory_Group, bool> match)
    {
        if (!m_bInventoryOpen) return;
        float y = 0f;
        foreach (var g in lst_InventoryGroup)
        {
            if (match(g)) { SetListY(y); return; }
            y += GROUP_GAP + g.GetHeight();
        }
    }

    // ---- gear summary ----

    /// <summary>The gear tab's summary: the statuses of the worn glove and boots added up by name, four at most.</summary>
    private void UpdateEquipDesc()
    {
        var desc = FindPath(EQUIP_PAGE + "/MyItem/EquipDesc");
        if (desc == null) return;
        bool show = m_eCurrentTap == E_INVENTORY_TAP.EQUIP;
        desc.gameObject.SetActive(show);
        if (!show) return;
        var sums = new OrderedDictionary<int, float>();
        foreach (var slot in lst_MyItemSlot)
            foreach (var st in slot.ItemData?.GetStatusList() ?? new List<ItemStatusAttribute>())
                sums[st.m_iLocalID] = (sums.TryGetValue(st.m_iLocalID, out var v) ? v : 0f) + st.m_fValue;
        for (int i = 0; i < 4; i++)
        {
            var row = desc.Find(string.Format("txt_Desc_0{0}", i + 1));
            if (row == null) continue;
            row.gameObject.SetActive(i < sums.Count);
            if (i < sums.Count && row.gameObject.GetComponent<Text>() is { } t)
            {
                var (id, sum) = sums.GetAt(i);
                t.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} : {1}", CommonData.Instance.GetLocalString(id), sum);
            }
        }
    }
}
