namespace PinRally;

/// <summary>The languages offered. One row of the "LanguageTable" table.</summary>
public class LanguageTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"LanguageType": a LANGUAGE value.</summary>
    public int m_nLanguageType;
    /// <summary>"LanguageLocalID": text ID of the language's name.</summary>
    public int m_nLanguageLocalID;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nLanguageType, "LanguageType");
        row.GetData(out m_nLanguageLocalID, "LanguageLocalID");
    }

    public int getidx() => m_nindex;
}
