namespace PinRally;

/// <summary>One row per map. One row of the "WorldTable" table.</summary>
public class WorldTable : IContainer<KDataRow>
{
    /// <summary>"index": map ID.</summary>
    public int m_nindex;
    /// <summary>"SceneName": engine scene of the map.</summary>
    public string m_szSceneName = "";
    /// <summary>"MapName": map name text ID.</summary>
    public int m_nMapName;
    /// <summary>"SkyBoxName": sky box asset.</summary>
    public string m_szSkyBoxName = "";
    /// <summary>"MapType": map kind.</summary>
    public int m_nMapType;
    /// <summary>"Position": match camera position (x, y, z).</summary>
    public float[] m_fPosition = new float[3];
    /// <summary>"Rotate": match camera rotation (Euler x, y, z).</summary>
    public float[] m_fRotate = new float[3];
    /// <summary>"FOV": match camera field of view.</summary>
    public float m_fFOV;
    /// <summary>"Width": lane width.</summary>
    public float m_fWidth;
    /// <summary>"MinZ": near end of the lane.</summary>
    public float m_fMinZ;
    /// <summary>"MaxZ": far end of the lane.</summary>
    public float m_fMaxZ;
    /// <summary>"MapSize": map size.</summary>
    public int m_nMapSize;
    /// <summary>"Thumb_Map": map thumbnail sprite.</summary>
    public string m_szThumb_Map = "";
    /// <summary>"Thumb_Pin": pin thumbnail sprite.</summary>
    public string m_szThumb_Pin = "";

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetStringData(out m_szSceneName, 1024, "SceneName");
        row.GetData(out m_nMapName, "MapName");
        row.GetStringData(out m_szSkyBoxName, 1024, "SkyBoxName");
        row.GetData(out m_nMapType, "MapType");
        row.GetArrayData(out m_fPosition, 3, "Position");
        row.GetArrayData(out m_fRotate, 3, "Rotate");
        row.GetData(out m_fFOV, "FOV");
        row.GetData(out m_fWidth, "Width");
        row.GetData(out m_fMinZ, "MinZ");
        row.GetData(out m_fMaxZ, "MaxZ");
        row.GetData(out m_nMapSize, "MapSize");
        row.GetStringData(out m_szThumb_Map, 1024, "Thumb_Map");
        row.GetStringData(out m_szThumb_Pin, 1024, "Thumb_Pin");
    }

    public int getidx() => m_nindex;
}
