namespace PinRally;

/// <summary>What a result saves: stage progress, the league result, the ranking and the records of every mode.</summary>
internal static class MatchResults
{
    /// <summary>Saves a stage result; returns the furthest stage as it was before the result.</summary>
    public static int SaveStage(StageInfo? stage, E_STAGE_CLEAR_TYPE clear)
    {
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        int furthest = single?.m_iFinalStage ?? 0;
        if (clear == E_STAGE_CLEAR_TYPE.CLEAR && single != null && stage != null)
        {
            // The lobby's stage map moves on from the furthest stage as it stood before this clear.
            CommonData.Instance.SetPreFinalStage(furthest);
            single.m_iBeforePlayStage = stage.m_iStageID;
            SaveUserData.SaveStage();
            CommonData.Instance.SaveData(E_USER_DATA.DATA_SINGLE);
        }
        return furthest;
    }

    /// <summary>The league match is over: the league result, the ranking row and the profile's match count.</summary>
    public static void SaveVersus(StageInfo? stage, E_STAGE_CLEAR_TYPE clear)
    {
        if (stage != null) SaveUserData.SaveLeageStage(stage, stage.m_iStageGroupID, clear);
        SaveUserData.ClearLeaguePointReady();
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        var ranking = SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING);
        if (ranking != null)
        {
            ranking.m_sNickName = profile?.m_sName ?? "";
            ranking.m_iScore = SaveUserData.GetTotalTrophyCount();
            ranking.m_lLastTime = DateTime.UtcNow.Ticks;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_RANKING);
        }
        if (profile == null) return;
        profile.m_iMultiPlayCount++;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
        SaveUserData.CompleteTutorialAfterLeague();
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
