namespace PinRally;

/// <summary>A weighted list of stage clear rewards. One row of the "ClearRewardTable" table.</summary>
public class ClearRewardTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"Percent": weight of each entry.</summary>
    public int[] m_nPercent = new int[10];
    /// <summary>"RewardID": 0 none, 1 gold, 2 gems, any other value an item ID.</summary>
    public int[] m_nRewardID = new int[10];
    /// <summary>"Count": amount of each entry.</summary>
    public int[] m_nCount = new int[10];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetArrayData(out m_nPercent, 10, "Percent");
        row.GetArrayData(out m_nRewardID, 10, "RewardID");
        row.GetArrayData(out m_nCount, 10, "Count");
    }

    public int getidx() => m_nindex;
}
