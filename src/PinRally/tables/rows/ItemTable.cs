namespace PinRally;

/// <summary>Every item (balls, gloves, boots, active items, skins). One row of the "ItemTable" table.</summary>
public class ItemTable : IContainer<KDataRow>
{
    /// <summary>"index": item ID.</summary>
    public int m_nindex;
    /// <summary>"Localize": name text ID.</summary>
    public int m_nLocalize;
    /// <summary>"ItemCategory": an E_ITEM_CATEGORY value.</summary>
    public int m_nItemCategory;
    /// <summary>"ItemCategoryDetail": ball kind, an E_ITEM_CATEGORY_DETAIL value.</summary>
    public int m_nItemCategoryDetail;
    /// <summary>"ItemType": an E_ITEM_TYPE value.</summary>
    public int m_nItemType;
    /// <summary>"ItemGrade": an E_ITEM_GRADE value.</summary>
    public int m_nItemGrade;
    /// <summary>"ActiveType": an E_ITEM_ACTIVE_TYPE value.</summary>
    public int m_nActiveType;
    /// <summary>"LeagueNumber": league number.</summary>
    public int m_nLeagueNumber;
    /// <summary>"StatusId": status keys (E_STATUS values).</summary>
    public int[] m_nStatusId = new int[4];
    /// <summary>"StatusValue": value of each status.</summary>
    public int[] m_nStatusValue = new int[4];
    /// <summary>"Angle_PowerShot": aiming angle of a straight shot.</summary>
    public int m_nAngle_PowerShot;
    /// <summary>"Angle_CurveShot": aiming angle of a curve shot.</summary>
    public int m_nAngle_CurveShot;
    /// <summary>"InStage_Add_PowerLV": power level added in a stage.</summary>
    public int m_nInStage_Add_PowerLV;
    /// <summary>"InStage_Add_CurveLV": curve level added in a stage.</summary>
    public int m_nInStage_Add_CurveLV;
    /// <summary>"NeedleSpeed_Min": slowest timing-needle speed.</summary>
    public int m_nNeedleSpeed_Min;
    /// <summary>"NeedleSpeed_Max": fastest timing-needle speed.</summary>
    public int m_nNeedleSpeed_Max;
    /// <summary>"SpriteName": icon sprite.</summary>
    public string m_szSpriteName = "";
    /// <summary>"ObjectID": the item's object, an ObjectTable row ID.</summary>
    public int m_nObjectID;
    /// <summary>"DropLocal": text ID of where the item drops.</summary>
    public int m_nDropLocal;
    /// <summary>"Probability": probability.</summary>
    public int m_nProbability;
    /// <summary>"DescLocal": description text ID.</summary>
    public int m_nDescLocal;
    /// <summary>"StatusIdLocal": status text ID.</summary>
    public int m_nStatusIdLocal;
    /// <summary>"TrailFxName": trail effect asset.</summary>
    public string m_szTrailFxName = "";
    /// <summary>"TrailIconName": trail icon sprite.</summary>
    public string m_szTrailIconName = "";
    /// <summary>"BallPound": ball weight shown to the player.</summary>
    public int m_nBallPound;
    /// <summary>"ItemLV": base of the item's upgrade-cost row IDs.</summary>
    public int m_nItemLV;
    /// <summary>"UpgradeLV": step of the item's upgrade-cost row IDs per level.</summary>
    public int m_nUpgradeLV;
    /// <summary>"Upgrade_Type": upgrade type (selects the UpgradeTable rows).</summary>
    public int m_nUpgrade_Type;
    /// <summary>"Upgrade_Initial": level given when the item is made.</summary>
    public int m_nUpgrade_Initial;
    /// <summary>"Upgrade_MAX": highest level.</summary>
    public int m_nUpgrade_MAX;
    /// <summary>"Purchase_Type": an E_INVENTORY_PURCHASE_TYPE value.</summary>
    public int m_nPurchase_Type;
    /// <summary>"Purchase_Count": count per purchase.</summary>
    public int m_nPurchase_Count;
    /// <summary>"Price_Buy": price.</summary>
    public int m_nPrice_Buy;
    /// <summary>"DC_Type": discount kind.</summary>
    public int m_nDC_Type;
    /// <summary>"DC_Value_1": discount value.</summary>
    public int m_nDC_Value_1;
    /// <summary>"Purchase_Limit": purchase limit.</summary>
    public int m_nPurchase_Limit;
    /// <summary>"Purchase_Limit_Initialize": purchase limit reset.</summary>
    public int m_nPurchase_Limit_Initialize;
    /// <summary>"Price_Sell": selling price.</summary>
    public int m_nPrice_Sell;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nLocalize, "Localize");
        row.GetData(out m_nItemCategory, "ItemCategory");
        row.GetData(out m_nItemCategoryDetail, "ItemCategoryDetail");
        row.GetData(out m_nItemType, "ItemType");
        row.GetData(out m_nItemGrade, "ItemGrade");
        row.GetData(out m_nActiveType, "ActiveType");
        row.GetData(out m_nLeagueNumber, "LeagueNumber");
        row.GetArrayData(out m_nStatusId, 4, "StatusId");
        row.GetArrayData(out m_nStatusValue, 4, "StatusValue");
        row.GetData(out m_nAngle_PowerShot, "Angle_PowerShot");
        row.GetData(out m_nAngle_CurveShot, "Angle_CurveShot");
        row.GetData(out m_nInStage_Add_PowerLV, "InStage_Add_PowerLV");
        row.GetData(out m_nInStage_Add_CurveLV, "InStage_Add_CurveLV");
        row.GetData(out m_nNeedleSpeed_Min, "NeedleSpeed_Min");
        row.GetData(out m_nNeedleSpeed_Max, "NeedleSpeed_Max");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
        row.GetData(out m_nObjectID, "ObjectID");
        row.GetData(out m_nDropLocal, "DropLocal");
        row.GetData(out m_nProbability, "Probability");
        row.GetData(out m_nDescLocal, "DescLocal");
        row.GetData(out m_nStatusIdLocal, "StatusIdLocal");
        row.GetStringData(out m_szTrailFxName, 100, "TrailFxName");
        row.GetStringData(out m_szTrailIconName, 100, "TrailIconName");
        row.GetData(out m_nBallPound, "BallPound");
        row.GetData(out m_nItemLV, "ItemLV");
        row.GetData(out m_nUpgradeLV, "UpgradeLV");
        row.GetData(out m_nUpgrade_Type, "Upgrade_Type");
        row.GetData(out m_nUpgrade_Initial, "Upgrade_Initial");
        row.GetData(out m_nUpgrade_MAX, "Upgrade_MAX");
        row.GetData(out m_nPurchase_Type, "Purchase_Type");
        row.GetData(out m_nPurchase_Count, "Purchase_Count");
        row.GetData(out m_nPrice_Buy, "Price_Buy");
        row.GetData(out m_nDC_Type, "DC_Type");
        row.GetData(out m_nDC_Value_1, "DC_Value_1");
        row.GetData(out m_nPurchase_Limit, "Purchase_Limit");
        row.GetData(out m_nPurchase_Limit_Initialize, "Purchase_Limit_Initialize");
        row.GetData(out m_nPrice_Sell, "Price_Sell");
    }

    public int getidx() => m_nindex;
}
