using System.Numerics;

namespace PinRally;

/// <summary>Placement data from which a ball actor is made.</summary>
public class UserObjectInfo
{
    public int m_iItemID;
    public int m_iObjectID;
    public Vector3 m_vPos;
    public Vector3 m_vRot;
    public Vector3 m_vScale = Vector3.One;
}
