/*
 * Holds the player's own ranking entry and copies it to and from a snapshot. The nickname starts
 * empty and, unlike the other fields, is checked on loading: BoundedName turns null into an empty
 * text and cuts one that is too long.
 */
namespace PinRally;

/// <summary>The player's ranking row: nickname, trophies, last update and avatar (DATA_RANKING).</summary>
[Serializable]
public class Ranking : Data
{
    public string m_sNickName = "";
    public int m_iScore;
    public long m_lLastTime;
    public int m_iAvatarNumber;

    [Serializable]
    public class SaveData : SData
    {
        public string m_sNickName = "";
        public int m_iScore;
        public long m_lLastTime;
        public int m_iAvatarNumber;
    }

    public override void Init()
    {
        m_sNickName = "";
        m_iScore = 0;
        m_lLastTime = 0;
        m_iAvatarNumber = 0;
    }

    public override void SetSaveData(SData _data)
    {
        // The type check comes first, so a wrong snapshot throws and leaves the current row
        // unchanged.
        var d = Expect<SaveData>(_data);
        m_sNickName = BoundedName(d.m_sNickName, "Ranking - the nickname");
        m_iScore = d.m_iScore;
        m_lLastTime = d.m_lLastTime;
        m_iAvatarNumber = d.m_iAvatarNumber;
    }

    public SaveData GetSaveData() => new()
    {
        m_sNickName = m_sNickName, m_iScore = m_iScore, m_lLastTime = m_lLastTime, m_iAvatarNumber = m_iAvatarNumber,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
