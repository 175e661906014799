using PinRally.Engine.Core;

namespace PinRally;

public static partial class SaveUserData
{
    /// <summary>The next-stage value that means there is no further stage.</summary>
    public const int NO_NEXT_STAGE = 502001000;
    private const int STAGE_REWARD_ROW = 504000001;

    /// <summary>After a cleared single stage: moves the furthest stage on when the cleared one opened a later one.</summary>
    public static void SaveStage()
    {
        var single = GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        StageInfo? played = StageInPlay();
        if (single == null || played == null) return;
        if (played.m_iStageID == single.m_iFinalStage)
            GPGSMgr.Instance.ADJustEvent_Stage_FirstClear(played.m_iStageGroupID, played.m_iStageNumber);

        StageTable? f = KTableHelper.GetStageTable(single.m_iFinalStage);
        StageTable? n = KTableHelper.GetStageTable(played.m_iNextStage);
        if (n != null && n.m_nStageNumber == 0) n = KTableHelper.GetStageTable(n.m_nNextStage);
        if (f == null || n == null) return;
        if (f.m_nNextStage == NO_NEXT_STAGE) return;

        int final = f.m_nindex;
        if (n.m_nNextStage == n.m_nindex || n.m_nStageGroup > f.m_nStageGroup
            || (n.m_nStageGroup == f.m_nStageGroup && f.m_nStageNumber < n.m_nStageNumber))
            final = n.m_nindex;
        single.m_iFinalStage = final;
        SaveAndSynchronise(E_USER_DATA.DATA_SINGLE);
    }

    /// <summary>Stages cleared in a group (1-based): all before the furthest stage's group, none after it.</summary>
    public static int GetCurrentStageNumber(int _groupNumber, int _groupMax)
    {
        var single = GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        if (single == null) return 0;
        var final = new StageInfo();
        if (!final.Initialize(single.m_iFinalStage)) return 0;
        if (_groupNumber < final.m_iStageGroupID) return _groupMax;
        if (_groupNumber > final.m_iStageGroupID) return 0;
        return final.m_iStageNumber - 1;
    }

    /// <summary>
    /// The claimed crown flags of a group (0-based). An entry that is missing or has no list yet is made
    /// in its own place (earlier gaps are filled too), so the answer always belongs to the group asked for.
    /// No save.
    /// </summary>
    public static SaveStageRewardData GetStageRewardData(int _stageGroupNumber)
    {
        var single = GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        if (single == null || _stageGroupNumber < 0)
        {
            Log.Error(single == null ? "SaveUserData - GetStageRewardData - no stage record" : $"SaveUserData - GetStageRewardData - group index {_stageGroupNumber} is out of range");
            return new SaveStageRewardData { lst_RewardData = new List<bool>() };
        }
        single.lst_Reward ??= new List<SaveStageRewardData>();
        while (single.lst_Reward.Count <= _stageGroupNumber) single.lst_Reward.Add(NewStageRewardData(single.lst_Reward.Count));
        var entry = single.lst_Reward[_stageGroupNumber];
        if (entry == null) single.lst_Reward[_stageGroupNumber] = entry = NewStageRewardData(_stageGroupNumber);
        entry.lst_RewardData ??= new List<bool>();
        return entry;
    }

    private static SaveStageRewardData NewStageRewardData(int groupIndex)
    {
        var data = new SaveStageRewardData { lst_RewardData = new List<bool>() };
        var row = KTableHelper.GetStageRewardTable(STAGE_REWARD_ROW + groupIndex);
        if (row?.m_nClearCount != null) for (int i = 0; i < row.m_nClearCount.Length; i++) data.lst_RewardData.Add(false);
        return data;
    }

    /// <summary>Whether crown step <paramref name="_rewardIndex"/> (0 to 4) of group <paramref name="_stageIndex"/> (0-based) can be claimed now.</summary>
    public static bool PossibleTakeStageReward(int _stageIndex, int _rewardIndex)
    {
        var row = KTableHelper.GetStageRewardTable(STAGE_REWARD_ROW + _stageIndex);
        if (row?.m_nClearCount == null || _rewardIndex < 0 || _rewardIndex >= row.m_nClearCount.Length) return false;
        int cleared = GetCurrentStageNumber(_stageIndex + 1, row.m_nMaxStage);
        int need = row.m_nClearCount[_rewardIndex];
        var flags = GetStageRewardData(_stageIndex).lst_RewardData!;
        bool claimed = _rewardIndex < flags.Count && flags[_rewardIndex];
        return need != 0 && !claimed && cleared >= need;
    }

    /// <summary>True, after stamping now and saving, when a whole day has passed since the stage advert bonus was last refilled.</summary>
    public static bool CheckStageRewardReset()
    {
        var single = GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        if (single == null) return false;
        if (single.m_lDailyRewardTime != 0 && (GameClock.UtcNow - GameClock.FromTicks(single.m_lDailyRewardTime)).TotalDays < 1.0)
            return false;
        single.m_lDailyRewardTime = GameClock.NowTicks;
        SaveAndSynchronise(E_USER_DATA.DATA_SINGLE);
        return true;
    }

    /// <summary>The stage being played (an event stage in the strike modes), as the match set it up.</summary>
    private static StageInfo? StageInPlay() => CommonData.Instance.STAGE_INFO;

    /// <summary>Whether the played stage lies before the furthest single stage (then its entry stamina is kept).</summary>
    public static bool IsConsumeStamina(StageInfo? _info, int _finalStageID)
    {
        _info ??= StageInPlay();
        if (_finalStageID <= 0) _finalStageID = GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)?.m_iFinalStage ?? 0;
        if (_info == null) return false;
        var final = new StageInfo();
        final.Initialize(_finalStageID);
        return _info.m_iStageGroupID < final.m_iStageGroupID || _info.m_iStageNumber < final.m_iStageNumber;
    }
}
