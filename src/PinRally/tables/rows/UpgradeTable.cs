namespace PinRally;

/// <summary>Status gains per upgrade level. One row of the "UpgradeTable" table.</summary>
public class UpgradeTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"upgrade_num": upgrade number.</summary>
    public int m_nupgrade_num;
    /// <summary>"add_powerLV": power levels added.</summary>
    public int m_nadd_powerLV;
    /// <summary>"add_curveLV": curve levels added.</summary>
    public int m_nadd_curveLV;
    /// <summary>"add_guideline": guide-line length added.</summary>
    public int m_nadd_guideline;
    /// <summary>"StatusId": status keys.</summary>
    public int[] m_nStatusId = new int[4];
    /// <summary>"StatusValue": value of each status at this level.</summary>
    public float[] m_fStatusValue = new float[4];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nupgrade_num, "upgrade_num");
        row.GetData(out m_nadd_powerLV, "add_powerLV");
        row.GetData(out m_nadd_curveLV, "add_curveLV");
        row.GetData(out m_nadd_guideline, "add_guideline");
        row.GetArrayData(out m_nStatusId, 4, "StatusId");
        row.GetArrayData(out m_fStatusValue, 4, "StatusValue");
    }

    public int getidx() => m_nindex;
}
