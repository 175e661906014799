namespace PinRally;

/// <summary>Every shop product. One row of the "ShopTable" table.</summary>
public class ShopTable : IContainer<KDataRow>
{
    /// <summary>"index": shop product ID.</summary>
    public int m_nindex;
    /// <summary>"ItemType": display kind, an E_SHOP_ITEM_TYPE value.</summary>
    public int m_nItemType;
    /// <summary>"ItemGroup": display group in the shop page.</summary>
    public int m_nItemGroup;
    /// <summary>"ProductType": an E_SHOP_PRODUCT_TYPE value.</summary>
    public int m_nProductType;
    /// <summary>"ProductPriceType": an E_SHOP_PRODUCT_PRICE_TYPE value.</summary>
    public int m_nProductPriceType;
    /// <summary>"ProductPrice": price.</summary>
    public int m_nProductPrice;
    /// <summary>"HOT": 1 marks a featured product.</summary>
    public int m_nHOT;
    /// <summary>"DC_Type": discount kind.</summary>
    public int m_nDC_Type;
    /// <summary>"DC_Value_1": first discount value.</summary>
    public int m_nDC_Value_1;
    /// <summary>"DC_Value_2": second discount value.</summary>
    public int m_nDC_Value_2;
    /// <summary>"GoodsType": what the product gives, an E_SHOP_GOODS_TYPE value.</summary>
    public int m_nGoodsType;
    /// <summary>"GoodsValue": an amount, or an item ID and a count, or a ShopGroupTable row ID.</summary>
    public int[] m_nGoodsValue = new int[3];
    /// <summary>"NeedGoods": prerequisite shop product, whose first goods value must be in the inventory; 0 for none.</summary>
    public int m_nNeedGoods;
    /// <summary>"OpenDelay": opening delay.</summary>
    public int m_nOpenDelay;
    /// <summary>"NameLocalize": name text ID.</summary>
    public int m_nNameLocalize;
    /// <summary>"DescLocalize": description text ID.</summary>
    public int m_nDescLocalize;
    /// <summary>"SpriteName": product sprite.</summary>
    public string m_szSpriteName = "";
    /// <summary>"SpriteBGName": background sprite.</summary>
    public string m_szSpriteBGName = "";
    /// <summary>"TagSpriteName": tag sprite.</summary>
    public string m_szTagSpriteName = "";
    /// <summary>"openleague": first league that shows the product.</summary>
    public int m_nopenleague;
    /// <summary>"closingleague": last league that shows the product.</summary>
    public int m_nclosingleague;
    /// <summary>"TrackingToken": label of the product.</summary>
    public string m_szTrackingToken = "";

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nItemType, "ItemType");
        row.GetData(out m_nItemGroup, "ItemGroup");
        row.GetData(out m_nProductType, "ProductType");
        row.GetData(out m_nProductPriceType, "ProductPriceType");
        row.GetData(out m_nProductPrice, "ProductPrice");
        row.GetData(out m_nHOT, "HOT");
        row.GetData(out m_nDC_Type, "DC_Type");
        row.GetData(out m_nDC_Value_1, "DC_Value_1");
        row.GetData(out m_nDC_Value_2, "DC_Value_2");
        row.GetData(out m_nGoodsType, "GoodsType");
        row.GetArrayData(out m_nGoodsValue, 3, "GoodsValue");
        row.GetData(out m_nNeedGoods, "NeedGoods");
        row.GetData(out m_nOpenDelay, "OpenDelay");
        row.GetData(out m_nNameLocalize, "NameLocalize");
        row.GetData(out m_nDescLocalize, "DescLocalize");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
        row.GetStringData(out m_szSpriteBGName, 1024, "SpriteBGName");
        row.GetStringData(out m_szTagSpriteName, 1024, "TagSpriteName");
        row.GetData(out m_nopenleague, "openleague");
        row.GetData(out m_nclosingleague, "closingleague");
        row.GetStringData(out m_szTrackingToken, 1024, "TrackingToken");
    }

    public int getidx() => m_nindex;
}
