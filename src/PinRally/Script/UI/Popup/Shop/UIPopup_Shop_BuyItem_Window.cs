/*
 * Shows one shop product and passes its purchase on to the lobby. InitWindow has to run first: it
 * copies the table row into fields, then UpdateUI picks a view by goods type. A press on buy
 * normally reaches btn_Buy_onClick, which removes the window before calling the lobby's Purchase
 * and ReportPurchase. After an equipment advert, UpdateFreeEquip points the same button at
 * btn_Reward_AD, which grants the item here without the lobby. The small text, picture and hide
 * helpers skip controls the layout lacks, so the views can name controls freely.
 */
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The purchase window of a shop product priced in gold or gems: what it gives, what it costs, and a buy
/// button that checks the balance, lets the lobby grant the product and takes the price only then.
/// </summary>
public class UIPopup_Shop_BuyItem_Window : UIPopupBase
{
    public ShopItem? m_cItem;
    public int m_iGoodsId;
    public E_SHOP_GOODS_TYPE m_eGoodType;
    public E_SHOP_PRODUCT_PRICE_TYPE m_eProductPriceType;
    public E_SHOP_PRODUCT_TYPE m_eProductType;
    /// <summary>
    /// The meaning depends on the goods type: for gold, gems and stamina entry 0 is the amount,
    /// while for items entry 0 is the item id and entry 1 the number of pieces. Read it through
    /// Value, which tolerates a short array.
    /// </summary>
    public int[] m_iGoodsValue = Array.Empty<int>();
    public int m_iPrice;
    /// <summary>
    /// Set once a purchase starts and cleared by AD_Reward_Fail. Only the buy action from
    /// RegisterControls tests it; the claim action from UpdateFreeEquip does not.
    /// </summary>
    public bool m_bBuyPress;

    public UIPopup_Shop_BuyItem_Window() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Shop_BuyItem_Window";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); Close(400100015); });
        SetButtonAction("btn_Buy", () => { if (!m_bBuyPress) btn_Buy_onClick(); });
        return base.RegisterControls();
    }

    /// <summary>
    /// Loads the product and draws it. An id without a table row is logged and closes the open
    /// pop-ups, leaving the fields untouched. The fields must be set before UpdateUI, because the
    /// views read the copied price, values and price type as well as m_cItem.
    /// </summary>
    public void InitWindow(int id)
    {
        var row = KTableHelper.GetShopTable(id);
        if (row == null)
        {
            Log.Error("[UIPopup_Shop_BuyItem_Window:InitWindow] Not Found ShopTable. ShopItemID = " + id.ToString(CultureInfo.InvariantCulture));
            UIMgr.Instance.PopAllUIPopup();
            return;
        }
        m_cItem = new ShopItem(row);
        m_iGoodsId = id;
        m_eGoodType = m_cItem.m_eGoodsType;
        m_iGoodsValue = m_cItem.m_iProductValue;
        m_eProductPriceType = m_cItem.m_eProductPriceType;
        m_eProductType = m_cItem.m_eProductType;
        m_iPrice = m_cItem.m_iProductPrice;
        UpdateUI();
    }

    /// <summary>
    /// An index past the end reads as 0, so a product with a single value needs no special case; a
    /// negative index would still throw.
    /// </summary>
    private int Value(int i) => i < m_iGoodsValue.Length ? m_iGoodsValue[i] : 0;
    private void Hide(params string[] names) { foreach (var n in names) if (_dicControlList.ContainsKey(n)) SetActive(n, false); }
    private void Text(string name, string s) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, s); }
    /// <summary>
    /// The picture changes only when the sprite name is not empty, the control has an image and the
    /// sprite loads; otherwise the previous picture stays.
    /// </summary>
    private void Sprite(string name, string sprite)
    {
        if (sprite.Length > 0 && GetSpriteImg(name) is { } img && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    public void UpdateUI()
    {
        if (m_cItem == null) return;
        switch (m_cItem.m_eGoodsType)
        {
            // Gems bought with gold show as the gold view does, with the gem picture.
            case E_SHOP_GOODS_TYPE.GOLD or E_SHOP_GOODS_TYPE.JEWEL: UpdateProduct(); break;
            case E_SHOP_GOODS_TYPE.ITEM: UpdateItem(); break;
            case E_SHOP_GOODS_TYPE.STAMINA: UpdateStamina(); break;
        }
    }

    /// <summary>
    /// The format decides how zero looks: 12500 gives "12,500" with both formats in use, but 0
    /// gives empty text with "#,###" and "0" with "#,##0". Only a gem price changes the currency
    /// icon; for other price types the layout's own icon stays.
    /// </summary>
    private void UpdatePrice(string format)
    {
        Text("txt_GoodsValue", m_iPrice.ToString(format, CultureInfo.InvariantCulture));
        if (m_eProductPriceType == E_SHOP_PRODUCT_PRICE_TYPE.JEWEL) Sprite("img_Goods_icon", "main_icon_gem");
    }

    private void UpdateProduct()
    {
        var item = m_cItem!;
        Text("txt_Name", UIShared.Text(item.m_iLocalID));
        Sprite("img_Icon", item.m_sSpriteName);
        Hide("img_CategoryTap", "img_Count_Gauge", "img_UpgradArrow", "txt_GradeName", "img_Grade", "txt_Item_Count", "img_Complete", "txt_BuyCount");
        if (_dicControlList.ContainsKey("img_RewardIcon")) SetActive("img_RewardIcon", true);
        if (item.m_eGoodsType == E_SHOP_GOODS_TYPE.JEWEL)
        {
            Sprite("img_RewardIcon", "main_icon_gem");
            // The gem amount is doubled until this product is marked as bought: an entry of 100
            // shows 200 before that and 100 afterwards.
            Text("txt_RewardValue", UI_Shop_Item.Amount(SaveUserData.IsBuyLimited_Jewel(m_iGoodsId) ? Value(0) : Value(0) * 2));
        }
        else Text("txt_RewardValue", UI_Shop_Item.Amount(Util.GetShopAddGold(Value(0))));
        UpdatePrice("#,###");
    }

    private void UpdateStamina()
    {
        var item = m_cItem!;
        // Stamina takes its title from the category text id, unlike the gold and gem view, which
        // uses the product's own id.
        Text("txt_Name", UIShared.Text(item.m_iCategoryLocalID));
        Sprite("img_Icon", item.m_sSpriteName);
        Hide("img_CategoryTap", "img_Count_Gauge", "img_UpgradArrow", "txt_GradeName", "img_Complete", "txt_Item_Count", "txt_BuyCount");
        Sprite("img_RewardIcon", "main_icon_ball");
        Text("txt_RewardValue", Value(0).ToString(CultureInfo.InvariantCulture));
        UpdatePrice("#,##0");
    }

    private void UpdateItem()
    {
        Text("txt_Name", UIShared.Text(900000166));
        var inv = InventoryMgr.Instance;
        // The inventory entry comes first because it holds the player's count and made state; the
        // general item info lets an item the player does not have be shown too. If neither exists,
        // only the title has been written.
        var item = inv.GetInventoryItem(Value(0)) ?? inv.GetItemInfo(Value(0));
        if (item == null) return;
        Hide("img_RewardIcon");
        Text("txt_CategoryName", Util.GetCategoryLocalize(item.m_eItemCategory));
        Sprite("img_Icon", item.m_sItemSpriteName);
        Text("txt_GradeName", UIShared.Text(item.m_iLocalName));
        Sprite("img_Grade", Util.GetItemGradeSprite(item.m_eItemGradeType));
        // The right-hand number of txt_My_Item, chosen by category below; gloves and boots leave
        // it at 0.
        int need = 0;
        switch (item.m_eItemCategory)
        {
            case E_ITEM_CATEGORY.BALL:
            {
                // A ball already made counts towards its next level, one not yet made towards its
                // making.
                need = item.m_bGetItem ? inv.LevelUpMaterialCount(item) : inv.MakeMaterialCount(item);
                Hide("img_CategoryTap");
                Sprite("img_Item_BG", Util.GetItemGradeBGSprite(item.m_eItemGradeType));
                // Purchases left today for this product: a limit of 5 with 3 bought leaves 2. At 0
                // or below, the buy button is switched off.
                int left = UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT) - SaveUserData.GetDailyItemCount(m_iGoodsId);
                Text("txt_BuyCount", CommonData.Instance.GetLocalString(900000484, left));
                if (left < 1) SetBuyEnabled(false);
                int have = Math.Max(0, item.m_iItemCount);
                // Fill is the share of pieces held: 15 of 20 gives 0.75, and 30 of 20 is clamped
                // to 1. The cast avoids integer division, and a need of 0 gives an empty gauge
                // instead of dividing by zero.
                if (_dicControlList.ContainsKey("img_Count_Gauge_In")) SetSpriteFillAmount("img_Count_Gauge_In", need > 0 ? Math.Clamp(have / (float)need, 0f, 1f) : 0f);
                if (_dicControlList.ContainsKey("img_UpgradArrow")) SetActive("img_UpgradArrow", inv.LevelUpPossible(item.m_iItemID));
                break;
            }
            case E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS: Hide("img_Count_Gauge", "txt_BuyCount", "img_UpgradArrow"); break;
            case E_ITEM_CATEGORY.ACTIVE:
                need = UIShared.SystemValue(E_SYSTEM.ACTIVE_MAX_COUNT);
                // A match item has no grade or piece count to show, but the player must still see which item
                // this is and what it does: its name on the name line and its description below it.
                Hide("img_Count_Gauge", "img_UpgradArrow", "img_CategoryTap");
                // The purchase-count line carries the description here, so this branch must not
                // hide it as the glove and skin branches do.
                Text("txt_BuyCount", UIShared.Text(item.m_iDescID));
                break;
            case E_ITEM_CATEGORY.SKIN_BALL: need = 1; Hide("txt_BuyCount", "img_Count_Gauge", "img_UpgradArrow"); break;
        }
        Text("txt_My_Item", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(0, item.m_iItemCount), need));
        if (m_eProductPriceType == E_SHOP_PRODUCT_PRICE_TYPE.JEWEL) Sprite("img_Goods_icon", "main_icon_gem");
        Text("txt_GoodsValue", m_iPrice.ToString(CultureInfo.InvariantCulture));
        // A missing or zero piece count means one piece: values {101} show "X 1", and {101, 5}
        // show "X 5".
        Text("txt_Item_Count", string.Format(CultureInfo.InvariantCulture, "X {0}", Value(1) == 0 ? 1 : Value(1)));
        Hide("img_Complete");
    }

    /// <summary>
    /// Switching off also swaps in the disabled picture; switching on changes only whether the
    /// button reacts.
    /// </summary>
    private void SetBuyEnabled(bool on)
    {
        if (GetButton("btn_Buy") is { } b) b.interactable = on;
        if (!on) Sprite("btn_Buy", "bnt_disable");
    }

    /// <summary>
    /// Reads the live button state, and is false when the layout has no buy button.
    /// </summary>
    public bool BuyEnabled => GetButton("btn_Buy")?.interactable ?? false;

    /// <summary>The equipment advert was watched: the buy button becomes the claim of that item.</summary>
    public void UpdateFreeEquip(int itemID)
    {
        Hide("img_Goods_icon");
        if (FindControl("txt_GoodsValue")?.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = System.Numerics.Vector2.Zero;
        Text("txt_GoodsValue", UIShared.Text(900000055));
        SetButtonAction("btn_Buy", () => btn_Reward_AD(itemID));
        // Makes the button usable for the claim even if the daily limit had switched it off.
        if (GetButton("btn_Buy") is { } b) b.interactable = true;
    }

    /// <summary>The equipment advert failed or was closed: the buy button takes presses again.</summary>
    public void AD_Reward_Fail() => m_bBuyPress = false;

    /// <summary>The claim after the equipment advert: one piece (an item not made is made), the product marked bought.</summary>
    public void btn_Reward_AD(int itemID)
    {
        var inv = InventoryMgr.Instance;
        // An unknown item stops here, before anything is granted, marked as bought or saved, and
        // the window stays open.
        if (inv.GetItemInfo(itemID) == null) { Log.Error("Not Found AD Reward Item"); return; }
        // Must be read before the piece is added, so that Make runs only for an item that was not
        // made beforehand. The entry is looked up again after AddCount because there may have been
        // none until then.
        bool made = inv.GetInventoryItem(itemID)?.m_bGetItem == true;
        inv.AddCount(itemID, 1);
        if (!made && inv.GetInventoryItem(itemID) is { } owned) owned.Make();
        SaveUserData.BuyLimited(m_iGoodsId);
        CommonData.Instance.SaveData(E_USER_DATA.DATA_SHOP, true);
        CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
        Close(400100015);
    }

    /// <summary>The window goes at once; the lobby then buys, and reports a short balance or a refused product.</summary>
    public void btn_Buy_onClick()
    {
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        // Without a lobby or a loaded product the press has no effect: no sound, no closing, no
        // purchase.
        if (lobby == null || m_cItem == null) return;
        UIShared.PlayCommonButtonSound();
        m_bEndPopAni = true;
        UIMgr.Instance.PopUIPopup(false);
        // Raised before the lobby starts buying, so a further press on the normal buy action is
        // ignored.
        m_bBuyPress = true;
        lobby.ReportPurchase(lobby.Purchase(m_iGoodsId));
    }
}
