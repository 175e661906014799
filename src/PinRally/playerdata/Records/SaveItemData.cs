/*
 * Holds one owned item as a live record and converts it to and from its serialisable snapshot.
 * SetSaveData copies a snapshot in field by field and GetSaveData builds a new one, which
 * GetSnapshot passes on as the base type. A new field must be added to both classes and both
 * copies, or it is lost on saving.
 */
namespace PinRally;

/// <summary>One owned item as stored (sub-record of ItemData).</summary>
[Serializable]
public class SaveItemData : Data
{
    public bool m_bGet;
    public int m_iID;
    public int m_iLevel;
    public int m_iCount;
    public int m_iSkinID;

    [Serializable]
    public class SaveData : SData
    {
        public bool m_bGet;
        public int m_iID;
        public int m_iLevel;
        public int m_iCount;
        public int m_iSkinID;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_bGet = d.m_bGet;
        m_iID = d.m_iID;
        m_iLevel = d.m_iLevel;
        m_iCount = d.m_iCount;
        m_iSkinID = d.m_iSkinID;
    }

    public SaveData GetSaveData() => new() { m_bGet = m_bGet, m_iID = m_iID, m_iLevel = m_iLevel, m_iCount = m_iCount, m_iSkinID = m_iSkinID };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
