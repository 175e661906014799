namespace PinRally;

/// <summary>A rewarded-advert request: sent with the advert scene event and answered with the same record.</summary>
public struct StructAD
{
    public bool m_bValid;
    public AD_VIEW_TYPE m_iADType;
    public E_AD_REWARD_TYPE m_iRewardType;
    public int m_iRewardValue;

    public StructAD(AD_VIEW_TYPE _adType, E_AD_REWARD_TYPE _rewardType, int _rewardValue)
    {
        m_iADType = _adType;
        m_iRewardType = _rewardType;
        m_iRewardValue = _rewardValue;
        m_bValid = true;
    }

    public readonly bool IsValide => m_bValid;

    /// <summary>Clears the request once it has been answered.</summary>
    public void Destroy()
    {
        m_iADType = AD_VIEW_TYPE.NONE;
        m_iRewardType = E_AD_REWARD_TYPE.NONE;
        m_iRewardValue = 0;
        m_bValid = false;
    }
}
