/*
 * Keeps the attendance state in live fields and exchanges it with SaveData, a separate
 * serializable copy. GetSnapshot builds a new copy and SetSaveData reads one back, so a new field
 * has to go into both, as well as into Init and SaveData, to survive a reload.
 */
namespace PinRally;

/// <summary>Days claimed on the attendance board, the last claim and the board number (DATA_ATTENDANCE).</summary>
[Serializable]
public class Attendance : Data
{
    public int m_iCount;
    public long m_lLastAttendTime;
    public int m_iIndex;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iCount;
        public long m_lLastAttendTime;
        public int m_iIndex;
    }

    public override void Init()
    {
        m_iCount = 0;
        m_lLastAttendTime = 0;
        // Board numbers start at 1, unlike the other two fields.
        m_iIndex = 1;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iCount = d.m_iCount;
        m_lLastAttendTime = d.m_lLastAttendTime;
        m_iIndex = d.m_iIndex;
    }

    public SaveData GetSaveData() => new() { m_iCount = m_iCount, m_lLastAttendTime = m_lLastAttendTime, m_iIndex = m_iIndex };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
