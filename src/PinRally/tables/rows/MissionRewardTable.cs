namespace PinRally;

/// <summary>The rewards of the mission boxes. One row of the "MissionRewardTable" table.</summary>
public class MissionRewardTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"MissionCategory": an E_MISSION_CATEGORY value.</summary>
    public int m_nMissionCategory;
    /// <summary>"MissionLevel": box level.</summary>
    public int m_nMissionLevel;
    /// <summary>"RewardType": an E_MISSION_REWARD_TYPE value.</summary>
    public int m_nRewardType;
    /// <summary>"OpenCount": count needed to open.</summary>
    public int m_nOpenCount;
    /// <summary>"RewardValue": gold amount, item ID or box ID.</summary>
    public int m_nRewardValue;
    /// <summary>"League": league.</summary>
    public int m_nLeague;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nMissionCategory, "MissionCategory");
        row.GetData(out m_nMissionLevel, "MissionLevel");
        row.GetData(out m_nRewardType, "RewardType");
        row.GetData(out m_nOpenCount, "OpenCount");
        row.GetData(out m_nRewardValue, "RewardValue");
        row.GetData(out m_nLeague, "League");
    }

    public int getidx() => m_nindex;
}
