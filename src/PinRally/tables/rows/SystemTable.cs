namespace PinRally;

/// <summary>The numeric settings of the game. One row of the "SystemTable" table.</summary>
public class SystemTable : IContainer<KDataRow>
{
    /// <summary>"index": 999000000 + the key.</summary>
    public int m_nindex;
    /// <summary>"Type": setting kind.</summary>
    public int m_nType;
    /// <summary>"value": the setting's value.</summary>
    public int m_nvalue;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nType, "Type");
        row.GetData(out m_nvalue, "value");
    }

    public int getidx() => m_nindex;

    /// <summary>Row ID of the first system setting; a key's row is this plus the key.</summary>
    public const int BaseIndex = 999000000;

    /// <summary>The row ID that holds a system setting.</summary>
    public static int IndexOf(E_SYSTEM key) => BaseIndex + (int)key;

    /// <summary>The key this row holds, when its row ID is in the system range.</summary>
    public E_SYSTEM Key => (E_SYSTEM)(m_nindex - BaseIndex);
}
