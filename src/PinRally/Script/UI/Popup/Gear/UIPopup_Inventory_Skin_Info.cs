/*
 * Shows a single ball skin and, while it is not owned, the one way to get it. Init stores the
 * entry in the inherited m_cItem, builds the tile and calls UpdateUI, which redraws the tile and
 * picks the button layout from m_bItemGet. The purchase type then decides which inherited purchase
 * method the button runs.
 */
using System.Globalization;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One ball skin of the skin tab: its tile, what it looks like, and its purchase while it is not owned.</summary>
public class UIPopup_Inventory_Skin_Info : UIPopup_Inventory_Buy
{
    private UI_Lobby_Inventory_Item? m_cTile;

    public override string UIID => ClassPrefix + "UIPopup_Inventory_Skin_Info";

    public override bool OnEnter()
    {
        UIShared.PlaySFX(400100004);
        SetTextValue("txt_Window_Name", UIShared.Text(900000729));
        m_bClose = true;
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        return base.RegisterControls();
    }

    public override void OnLeave()
    {
        // Clearing the field after the tile is destroyed makes a later UpdateUI skip it.
        m_cTile?.Destory();
        m_cTile = null;
        base.OnLeave();
    }

    public void Init(InventoryItem item)
    {
        m_cItem = item;
        // Passed by ref so the field holds the tile that UpdateUI redraws and OnLeave destroys.
        UI_Lobby_Inventory_Item.Replace(ref m_cTile, FindPath("img_BG/Item"), item, E_INVENTORY_TAP.SKIN);
        SetTextValue("txt_Desc", UIShared.Text(item.m_iStatusLocal));
        UpdateUI();
    }

    public override void UpdateUI()
    {
        // Before Init there is no entry, so a refresh does nothing.
        if (m_cItem == null) return;
        m_cTile?.Update();
        if (m_cItem.m_bItemGet) UpdateButtonState();
        else UpdateButtonState_DontHave();
    }

    /// <summary>
    /// An owned skin has nothing to buy, so both buttons are hidden.
    /// </summary>
    private void UpdateButtonState()
    {
        SetActive("btn_button_Type", false);
        SetActive("btn_button", false);
    }

    private void UpdateButtonState_DontHave()
    {
        // Cannot be null here, since UpdateUI, the only caller, has already returned in that case.
        var item = m_cItem!;
        // Swaps the plain button for the one with an icon; if the image or sprite is missing, the
        // old icon stays but text and action are still set.
        void Typed(string icon, string text, Action action)
        {
            SetActive("btn_button", false);
            SetActive("btn_button_Type", true);
            if (GetSpriteImg("img_Icon") is { } img && UIMgr.Instance.LoadUI(icon) is { } s) img.sprite = s;
            SetTextValue("txt_button_Type", text);
            SetButtonAction("btn_button_Type", action);
        }
        string price = item.m_iPrice_Buy.ToString(CultureInfo.InvariantCulture);
        // A new purchase type needs its own case, otherwise both buttons keep their previous
        // state.
        switch (item.m_ePurchaseType)
        {
            case E_INVENTORY_PURCHASE_TYPE.CANT_GET:
                SetActive("btn_button_Type", false);
                SetActive("btn_button", true);
                SetSpriteImg("btn_button", "Prefabs/UI/Image/bnt_disable", false);
                SetTextValue("txt_button", UIShared.Text(900000059));
                break;
            case E_INVENTORY_PURCHASE_TYPE.ADS: Typed("icon_video", UIShared.Text(900000055), ShowAD); break;
            case E_INVENTORY_PURCHASE_TYPE.ADS_COOLTIME: Typed("icon_video", UIShared.Text(900000055), ShowAD_CoolTime); break;
            case E_INVENTORY_PURCHASE_TYPE.GOLD: Typed("main_icon_coin", price, BuyToGold); break;
            case E_INVENTORY_PURCHASE_TYPE.JEWEL: Typed("main_icon_gem", price, BuyToJewel); break;
        }
    }
}
