namespace PinRally;

/// <summary>Every music track and sound effect. One row of the "SoundTable" table.</summary>
public class SoundTable : IContainer<KDataRow>
{
    /// <summary>"index": sound ID.</summary>
    public int m_nindex;
    /// <summary>"ResourceName": clip name; empty or "0" means none.</summary>
    public string m_szResourceName = "";
    /// <summary>"PlayType": play kind.</summary>
    public int m_nPlayType;
    /// <summary>"ResourceType": resource kind.</summary>
    public int m_nResourceType;
    /// <summary>"SoundType": sound kind.</summary>
    public int m_nSoundType;
    /// <summary>"Volume": volume factor.</summary>
    public float m_fVolume;
    /// <summary>"MinDistance": distance of full volume.</summary>
    public int m_nMinDistance;
    /// <summary>"MaxDistance": distance of silence.</summary>
    public int m_nMaxDistance;
    /// <summary>"Priority": channel priority.</summary>
    public int m_nPriority;
    /// <summary>"Spread": spread angle.</summary>
    public float m_fSpread;
    /// <summary>"Pitch": pitch.</summary>
    public float m_fPitch;
    /// <summary>"Loop": loop flag.</summary>
    public int m_nLoop;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetStringData(out m_szResourceName, 1024, "ResourceName");
        row.GetData(out m_nPlayType, "PlayType");
        row.GetData(out m_nResourceType, "ResourceType");
        row.GetData(out m_nSoundType, "SoundType");
        row.GetData(out m_fVolume, "Volume");
        row.GetData(out m_nMinDistance, "MinDistance");
        row.GetData(out m_nMaxDistance, "MaxDistance");
        row.GetData(out m_nPriority, "Priority");
        row.GetData(out m_fSpread, "Spread");
        row.GetData(out m_fPitch, "Pitch");
        row.GetData(out m_nLoop, "Loop");
    }

    public int getidx() => m_nindex;
}
