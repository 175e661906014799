namespace PinRally;

/// <summary>One pin rack. One row of the "StagePinGroupTable" table.</summary>
public class StagePinGroupTable : IContainer<KDataRow>
{
    /// <summary>Positions of one rack.</summary>
    public const int RACK_SIZE = 10;
    /// <summary>The object ID of an empty rack position.</summary>
    public const int NO_PIN = 300000000;

    /// <summary>"index": pin group ID.</summary>
    public int m_nindex;
    /// <summary>"Pin": an ObjectTable row ID per rack position; 300000000 means no pin.</summary>
    public int[] m_nPin = new int[RACK_SIZE];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetArrayData(out m_nPin, RACK_SIZE, "Pin");
    }

    public int getidx() => m_nindex;
}
