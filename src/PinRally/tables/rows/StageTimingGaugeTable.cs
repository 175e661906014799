namespace PinRally;

/// <summary>Timing-needle speeds. One row of the "StageTimingGaugeTable" table.</summary>
public class StageTimingGaugeTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"NeedleSpeed_Min": slowest needle speed.</summary>
    public float m_fNeedleSpeed_Min;
    /// <summary>"NeedleSpeed_Max": fastest needle speed.</summary>
    public float m_fNeedleSpeed_Max;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_fNeedleSpeed_Min, "NeedleSpeed_Min");
        row.GetData(out m_fNeedleSpeed_Max, "NeedleSpeed_Max");
    }

    public int getidx() => m_nindex;
}
