namespace PinRally;

/// <summary>One pin rack. One row of the "StagePinGroupTable" table.</summary>
public class StagePinGroupTable : IContainer<KDataRow>
{
    /// <summary>"index": pin group ID.</summary>
    public int m_nindex;
    /// <summary>"Pin": an ObjectTable row ID per rack position; 300000000 means no pin.</summary>
    public int[] m_nPin = new int[10];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetArrayData(out m_nPin, 10, "Pin");
    }

    public int getidx() => m_nindex;
}
