using PinRally.Engine.Core;

namespace PinRally;

/// <summary>One shop product, copied from its shop row. The shop page sets the tile fields when it builds the tile.</summary>
public class ShopItem
{
    public int m_iShopItemID;
    public int m_iCategoryLocalID;
    public int m_iLocalID;
    public E_SHOP_ITEM_TYPE m_eItemType;
    public E_SHOP_PRODUCT_TYPE m_eProductType;
    public E_SHOP_PRODUCT_PRICE_TYPE m_eProductPriceType;
    public E_SHOP_GOODS_TYPE m_eGoodsType;
    public int m_iProductPrice;
    public int m_iDiscountType;
    public int m_iDiscountValue1;
    public int m_iDiscountValue2;
    public bool m_bHOT;
    /// <summary>An amount; or an item ID and a count; or a box or group ID.</summary>
    public int[] m_iProductValue = new int[3];
    public string m_sSpriteName = "";
    public string m_sSpriteBGName = "";
    public string m_sTagSpriteName = "";
    public int m_iPreItemID;
    public int m_iWaitTime;
    public int m_iOpenLeague;
    public int m_iClosingLeauge;

    // Tile objects, set by the shop page.
    public Transform? m_uRectTransform;
    public GameObject? m_uRoot;
    public Transform? m_uTransform;
    public float m_iDailyProductUpdateTime;
    public float m_iLastDailyProductUpdateTime;

    /// <summary>The product of a shop row; a missing row leaves it empty.</summary>
    public ShopItem(int _shopID)
    {
        ShopTable? row = KTableHelper.GetShopTable(_shopID);
        if (row != null) Fill(row);
    }

    public ShopItem(ShopTable _table)
    {
        if (_table != null) Fill(_table);
    }

    private void Fill(ShopTable t)
    {
        m_iShopItemID = t.m_nindex;
        m_iCategoryLocalID = t.m_nNameLocalize;
        m_iLocalID = t.m_nNameLocalize;
        m_eItemType = (E_SHOP_ITEM_TYPE)t.m_nItemType;
        m_eProductType = (E_SHOP_PRODUCT_TYPE)t.m_nProductType;
        m_eProductPriceType = (E_SHOP_PRODUCT_PRICE_TYPE)t.m_nProductPriceType;
        m_eGoodsType = (E_SHOP_GOODS_TYPE)t.m_nGoodsType;
        m_iProductPrice = t.m_nProductPrice;
        m_iDiscountType = t.m_nDC_Type;
        m_iDiscountValue1 = t.m_nDC_Value_1;
        m_iDiscountValue2 = t.m_nDC_Value_2;
        m_bHOT = t.m_nHOT == 1;
        m_iProductValue = t.m_nGoodsValue != null ? (int[])t.m_nGoodsValue.Clone() : new int[3];
        m_sSpriteName = t.m_szSpriteName ?? "";
        if (string.IsNullOrEmpty(m_sSpriteName) && m_eGoodsType == E_SHOP_GOODS_TYPE.ITEM && m_iProductValue.Length > 0)
            m_sSpriteName = KTableHelper.GetItemTable(m_iProductValue[0])?.m_szSpriteName ?? "";
        m_sSpriteBGName = t.m_szSpriteBGName ?? "";
        m_sTagSpriteName = t.m_szTagSpriteName ?? "";
        m_iPreItemID = t.m_nNeedGoods;
        m_iWaitTime = t.m_nOpenDelay;
        m_iOpenLeague = t.m_nopenleague;
        m_iClosingLeauge = t.m_nclosingleague;
    }
}
