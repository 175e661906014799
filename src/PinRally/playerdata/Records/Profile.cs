/*
 * Holds the player's name, avatar, lifetime counters and a pending wheel prize, and copies them to
 * and from a snapshot. Init and SetSaveData both call InitRecord, so the counter list has its
 * zeros before stored values replace them. The name is length-checked on loading, and the record
 * counts as valid only while it has counters.
 */
namespace PinRally;

/// <summary>The player's profile and lifetime counters (DATA_PROFILE).</summary>
[Serializable]
public class Profile : Data
{
    /// <summary>
    /// Matches the E_RECORD positions, COIN = 0 to STAGE = 6; a new counter there needs this raised
    /// too, or its index falls outside a fresh list.
    /// </summary>
    public const int RECORD_COUNT = 7;

    public string m_sName = "";
    public int m_iAvatarNumber;
    public List<int> lst_Record = new();
    public bool m_bUsedCustom;
    public int m_iMultiPlayCount;
    public long m_lRouletTime;
    public long m_lDay;
    public int m_iReinforceCount;
    public bool m_bChangeProfile;
    public int m_iUseItemCount;
    /// <summary>A wheel spin paid for and drawn but not yet granted (league and slot; slot 0: none).</summary>
    public int m_iRouletPrizeLeague;
    public int m_iRouletPrizeIndex;

    [Serializable]
    public class SaveData : SData
    {
        public string m_sName = "";
        public int m_iAvatarNumber;
        public List<int> lst_Record = new();
        public bool m_bUsedCustom;
        public int m_iMultiPlayCount;
        public long m_lRouletTime;
        public long m_lDay;
        public int m_iReinforceCount;
        public bool m_bChangeProfile;
        public int m_iUseItemCount;
        public int m_iRouletPrizeLeague;
        public int m_iRouletPrizeIndex;
    }

    public override void Init()
    {
        m_sName = CommonData.Instance.NewPlayerName();
        m_iAvatarNumber = 0;
        m_bUsedCustom = false;
        m_iMultiPlayCount = 0;
        m_lRouletTime = 0;
        m_lDay = 0;
        m_iReinforceCount = 0;
        m_bChangeProfile = false;
        m_iUseItemCount = 0;
        m_iRouletPrizeLeague = 0;
        m_iRouletPrizeIndex = 0;
        InitRecord();
    }

    /// <summary>
    /// Creates a new list instead of clearing the old one, so code still holding the previous list
    /// doesn't see the reset.
    /// </summary>
    public void InitRecord()
    {
        lst_Record = new List<int>();
        for (int i = 0; i < RECORD_COUNT; i++) lst_Record.Add(0);
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        // A null name becomes an empty one. A name that is too long is cut and noted as a repair,
        // so the loader can keep the stored text.
        m_sName = BoundedName(d.m_sName, "Profile - the player's name");
        m_iAvatarNumber = d.m_iAvatarNumber;
        InitRecord();
        // An empty or missing counter list keeps the seven zeros, so the record stays valid.
        if (d.lst_Record is { Count: > 0 })
        {
            lst_Record.Clear();
            lst_Record.AddRange(d.lst_Record);
        }
        m_bUsedCustom = d.m_bUsedCustom;
        m_iMultiPlayCount = d.m_iMultiPlayCount;
        m_lRouletTime = d.m_lRouletTime;
        m_lDay = d.m_lDay;
        m_iReinforceCount = d.m_iReinforceCount;
        m_bChangeProfile = d.m_bChangeProfile;
        m_iUseItemCount = d.m_iUseItemCount;
        m_iRouletPrizeLeague = d.m_iRouletPrizeLeague;
        // A negative slot is raised to 0, which means no pending prize: -3 loads as 0 and 2 stays
        // 2. The league is taken as stored.
        m_iRouletPrizeIndex = Math.Max(0, d.m_iRouletPrizeIndex);
    }

    public override bool IsValid() => lst_Record != null && lst_Record.Count > 0;

    /// <summary>
    /// The counters are copied into a new list, so play that goes on after the snapshot is taken
    /// can't change what gets written.
    /// </summary>
    public SaveData GetSaveData() => new()
    {
        m_sName = m_sName,
        m_iAvatarNumber = m_iAvatarNumber,
        lst_Record = new List<int>(lst_Record),
        m_bUsedCustom = m_bUsedCustom,
        m_iMultiPlayCount = m_iMultiPlayCount,
        m_lRouletTime = m_lRouletTime,
        m_lDay = m_lDay,
        m_iReinforceCount = m_iReinforceCount,
        m_bChangeProfile = m_bChangeProfile,
        m_iUseItemCount = m_iUseItemCount,
        m_iRouletPrizeLeague = m_iRouletPrizeLeague,
        m_iRouletPrizeIndex = m_iRouletPrizeIndex,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
