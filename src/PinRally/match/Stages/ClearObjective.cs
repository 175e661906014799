using System.Globalization;

namespace PinRally;

/// <summary>
/// The text side of a stage's objective: title, objective sentence, what is counted and how far the player is,
/// and the ball and frame counters. A throw-away copy of the stage's numbers; the live counts come from the
/// match as it stands when asked.
/// </summary>
public struct ClearObjective
{
    public E_STAGE_TYPE m_eStageType;
    public int m_iStageTheme;
    public int m_iStageNumber;
    public int m_iMaxFrameCount;
    public int m_iMaxBallCount;
    public int m_iClearCondition;
    public int m_iClearObjectiveLocal;

    public ClearObjective(StageInfo stageInfo)
    {
        m_eStageType = stageInfo.m_eStageType;
        m_iStageTheme = stageInfo.m_iStageGroupID;
        m_iStageNumber = stageInfo.m_iStageNumber;
        m_iMaxFrameCount = stageInfo.m_iMaxFrameCount;
        m_iMaxBallCount = stageInfo.m_iBallCount;
        m_iClearCondition = stageInfo.m_iClearCondition;
        m_iClearObjectiveLocal = stageInfo.m_iClearObjective;
    }

    private static E_GAME_MODE Mode => MatchContext.GameMode;
    private static bool IsStrikeMode => Mode is E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE;
    private static InGameMgr? Mgr => InGameMgr.Exists ? InGameMgr.Instance : null;

    private static string Text(int id, params int[] values) =>
        CommonData.Instance.GetLocalString(id, values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToList(), null);

    public string GetStageName()
    {
        if (IsStrikeMode) return Text(900000669, CommonData.Instance.m_cEventStageInfo?.m_iStageNumber ?? m_iStageNumber);
        if (Mode == E_GAME_MODE.VERSUS) return Text(900000475);
        return Text(900000085, m_iStageTheme, m_iStageNumber);
    }

    public string GetObjective()
    {
        if (Mode == E_GAME_MODE.VERSUS) return Text(900000094);
        if (m_eStageType == E_STAGE_TYPE.NONE) return "";
        int n = GetObjectiveNumber();
        return Text(OneFormOr(m_iClearObjectiveLocal, n), n);
    }

    /// <summary>The text table keeps a sentence's form for a count of one this many ids after its plural.</summary>
    public const int ONE_FORM_OFFSET = 50;

    /// <summary>The sentence for the count: its one form ("Make 1 spare.") when the count is one and the table has it.</summary>
    public static int OneFormOr(int plural, int count) =>
        count == 1 && CommonData.Instance.GetLocalString(plural + ONE_FORM_OFFSET).Length > 0 ? plural + ONE_FORM_OFFSET : plural;

    /// <summary>n1 of the objective sentence: the remove-target pins of a pin-condition stage, else the clear condition.</summary>
    public int GetObjectiveNumber()
    {
        if (m_eStageType == E_STAGE_TYPE.PIN_CONDTION)
        {
            int targets = Mgr?.GetMaxConditionPinCount() ?? 0;
            if (targets > 0) return targets;
        }
        return m_iClearCondition;
    }

    public string GetScoreName()
    {
        if (IsStrikeMode) return Text(900000104);
        return m_eStageType switch
        {
            E_STAGE_TYPE.PIN_DOWN_COUNT or E_STAGE_TYPE.PIN_CONDTION => Text(900000103),
            E_STAGE_TYPE.SCORE => Text(900000102),
            E_STAGE_TYPE.STRIKE => Text(900000104),
            E_STAGE_TYPE.SPARE => Text(900000105),
            _ => "",
        };
    }

    /// <summary>Progress and goal as "{0}/{1}"; nothing in versus play.</summary>
    public string GetCounting()
    {
        if (Mode == E_GAME_MODE.VERSUS) return "";
        var (progress, goal) = GetProgress();
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, goal);
    }

    public (int Progress, int Goal) GetProgress()
    {
        var mgr = Mgr;
        int goal = m_iClearCondition;
        // A strike stage counts the racks cleared so far, the same count that decides it.
        if (IsStrikeMode) return (mgr?.GetCurrentUserInfo()?.GetStrikeModeStrikeCount() ?? 0, goal);
        switch (m_eStageType)
        {
            case E_STAGE_TYPE.PIN_DOWN_COUNT: return (mgr?.GetDownPinCount_Total() ?? 0, goal);
            case E_STAGE_TYPE.PIN_CONDTION:
            {
                int targets = mgr?.GetMaxConditionPinCount() ?? 0;
                int guarded = mgr?.GetPinTypeCount(E_OBJECT_STATE.DONT_HIT_TARGET).Count ?? 0;
                // A stage that only guards pins keeps its clear condition as the goal.
                if (!(targets == 0 && guarded > 0)) goal = targets;
                return (mgr?.GetConditionPinCount() ?? 0, goal);
            }
            case E_STAGE_TYPE.SCORE: return (mgr?.GetScoreCount() ?? 0, goal);
            case E_STAGE_TYPE.STRIKE: return (mgr?.GetStrikeCount() ?? 0, goal);
            case E_STAGE_TYPE.SPARE: return (mgr?.GetSpareCount() ?? 0, goal);
            default: return (0, goal);
        }
    }

    public string GetScoreString() => string.Format(CultureInfo.InvariantCulture, "<color=yellow>{0}</color>:{1}", GetScoreName(), GetCounting());

    public string GetBallCountName() => Text(900000106);
    public int GetCurrentBallCount() => CurrentFrame?.m_iBallCount ?? 0;
    public int GetCurrentFrameMaxBallCount() => CurrentFrame?.m_iMaxBallCount ?? m_iMaxBallCount;

    public string GetBallCountString() => string.Format(CultureInfo.InvariantCulture, "<color=cyan>{0}</color>:{1}/{2}",
        GetBallCountName(), GetCurrentBallCount(), GetCurrentFrameMaxBallCount());

    public string GetFrameCountName() => Text(900000107);
    public int GetCurrentFrameCount() => Mgr?.GetCurrentUserInfo()?.m_iCurrentFrame ?? 0;
    public int GetCurrentMaxFrameCount() => CurrentFrame?.m_iMaxFrameCount ?? m_iMaxFrameCount;

    public string GetFrameCountString() => string.Format(CultureInfo.InvariantCulture, "<color=lime>{0}</color>:{1}/{2}",
        GetFrameCountName(), GetCurrentFrameCount(), GetCurrentMaxFrameCount());

    private static Frame? CurrentFrame => Mgr?.GetCurrentUserInfo()?.GetCurrentFrameInfo();
}
