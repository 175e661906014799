namespace PinRally;

/// <summary>Avatar definitions. One row of the "UserAvatarTable" table.</summary>
public class UserAvatarTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"SpriteName": sprite.</summary>
    public string m_szSpriteName = "";
    /// <summary>"Open_Type": unlock kind.</summary>
    public int m_nOpen_Type;
    /// <summary>"Open_Type_Count": unlock count.</summary>
    public int m_nOpen_Type_Count;
    /// <summary>"Dscription": description text ID.</summary>
    public int m_nDscription;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
        row.GetData(out m_nOpen_Type, "Open_Type");
        row.GetData(out m_nOpen_Type_Count, "Open_Type_Count");
        row.GetData(out m_nDscription, "Dscription");
    }

    public int getidx() => m_nindex;
}
