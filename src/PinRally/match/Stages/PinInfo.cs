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

    /// <summary>Fills the entry from the object table; the empty-slot id keeps a placeholder.</summary>
    public bool Initialize(int pinObjectID)
    {
        if (pinObjectID == StageInfo.EMPTY_OBJECT_ID) return true;
        var row = KTableHelper.GetObjectTable(pinObjectID);
        if (row == null)
        {
            PinRally.Engine.Core.Log.Error("[PinInfo : Initialize] Not Found ObjectTable. ObjectID =" + pinObjectID);
            return false;
        }
        m_iObjectID = pinObjectID;
        m_iObjectType = row.m_nObjectType;
        m_sLocalizeName = row.m_nCharName;
        m_fMass = row.m_fMass;
        m_sPrefabName = row.m_szResourceName;
        m_eObjectState = (E_OBJECT_STATE)row.m_nObjectState;
        m_vPosition = new Vector3(float.PositiveInfinity);
        m_vScale = new Vector3(row.m_fScale);
        return true;
    }
}
