namespace PinRally;

/// <summary>One row per player level. One row of the "UserLevelTable" table.</summary>
public class UserLevelTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"Next_Exp": experience needed to leave the level.</summary>
    public int m_nNext_Exp;
    /// <summary>"Shop_GoldAdd": gold bonus percent of the level.</summary>
    public int m_nShop_GoldAdd;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nNext_Exp, "Next_Exp");
        row.GetData(out m_nShop_GoldAdd, "Shop_GoldAdd");
    }

    public int getidx() => m_nindex;
}
