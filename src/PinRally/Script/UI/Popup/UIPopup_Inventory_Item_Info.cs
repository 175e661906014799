/*
 * Shows one inventory item and carries out its upgrade, equip and take-off actions. OnEnter finds
 * the button anchors and the status parent, which Init needs in order to place buttons and build
 * the status rows. Init chooses the button layout by whether the item is owned, then Update draws
 * level, pieces, price and statuses from the inventory's current data. After an upgrade attempt
 * UpdateUI repeats the drawing and the layout while the pop-up stays open; equipping or taking off
 * closes it.
 */
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// One ball, glove or boots of the inventory: name, level, pieces, grade and status rows with the next level's
/// gains, and the actions its state allows: level up for gold and pieces, equip (a ball goes to the lobby's
/// slot chooser, gear straight into its slot) or take off equipped gear.
/// </summary>
public class UIPopup_Inventory_Item_Info : UIPopupBase
{
    public const string STATUS_TEMPLATE = "Prefabs/UI/UIParts/UpgradeItem_Status";

    /// <summary>
    /// The item shown, brought up to date from the inventory's entry with the same id on each
    /// Update.
    /// </summary>
    public InventoryItem? m_cItem;
    public int m_iEquipIndex;
    /// <summary>
    /// Rows in display order; Update finds a status's row by position, not by id.
    /// </summary>
    public List<UI_Status> lst_itemStatus = new();
    private Transform? m_urtStatusParent;
    /// <summary>
    /// Anchors that the upgrade and equip buttons are moved between; Place does nothing while its
    /// anchor is null.
    /// </summary>
    private Transform? m_urtBtnLeft, m_urtBtnRight, m_urtBtnCenter;

    public override string UIID => ClassPrefix + "UIPopup_Inventory_Item_Info";

    public override bool OnEnter()
    {
        m_urtBtnLeft = FindPath("img_BG/Left");
        m_urtBtnRight = FindPath("img_BG/Right");
        m_urtBtnCenter = FindPath("img_BG/Center");
        // Stays null when the status box is not among the controls, and then no status rows are
        // made.
        m_urtStatusParent = _dicControlList.TryGetValue("img_Status_Box", out var box) ? box.transform.Find("UpgradeItem_Status") : null;
        UIShared.PlaySFX(400100004);
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        SetTextValue("txt_Upgrade", UIShared.Text(900000721));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Upgrade", btn_Upgrade_onClick);
        SetButtonAction("btn_Equip", btn_Equip_onClick);
        return base.RegisterControls();
    }

    private bool IsBall => m_cItem?.m_eItemCategory == E_ITEM_CATEGORY.BALL;
    /// <summary>
    /// Both category tests are false while m_cItem is null, so Init sets the item before it picks
    /// the window title.
    /// </summary>
    private bool IsGear => m_cItem?.m_eItemCategory is E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS;

    /// <summary>
    /// Groups thousands with commas in any locale: 12345 becomes 12,345 and 0 stays 0.
    /// </summary>
    private static string Amount(int n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    private void Sprite(string control, string sprite)
    {
        if (GetSpriteImg(control) is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    public void Init(InventoryItem item, int index)
    {
        m_cItem = item;
        m_iEquipIndex = index;
        SetTextValue("txt_Window_Name", IsBall ? UIShared.Text(900000706) : IsGear ? UIShared.Text(900000707) : "");
        // The equip button is greyed and disabled here; UpdateButtonState_DontHave later only
        // places it and may replace its label.
        if (!item.m_bItemGet)
        {
            Sprite("btn_Equip", "bnt_disable");
            SetTextValue("txt_Equip", UIShared.Text(900000712));
            BtnInteractable("btn_Equip", false);
        }
        // Rows are made before Update, which refreshes existing rows and adds none.
        CreateStatusInfo();
        if (item.m_bItemGet) UpdateButtonState_Have();
        else UpdateButtonState_DontHave();
        Update();
    }

    private void BtnInteractable(string control, bool on)
    {
        if (GetButton(control) is { } b) b.interactable = on;
    }

    private void Place(string control, Transform? anchor)
    {
        var go = FindControl(control);
        var rt = go?.GetComponent<RectTransform>();
        if (go == null || rt == null || anchor == null) return;
        // The button takes the anchor as parent without keeping its world position, and the zero
        // offset then sets it on the anchor.
        go.transform.SetParent(anchor, false);
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>Redraws what depends on the item's state now: level, pieces, price and the upgrade button.</summary>
    public void Update()
    {
        if (m_cItem == null) return;
        var inv = InventoryMgr.Instance;
        var item = inv.GetItem(m_cItem.m_iItemID);
        // An id the inventory does not know leaves the card as it was drawn.
        if (item == null) return;
        m_cItem.Update(item);
        SetSpriteImg("img_ItemIcon", "Prefabs/UI/Image/" + m_cItem.GetItemSprite());
        SetTextValue("txt_Level", m_cItem.GetLevelString());
        SetTextValue("txt_Item_Name", CommonData.Instance.GetLocalString(m_cItem.m_iLocalID));
        // Items that can't be upgraded at all show no piece count, price or top-level mark.
        bool upgradable = !m_cItem.IsUpgradeImpossible();
        SetActive("img_CountFrame", upgradable);
        SetActive("txt_ItemCount", upgradable);
        if (upgradable)
        {
            // Holding more pieces than needed may give a ratio above 1, so the gauge is limited to
            // full.
            SetSpriteFillAmount("img_Count_Gauge", Math.Clamp(m_cItem.GetCount_Amount(), 0f, 1f));
            SetTextValue("txt_ItemCount", m_cItem.GetCount_String());
        }
        Sprite("img_Grade", m_cItem.GetItemGradeSprite());
        bool max = inv.IsMaxLevel(m_cItem.m_iItemID);
        SetActive("img_LevelMax", max && upgradable);
        SetTextValue("txt_Upgrade_Price", Amount(inv.LevelupCost(m_cItem.m_iItemID)));
        // Nothing left to pay for at the top level.
        SetPathActive("img_BG/Price", upgradable && !max && m_cItem.m_bItemGet);
        // One answer drives the button's colour, whether it can be pressed and the upgrade mark on
        // the item, which keeps the three in agreement.
        bool possible = inv.LevelUpPossible(m_cItem.m_iItemID);
        Sprite("btn_Upgrade", possible ? "btn_green" : "bnt_disable");
        BtnInteractable("btn_Upgrade", possible);
        SetPathActive("img_BG/Item/UpgradeRoot", possible);
        if (PathComponent<Image>("img_BG/Item/img_Background") is { } bg && UIMgr.Instance.LoadUI(m_cItem.GetItemGradeBGSprite()) is { } s) bg.sprite = s;
        var current = item.GetStatusList();
        var next = item.GetItemStatus_NextLevel();
        var top = item.GetItemMaxStatusList();
        int row = 0;
        foreach (var st in current)
        {
            var n = next.FirstOrDefault(a => a.m_iID == st.m_iID);
            var m = top.FirstOrDefault(a => a.m_iID == st.m_iID);
            // This filter must match the one in CreateStatusInfo, since row advances only for
            // statuses that pass. If the second of three statuses has no next-level value, the
            // first uses row 0 and the third row 1.
            if (n == null || m == null) continue;
            // There can be fewer rows than statuses when the parent was missing or a template
            // failed to load.
            if (row < lst_itemStatus.Count) lst_itemStatus[row].Update(st, n, m);
            row++;
        }
    }

    /// <summary>One row per status that has a next-level and a top-level value.</summary>
    private void CreateStatusInfo()
    {
        lst_itemStatus.Clear();
        var item = m_cItem != null ? InventoryMgr.Instance.GetItem(m_cItem.m_iItemID) : null;
        if (item == null || m_urtStatusParent == null) return;
        var next = item.GetItemStatus_NextLevel();
        var top = item.GetItemMaxStatusList();
        foreach (var st in item.GetStatusList())
        {
            var n = next.FirstOrDefault(a => a.m_iID == st.m_iID);
            var m = top.FirstOrDefault(a => a.m_iID == st.m_iID);
            if (n == null || m == null) continue;
            var row = new UI_Status();
            // A template that can't be set up ends the list; the rows made so far stay in use.
            if (!row.Initialize(m_urtStatusParent, STATUS_TEMPLATE)) return;
            row.Update(st, n, m);
            lst_itemStatus.Add(row);
        }
    }

    /// <summary>An owned item: upgrade on the left and equip on the right, equip alone in the centre at the top level.</summary>
    private void UpdateButtonState_Have()
    {
        if (m_cItem == null) return;
        SetActive("btn_Equip", true);
        Sprite("btn_Equip", "btn_yellow");
        SetActive("btn_Upgrade", true);
        // Left and right are the default places; the top-level check at the end of the method
        // overrides them.
        Place("btn_Upgrade", m_urtBtnLeft);
        Place("btn_Equip", m_urtBtnRight);
        bool equipped = SaveUserData.CheckEquip(Util.GetItemCategoryEquip(m_cItem.m_eItemCategory), m_cItem.m_iItemID);
        // Only worn gear gets the take-off action. An equipped ball gets its own label but keeps
        // btn_Equip_onClick, so its slot can be chosen again.
        if (IsGear && equipped)
        {
            SetTextValue("txt_Equip", UIShared.Text(900000169));
            SetButtonAction("btn_Equip", Unequip);
        }
        else
        {
            SetTextValue("txt_Equip", UIShared.Text(IsBall && equipped ? 900000715 : 900000713));
            SetButtonAction("btn_Equip", btn_Equip_onClick);
        }
        // With no upgrade to offer, the upgrade button is hidden and equip moves from the right
        // anchor to the centre.
        if (InventoryMgr.Instance.IsMaxLevel(m_cItem.m_iItemID) || m_cItem.IsUpgradeImpossible())
        {
            SetActive("btn_Upgrade", false);
            Place("btn_Equip", m_urtBtnCenter);
        }
    }

    /// <summary>An item not yet made: no upgrade, and the equip button greyed in the centre.</summary>
    private void UpdateButtonState_DontHave()
    {
        SetActive("btn_Upgrade", false);
        SetActive("btn_Equip", true);
        Place("btn_Equip", m_urtBtnCenter);
        // Replaces the label Init set for items not owned, so this has to run after it.
        if (m_cItem?.m_ePurchaseType == E_INVENTORY_PURCHASE_TYPE.CANT_GET) SetTextValue("txt_Equip", UIShared.Text(900000059));
    }

    public void UpdateUI()
    {
        // Update runs first because it refreshes m_cItem, whose owned state picks the layout
        // below.
        Update();
        if (m_cItem == null) return;
        if (m_cItem.m_bItemGet) UpdateButtonState_Have();
        else UpdateButtonState_DontHave();
    }

    /// <summary>Levels the item once for its gold and pieces; too little gold offers the gold shop. The pop-up stays.</summary>
    public void btn_Upgrade_onClick()
    {
        if (m_cItem == null) return;
        var inv = InventoryMgr.Instance;
        int id = m_cItem.m_iItemID;
        if (!inv.LevelUpPossible(id)) return;
        int cost = inv.LevelupCost(id);
        // Gold is compared before LevelUp is called, so a shortage leads to the shop offer and
        // leaves the item unchanged.
        if (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD) < cost)
        {
            UIMgr.Instance.CreateNoticPopup_TwoButton(UIShared.Text(900000779), UIShared.Text(900000063),
                () => UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.GoToProduct(E_SHOP_GOODS_TYPE.GOLD));
            return;
        }
        // The level-up stores the gold and the item itself.
        if (inv.LevelUp(id, 1) == E_ITEM_LEVELUP_RESULT.SUCCESS)
        {
            // The lobby's inventory and money display are refreshed only when the level-up
            // succeeded.
            UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY);
        }
        // The card is redrawn whatever LevelUp returned, so it shows the state the item is really
        // in.
        m_cItem.Update();
        UpdateUI();
        UIShared.PlaySFX(400100015);
    }

    /// <summary>Gear goes straight into its slot; a ball opens the lobby's slot chooser.</summary>
    public void btn_Equip_onClick()
    {
        if (m_cItem == null || !m_cItem.m_bItemGet) return;
        if (IsGear)
        {
            SaveUserData.SetEquipItem(Util.GetItemCategoryEquip(m_cItem.m_eItemCategory), m_cItem.m_iItemID);
            // The item is put in its slot before the lobby is told to update. For a ball only the
            // chooser is opened, and no slot is set here.
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.UI_LOBBY_INVENTORY_UPDATE, m_cItem);
        }
        else if (IsBall) SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_CHANGE_EQUIP_MODE, m_cItem);
        Close(400100015);
    }

    /// <summary>Takes equipped gear off and stores the emptied slot.</summary>
    private void Unequip()
    {
        if (m_cItem == null) return;
        SaveUserData.ClearEquipItem(Util.GetItemCategoryEquip(m_cItem.m_eItemCategory));
        // Saved after the slot is cleared, as the other order would store the gear as still worn.
        CommonData.Instance.SaveData(E_USER_DATA.DATA_EQUIP, true);
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
        Close(400100015);
    }
}
