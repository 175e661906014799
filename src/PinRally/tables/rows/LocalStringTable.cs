namespace PinRally;

/// <summary>Every text shown to the player. One row of the "LocalStringTable" table.</summary>
public class LocalStringTable : IContainer<KDataRow>
{
    /// <summary>"index": text ID.</summary>
    public int m_nindex;
    /// <summary>"GlobalString": the text in each language; entry i belongs to the language at position i of LanguageTable in document order.</summary>
    public string?[] m_szGlobalString = new string?[16];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetArrayStringData(out m_szGlobalString, 1024, 16, "GlobalString");
    }

    public int getidx() => m_nindex;
}
