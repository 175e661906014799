/*
 * Holds one mission level as plain values read once from a MissionTable row. The category and
 * completion numbers are cast to enums without a check that they name a member. As a struct it is
 * copied on assignment, so changing one copy leaves the others alone.
 */
namespace PinRally;

/// <summary>One mission at one level, copied from its mission row.</summary>
public struct Mission_Box
{
    public E_MISSION_CATEGORY m_eMissionCategory;
    public int m_iMissionType;
    public int m_iLevel;
    public E_MISSION_COMPLETE_TYPE m_eColpleteType;
    public int m_iCompleteCount;
    public int m_iDescLocal;
    public int m_iRewardCount;

    public Mission_Box(MissionTable _table)
    {
        m_eMissionCategory = (E_MISSION_CATEGORY)_table.m_nMissionCategory;
        m_iMissionType = _table.m_nMissionType;
        m_iLevel = _table.m_nMissionLevel;
        m_eColpleteType = (E_MISSION_COMPLETE_TYPE)_table.m_nMissionCompleteType;
        m_iCompleteCount = _table.m_nCompleteCount;
        m_iDescLocal = _table.m_nDescLocalize;
        m_iRewardCount = _table.m_nRewardCount;
    }
}
