namespace PinRally;

/// <summary>One row per item status. One row of the "ItemStatusTable" table.</summary>
public class ItemStatusTable : IContainer<KDataRow>
{
    /// <summary>"index": status key.</summary>
    public int m_nindex;
    /// <summary>"StatusName": name text ID.</summary>
    public int m_nStatusName;
    /// <summary>"StatusDescription": description text ID.</summary>
    public int m_nStatusDescription;
    /// <summary>"ApplyType": an E_ITEM_STATUS_APPLY_TYPE value.</summary>
    public int m_nApplyType;
    /// <summary>"StatusLimit": gauge maximum.</summary>
    public int m_nStatusLimit;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nStatusName, "StatusName");
        row.GetData(out m_nStatusDescription, "StatusDescription");
        row.GetData(out m_nApplyType, "ApplyType");
        row.GetData(out m_nStatusLimit, "StatusLimit");
    }

    public int getidx() => m_nindex;
}
