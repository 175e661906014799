/*
 * Holds the state of one reward-box slot and copies it to and from a snapshot. Box owns the slots:
 * it calls GetSaveData on each when saving and GetLeagueBox on each stored entry when loading.
 * Init is not overridden, so a newly constructed object, with every field zero or false, is the
 * empty slot.
 */
namespace PinRally;

/// <summary>One league reward-box slot (sub-record of Box); a box ID of 0 is an empty slot.</summary>
[Serializable]
public class LeagueBox : Data
{
    public int m_iItemBoxID;
    public int m_iOpneTime;
    public long m_lOpenStartTime;
    public bool m_bOpen;
    public bool m_bCompleteOpen;
    public int m_iSkipCount;
    public long m_lSkipTime;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iItemBoxID;
        public int m_iOpneTime;
        public long m_lOpenStartTime;
        public bool m_bOpen;
        public bool m_bCompleteOpen;
        public int m_iSkipCount;
        public long m_lSkipTime;

        /// <summary>
        /// Goes from snapshot to record by filling a new LeagueBox through SetSaveData, so the
        /// result shares nothing with the snapshot and the field list is kept in one place.
        /// </summary>
        public LeagueBox GetLeagueBox()
        {
            var box = new LeagueBox();
            box.SetSaveData(this);
            return box;
        }
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iItemBoxID = d.m_iItemBoxID;
        m_iOpneTime = d.m_iOpneTime;
        m_lOpenStartTime = d.m_lOpenStartTime;
        m_bOpen = d.m_bOpen;
        m_bCompleteOpen = d.m_bCompleteOpen;
        m_iSkipCount = d.m_iSkipCount;
        m_lSkipTime = d.m_lSkipTime;
    }

    /// <summary>
    /// Field names match on both sides; a field added to the record must also be added to SaveData,
    /// here and in SetSaveData, or it is lost on saving.
    /// </summary>
    public SaveData GetSaveData() => new()
    {
        m_iItemBoxID = m_iItemBoxID,
        m_iOpneTime = m_iOpneTime,
        m_lOpenStartTime = m_lOpenStartTime,
        m_bOpen = m_bOpen,
        m_bCompleteOpen = m_bCompleteOpen,
        m_iSkipCount = m_iSkipCount,
        m_lSkipTime = m_lSkipTime,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
