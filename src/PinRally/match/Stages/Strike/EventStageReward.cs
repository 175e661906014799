namespace PinRally;

/// <summary>
/// One reward of an event stage: an amount for gold, gems, stamina and league pieces, the box or item ID for
/// the other kinds (one unit each). Type NONE marks an empty entry.
/// </summary>
public struct EventStageReward
{
    public E_ITEM_GROUP_TYPE m_eRewardType;
    public int m_iRewardValue;

    public EventStageReward(E_ITEM_GROUP_TYPE type, int value)
    {
        m_eRewardType = type;
        m_iRewardValue = value;
    }
}
