namespace PinRally;

/// <summary>The clear rewards of a stage group. One row of the "StageRewardTable" table.</summary>
public class StageRewardTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"MaxStage": last stage number of the group.</summary>
    public int m_nMaxStage;
    /// <summary>"ClearCount": stage number within the group that unlocks each reward step; 0 means no step.</summary>
    public int[] m_nClearCount = new int[5];
    /// <summary>"RewardID": reward of each step.</summary>
    public int[] m_nRewardID = new int[5];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nMaxStage, "MaxStage");
        row.GetArrayData(out m_nClearCount, 5, "ClearCount");
        row.GetArrayData(out m_nRewardID, 5, "RewardID");
    }

    public int getidx() => m_nindex;
}
