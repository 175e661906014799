namespace PinRally;

/// <summary>One row per animation use. One row of the "AnimationTable" table.</summary>
public class AnimationTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"AnimID": animation clip name.</summary>
    public string m_szAnimID = "";
    /// <summary>"AnimSpeed": playback speed.</summary>
    public float m_fAnimSpeed;
    /// <summary>"FadeLength": cross-fade time in seconds.</summary>
    public float m_fFadeLength;
    /// <summary>"WrapMode": the engine's wrap mode of the clip.</summary>
    public int m_nWrapMode;
    /// <summary>"BlendMode": the engine's blend mode of the clip.</summary>
    public int m_nBlendMode;
    /// <summary>"AddMixing": mixing setting.</summary>
    public int m_nAddMixing;
    /// <summary>"AnimLayer": animation layer; applied when above 0.</summary>
    public int m_nAnimLayer;
    /// <summary>"AnimWeight": animation weight; applied when above 0.</summary>
    public float m_fAnimWeight;
    /// <summary>"TextEventKey": text keys of up to three animation events.</summary>
    public string?[] m_szTextEventKey = new string?[3];
    /// <summary>"EventKeyTime": time of each event in seconds.</summary>
    public float[] m_fEventKeyTime = new float[3];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetStringData(out m_szAnimID, 1024, "AnimID");
        row.GetData(out m_fAnimSpeed, "AnimSpeed");
        row.GetData(out m_fFadeLength, "FadeLength");
        row.GetData(out m_nWrapMode, "WrapMode");
        row.GetData(out m_nBlendMode, "BlendMode");
        row.GetData(out m_nAddMixing, "AddMixing");
        row.GetData(out m_nAnimLayer, "AnimLayer");
        row.GetData(out m_fAnimWeight, "AnimWeight");
        row.GetArrayStringData(out m_szTextEventKey, 1024, 3, "TextEventKey");
        row.GetArrayData(out m_fEventKeyTime, 3, "EventKeyTime");
    }

    public int getidx() => m_nindex;
}
