namespace PinRally;

/// <summary>One reward box. One row of the "ProbabilityBoxTable" table.</summary>
public class ProbabilityBoxTable : IContainer<KDataRow>
{
    /// <summary>"index": box ID.</summary>
    public int m_nindex;
    /// <summary>"Name": name text ID.</summary>
    public int m_nName;
    /// <summary>"SpriteName": box sprite.</summary>
    public string m_szSpriteName = "";
    /// <summary>"PrefabName": box asset of the opening presentation.</summary>
    public string m_szPrefabName = "";
    /// <summary>"Grade": box grade.</summary>
    public int m_nGrade;
    /// <summary>"LeagueNumber": league number.</summary>
    public int m_nLeagueNumber;
    /// <summary>"OpenGold": price of opening at once.</summary>
    public int m_nOpenGold;
    /// <summary>"OpenTime": opening time in minutes.</summary>
    public int m_nOpenTime;
    /// <summary>"Reward": an ItemRewardTable row ID.</summary>
    public int m_nReward;
    /// <summary>"Count_Type": number of draws.</summary>
    public int m_nCount_Type;
    /// <summary>"Count": pieces shared out over the draws.</summary>
    public int m_nCount;
    /// <summary>"MinGold": least gold.</summary>
    public int m_nMinGold;
    /// <summary>"MaxGold": gold the box grants.</summary>
    public int m_nMaxGold;
    /// <summary>"Jewel": gems.</summary>
    public int m_nJewel;
    /// <summary>"OpenType": opening kind.</summary>
    public int m_nOpenType;
    /// <summary>"GradeCount": count per grade.</summary>
    public int[] m_nGradeCount = new int[3];
    /// <summary>"FixedItemGrade": grade of the fixed items.</summary>
    public int m_nFixedItemGrade;
    /// <summary>"FixedItemCount": number of fixed items.</summary>
    public int m_nFixedItemCount;
    /// <summary>"Drop_Rate": drop rate per grade.</summary>
    public int[] m_nDrop_Rate = new int[3];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nName, "Name");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
        row.GetStringData(out m_szPrefabName, 1024, "PrefabName");
        row.GetData(out m_nGrade, "Grade");
        row.GetData(out m_nLeagueNumber, "LeagueNumber");
        row.GetData(out m_nOpenGold, "OpenGold");
        row.GetData(out m_nOpenTime, "OpenTime");
        row.GetData(out m_nReward, "Reward");
        row.GetData(out m_nCount_Type, "Count_Type");
        row.GetData(out m_nCount, "Count");
        row.GetData(out m_nMinGold, "MinGold");
        row.GetData(out m_nMaxGold, "MaxGold");
        row.GetData(out m_nJewel, "Jewel");
        row.GetData(out m_nOpenType, "OpenType");
        row.GetArrayData(out m_nGradeCount, 3, "GradeCount");
        row.GetData(out m_nFixedItemGrade, "FixedItemGrade");
        row.GetData(out m_nFixedItemCount, "FixedItemCount");
        row.GetArrayData(out m_nDrop_Rate, 3, "Drop_Rate");
    }

    public int getidx() => m_nindex;
}
