namespace PinRally;

/// <summary>A one-time shop product already taken, with when (sub-record of Shop).</summary>
[Serializable]
public class ShopLimitedItem : Data
{
    public int m_iItemID;
    public long m_lBuyTime;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iItemID;
        public long m_lBuyTime;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iItemID = d.m_iItemID;
        m_lBuyTime = d.m_lBuyTime;
    }

    public override Type SnapshotType => typeof(SaveData);
}
