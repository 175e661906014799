using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>How a priced purchase from the shop ended.</summary>
public enum E_SHOP_PURCHASE_RESULT { DONE = 0, NOT_ENOUGH_GOLD = 1, NOT_ENOUGH_JEWEL = 2, NOT_GAINED = 3, NOT_SOLD = 4 }

/// <summary>The lobby's shop page: the product groups built from the shop table, and granting what is bought.</summary>
public partial class UI_Lobby
{
    /// <summary>"This product is not sold in this version."</summary>
    public const int TEXT_NOT_SOLD = 900009661;

    public const string SHOP_CONTENT = "Canvas/Main_Scroll/ScrollPanel/Content01/Center/Scroll View/Viewport/Content";

    public Dictionary<int, List<ShopItem>> dic_ShopItem = new();
    public Dictionary<int, UI_Shop_Group> dic_ShopItem_New = new();
    public RectTransform? m_uParent;

    /// <summary>The shop rows grouped by their item group, groups in the order of their first row.</summary>
    public static Dictionary<int, List<ShopItem>> ShopItemGrouping()
    {
        var map = new Dictionary<int, List<ShopItem>>();
        var table = KDataTableMgr.Instance.FindEx<KShopTable>();
        if (table == null) return map;
        foreach (var row in table.Rows)
        {
            if (row.m_nItemType == 0) continue;
            if (!map.TryGetValue(row.m_nItemGroup, out var list)) map[row.m_nItemGroup] = list = new List<ShopItem>();
            list.Add(new ShopItem(row));
        }
        return map;
    }

    public void Initialize_Shop()
    {
        DestroyShop();
        dic_ShopItem = ShopItemGrouping();
        m_uParent = PathComponent<RectTransform>(SHOP_CONTENT);
        if (m_uParent == null) return;
        foreach (var rows in dic_ShopItem.Values)
        {
            var group = new UI_Shop_Group();
            if (!group.Initialize(m_uParent.transform, rows)) { group.Destroy(); continue; }
            dic_ShopItem_New[dic_ShopItem_New.Count] = group;
        }
        UpdateShopSize();
    }

    public void UpdateShopSize()
    {
        if (m_uParent == null) return;
        float h = GetShopFullHeight();
        m_uParent.sizeDelta = new Vector2(m_uParent.sizeDelta.X, h);
        m_uParent.anchoredPosition = Vector2.Zero;
    }

    public float GetShopFullHeight()
    {
        float sum = 0f;
        for (int k = 0; k < dic_ShopItem_New.Count; k++)
        {
            var g = dic_ShopItem_New[k];
            float h = g.GetHeight();
            g.pdateGroupRectTransform(-sum, h);
            sum += h;
        }
        return sum;
    }

    public void DestroyShop()
    {
        foreach (var g in dic_ShopItem_New.Values) g.Destroy();
        dic_ShopItem_New.Clear();
        if (_dicControlList.ContainsKey("img_Stamina_Time_BG")) SetStaminaTime(false);
    }

    public void UpdateShop()
    {
        foreach (var g in dic_ShopItem_New.Values) g.Update();
    }

    public void UpdateShopItem()
    {
        foreach (var g in dic_ShopItem_New.Values) g.UpdateItems();
    }

    public UI_Shop_Group? FindGroup(E_SHOP_PRODUCT_TYPE type)
    {
        for (int k = 0; k < dic_ShopItem_New.Count; k++)
            if (dic_ShopItem_New[k].PRODUCT_TYPE == type) return dic_ShopItem_New[k];
        return null;
    }

    /// <summary>The redraw advert was watched: the day's goods are drawn again.</summary>
    public void Reflash_DailyItem()
    {
        var g = FindGroup(E_SHOP_PRODUCT_TYPE.DAILY_ITEM);
        if (g == null) return;
        g.Reflash();
        UpdateShopSize();
    }

    /// <summary>Opens the shop page with the (last) group of that goods at the top of the list.</summary>
    public void GoToProduct(E_SHOP_GOODS_TYPE type)
    {
        m_bPlayPress = false;
        btn_Shop_onClick();
        UI_Shop_Group? found = null;
        for (int k = 0; k < dic_ShopItem_New.Count; k++)
            if (dic_ShopItem_New[k].GOODS_TYPE == type) found = dic_ShopItem_New[k];
        var rt = found?.RECT_TRANSFORM;
        if (rt == null || m_uParent == null) return;
        m_uParent.anchoredPosition = new Vector2(m_uParent.anchoredPosition.X, MathF.Abs(rt.anchoredPosition.Y + rt.sizeDelta.Y / 2f));
    }

    /// <summary>The shop badge: the day's goods are due, or some of them can still be bought.</summary>
    public void UpdateIsBuyDailyItem()
    {
        if (!_dicControlList.ContainsKey("img_ShopNotice")) return;
        bool show = SaveUserData.ResetShopDailyItem();
        var list = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_DailyItem;
        int most = UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT);
        if (!show && list != null) show = list.Any(d => d != null && d.m_iBuyCount < most);
        Notic("img_ShopNotice", show);
    }

    /// <summary>
    /// Grants one shop product by its goods (the caller has taken or will take its price). False, granting
    /// nothing, when it cannot be gained: pieces already at their most, a one-time product already bought.
    /// </summary>
    public bool Buy(int shopItemID)
    {
        var item = new ShopItem(shopItemID);
        if (item.m_iShopItemID == 0) return false;
        int v0 = item.m_iProductValue.Length > 0 ? item.m_iProductValue[0] : 0;
        int v1 = item.m_iProductValue.Length > 1 ? item.m_iProductValue[1] : 0;
        var entries = new List<ItemTypeValue>();
        switch (item.m_eGoodsType)
        {
            case E_SHOP_GOODS_TYPE.GOLD:
                entries.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.GOLD, 0, Util.GetShopAddGold(v0)));
                break;
            case E_SHOP_GOODS_TYPE.JEWEL:
            {
                int amount = v0;
                if (!SaveUserData.IsBuyLimited_Jewel(shopItemID)) { SaveUserData.BuyLimited_Jewel(shopItemID); amount *= 2; }
                entries.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.JEWEL, 0, amount));
                break;
            }
            case E_SHOP_GOODS_TYPE.STAMINA:
                entries.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.STAMINA, 0, v0));
                break;
            case E_SHOP_GOODS_TYPE.ITEM:
            {
                if (v1 == 0) v1 = 1;
                var inv = InventoryMgr.Instance;
                if (inv.GetItemCount(v0) == inv.MaxlevelUpMaterialCount(v0)) { Log.Warning("더이상 획득 불가"); return false; }
                switch (item.m_eProductType)
                {
                    case E_SHOP_PRODUCT_TYPE.SKIN or E_SHOP_PRODUCT_TYPE.GLOVE or E_SHOP_PRODUCT_TYPE.BOOTS:
                    {
                        if (SaveUserData.IsBuyLimited(shopItemID)) return false;
                        // The tile is only offered while the item is not owned, so the first purchase has no
                        // entry yet: it is made here from its item row. Only an id with no row is refused.
                        var owned = inv.GetInventoryItem(v0);
                        if (owned == null)
                        {
                            if (KTableHelper.GetItemTable(v0) == null) { Log.Warning(string.Format("Not Found Target Item = {0}", v0)); return false; }
                            owned = inv.AddItem(v0);
                        }
                        SaveUserData.BuyLimited(shopItemID);
                        owned.Make();
                        entries.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.EQUIP, v0, 1));
                        break;
                    }
                    case E_SHOP_PRODUCT_TYPE.DAILY_ITEM:
                    {
                        var daily = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_DailyItem?.FirstOrDefault(d => d != null && d.m_iItemID == shopItemID);
                        // A product no longer among today's goods, or bought out for the day, is not sold (and costs nothing).
                        if (daily == null || daily.m_iBuyCount >= UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT)) return false;
                        daily.m_iBuyCount++;
                        entries.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.EQUIP, v0, v1));
                        break;
                    }
                    case E_SHOP_PRODUCT_TYPE.ACTIVE_ITEM:
                        entries.Add(new ItemTypeValue(E_ITEM_GROUP_TYPE.ACTIVE, v0, v1));
                        break;
                }
                CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
                CommonData.Instance.SaveData(E_USER_DATA.DATA_SHOP, true);
                CommonData.Instance.SaveSynchronise();
                break;
            }
        }
        EventLog.LogEvent("Shop", item.m_eProductType.ToString(), shopItemID.ToString(CultureInfo.InvariantCulture));
        var rewards = new RewardList(entries);
        PopupRewards.Present(rewards);
        UpdateShopItem();
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_SHOP);
        return true;
    }

    /// <summary>A free or advert-paid daily product: its pieces, and one more purchase of the day counted.</summary>
    public void Buy_Shop_Free(int shopID)
    {
        var item = new ShopItem(shopID);
        int v0 = item.m_iProductValue.Length > 0 ? item.m_iProductValue[0] : 0;
        int v1 = item.m_iProductValue.Length > 1 ? item.m_iProductValue[1] : 0;
        var got = InventoryMgr.Instance.GetItem(v0);
        if (got == null) return;
        var daily = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP)?.lst_DailyItem?.FirstOrDefault(d => d != null && d.m_iItemID == shopID);
        // Each pressing counts against the day's limit: a sold-out product, or one no longer among today's goods, pays no more.
        if (daily == null || daily.m_iBuyCount >= UIShared.SystemValue(E_SYSTEM.SHOP_DAILY_BUY_COUNT)) return;
        var rewards = new RewardList(new RewardItem_Equip(E_ITEM_GROUP_TYPE.EQUIP, v0, Math.Max(1, v1), Math.Max(0, got.m_iItemCount)));
        daily.m_iBuyCount++;
        SaveUserData.BuyLimited(shopID);
        CommonData.Instance.SaveData(E_USER_DATA.DATA_SHOP, true);
        CommonData.Instance.SaveSynchronise();
        PopupRewards.Present(rewards);
        UpdateShopItem();
    }

    /// <summary>
    /// A product priced in gold or gems: checks the balance, grants it, and takes the price only when it was
    /// granted. A product with no in-game price is not sold here.
    /// </summary>
    public E_SHOP_PURCHASE_RESULT Purchase(int shopItemID)
    {
        var item = new ShopItem(shopItemID);
        bool gold = item.m_eProductPriceType == E_SHOP_PRODUCT_PRICE_TYPE.GOLD;
        if (item.m_iShopItemID == 0 || !(gold || item.m_eProductPriceType == E_SHOP_PRODUCT_PRICE_TYPE.JEWEL)) return E_SHOP_PURCHASE_RESULT.NOT_SOLD;
        int price = Math.Max(0, item.m_iProductPrice);
        if (SaveUserData.GetGoods(gold ? E_ITEM_GROUP_TYPE.GOLD : E_ITEM_GROUP_TYPE.JEWEL) < price)
            return gold ? E_SHOP_PURCHASE_RESULT.NOT_ENOUGH_GOLD : E_SHOP_PURCHASE_RESULT.NOT_ENOUGH_JEWEL;
        if (!Buy(shopItemID)) return E_SHOP_PURCHASE_RESULT.NOT_GAINED;
        if (gold) SaveUserData.AddGold(-price, true);
        else SaveUserData.AddJewel(-price, true);
        UpdateGameMoney();
        UpdateJewel();
        return E_SHOP_PURCHASE_RESULT.DONE;
    }

    /// <summary>The purchase window of a gold or gem product.</summary>
    public void OpenBuyWindow(int shopItemID) =>
        (UIMgr.Instance.AddUIPopup("UIPopup_Shop_BuyItem_Window") as UIPopup_Shop_BuyItem_Window)?.InitWindow(shopItemID);

    /// <summary>Tells the player why a purchase did not happen: a short balance offers the shop of that money.</summary>
    public void ReportPurchase(E_SHOP_PURCHASE_RESULT result)
    {
        switch (result)
        {
            case E_SHOP_PURCHASE_RESULT.NOT_ENOUGH_GOLD: UIMgr.Instance.CreateLackGoodsPopup(true); break;
            case E_SHOP_PURCHASE_RESULT.NOT_ENOUGH_JEWEL: UIMgr.Instance.CreateLackGoodsPopup(false); break;
            case E_SHOP_PURCHASE_RESULT.NOT_SOLD: UIMgr.Instance.CreateNoticPopup(UIShared.Text(TEXT_NOT_SOLD), null); break;
            case E_SHOP_PURCHASE_RESULT.NOT_GAINED:
                if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton warn)
                    warn.InitWindow(UIShared.Text(900000009), UIShared.Text(900000626), UIShared.Text(900000017), () => warn.Close(400100015), false);
                break;
        }
    }
}
