namespace PinRally;

/// <summary>Cost of making and levelling an item. One row of the "UpgradeCostTable" table.</summary>
public class UpgradeCostTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"Cost_Gold": gold for the next level.</summary>
    public int m_nCost_Gold;
    /// <summary>"Cost_Piece": pieces for the next level.</summary>
    public int m_nCost_Piece;
    /// <summary>"Open_Piece": pieces to make the item.</summary>
    public int m_nOpen_Piece;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nCost_Gold, "Cost_Gold");
        row.GetData(out m_nCost_Piece, "Cost_Piece");
        row.GetData(out m_nOpen_Piece, "Open_Piece");
    }

    public int getidx() => m_nindex;
}
