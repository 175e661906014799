using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

public static partial class SaveUserData
{
    public const string PVP_IS_PLAYING_KEY = "PVP_IsPlaying";
    public const string PVP_LEAGUE_INDEX_KEY = "PVP_LeagueIndex";
    public const string PVP_STAGE_ID_KEY = "PVP_StageID";

    /// <summary>Marks a league match as under way: left unfinished, it counts as a loss at the next lobby.</summary>
    public static void SaveLeaguePointReady(StageInfo _currentStage, int _leagueIndex)
    {
        PlayerPrefs.SetInt(PVP_IS_PLAYING_KEY, 1);
        PlayerPrefs.SetInt(PVP_LEAGUE_INDEX_KEY, _leagueIndex);
        PlayerPrefs.SetInt(PVP_STAGE_ID_KEY, _currentStage?.m_iStageID ?? 0);
        PlayerPrefs.Save();
    }

    private static int s_leagueEntryPaid;

    /// <summary>The entry gold paid for the league match now starting, kept until its result.</summary>
    public static void NoteLeagueEntryPaid(int gold) => s_leagueEntryPaid = Math.Max(0, gold);

    /// <summary>The entry gold paid for the current league match, still kept.</summary>
    public static int LeagueEntryPaid => s_leagueEntryPaid;

    /// <summary>The entry gold paid for the current league match (then forgotten): what a no-contest gives back.</summary>
    public static int TakeLeagueEntryPaid()
    {
        int paid = s_leagueEntryPaid;
        s_leagueEntryPaid = 0;
        return paid;
    }

    public static void ClearLeaguePointReady()
    {
        bool any = false;
        foreach (string key in new[] { PVP_IS_PLAYING_KEY, PVP_LEAGUE_INDEX_KEY, PVP_STAGE_ID_KEY })
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            PlayerPrefs.DeleteKey(key);
            any = true;
        }
        if (any) PlayerPrefs.Save();
    }

    /// <summary>
    /// At lobby load: a league result still pending (the game was closed or the match left) is one loss; true
    /// when one was counted. A pending result that names a league or stage the data doesn't have is dropped with
    /// an error line rather than taken out on the wrong league's trophies.
    /// </summary>
    public static bool CheckDisconnectLeaguePoint()
    {
        if (!PlayerPrefs.HasKey(PVP_IS_PLAYING_KEY) || PlayerPrefs.GetInt(PVP_IS_PLAYING_KEY) != 1) return false;
        bool counted = CountLeagueLoss(PlayerPrefs.GetInt(PVP_LEAGUE_INDEX_KEY), PlayerPrefs.GetInt(PVP_STAGE_ID_KEY));
        ClearLeaguePointReady();
        return counted;
    }

    /// <summary>The pending league match, as its league number and stage id; none when no league match is pending.</summary>
    public static (int League, int StageID)? PendingLeagueMatch() =>
        PlayerPrefs.HasKey(PVP_IS_PLAYING_KEY) && PlayerPrefs.GetInt(PVP_IS_PLAYING_KEY) == 1
            ? (PlayerPrefs.GetInt(PVP_LEAGUE_INDEX_KEY), PlayerPrefs.GetInt(PVP_STAGE_ID_KEY)) : null;

    /// <summary>One league match lost without a result screen (left, closed, or cut off); false when its league or stage is unknown.</summary>
    public static bool CountLeagueLoss(int leagueNumber, int stageID)
    {
        var league = GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        int i = leagueNumber - 1;
        if (league == null || !IsLeagueSlot(league, i))
        {
            Log.Error($"SaveUserData - CountLeagueLoss - league {leagueNumber} is out of range; pending result dropped");
            return false;
        }
        var s = new StageInfo();
        if (!s.Initialize(stageID))
        {
            Log.Error($"SaveUserData - CountLeagueLoss - stage {stageID} not found; pending result dropped");
            return false;
        }
        league.lst_LeagueTrophy[i] = TrophiesAfterLoss(league.lst_LeagueTrophy[i], s);
        league.lst_LeagueStage[i].m_iLeagueLose += 1;
        SaveAndSynchronise(E_USER_DATA.DATA_PVP);
        return true;
    }

    /// <summary>Records a league match: trophies, wins and losses, and promotion after a win in the current league.</summary>
    public static void SaveLeageStage(StageInfo _currentStage, int _leageIndex, E_STAGE_CLEAR_TYPE _type)
    {
        var league = GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        int i = _leageIndex - 1;
        if (league == null || _currentStage == null || !IsLeagueSlot(league, i))
        {
            Log.Error($"SaveUserData - SaveLeageStage - league {_leageIndex} is out of range");
            return;
        }
        var s = _currentStage;
        league.m_iPlayCount += 1;
        league.m_iLastPlayerLeagueGroup = s.m_iStageID;
        GPGSMgr.Instance.ADJustEvent_PlayCountOver_PVP(league.m_iPlayCount);

        // A league already at its ceiling that is no longer the current one keeps its trophies. The play
        // count above is still saved; the pending result is left for the caller to clear.
        if (league.lst_LeagueTrophy[i] >= s.m_iMaxPoint && s.m_iStageID != league.m_iLastleagueGroup)
        {
            SaveAndSynchronise(E_USER_DATA.DATA_PVP);
            return;
        }

        var score = league.lst_LeagueStage[i];
        switch (_type)
        {
            case E_STAGE_CLEAR_TYPE.FAIL:
                league.lst_LeagueTrophy[i] = TrophiesAfterLoss(league.lst_LeagueTrophy[i], s);
                score.m_iLeagueLose += 1;
                break;
            case E_STAGE_CLEAR_TYPE.CLEAR:
                score.m_iLeagueWin += 1;
                league.lst_LeagueTrophy[i] = (int)Math.Clamp((long)league.lst_LeagueTrophy[i] + s.m_iWinPoint, 0, Math.Max(0, s.m_iMaxPoint));
                var current = new StageInfo();
                if (current.Initialize(league.m_iLastleagueGroup) && _leageIndex == current.m_iStageGroupID)
                {
                    if (current.m_iNextStage == NO_NEXT_STAGE)
                    {
                        // The top league: nothing to promote to.
                        SaveAndSynchronise(E_USER_DATA.DATA_PVP);
                        return;
                    }
                    var next = new StageInfo();
                    if (next.Initialize(current.m_iNextStage) && GetTotalTrophyCount() >= next.m_iUnlockTrophyCount)
                    {
                        league.m_iLastleagueGroup = current.m_iNextStage;
                        CommonData.Instance.m_bLeagueLevelUp = true;
                        GPGSMgr.Instance.ADJustEvent_Compelete_Tour(_leageIndex);
                    }
                }
                break;
            default: // a draw counts as a loss without costing trophies
                score.m_iLeagueLose += 1;
                break;
        }
        SaveAndSynchronise(E_USER_DATA.DATA_PVP);
        ClearLeaguePointReady();
    }

    public static int GetTotalTrophyCount()
    {
        var league = GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        if (league?.lst_LeagueTrophy == null) return 0;
        int sum = 0;
        foreach (int t in league.lst_LeagueTrophy) sum += t;
        return sum;
    }

    /// <summary>The league number (stage group) of the current league stage.</summary>
    public static int GetLastLeagueNumber()
    {
        var league = GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        if (league == null) return 0;
        var s = new StageInfo();
        return s.Initialize(league.m_iLastleagueGroup) ? s.m_iStageGroupID : 0;
    }

    private static bool IsLeagueSlot(LeagueStage league, int i)
        => i >= 0 && league.lst_LeagueTrophy != null && league.lst_LeagueStage != null
           && i < league.lst_LeagueTrophy.Count && i < league.lst_LeagueStage.Count && league.lst_LeagueStage[i] != null;

    /// <summary>A loss costs trophies only below the ceiling; the result stays within 0 and the ceiling.</summary>
    private static int TrophiesAfterLoss(int trophies, StageInfo s)
    {
        long t = trophies;
        if (t < s.m_iMaxPoint) t += s.m_iLosePoint;
        return (int)Math.Clamp(t, 0, Math.Max(0, s.m_iMaxPoint));
    }
}
