namespace PinRally;

/// <summary>What a mission box pays once enough missions have filled it, copied from its reward row.</summary>
public struct Mission_Box_Reward
{
    public int m_iOpenCount;
    public E_MISSION_REWARD_TYPE m_eRewardType;
    public int m_iRewardValue;

    public Mission_Box_Reward(MissionRewardTable _table)
    {
        m_iOpenCount = _table.m_nOpenCount;
        m_eRewardType = (E_MISSION_REWARD_TYPE)_table.m_nRewardType;
        m_iRewardValue = _table.m_nRewardValue;
    }
}
