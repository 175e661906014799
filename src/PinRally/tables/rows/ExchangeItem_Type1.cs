namespace PinRally;

/// <summary>Conversions of retired items into current ones, walked when the saved inventory is rebuilt. One row of the "ExchangeItem_Type1" table.</summary>
public class ExchangeItem_Type1 : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"ItemID": retired item.</summary>
    public int m_nItemID;
    /// <summary>"Upgrade_Level": its level.</summary>
    public int m_nUpgrade_Level;
    /// <summary>"ExchangeItemID": item given instead.</summary>
    public int m_nExchangeItemID;
    /// <summary>"ExchangeLevel": level given.</summary>
    public int m_nExchangeLevel;
    /// <summary>"BonusCount": bonus pieces.</summary>
    public int m_nBonusCount;
    /// <summary>"AddGold": bonus gold.</summary>
    public int m_nAddGold;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nItemID, "ItemID");
        row.GetData(out m_nUpgrade_Level, "Upgrade_Level");
        row.GetData(out m_nExchangeItemID, "ExchangeItemID");
        row.GetData(out m_nExchangeLevel, "ExchangeLevel");
        row.GetData(out m_nBonusCount, "BonusCount");
        row.GetData(out m_nAddGold, "AddGold");
    }

    public int getidx() => m_nindex;
}
