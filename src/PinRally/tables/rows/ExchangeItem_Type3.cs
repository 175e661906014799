namespace PinRally;

/// <summary>Conversions of retired items into current ones, walked when the saved inventory is rebuilt. One row of the "ExchangeItem_Type3" table.</summary>
public class ExchangeItem_Type3 : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"ItemID": retired item.</summary>
    public int m_nItemID;
    /// <summary>"ExchangeItemID": item given instead.</summary>
    public int m_nExchangeItemID;
    /// <summary>"BonusGold": bonus gold.</summary>
    public int m_nBonusGold;
    /// <summary>"BonusGem": bonus gems.</summary>
    public int m_nBonusGem;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nItemID, "ItemID");
        row.GetData(out m_nExchangeItemID, "ExchangeItemID");
        row.GetData(out m_nBonusGold, "BonusGold");
        row.GetData(out m_nBonusGem, "BonusGem");
    }

    public int getidx() => m_nindex;
}
