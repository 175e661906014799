namespace PinRally;

/// <summary>The stamina offers. One row of the "StaminaChargingPopupTable" table.</summary>
public class StaminaChargingPopupTable : IContainer<KDataRow>
{
    /// <summary>"index": offer ID.</summary>
    public int m_nindex;
    /// <summary>"Purchase_Type": how the offer is paid.</summary>
    public int m_nPurchase_Type;
    /// <summary>"Price_Buy": price.</summary>
    public int m_nPrice_Buy;
    /// <summary>"Get_Count": stamina given.</summary>
    public int m_nGet_Count;
    /// <summary>"Bonus_Count": bonus stamina.</summary>
    public int m_nBonus_Count;
    /// <summary>"NameLocalize": name text ID.</summary>
    public int m_nNameLocalize;
    /// <summary>"SpriteName": sprite.</summary>
    public string m_szSpriteName = "";

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nPurchase_Type, "Purchase_Type");
        row.GetData(out m_nPrice_Buy, "Price_Buy");
        row.GetData(out m_nGet_Count, "Get_Count");
        row.GetData(out m_nBonus_Count, "Bonus_Count");
        row.GetData(out m_nNameLocalize, "NameLocalize");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
    }

    public int getidx() => m_nindex;
}
