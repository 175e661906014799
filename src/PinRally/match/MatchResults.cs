namespace PinRally;

/// <summary>What a result saves: the stage played, the league match count and the records of every mode.</summary>
internal static class MatchResults
{
    /// <summary>Records a stage result; returns the furthest stage as it was before the result.</summary>
    public static int SaveStage(StageInfo? stage, E_STAGE_CLEAR_TYPE clear)
    {
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        int furthest = single?.m_iFinalStage ?? 0;
        if (clear == E_STAGE_CLEAR_TYPE.CLEAR && single != null && stage != null)
        {
            single.m_iBeforePlayStage = stage.m_iStageID;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_SINGLE);
        }
        return furthest;
    }

    /// <summary>A league match played: the profile's match count grows by one.</summary>
    public static void SaveVersus(StageInfo? stage, E_STAGE_CLEAR_TYPE clear)
    {
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null) return;
        profile.m_iMultiPlayCount++;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
    }

    /// <summary>Every mode: the profile (its records), missions and boxes are saved, then a synchronise is asked.</summary>
    public static void SaveCommon()
    {
        CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
        CommonData.Instance.SaveData(E_USER_DATA.DATA_MISSION);
        CommonData.Instance.SaveData(E_USER_DATA.DATA_BOX);
        CommonData.Instance.SaveSynchronise();
    }
}
