/*
 * Holds one mission's progress and carries it across a save as a nested SaveData object. Loading
 * goes through Expect and overwrites the whole record, and saving fills a fresh snapshot on each
 * call. As the fields are plain numbers and a flag, a snapshot taken earlier does not change when
 * the mission advances.
 */
namespace PinRally;

/// <summary>Progress of one mission (sub-record of Mission).</summary>
[Serializable]
public class SaveMissionData : Data
{
    public int m_iID;
    public int m_iType;
    public int m_iCurLevel;
    public int m_iCurCount;
    public bool isGet;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iID;
        public int m_iType;
        public int m_iCurLevel;
        public int m_iCurCount;
        public bool isGet;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iID = d.m_iID;
        m_iType = d.m_iType;
        m_iCurLevel = d.m_iCurLevel;
        m_iCurCount = d.m_iCurCount;
        isGet = d.isGet;
    }

    public SaveData GetSaveData() => new() { m_iID = m_iID, m_iType = m_iType, m_iCurLevel = m_iCurLevel, m_iCurCount = m_iCurCount, isGet = isGet };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
