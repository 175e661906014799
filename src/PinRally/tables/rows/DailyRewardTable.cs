namespace PinRally;

/// <summary>The seven-day attendance rewards. One row of the "DailyRewardTable" table.</summary>
public class DailyRewardTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"Board_Type": board the row belongs to; rows are grouped into boards by this value.</summary>
    public int m_nBoard_Type;
    /// <summary>"Day_Num": day number.</summary>
    public int m_nDay_Num;
    /// <summary>"SpriteName": sprite.</summary>
    public string m_szSpriteName = "";
    /// <summary>"Component_Local": label text ID.</summary>
    public int m_nComponent_Local;
    /// <summary>"ItemType": reward kind.</summary>
    public int m_nItemType;
    /// <summary>"Reward": reward value.</summary>
    public int m_nReward;
    /// <summary>"Count": reward count.</summary>
    public int m_nCount;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nBoard_Type, "Board_Type");
        row.GetData(out m_nDay_Num, "Day_Num");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
        row.GetData(out m_nComponent_Local, "Component_Local");
        row.GetData(out m_nItemType, "ItemType");
        row.GetData(out m_nReward, "Reward");
        row.GetData(out m_nCount, "Count");
    }

    public int getidx() => m_nindex;
}
