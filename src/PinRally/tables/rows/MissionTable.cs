namespace PinRally;

/// <summary>One row per mission and level. One row of the "MissionTable" table.</summary>
public class MissionTable : IContainer<KDataRow>
{
    /// <summary>"index": mission ID.</summary>
    public int m_nindex;
    /// <summary>"MissionCategory": an E_MISSION_CATEGORY value.</summary>
    public int m_nMissionCategory;
    /// <summary>"MissionType": mission type.</summary>
    public int m_nMissionType;
    /// <summary>"MissionLevel": level of the mission.</summary>
    public int m_nMissionLevel;
    /// <summary>"MissionCompleteType": an E_MISSION_COMPLETE_TYPE value.</summary>
    public int m_nMissionCompleteType;
    /// <summary>"CompleteCount": count that completes it.</summary>
    public int m_nCompleteCount;
    /// <summary>"RewardCount": reward count.</summary>
    public int m_nRewardCount;
    /// <summary>"DescLocalize": description text ID.</summary>
    public int m_nDescLocalize;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nMissionCategory, "MissionCategory");
        row.GetData(out m_nMissionType, "MissionType");
        row.GetData(out m_nMissionLevel, "MissionLevel");
        row.GetData(out m_nMissionCompleteType, "MissionCompleteType");
        row.GetData(out m_nCompleteCount, "CompleteCount");
        row.GetData(out m_nRewardCount, "RewardCount");
        row.GetData(out m_nDescLocalize, "DescLocalize");
    }

    public int getidx() => m_nindex;
}
