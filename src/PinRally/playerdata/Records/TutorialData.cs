/*
 * Tracks which tutorial steps are done, along with four flags, and moves them to and from a
 * snapshot. Loading is not a plain copy: SetSaveData drops the steps of an unfinished tutorial, so
 * saving and loading again may return an emptier list.
 */
namespace PinRally;

/// <summary>Finished tutorial steps and the tutorial flags (DATA_TUTORIAL).</summary>
[Serializable]
public class TutorialData : Data
{
    public List<int>? lst_Tutorial;
    public bool m_bComplete;
    public bool m_bReward;
    public bool m_bIngameTutorial;
    public bool m_bLobbyTutorial;

    [Serializable]
    public class SaveData : SData
    {
        public List<int>? lst_Tutorial;
        public bool m_bComplete;
        public bool m_bReward;
        public bool m_bIngameTutorial;
        public bool m_bLobbyTutorial;
    }

    public override void Init()
    {
        lst_Tutorial = new List<int>();
        m_bComplete = false;
        m_bReward = false;
        m_bIngameTutorial = false;
        m_bLobbyTutorial = false;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        // The completion flag is taken only together with the list. Without a stored list both
        // keep their present values, and the test below then works on those; the other three flags
        // are copied regardless. Stored steps 1 and 2 with m_bComplete false end as an empty list,
        // with true they stay.
        if (d.lst_Tutorial != null)
        {
            m_bComplete = d.m_bComplete;
            lst_Tutorial ??= new List<int>();
            lst_Tutorial.Clear();
            lst_Tutorial.AddRange(d.lst_Tutorial);
        }
        // An unfinished tutorial starts again from its first step after every load.
        if (!m_bComplete && lst_Tutorial is { Count: > 0 }) lst_Tutorial.Clear();
        m_bReward = d.m_bReward;
        m_bIngameTutorial = d.m_bIngameTutorial;
        m_bLobbyTutorial = d.m_bLobbyTutorial;
    }

    /// <summary>
    /// The list is copied so that later steps do not enter this snapshot, and null stays null so
    /// that loading it leaves the list untouched.
    /// </summary>
    public SaveData GetSaveData() => new()
    {
        lst_Tutorial = lst_Tutorial == null ? null : new List<int>(lst_Tutorial),
        m_bComplete = m_bComplete,
        m_bReward = m_bReward,
        m_bIngameTutorial = m_bIngameTutorial,
        m_bLobbyTutorial = m_bLobbyTutorial,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
