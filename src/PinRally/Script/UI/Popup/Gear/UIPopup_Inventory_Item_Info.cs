using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// One ball, glove or boots of the inventory: name, level, pieces, grade and status rows with the next level's
/// gains, and the actions its state allows: level up for gold and pieces, equip (a ball goes to the lobby's
/// slot chooser, gear straight into its slot) or take off equipped gear, a ball's skin and comparison, an
/// advert for one more piece of gear that can't be levelled yet, and for an item not owned the purchase its
/// kind allows.
/// </summary>
public class UIPopup_Inventory_Item_Info : UIPopup_Inventory_Buy
{
    public const string STATUS_TEMPLATE = "Prefabs/UI/UIParts/UpgradeItem_Status";
    public int m_iEquipIndex;
    public List<UI_Status> lst_itemStatus = new();
    public GameObject? m_ugUpgradeEffect;
    private Transform? m_urtStatusParent;
    private Transform? m_urtBtnLeft, m_urtBtnRight, m_urtBtnCenter;

    public override string UIID => ClassPrefix + "UIPopup_Inventory_Item_Info";

    public override bool OnEnter()
    {
        m_ugUpgradeEffect = FindPath("img_BG/Item/Common_ui_upgrade")?.gameObject;
        m_urtBtnLeft = FindPath("img_BG/Left");
        m_urtBtnRight = FindPath("img_BG/Right");
        m_urtBtnCenter = FindPath("img_BG/Center");
        m_urtStatusParent = _dicControlList.TryGetValue("img_Status_Box", out var box) ? box.transform.Find("UpgradeItem_Status") : null;
        if (EffectMgr.Exists) EffectMgr.Instance.Stop(m_ugUpgradeEffect);
        else m_ugUpgradeEffect?.SetActive(false);
        m_bClose = true;
        UIShared.PlaySFX(400100004);
        return base.OnEnter();
    }

    public override void OnUpdate() => UpdateAdButton();

    public override bool InitializeUI()
    {
        SetTextValue("txt_Upgrade", UIShared.Text(900000721));
        SetTextValue("txt_Skin", UIShared.Text(900000051));
        SetTextValue("txt_Compare", UIShared.Text(900000263));
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Compare", btn_Compare_onClick);
        SetButtonAction("btn_Skin", btn_Skin_onClick);
        SetButtonAction("btn_Upgrade", btn_Upgrade_onClick);
        SetButtonAction("btn_Equip", btn_Equip_onClick);
        return base.RegisterControls();
    }

    private bool IsBall => m_cItem?.m_eItemCategory == E_ITEM_CATEGORY.BALL;
    private bool IsGear => m_cItem?.m_eItemCategory is E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS;

    private static string Amount(int n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    private void Sprite(string control, string sprite)
    {
        if (GetSpriteImg(control) is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    private void BtnInteractable(string control, bool on)
    {
        if (GetButton(control) is { } b) b.interactable = on;
    }

    /// <summary>A button with a sprite and its press on or off: greyed buttons take no presses.</summary>
    private void SetButtonSprite(string control, string sprite, bool enable)
    {
        Sprite(control, sprite);
        BtnInteractable(control, enable);
    }

    private void Place(string control, Transform? anchor)
    {
        var go = FindControl(control);
        var rt = go?.GetComponent<RectTransform>();
        if (go == null || rt == null || anchor == null) return;
        go.transform.SetParent(anchor, false);
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void Init(InventoryItem item, int index)
    {
        m_cItem = item;
        m_iEquipIndex = index;
        SetTextValue("txt_Window_Name", IsBall ? UIShared.Text(900000706) : IsGear ? UIShared.Text(900000707) : "");
        SetActive("btn_Skin", IsBall);
        SetActive("btn_Compare", IsBall);
        if (!item.m_bItemGet)
        {
            SetButtonSprite("btn_Equip", "bnt_disable", false);
            SetTextValue("txt_Equip", UIShared.Text(900000712));
        }
        CreateStatusInfo();
        if (item.m_bItemGet) UpdateButtonState_Have();
        else UpdateButtonState_DontHave();
        Update();
        SyncPriceRow();
    }

    /// <summary>The level-up price stands beside the upgrade button only, never beside a purchase or advert.</summary>
    private void SyncPriceRow()
    {
        if (m_cItem == null) return;
        bool shown = FindControl("btn_Upgrade")?.activeSelf == true && !m_cItem.IsUpgradeImpossible() && m_cItem.m_bItemGet
            && !InventoryMgr.Instance.IsMaxLevel(m_cItem.m_iItemID);
        SetPathActive("img_BG/Price", shown);
    }

    /// <summary>Redraws what depends on the item's state now: look, level, pieces, price, the upgrade button and the status rows.</summary>
    public void Update()
    {
        if (m_cItem == null) return;
        var inv = InventoryMgr.Instance;
        var item = inv.GetItem(m_cItem.m_iItemID);
        if (item == null) return;
        m_cItem.Update(item);
        SetSpriteImg("img_ItemIcon", "Prefabs/UI/Image/" + m_cItem.GetItemSprite());
        SetTextValue("txt_Level", m_cItem.GetLevelString());
        SetTextValue("txt_Item_Name", CommonData.Instance.GetLocalString(m_cItem.m_iLocalID));
        bool upgradable = !m_cItem.IsUpgradeImpossible();
        bool pieces = upgradable || m_cItem.m_eItemCategory == E_ITEM_CATEGORY.ACTIVE;
        SetActive("img_CountFrame", pieces);
        SetActive("txt_ItemCount", pieces);
        if (pieces)
        {
            SetSpriteFillAmount("img_Count_Gauge", m_cItem.GetCount_Amount());
            SetTextValue("txt_ItemCount", m_cItem.GetCount_String());
        }
        Sprite("img_Grade", m_cItem.GetItemGradeSprite());
        bool max = inv.IsMaxLevel(m_cItem.m_iItemID);
        SetActive("img_LevelMax", max && upgradable);
        SetTextValue("txt_Upgrade_Price", Amount(inv.LevelupCost(m_cItem.m_iItemID)));
        bool possible = inv.LevelUpPossible(m_cItem.m_iItemID);
        SetButtonSprite("btn_Upgrade", possible ? "btn_04" : "bnt_Disable", possible);
        SetPathActive("img_BG/Item/UpgradeRoot", possible);
        if (PathComponent<Image>("img_BG/Item/img_Background") is { } bg && UIMgr.Instance.LoadUI(m_cItem.GetItemGradeBGSprite()) is { } s) bg.sprite = s;
        int row = 0;
        foreach (var (st, n, m) in StatusTriples(item))
        {
            if (row < lst_itemStatus.Count) lst_itemStatus[row].Update(st, n, m);
            row++;
        }
    }

    /// <summary>Each status with its next-level and top-level values; a status missing either has no row.</summary>
    private static IEnumerable<(ItemStatusAttribute Current, ItemStatusAttribute Next, ItemStatusAttribute Max)> StatusTriples(Item item)
    {
        var next = item.GetItemStatus_NextLevel();
        var top = item.GetItemMaxStatusList();
        foreach (var st in item.GetStatusList())
        {
            var n = next.FirstOrDefault(a => a.m_iID == st.m_iID);
            var m = top.FirstOrDefault(a => a.m_iID == st.m_iID);
            if (n != null && m != null) yield return (st, n, m);
        }
    }

    private void CreateStatusInfo()
    {
        lst_itemStatus.Clear();
        var item = m_cItem != null ? InventoryMgr.Instance.GetItem(m_cItem.m_iItemID) : null;
        if (item == null || m_urtStatusParent == null) return;
        foreach (var (st, n, m) in StatusTriples(item))
        {
            var row = new UI_Status();
            if (!row.Initialize(m_urtStatusParent, STATUS_TEMPLATE)) return;
            row.Update(st, n, m);
            lst_itemStatus.Add(row);
        }
    }

    /// <summary>
    /// An owned item: upgrade on the left and equip on the right; gear that can't be levelled offers an
    /// advert for a piece in the upgrade's place; at the top level equip stands alone in the centre.
    /// </summary>
    private void UpdateButtonState_Have()
    {
        if (m_cItem == null) return;
        var inv = InventoryMgr.Instance;
        int id = m_cItem.m_iItemID;
        bool upgradable = inv.LevelUpPossible(id);
        bool max = inv.IsMaxLevel(id);
        SetActive("btn_Equip", true);
        Sprite("btn_Equip", "btn_07");
        Place("btn_Upgrade", m_urtBtnLeft);
        Place("btn_Equip", m_urtBtnRight);
        if (upgradable || IsBall)
        {
            SetActive("btn_Upgrade", true);
            SetActive("btn_Button_Icon", false);
        }
        else
        {
            SetActive("btn_Upgrade", false);
            SetActive("btn_Button_Icon", true);
            Place("btn_Button_Icon", m_urtBtnRight);
            Place("btn_Equip", m_urtBtnLeft);
            Sprite("img_Button_Icon", "icon_free_ad02");
            SetTextValue("txt_Button_Icon", UIShared.Text(900000055));
        }
        if (!upgradable)
        {
            if (max) SetButtonSprite("btn_Button_Icon", "bnt_disable", false);
            else
            {
                BtnInteractable("btn_Button_Icon", true);
                SetButtonAction("btn_Button_Icon", ShowAD);
            }
        }
        bool equipped = SaveUserData.CheckEquip(Util.GetItemCategoryEquip(m_cItem.m_eItemCategory), id);
        if (IsGear && equipped)
        {
            SetTextValue("txt_Equip", UIShared.Text(900000169));
            SetButtonAction("btn_Equip", Unequip);
        }
        else
        {
            SetTextValue("txt_Equip", UIShared.Text(!IsGear && equipped ? 900000715 : 900000713));
            SetButtonAction("btn_Equip", btn_Equip_onClick);
        }
        BtnInteractable("btn_Equip", true);
        if (max || m_cItem.IsUpgradeImpossible())
        {
            SetActive("btn_Upgrade", false);
            SetActive("btn_Button_Icon", false);
            Place("btn_Equip", m_urtBtnCenter);
        }
    }

    /// <summary>An item not owned: the purchase its kind allows in the centre, or the greyed equip button when it can't be had.</summary>
    private void UpdateButtonState_DontHave()
    {
        if (m_cItem == null) return;
        void EquipLayout()
        {
            Place("btn_Equip", m_urtBtnCenter);
            SetActive("btn_Equip", true);
            SetActive("btn_Upgrade", false);
            SetActive("btn_Button_Icon", false);
        }
        void PriceLayout()
        {
            SetActive("btn_Equip", false);
            SetActive("btn_Upgrade", false);
            SetActive("btn_Button_Icon", true);
            Place("btn_Button_Icon", m_urtBtnCenter);
            BtnInteractable("btn_Button_Icon", true);
        }
        string price = m_cItem.m_iPrice_Buy.ToString(CultureInfo.InvariantCulture);
        switch (m_cItem.m_ePurchaseType)
        {
            case E_INVENTORY_PURCHASE_TYPE.CANT_GET:
                EquipLayout();
                SetButtonSprite("btn_Equip", "bnt_disable", false);
                SetTextValue("txt_Equip", UIShared.Text(900000059));
                break;
            case E_INVENTORY_PURCHASE_TYPE.ADS or E_INVENTORY_PURCHASE_TYPE.ADS_COOLTIME:
                PriceLayout();
                Sprite("img_Button_Icon", "icon_free_ad02");
                SetTextValue("txt_Button_Icon", UIShared.Text(900000055));
                SetButtonAction("btn_Button_Icon", m_cItem.m_ePurchaseType == E_INVENTORY_PURCHASE_TYPE.ADS ? ShowAD : ShowAD_CoolTime);
                break;
            case E_INVENTORY_PURCHASE_TYPE.GOLD:
                PriceLayout();
                Sprite("btn_Button_Icon", "btn_04");
                Sprite("img_Button_Icon", "main_icon_coin");
                SetTextValue("txt_Button_Icon", price);
                SetButtonAction("btn_Button_Icon", BuyToGold);
                break;
            case E_INVENTORY_PURCHASE_TYPE.JEWEL:
                PriceLayout();
                Sprite("btn_Button_Icon", "btn_04");
                Sprite("img_Button_Icon", "main_icon_gem");
                SetTextValue("txt_Button_Icon", price);
                SetButtonAction("btn_Button_Icon", BuyToJewel);
                break;
        }
    }

    public override void UpdateUI()
    {
        Update();
        if (m_cItem == null) return;
        if (m_cItem.m_bItemGet) UpdateButtonState_Have();
        else UpdateButtonState_DontHave();
        SyncPriceRow();
        UpdateAdButton();
    }

    public override void ADReward_AddItem(int itemID)
    {
        base.ADReward_AddItem(itemID);
        UpdateUI();
        InventoryAdCoolDown.Start(false);
    }

    /// <summary>The advert button counts down the cool-down after an advert reward, and takes no presses meanwhile.</summary>
    public void UpdateAdButton()
    {
        var icon = GetSpriteImg("img_Button_Icon");
        if (icon == null || !icon.gameObject.activeInHierarchy) return;
        string sprite = icon.sprite?.name ?? "";
        // A price button shows a coin or a gem and has no cool-down.
        if (sprite != "icon_free_ad021" && sprite != "icon_free_ad02") return;
        InventoryAdCoolDown.Draw(this, "btn_Button_Icon", "txt_Button_Icon", false, "popup_common_button_06");
    }

    /// <summary>Levels the item once for its gold and pieces; too little gold offers the gold shop. The pop-up stays.</summary>
    public void btn_Upgrade_onClick()
    {
        if (m_cItem == null) return;
        var inv = InventoryMgr.Instance;
        int id = m_cItem.m_iItemID;
        if (!inv.LevelUpPossible(id)) return;
        int cost = inv.LevelupCost(id);
        if (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD) < cost)
        {
            UIMgr.Instance.CreateNoticPopup_TwoButton(UIShared.Text(900000779), UIShared.Text(900000063),
                () => UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.GoToProduct(E_SHOP_GOODS_TYPE.GOLD));
            return;
        }
        // The level-up stores the gold and the item itself.
        if (inv.LevelUp(id, 1) == E_ITEM_LEVELUP_RESULT.SUCCESS)
        {
            UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
            Update();
            PlayUpgradeEffect();
            UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY);
        }
        m_cItem.Update();
        UpdateUI();
        UIShared.PlaySFX(400100015);
    }

    /// <summary>The burst over the item's tile after a level-up.</summary>
    private void PlayUpgradeEffect()
    {
        if (m_ugUpgradeEffect == null) return;
        m_ugUpgradeEffect.SetActive(true);
        if (EffectMgr.Exists) EffectMgr.Instance.Play(m_ugUpgradeEffect);
        m_ugUpgradeEffect.GetComponent<UIAnimator>()?.SetBool("show", true);
    }

    public bool UpgradeEffectShown => m_ugUpgradeEffect?.activeSelf == true;

    /// <summary>Gear goes straight into its slot; a ball opens the lobby's slot chooser.</summary>
    public void btn_Equip_onClick()
    {
        if (m_cItem == null || !m_cItem.m_bItemGet) return;
        if (IsGear)
        {
            SaveUserData.SetEquipItem(Util.GetItemCategoryEquip(m_cItem.m_eItemCategory), m_cItem.m_iItemID);
            UIShared.SendSceneEvent(SceneMsgID.UI_LOBBY_INVENTORY_UPDATE, m_cItem);
        }
        else if (IsBall) UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_CHANGE_EQUIP_MODE, m_cItem);
        Close(400100015);
    }

    /// <summary>Takes equipped gear off and stores the emptied slot.</summary>
    private void Unequip()
    {
        if (m_cItem == null) return;
        SaveUserData.ClearEquipItem(Util.GetItemCategoryEquip(m_cItem.m_eItemCategory));
        CommonData.Instance.SaveData(E_USER_DATA.DATA_EQUIP, true);
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateInventory();
        Close(400100015);
    }

    /// <summary>Puts the lobby's page in compare mode for this ball; ignored while it compares or equips already.</summary>
    public void btn_Compare_onClick()
    {
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        if (lobby == null || m_cItem == null || lobby.CompareMode || lobby.EquipMode) return;
        lobby.SetCompareMode(m_cItem.m_iItemID);
        Close(400100015);
    }

    /// <summary>The skin chooser for this ball opens over this pop-up.</summary>
    public void btn_Skin_onClick()
    {
        if (m_cItem == null) return;
        if (UIMgr.Instance.AddUIPopup("UIPopup_Inventory_Item_Skin") is UIPopup_Inventory_Item_Skin skin) skin.Init(0, m_cItem.m_iItemID);
    }
}
