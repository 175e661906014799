namespace PinRally;

/// <summary>One of today's daily shop products with its buy count (sub-record of Shop).</summary>
[Serializable]
public class DailyItem : Data
{
    public int m_iItemID;
    public int m_iBuyCount;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iItemID;
        public int m_iBuyCount;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iItemID = d.m_iItemID;
        m_iBuyCount = d.m_iBuyCount;
    }

    public override Type SnapshotType => typeof(SaveData);
}
