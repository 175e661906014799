namespace PinRally;

/// <summary>A group of up to three obstacles. One row of the "WorldObjectGroupTable" table.</summary>
public class WorldObjectGroupTable : IContainer<KDataRow>
{
    /// <summary>"index": obstacle group ID.</summary>
    public int m_nindex;
    /// <summary>"UsingType": use of the group; the obstacle item picks among rows with 3.</summary>
    public int m_nUsingType;
    /// <summary>"ObstacleID": an ObjectTable row ID per obstacle; 300000000 means none.</summary>
    public int[] m_nObstacleID = new int[3];
    /// <summary>"PosX": x position per obstacle.</summary>
    public float[] m_fPosX = new float[3];
    /// <summary>"PosY": y position per obstacle.</summary>
    public float[] m_fPosY = new float[3];
    /// <summary>"PosZ": z position per obstacle.</summary>
    public float[] m_fPosZ = new float[3];
    /// <summary>"Scale": one scale for the group.</summary>
    public float m_fScale;
    /// <summary>"ScaleX": x scale per obstacle.</summary>
    public float[] m_fScaleX = new float[3];
    /// <summary>"ScaleY": y scale per obstacle.</summary>
    public float[] m_fScaleY = new float[3];
    /// <summary>"ScaleZ": z scale per obstacle.</summary>
    public float[] m_fScaleZ = new float[3];
    /// <summary>"RotX": x rotation per obstacle.</summary>
    public float[] m_fRotX = new float[3];
    /// <summary>"RotY": y rotation per obstacle.</summary>
    public float[] m_fRotY = new float[3];
    /// <summary>"RotZ": z rotation per obstacle.</summary>
    public float[] m_fRotZ = new float[3];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nUsingType, "UsingType");
        row.GetArrayData(out m_nObstacleID, 3, "ObstacleID");
        row.GetArrayData(out m_fPosX, 3, "PosX");
        row.GetArrayData(out m_fPosY, 3, "PosY");
        row.GetArrayData(out m_fPosZ, 3, "PosZ");
        row.GetData(out m_fScale, "Scale");
        row.GetArrayData(out m_fScaleX, 3, "ScaleX");
        row.GetArrayData(out m_fScaleY, 3, "ScaleY");
        row.GetArrayData(out m_fScaleZ, 3, "ScaleZ");
        row.GetArrayData(out m_fRotX, 3, "RotX");
        row.GetArrayData(out m_fRotY, 3, "RotY");
        row.GetArrayData(out m_fRotZ, 3, "RotZ");
    }

    public int getidx() => m_nindex;
}
