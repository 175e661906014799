namespace PinRally;

/// <summary>Fixed ranking entries that the settings page can upload to the ranking list. One row of the "MultiPlayRankingTable" table.</summary>
public class MultiPlayRankingTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"ID": entry ID.</summary>
    public string m_szID = "";
    /// <summary>"Avatar": avatar.</summary>
    public int m_nAvatar;
    /// <summary>"Score": score.</summary>
    public int m_nScore;
    /// <summary>"NickName": shown name.</summary>
    public string m_szNickName = "";
    /// <summary>"LastTime": time of the entry.</summary>
    public int m_nLastTime;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetStringData(out m_szID, 1024, "ID");
        row.GetData(out m_nAvatar, "Avatar");
        row.GetData(out m_nScore, "Score");
        row.GetStringData(out m_szNickName, 1024, "NickName");
        row.GetData(out m_nLastTime, "LastTime");
    }

    public int getidx() => m_nindex;
}
