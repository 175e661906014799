using System.Numerics;

namespace PinRally;

/// <summary>A snapshot of a pin, so that it can be stood again later.</summary>
public struct ResetPinInfo
{
    public int m_iIndex;
    public int m_iObjectID;
    public Vector3 m_vPosition;
    public Vector3 m_fScale;
    public PinInfo m_cPinInfo;

    public ResetPinInfo(PinObject pin)
    {
        m_iIndex = pin.index;
        m_iObjectID = pin.m_iObjectID;
        m_fScale = pin.transform.localScale;
        m_vPosition = pin.ORIGINALPOSITION;
        m_cPinInfo = pin.pinInfo ?? new PinInfo();
    }
}
