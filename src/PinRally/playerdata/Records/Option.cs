/*
 * Holds the player's sound, vibration, language and notice settings and copies them to and from a
 * snapshot. Init needs CommonData to be ready, since the first language comes from there.
 */
namespace PinRally;

/// <summary>Volumes, vibration, language and notices (DATA_OPTION, always kept on the device under its bare name).</summary>
[Serializable]
public class Option : Data
{
    public float m_fBGMVolume;
    public float m_fSFXVolume;
    public bool m_bVibration;
    public int m_iLanguage;
    public bool m_bNotice;

    [Serializable]
    public class SaveData : SData
    {
        public float m_fBGMVolume;
        public float m_fSFXVolume;
        public bool m_bVibration;
        public int m_iLanguage;
        public bool m_bNotice;
    }

    /// <summary>
    /// Both volumes start at 1 and notices are on, but vibration is off. A record that was only
    /// constructed has silent volumes instead.
    /// </summary>
    public override void Init()
    {
        m_fBGMVolume = 1f;
        m_fSFXVolume = 1f;
        m_bVibration = false;
        m_bNotice = true;
        // Stored as an int, so the saved setting depends on the enum's numbers staying the same.
        m_iLanguage = (int)CommonData.Instance.FIRST_LANGUAGE;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_fBGMVolume = d.m_fBGMVolume;
        m_fSFXVolume = d.m_fSFXVolume;
        m_bVibration = d.m_bVibration;
        m_iLanguage = d.m_iLanguage;
        m_bNotice = d.m_bNotice;
    }

    public SaveData GetSaveData() => new()
    {
        m_fBGMVolume = m_fBGMVolume, m_fSFXVolume = m_fSFXVolume, m_bVibration = m_bVibration,
        m_iLanguage = m_iLanguage, m_bNotice = m_bNotice,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
