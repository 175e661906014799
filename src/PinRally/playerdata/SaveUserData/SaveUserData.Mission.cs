namespace PinRally;

public static partial class SaveUserData
{
    /// <summary>Adds the mission types the table has and the lists lack, each at the level of its first row. No save.</summary>
    public static void CheckTable()
    {
        var mission = GetUserData<Mission>(E_USER_DATA.DATA_MISSION);
        var table = KDataTableMgr.Instance.FindEx<KMissionTable>();
        if (mission == null || table == null) return;
        mission.lst_Mission ??= new List<SaveMissionData>();
        mission.lst_Skin ??= new List<SaveMissionData>();
        foreach (var pair in table)
        {
            MissionTable row = pair.Value;
            List<SaveMissionData>? list = (E_MISSION_CATEGORY)row.m_nMissionCategory switch
            {
                E_MISSION_CATEGORY.MISSION => mission.lst_Mission,
                E_MISSION_CATEGORY.SKIN => mission.lst_Skin,
                _ => null,
            };
            if (list == null || list.Exists(m => m != null && m.m_iType == row.m_nMissionType)) continue;
            list.Add(new SaveMissionData
            {
                m_iID = row.m_nindex,
                m_iType = row.m_nMissionType,
                m_iCurLevel = row.m_nMissionLevel,
                m_iCurCount = 0,
                isGet = false,
            });
        }
    }

    /// <summary>Every mission of a category back to level 1, no progress, not taken. No save.</summary>
    public static void ResetMission(E_MISSION_CATEGORY _category)
    {
        var list = MissionList(_category);
        if (list == null) return;
        foreach (var m in list)
        {
            if (m == null) continue;
            m.m_iCurLevel = 1;
            m.m_iCurCount = 0;
            m.isGet = false;
        }
    }

    /// <summary>At lobby load: new table missions are added, and the first load of a new UTC day renews the daily missions and their box.</summary>
    public static void RenewalMission()
    {
        CheckTable();
        var mission = GetUserData<Mission>(E_USER_DATA.DATA_MISSION);
        if (mission == null || GameClock.IsSameCalendarDay(mission.m_lMisstionTime)) return;
        mission.m_lMisstionTime = GameClock.NowTicks;
        ResetMission(E_MISSION_CATEGORY.MISSION);
        ResetMissionBox(E_MISSION_CATEGORY.MISSION);
    }

    /// <summary>A throw's progress: pins for counting missions, one for a spare or strike mission. Saves.</summary>
    public static void UpdateMissionData(E_PIN_STATE _state, int _pinCount)
    {
        var mission = GetUserData<Mission>(E_USER_DATA.DATA_MISSION);
        if (mission == null) return;
        AddThrowProgress(mission.lst_Mission, E_MISSION_CATEGORY.MISSION, _state, _pinCount);
        AddThrowProgress(mission.lst_Skin, E_MISSION_CATEGORY.SKIN, _state, _pinCount);
        SaveAndSynchronise(E_USER_DATA.DATA_MISSION);
    }

    /// <summary>One step for every mission of a kind (a single play, a versus match, an item used). Saves.</summary>
    public static void UpdateMissionData(E_MISSION_COMPLETE_TYPE _completeType)
    {
        var mission = GetUserData<Mission>(E_USER_DATA.DATA_MISSION);
        if (mission == null) return;
        foreach (var (list, category) in new[] { (mission.lst_Mission, E_MISSION_CATEGORY.MISSION), (mission.lst_Skin, E_MISSION_CATEGORY.SKIN) })
        {
            if (list == null) continue;
            foreach (var m in list)
            {
                if (m == null) continue;
                if (CommonData.Instance.GetMission((int)category, m.m_iType, m.m_iCurLevel).m_eColpleteType == _completeType) m.m_iCurCount += 1;
            }
        }
        SaveAndSynchronise(E_USER_DATA.DATA_MISSION);
    }

    private static void AddThrowProgress(List<SaveMissionData>? list, E_MISSION_CATEGORY category, E_PIN_STATE state, int pinCount)
    {
        if (list == null) return;
        foreach (var m in list)
        {
            if (m == null) continue;
            switch (CommonData.Instance.GetMission((int)category, m.m_iType, m.m_iCurLevel).m_eColpleteType)
            {
                case E_MISSION_COMPLETE_TYPE.COUNT: m.m_iCurCount += pinCount; break;
                case E_MISSION_COMPLETE_TYPE.SPARE_COUNT when state == E_PIN_STATE.SPARE: m.m_iCurCount += 1; break;
                case E_MISSION_COMPLETE_TYPE.STRIKE_COUNT when state == E_PIN_STATE.STRIKE: m.m_iCurCount += 1; break;
            }
        }
    }

    private static List<SaveMissionData>? MissionList(E_MISSION_CATEGORY category)
    {
        var mission = GetUserData<Mission>(E_USER_DATA.DATA_MISSION);
        return category switch
        {
            E_MISSION_CATEGORY.MISSION => mission?.lst_Mission,
            E_MISSION_CATEGORY.SKIN => mission?.lst_Skin,
            _ => null,
        };
    }
}
