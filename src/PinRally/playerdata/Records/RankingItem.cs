namespace PinRally;

/// <summary>One row of the trophy ranking; rank 1 is best, 0 is outside the listed ranks.</summary>
public struct RankingItem
{
    public long m_lRank;
    public int m_iTrophy;
    public string m_sName;
    public bool m_bIsMyRank;
    public int m_iAvatarNumber;

    public RankingItem(long _rank, int _trophy, string _name, int _avatarNumber, bool _isMyRank)
    {
        m_lRank = _rank;
        m_iTrophy = _trophy;
        m_sName = _name ?? "";
        m_iAvatarNumber = _avatarNumber;
        m_bIsMyRank = _isMyRank;
    }
}
