/*
 * Shows one shop row as a tile and routes its press. Initialize stores the row, CreateItem checks
 * the league limits and instantiates the prefab, RegistUI looks up its parts, and UpdateUI fills
 * them in; a tile refused by CreateItem keeps its row but has no object. UpdateUI may run again at
 * any time and sets the whole look from the row, the saved data and the inventory, with later
 * blocks overriding earlier ones. It also binds the button to BuyItem or ClickLink, which pass the
 * work on to the lobby, a pop-up or an advert event.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One product tile of the shop page: built from its shop row (and its daily record for a daily product).</summary>
public class UI_Shop_Item
{
    public ShopItem? m_cShopItem;
    /// <summary>
    /// The saved record of the day's draw, whose buy count decides whether a daily tile is sold
    /// out. It is null for tiles made by the plain groups.
    /// </summary>
    public DailyItem? m_cDailyItem;
    public Transform? m_uRoot;
    public GameObject? m_uGameObject;
    public Transform? m_uTransform;
    public RectTransform? m_uRectTransform;

    public Button? m_uBtn_Buy;
    /// <summary>
    /// RegistUI fills these parts by path. The prefabs differ, so any of them may be null; the
    /// Show, SetText and SetSprite helpers accept that, but direct use needs its own check.
    /// </summary>
    public Text? m_uTxtItemName, m_uTxtBuy, m_uTxtPrice, m_uTxtCount, m_uTxtGoodsValue, m_uTxtComplete, m_uTxtItemCount, m_uSaleSingle, m_uSaleRange, m_uTxtName;
    public Image? m_uImgBuyGold, m_uImgItemIcon, m_uImgCheck, m_uImgGaugeBG, m_uSlicedImgGauge, m_uImgArrow, m_uImgItemLevelMax, m_uImgGoodsValueIcon, m_uImgBG, m_uImgADLock, m_uImgItemGrade;
    public GameObject? m_uImgHot, m_Plus;

    /// <summary>A press once disabled (sold out, bought, maximum level) stays so until the tile is made again.</summary>
    private bool m_bPressLocked;

    public GameObject? ROOT => m_uGameObject;
    public RectTransform? RectTransform => m_uRectTransform;
    public int ID => m_cShopItem?.m_iShopItemID ?? 0;
    /// <summary>
    /// Reads the tile's own switch, not its parents', so a tile in a hidden group can still be
    /// active. It is false for a tile that was refused by league or destroyed.
    /// </summary>
    public bool IsActive => m_uGameObject != null && m_uGameObject.IsAlive && m_uGameObject.activeSelf;
    public bool PressEnabled => m_uBtn_Buy != null && m_uBtn_Buy.interactable;

    /// <summary>
    /// Covers the frames of the groups as well as the tiles, since UI_Shop_Group takes its paths
    /// from here. An empty path means the type has no prefab.
    /// </summary>
    public static string GetPrefabPath(E_SHOP_ITEM_TYPE type) => type switch
    {
        E_SHOP_ITEM_TYPE.SCROLL_VIEW_GROUP => "Prefabs/UI/UIParts/Shop_Group_Type_01",
        E_SHOP_ITEM_TYPE.GROUP => "Prefabs/UI/UIParts/Shop_Group_Type_02",
        E_SHOP_ITEM_TYPE.BUTTON => "Prefabs/UI/UIParts/btn_Shop_Item",
        E_SHOP_ITEM_TYPE.BIG_BUTTON => "Prefabs/UI/UIParts/btn_Shop_Item_Type02",
        E_SHOP_ITEM_TYPE.SHORTCUT_BUTTON => "Prefabs/UI/UIParts/btn_Shop_Free_Advert",
        _ => "",
    };

    public virtual void Initialize(Transform? root, ShopItem item, DailyItem? daily)
    {
        m_cShopItem = item;
        m_cDailyItem = daily;
        m_uRoot = root;
        if (CreateItem(item))
        {
            RegistUI();
            UpdateUI();
        }
    }

    public virtual bool CreateItem(ShopItem item)
    {
        int league = SaveUserData.GetLastLeagueNumber();
        // The opening league is included and the closing one is not, and 0 means no limit on that
        // side. A row with 3 and 6 is built for leagues 3, 4 and 5.
        if (item.m_iOpenLeague != 0 && league < item.m_iOpenLeague) return false;
        if (item.m_iClosingLeauge != 0 && league >= item.m_iClosingLeauge) return false;
        string path = GetPrefabPath(item.m_eItemType);
        if (path.Length == 0) return false;
        var go = AssetRegistry.Instantiate(path);
        if (go == null) return false;
        m_uGameObject = go;
        m_uTransform = go.transform;
        m_uTransform.SetParent(m_uRoot, false);
        // Position and scale are set after the parent, because they are relative to it.
        m_uTransform.localPosition = Vector3.Zero;
        m_uTransform.localScale = Vector3.One;
        m_uRectTransform = go.GetComponent<RectTransform>();
        go.name = "Shop_Item_" + item.m_iShopItemID.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Gives null when either the path or the component is missing, so a prefab may lack any part.
    /// </summary>
    private T? Part<T>(string path) where T : Component => m_uTransform?.Find(path)?.gameObject.GetComponent<T>();

    public virtual void RegistUI()
    {
        if (m_uGameObject == null) return;
        m_uBtn_Buy = m_uGameObject.GetComponent<Button>();
        // The name sits under a tag in some layouts and directly under the root in others; the
        // second path is tried only when the first finds nothing.
        m_uTxtItemName = Part<Text>("img_Tag/txt_ItemName") ?? Part<Text>("txt_ItemName");
        m_uTxtBuy = Part<Text>("txt_Buy");
        m_uImgBuyGold = Part<Image>("img_Goods");
        m_uTxtPrice = Part<Text>("img_Goods/txt_Price");
        m_uImgItemIcon = Part<Image>("img_Item_Icon");
        m_uImgCheck = Part<Image>("img_Check");
        m_uImgGaugeBG = Part<Image>("img_Gauge_BG");
        m_uSlicedImgGauge = Part<Image>("img_Gauge_BG/img_Gauge");
        m_uTxtCount = Part<Text>("img_Gauge_BG/txt_Count");
        m_uImgArrow = Part<Image>("img_Gauge_BG/img_Arrow");
        m_uImgItemLevelMax = Part<Image>("img_Gauge_BG/img_Gauge_Max");
        m_uImgGoodsValueIcon = Part<Image>("img_GoodsValue_Icon");
        m_uTxtGoodsValue = Part<Text>("img_GoodsValue_Icon/txt_GoodsValue");
        m_uTxtComplete = Part<Text>("txt_Complete");
        m_uImgBG = Part<Image>("img_BG");
        m_uImgADLock = Part<Image>("spt_Lock");
        m_uTxtItemCount = Part<Text>("txt_Item_Count");
        m_uImgItemGrade = Part<Image>("img_Grade");
        m_uSaleSingle = Part<Text>("event_sale/Text") ?? Part<Text>("img_event_sale/Text");
        m_uSaleRange = Part<Text>("img_skin_sale/Text");
        m_uImgHot = m_uTransform?.Find("eventTag_hot")?.gameObject;
        m_Plus = m_uTransform?.Find("Plus")?.gameObject;
        m_uTxtName = Part<Text>("Text");
    }

    private static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);
    private static void Show(GameObject? o, bool on) => o?.SetActive(on);
    private static void SetText(Text? t, string s) { if (t != null) t.text = s; }
    private static void SetSprite(Image? img, string name)
    {
        // When the sprite cannot be loaded the image keeps the one it has.
        if (img != null && UIMgr.Instance.LoadUI(name) is { } s) img.sprite = s;
    }

    /// <summary>"#,###": thousands separated, and nothing at all for 0.</summary>
    public static string Amount(int v) => v.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The flag is needed besides the button state because UpdateUI reads it on later runs to keep
    /// the button off.
    /// </summary>
    private void DisablePress()
    {
        m_bPressLocked = true;
        if (m_uBtn_Buy != null) m_uBtn_Buy.interactable = false;
    }

    /// <summary>
    /// Does nothing for a tile that has no live, active object. The order of the blocks matters:
    /// the price, goods and piece parts are set first, and the bought and lock blocks then hide or
    /// replace some of them.
    /// </summary>
    public virtual void UpdateUI()
    {
        var row = m_cShopItem;
        if (row == null || m_uGameObject == null || !m_uGameObject.IsAlive || !m_uGameObject.activeSelf) return;
        if (m_uBtn_Buy != null)
        {
            // UpdateUI runs many times on one tile, so the old listener is removed first;
            // otherwise one press would buy several times.
            m_uBtn_Buy.onClick.RemoveAllListeners();
            // Types numbered 91 to 94 open an inventory page through ClickLink, and all others go
            // to BuyItem. A new link type needs a number in this range and a case in ClickLink.
            bool link = (int)row.m_eProductType >= 91 && (int)row.m_eProductType <= 94;
            m_uBtn_Buy.onClick.AddListener(link ? ClickLink : BuyItem);
            if (m_bPressLocked) m_uBtn_Buy.interactable = false;
        }
        SetText(m_uTxtItemName, UIShared.Text(row.m_iLocalID));
        // A row without a sprite name keeps the icon of the prefab.
        if (row.m_sSpriteName.Length > 0) SetSprite(m_uImgItemIcon, row.m_sSpriteName);
        if (m_uImgItemGrade != null)
        {
            // The first product value is used as an item ID. With no value or an unknown item the
            // grade falls back to 0.
            var grade = row.m_iProductValue.Length > 0 ? InventoryMgr.Instance.GetItem(row.m_iProductValue[0])?.m_eItemGradeType ?? 0 : 0;
            SetSprite(m_uImgItemGrade, Util.GetItemGradeSprite(grade));
        }
        SetText(m_uTxtName, UIShared.Text(900000442));

        // Pieces.
        Show(m_uImgItemLevelMax, false);
        if (row.m_eProductType == E_SHOP_PRODUCT_TYPE.ACTIVE_ITEM)
        {
            Show(m_uImgArrow, false);
            Show(m_uTxtItemCount, false);
            Show(m_uImgGaugeBG, false);
            SetText(m_uTxtCount, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", 0, UIShared.SystemValue(E_SYSTEM.ACTIVE_MAX_COUNT)));
            if (m_uSlicedImgGauge != null) m_uSlicedImgGauge.fillAmount = 0f;
        }
        else if (row.m_eProductType != E_SHOP_PRODUCT_TYPE.DAILY_ITEM)
        {
            // The gauge and piece count are for daily tiles, which skip this branch and are filled
            // by UpdateDailyPieces further down.
            Show(m_uImgGaugeBG, false);
            Show(m_uTxtItemCount, false);
        }

        // Price icon and text.
        switch (row.m_eProductPriceType)
        {
            // This switch sets the price icon and the next one the words. GOLD has no case here,
            // so it keeps the prefab's icon. The goods switch further down sets
            // m_uImgGoodsValueIcon in every case and so has the last word on it.
            case E_SHOP_PRODUCT_PRICE_TYPE.FREE: Show(m_uImgBuyGold, false); Show(m_uImgGoodsValueIcon, false); break;
            case E_SHOP_PRODUCT_PRICE_TYPE.JEWEL: SetSprite(m_uImgBuyGold, "main_icon_gem"); break;
            case E_SHOP_PRODUCT_PRICE_TYPE.AD: Show(m_uImgGoodsValueIcon, false); Show(m_uImgBuyGold, true); SetSprite(m_uImgBuyGold, "icon_video"); Show(m_uTxtPrice, false); break;
        }
        switch (row.m_eProductPriceType)
        {
            // The price text is a child of the price icon, so it is seen only while that icon is
            // shown too. Amount gives an empty text for a price of 0.
            case E_SHOP_PRODUCT_PRICE_TYPE.GOLD or E_SHOP_PRODUCT_PRICE_TYPE.JEWEL:
                Show(m_uTxtBuy, false); Show(m_uTxtPrice, true); SetText(m_uTxtPrice, Amount(row.m_iProductPrice)); break;
            case E_SHOP_PRODUCT_PRICE_TYPE.FREE: Show(m_uTxtPrice, false); Show(m_uTxtBuy, true); SetText(m_uTxtBuy, UIShared.Text(900000442)); AlignBuy(TextAnchor.MiddleCenter); break;
            // The video mark sits at the left of the price row: the word keeps to its right.
            case E_SHOP_PRODUCT_PRICE_TYPE.AD: Show(m_uTxtPrice, false); Show(m_uTxtBuy, true); SetText(m_uTxtBuy, UIShared.Text(900000053)); AlignBuy(TextAnchor.MiddleRight); break;
            default: Show(m_uTxtBuy, false); break;
        }

        // Goods icon and amount.
        int v0 = row.m_iProductValue.Length > 0 ? row.m_iProductValue[0] : 0;
        switch (row.m_eGoodsType)
        {
            case E_SHOP_GOODS_TYPE.GOLD:
                Show(m_uImgGoodsValueIcon, true); Show(m_Plus, false); Show(m_uTxtGoodsValue, true); SetText(m_uTxtGoodsValue, Amount(Util.GetShopAddGold(v0))); break;
            case E_SHOP_GOODS_TYPE.JEWEL:
                Show(m_uImgGoodsValueIcon, true); SetSprite(m_uImgGoodsValueIcon, "main_icon_gem"); Show(m_Plus, false); Show(m_uTxtGoodsValue, true);
                // The amount shown is doubled until IsBuyLimited_Jewel is true for this product: a
                // value of 100 reads "200" before and "100" after.
                SetText(m_uTxtGoodsValue, Amount(SaveUserData.IsBuyLimited_Jewel(row.m_iShopItemID) ? v0 : v0 * 2)); break;
            case E_SHOP_GOODS_TYPE.STAMINA:
                Show(m_uImgGoodsValueIcon, true); SetSprite(m_uImgGoodsValueIcon, "main_icon_ball"); Show(m_Plus, false); Show(m_uTxtGoodsValue, true); SetText(m_uTxtGoodsValue, Amount(v0)); break;
            default:
                Show(m_uImgGoodsValueIcon, false); Show(m_Plus, false); Show(m_uTxtGoodsValue, false); break;
        }

        // Bought state.
        Show(m_uTxtComplete, false);
        // Both bought marks are cleared first because the blocks below only ever switch them on.
        Show(m_uImgCheck, false);
        if (row.m_eProductType == E_SHOP_PRODUCT_TYPE.DAILY_ITEM)
        {
            // Has to run before the sold-out test, since it shows the gauge and piece count that a
            // sold-out tile hides again.
            UpdateDailyPieces(row);
            // Sold out as soon as the count reaches the limit: with a limit of 1, one purchase
            // closes the tile. Without a daily record the tile is not treated as sold out.
            if (m_cDailyItem != null && m_cDailyItem.m_iBuyCount >= UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT))
            {
                Show(m_uImgGaugeBG, false);
                Show(m_uImgCheck, true);
                Show(m_uImgBuyGold, false);
                Show(m_uTxtBuy, false);
                Show(m_uTxtComplete, true);
                SetText(m_uTxtComplete, UIShared.Text(900000168));
                DisablePress();
                Show(m_uTxtItemCount, false);
            }
        }

        // Lock.
        if (row.m_eProductType is E_SHOP_PRODUCT_TYPE.GLOVE or E_SHOP_PRODUCT_TYPE.BOOTS)
        {
            // Three outcomes: a failed IsNeedItemCheck shows the lock mark but leaves the press as
            // it is, an item already in the inventory shows the lock and check marks and disables
            // the press, and otherwise the lock is hidden.
            if (!SaveUserData.IsNeedItemCheck(row.m_iShopItemID)) Show(m_uImgADLock, true);
            else if (InventoryMgr.Instance.IsInInventory(v0))
            {
                Show(m_uImgADLock, true);
                DisablePress();
                Show(m_uTxtBuy, true);
                SetText(m_uTxtBuy, UIShared.Text(900000168));
                Show(m_uImgCheck, true);
            }
            else Show(m_uImgADLock, false);
        }
        else Show(m_uImgADLock, false);

        // Badges.
        Show(m_uSaleSingle?.transform.parent?.gameObject, row.m_iDiscountType == 1);
        if (row.m_iDiscountType == 1) SetText(m_uSaleSingle, CommonData.Instance.GetLocalString(900000803, row.m_iDiscountValue1));
        // The badge is the parent of the text, so the parent is switched. Discount type 1 fills
        // one value into its text and type 2 fills two; any other type hides both badges.
        Show(m_uSaleRange?.transform.parent?.gameObject, row.m_iDiscountType == 2);
        if (row.m_iDiscountType == 2) SetText(m_uSaleRange, CommonData.Instance.GetLocalString(900000804, row.m_iDiscountValue1, row.m_iDiscountValue2));
        Show(m_uImgHot, row.m_bHOT);
    }

    /// <summary>
    /// Fills the piece gauge of a daily tile from the inventory. The first product value is the
    /// item ID and the second the number of pieces on sale.
    /// </summary>
    private void UpdateDailyPieces(ShopItem row)
    {
        Show(m_uImgGaugeBG, true);
        int id = row.m_iProductValue.Length > 0 ? row.m_iProductValue[0] : 0;
        var owned = InventoryMgr.Instance.GetInventoryItem(id);
        var item = owned ?? InventoryMgr.Instance.GetItemInfo(id);
        if (item == null) return;
        // The target is the level-up cost for an item the player has obtained, and the cost of
        // making it for one not yet obtained, even if some of its pieces are held.
        int need = owned != null && owned.m_bGetItem ? InventoryMgr.Instance.LevelUpMaterialCount(owned) : InventoryMgr.Instance.MakeMaterialCount(item);
        // A maximum of 0 counts as no maximum. At the top level further pieces have no use, so the
        // MAX mark replaces the count and the press is disabled for good.
        if (item.m_iMaxLevel > 0 && item.m_iLevel == item.m_iMaxLevel)
        {
            Show(m_uImgADLock, false);
            Show(m_uTxtCount, false);
            Show(m_uSlicedImgGauge, false);
            Show(m_uImgArrow, false);
            Show(m_uImgItemLevelMax, true);
            DisablePress();
            return;
        }
        int have = owned?.m_iItemCount ?? 0;
        SetText(m_uTxtCount, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", have, need));
        // 7 of 20 pieces fill 0.35 of the gauge and 30 of 20 are held at 1. The test on need
        // avoids dividing by zero.
        if (m_uSlicedImgGauge != null) m_uSlicedImgGauge.fillAmount = need > 0 ? Math.Clamp(have / (float)need, 0f, 1f) : 0f;
        Show(m_uImgArrow, InventoryMgr.Instance.LevelUpPossible(id));
        SetSprite(m_uImgBG, Util.GetItemGradeBGSprite(item.m_eItemGradeType));
        Show(m_uTxtItemCount, true);
        SetText(m_uTxtItemCount, string.Format(CultureInfo.InvariantCulture, "X {0}", row.m_iProductValue.Length > 1 ? row.m_iProductValue[1] : 0));
    }

    /// <summary>A tile press: by product type first, then by how the product is paid.</summary>
    public void BuyItem()
    {
        var row = m_cShopItem;
        if (row == null) return;
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        // Boxes are caught before the price type is looked at, so the pop-up opens however the box
        // is paid for.
        if (row.m_eProductType == E_SHOP_PRODUCT_TYPE.RANDOM_BOX)
        {
            var box = UIMgr.Instance.AddUIPopup("UIPopup_Box_Open");
            // Init_Shop is found by name and parameter type at run time. If it is renamed or its
            // parameter changes, the build still passes, the call is skipped and the pop-up opens
            // without its product.
            box?.GetType().GetMethod("Init_Shop", new[] { typeof(ShopTable) })?.Invoke(box, new object?[] { KTableHelper.GetShopTable(row.m_iShopItemID) });
        }
        else switch (row.m_eProductPriceType)
        {
            case E_SHOP_PRODUCT_PRICE_TYPE.AD:
                // The shop ID travels with the advert request, so the event tells which product
                // was asked for.
                UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.SHOP_DAILY_ITEM, E_AD_REWARD_TYPE.SHOP_DAILY_ITEM, row.m_iShopItemID));
                break;
            case E_SHOP_PRODUCT_PRICE_TYPE.FREE: lobby?.Buy_Shop_Free(row.m_iShopItemID); break;
            case E_SHOP_PRODUCT_PRICE_TYPE.GOLD or E_SHOP_PRODUCT_PRICE_TYPE.JEWEL: lobby?.OpenBuyWindow(row.m_iShopItemID); break;
            // No in-game price: a product for real money, which this version does not sell.
            default: UIMgr.Instance.CreateNoticPopup(UIShared.Text(UI_Lobby.TEXT_NOT_SOLD), null); break;
        }
        // Played for every outcome above, the not-sold notice included.
        UIShared.PlaySFX(400100004);
    }

    /// <summary>
    /// Bound by UpdateUI for the link types, which sell nothing and only open a page of the
    /// inventory. Without a current lobby the press just plays its sound.
    /// </summary>
    public void ClickLink()
    {
        var row = m_cShopItem;
        if (row == null) return;
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        switch (row.m_eProductType)
        {
            case E_SHOP_PRODUCT_TYPE.MOVETOGLOVE: lobby?.GoToInventory(E_INVENTORY_TAP.EQUIP, E_ITEM_CATEGORY.GLOVE); break;
            case E_SHOP_PRODUCT_TYPE.MOVETOBOOTS: lobby?.GoToInventory(E_INVENTORY_TAP.EQUIP, E_ITEM_CATEGORY.BOOTS); break;
            case E_SHOP_PRODUCT_TYPE.MOVETOSKIN: lobby?.GoToInventory(E_INVENTORY_TAP.SKIN, E_ITEM_CATEGORY.NONE); break;
            case E_SHOP_PRODUCT_TYPE.MOVETOITEM: lobby?.GoToInventory(E_INVENTORY_TAP.ACTIVE_ITEM, E_ITEM_CATEGORY.NONE); break;
            default: Log.Error(string.Format(CultureInfo.InvariantCulture, "not supported type : {0}", row.m_eProductType)); break;
        }
        UIShared.PlaySFX(400100004);
    }

    /// <summary>
    /// The null object makes IsActive false and later UpdateUI calls return at once. The parts
    /// found by RegistUI are not cleared, so check IsActive before touching them.
    /// </summary>
    public void Destroy()
    {
        if (m_uGameObject != null && m_uGameObject.IsAlive) GameObject.Destroy(m_uGameObject);
        m_uGameObject = null;
        m_uTransform = null;
        m_uRectTransform = null;
    }

    private void AlignBuy(TextAnchor anchor)
    {
        if (m_uTxtBuy != null) m_uTxtBuy.alignment = anchor;
    }
}
