namespace PinRally;

/// <summary>Device models that need another interface variant. One row of the "DeviceTable" table.</summary>
public class DeviceTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"ModelName": text looked for inside the device's model name.</summary>
    public string m_szModelName = "";
    /// <summary>"ChangeType": interface variant for such devices.</summary>
    public int m_nChangeType;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetStringData(out m_szModelName, 1024, "ModelName");
        row.GetData(out m_nChangeType, "ChangeType");
    }

    public int getidx() => m_nindex;
}
