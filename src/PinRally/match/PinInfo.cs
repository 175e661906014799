using System.Numerics;

namespace PinRally;

/// <summary>One position of a pin group: which pin stands there and what it means to the objective.</summary>
public class PinInfo
{
    public int m_iObjectID;
    public int m_iObjectType;
    public int m_sLocalizeName;
    public float m_fMass;
    public string m_sPrefabName = "";
    public Vector3 m_vPosition = new(float.PositiveInfinity);
    public Vector3 m_vScale = Vector3.One;
    public E_OBJECT_STATE m_eObjectState;

    public int ID => m_iObjectID;
    public Vector3 SCALE => m_vScale;
    public E_OBJECT_STATE OBJECT_STATE => m_eObjectState;
}
