namespace PinRally;

/// <summary>Computer-opponent skill by level. One row of the "AIStatusTable" table.</summary>
public class AIStatusTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"PosGap": largest sideways offset from the ideal ball position.</summary>
    public float m_fPosGap;
    /// <summary>"TargetAccuracy": aiming accuracy, 0 to 100.</summary>
    public int m_nTargetAccuracy;
    /// <summary>"TimingBar": chance in percent of a good timing.</summary>
    public int m_nTimingBar;
    /// <summary>"MinTimingBarTrue": smallest timing error of a good timing.</summary>
    public int m_nMinTimingBarTrue;
    /// <summary>"MaxTimingBarTrue": largest timing error of a good timing.</summary>
    public int m_nMaxTimingBarTrue;
    /// <summary>"MinTimingBarRange": smallest timing error of a poor timing.</summary>
    public int m_nMinTimingBarRange;
    /// <summary>"MaxTimingBarRange": largest timing error of a poor timing.</summary>
    public int m_nMaxTimingBarRange;
    /// <summary>"ItemPercent": chance in percent of using an item.</summary>
    public int m_nItemPercent;
    /// <summary>"ItemID": active items it may use.</summary>
    public int[] m_nItemID = new int[3];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_fPosGap, "PosGap");
        row.GetData(out m_nTargetAccuracy, "TargetAccuracy", 0, 100);
        row.GetData(out m_nTimingBar, "TimingBar", 0, 100);
        row.GetData(out m_nMinTimingBarTrue, "MinTimingBarTrue");
        row.GetData(out m_nMaxTimingBarTrue, "MaxTimingBarTrue");
        row.GetData(out m_nMinTimingBarRange, "MinTimingBarRange");
        row.GetData(out m_nMaxTimingBarRange, "MaxTimingBarRange");
        row.GetData(out m_nItemPercent, "ItemPercent", 0, 100);
        row.GetArrayData(out m_nItemID, 3, "ItemID");
    }

    public int getidx() => m_nindex;
}
