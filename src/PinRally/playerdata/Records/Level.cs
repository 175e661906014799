/*
 * Holds the player's level and experience and copies them to and from a snapshot. Levels count
 * from 1, so Init must run for a new player; construction alone leaves level 0.
 */
namespace PinRally;

/// <summary>Player level and the experience within it (DATA_LEVEL).</summary>
[Serializable]
public class Level : Data
{
    public int m_iLevel;
    public int m_iLevelExp;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iLevel;
        public int m_iLevelExp;
    }

    public override void Init()
    {
        m_iLevel = 1;
        m_iLevelExp = 0;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iLevel = d.m_iLevel;
        m_iLevelExp = d.m_iLevelExp;
    }

    public SaveData GetSaveData() => new() { m_iLevel = m_iLevel, m_iLevelExp = m_iLevelExp };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
