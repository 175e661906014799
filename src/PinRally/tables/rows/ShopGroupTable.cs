namespace PinRally;

/// <summary>The contents of a bundle product. One row of the "ShopGroupTable" table.</summary>
public class ShopGroupTable : IContainer<KDataRow>
{
    /// <summary>"index": group ID.</summary>
    public int m_nindex;
    /// <summary>"ItemType": kind of each entry.</summary>
    public int[] m_nItemType = new int[9];
    /// <summary>"Reward": value of each entry.</summary>
    public int[] m_nReward = new int[9];
    /// <summary>"Count": count of each entry.</summary>
    public int[] m_nCount = new int[9];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetArrayData(out m_nItemType, 9, "ItemType");
        row.GetArrayData(out m_nReward, 9, "Reward");
        row.GetArrayData(out m_nCount, 9, "Count");
    }

    public int getidx() => m_nindex;
}
