namespace PinRally;

/// <summary>A weighted list of up to 36 items. One row of the "ItemRewardTable" table.</summary>
public class ItemRewardTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"RewardType": reward kind.</summary>
    public int m_nRewardType;
    /// <summary>"Reward": item ID of each entry.</summary>
    public int[] m_nReward = new int[36];
    /// <summary>"Percent": weight of each entry.</summary>
    public int[] m_nPercent = new int[36];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nRewardType, "RewardType");
        row.GetArrayData(out m_nReward, 36, "Reward");
        row.GetArrayData(out m_nPercent, 36, "Percent");
    }

    public int getidx() => m_nindex;
}
