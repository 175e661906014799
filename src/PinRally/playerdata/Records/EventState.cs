/*
 * Keeps the player's strike-event progress and copies it field by field between the record and its
 * snapshot. Init gives the state before any event, SetSaveData overwrites every field from a
 * stored snapshot, and GetSnapshot returns what GetSaveData builds.
 */
namespace PinRally;

/// <summary>Progress in the running strike event (DATA_EVENT).</summary>
[Serializable]
public class EventState : Data
{
    public long m_lEventEndDate;
    public int m_iCurrentEventID;
    public int m_iClearCount;
    public bool m_bPreStageClear;

    [Serializable]
    public class SaveData : SData
    {
        public long m_lEventEndDate;
        public int m_iCurrentEventID;
        public int m_iClearCount;
        public bool m_bPreStageClear;
    }

    public override void Init()
    {
        m_lEventEndDate = 0;
        m_iCurrentEventID = 0;
        m_iClearCount = 0;
        // Starts as true, whereas a record that was only constructed has false, so new-player
        // state depends on Init having run.
        m_bPreStageClear = true;
    }

    public override void SetSaveData(SData _data)
    {
        // Throws InvalidDataException on a null or foreign snapshot before any field has changed.
        var d = Expect<SaveData>(_data);
        m_lEventEndDate = d.m_lEventEndDate;
        m_iCurrentEventID = d.m_iCurrentEventID;
        m_iClearCount = d.m_iClearCount;
        m_bPreStageClear = d.m_bPreStageClear;
    }

    public SaveData GetSaveData() => new()
    {
        m_lEventEndDate = m_lEventEndDate, m_iCurrentEventID = m_iCurrentEventID, m_iClearCount = m_iClearCount, m_bPreStageClear = m_bPreStageClear,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
