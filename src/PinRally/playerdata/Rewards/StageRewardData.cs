namespace PinRally;

/// <summary>One card of a stage clear-reward row: its weight, what it is and how many.</summary>
public struct StageRewardData
{
    public E_STAGE_REWARD_TYPE m_eType;
    public int m_iPercent;
    public int m_iValue;
    public int m_iCount;

    public StageRewardData(int _percent, int _value, int _count)
    {
        m_iPercent = _percent;
        m_iValue = _value;
        m_iCount = _count;
        // 0, 1 and 2 name none, gold and gems; every other value (negative ones too) is an item ID.
        m_eType = (uint)_value <= 2u ? (E_STAGE_REWARD_TYPE)_value : E_STAGE_REWARD_TYPE.ITEM;
    }
}
