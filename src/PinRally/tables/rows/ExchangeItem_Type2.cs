namespace PinRally;

/// <summary>Conversions of retired items into current ones, walked when the saved inventory is rebuilt. One row of the "ExchangeItem_Type2" table.</summary>
public class ExchangeItem_Type2 : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"ItemID": retired item.</summary>
    public int m_nItemID;
    /// <summary>"Count": its count.</summary>
    public int m_nCount;
    /// <summary>"ExchangeItemID": item given instead.</summary>
    public int m_nExchangeItemID;
    /// <summary>"ExchangeCount": count given.</summary>
    public int m_nExchangeCount;
    /// <summary>"BonusGem": bonus gems.</summary>
    public int m_nBonusGem;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nItemID, "ItemID");
        row.GetData(out m_nCount, "Count");
        row.GetData(out m_nExchangeItemID, "ExchangeItemID");
        row.GetData(out m_nExchangeCount, "ExchangeCount");
        row.GetData(out m_nBonusGem, "BonusGem");
    }

    public int getidx() => m_nindex;
}
