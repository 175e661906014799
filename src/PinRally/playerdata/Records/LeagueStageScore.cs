/*
 * Holds the win and loss pair for one league and copies it to and from a snapshot. LeagueStage
 * uses the same type for both its score list and its point list, and a new object already stands
 * for zero.
 */
namespace PinRally;

/// <summary>Wins and losses in one league (sub-record of LeagueStage).</summary>
[Serializable]
public class LeagueStageScore : Data
{
    public int m_iLeagueWin;
    public int m_iLeagueLose;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iLeagueWin;
        public int m_iLeagueLose;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iLeagueWin = d.m_iLeagueWin;
        m_iLeagueLose = d.m_iLeagueLose;
    }

    public SaveData GetSaveData() => new() { m_iLeagueWin = m_iLeagueWin, m_iLeagueLose = m_iLeagueLose };
    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
