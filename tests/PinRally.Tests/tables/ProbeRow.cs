/*
 * Gives the table loading tests a row type to fill: DoField pulls each column by name from a
 * KDataRow into a public field, and getidx hands back the index read there.
 */
namespace PinRally.Tests.tables;

/// <summary>A small row class with one column of every kind, for the document rule tests.</summary>
public sealed class ProbeRow : IContainer<KDataRow>
{
    public int m_nindex;
    public int m_nCount;
    public float m_fRatio;
    public string m_szName = "";
    public int[] m_nValues = new int[4];
    public float[] m_fWeights = new float[3];
    public string?[] m_szLabels = new string?[16];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nCount, "Count");
        row.GetData(out m_fRatio, "Ratio");
        row.GetStringData(out m_szName, 100, "Name");
        row.GetArrayData(out m_nValues, 4, "Values");
        row.GetArrayData(out m_fWeights, 3, "Weights");
        // 1024 limits the length of one entry and 16 the number of entries; with fewer entries the
        // remaining slots are null.
        row.GetArrayStringData(out m_szLabels, 1024, 16, "Labels");
    }

    public int getidx() => m_nindex;
}
