namespace PinRally;

/// <summary>Every physical object (balls, pins, obstacles). One row of the "ObjectTable" table.</summary>
public class ObjectTable : IContainer<KDataRow>
{
    /// <summary>"index": object ID.</summary>
    public int m_nindex;
    /// <summary>"ObjectType": object kind.</summary>
    public int m_nObjectType;
    /// <summary>"ResourceName": asset name under "Prefabs/Object/".</summary>
    public string m_szResourceName = "";
    /// <summary>"MaterialName": material name.</summary>
    public string m_szMaterialName = "";
    /// <summary>"CharName": name text ID.</summary>
    public int m_nCharName;
    /// <summary>"Mass": rigid-body mass.</summary>
    public float m_fMass;
    /// <summary>"ObjectState": an E_OBJECT_STATE value.</summary>
    public int m_nObjectState;
    /// <summary>"Scale": scale on all three axes.</summary>
    public float m_fScale;
    /// <summary>"MoveType": an E_OBSTACLE_MOVE_TYPE value.</summary>
    public int m_nMoveType;
    /// <summary>"MoveTime": movement time.</summary>
    public float m_fMoveTime;
    /// <summary>"MoveSpeed": rate of the movement clock.</summary>
    public float m_fMoveSpeed;
    /// <summary>"MoveDirection": movement direction.</summary>
    public float m_fMoveDirection;
    /// <summary>"Repeat": repeat kind.</summary>
    public int m_nRepeat;
    /// <summary>"MoveValue": movement distance (amplitude).</summary>
    public float m_fMoveValue;
    /// <summary>"CustomReward": custom reward.</summary>
    public int m_nCustomReward;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nObjectType, "ObjectType");
        row.GetStringData(out m_szResourceName, 100, "ResourceName");
        row.GetStringData(out m_szMaterialName, 100, "MaterialName");
        row.GetData(out m_nCharName, "CharName");
        row.GetData(out m_fMass, "Mass");
        row.GetEnum<E_OBJECT_STATE>(out m_nObjectState, "ObjectState");
        row.GetData(out m_fScale, "Scale");
        row.GetEnum<E_OBSTACLE_MOVE_TYPE>(out m_nMoveType, "MoveType");
        row.GetData(out m_fMoveTime, "MoveTime");
        row.GetData(out m_fMoveSpeed, "MoveSpeed");
        row.GetData(out m_fMoveDirection, "MoveDirection");
        row.GetData(out m_nRepeat, "Repeat");
        row.GetData(out m_fMoveValue, "MoveValue");
        row.GetData(out m_nCustomReward, "CustomReward");
    }

    public int getidx() => m_nindex;
}
