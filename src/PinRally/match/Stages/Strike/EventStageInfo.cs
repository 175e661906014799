namespace PinRally;

/// <summary>
/// One stage of a strike event: the stage it is played on, the fixed ball (with its skin and level, whatever
/// the player owns) and the rewards it pays.
/// </summary>
public class EventStageInfo
{
    public int m_iID;
    public int m_iNextStage;
    public int m_iStageNumber;
    public int m_iSummaryLocal;
    public int m_iStageIndex;
    public int m_iBallIndex;
    public int m_iBallLevel;
    public int m_iBallSkin;
    public List<EventStageReward> lst_Reward = new();
    public StageInfo m_cStageInfo = new();

    public int StageNumber => m_iStageNumber;
    public int SummaryLocal => m_iSummaryLocal;
    public int BallID => m_iBallIndex;
    public int BallLv => m_iBallLevel;
    public int SkinID => m_iBallSkin;
    public StageInfo StageInfo => m_cStageInfo;

    public EventStageInfo(EventModeStageTable row)
    {
        m_iID = row.m_nindex;
        m_iNextStage = row.m_nNextStage;
        m_iStageNumber = row.m_nEventStage_Num;
        m_iSummaryLocal = row.m_nSummaryLocal;
        m_iStageIndex = row.m_nStade_ID;
        m_iBallIndex = row.m_nBall_ID;
        m_iBallLevel = row.m_nBall_Upgrade;
        m_iBallSkin = row.m_nBallSkin_ID;
        int n = Math.Min(row.m_nRewardType?.Length ?? 0, row.m_nRewardCount?.Length ?? 0);
        for (int i = 0; i < n; i++)
            lst_Reward.Add(new EventStageReward((E_ITEM_GROUP_TYPE)row.m_nRewardType![i], row.m_nRewardCount![i]));
        m_cStageInfo = new StageInfo();
        m_cStageInfo.Initialize(m_iStageIndex);
    }

    /// <summary>The event stage of that row; none when the row is missing.</summary>
    public static EventStageInfo? Find(int id) =>
        KTableHelper.GetEventModeStageTable(id) is { } row ? new EventStageInfo(row) : null;

    /// <summary>The row is the last of its event's chain.</summary>
    public bool IsLastStage => m_iNextStage == m_iID;

    public string GetSceneName() => m_cStageInfo?.GetSceneName() ?? "";

    public List<EventStageReward> GetReward() => lst_Reward;

    public int GetRewardType(int index) =>
        lst_Reward != null && index >= 0 && index < lst_Reward.Count ? (int)lst_Reward[index].m_eRewardType : 0;

    public int GetRewardValue(int index) =>
        lst_Reward != null && index >= 0 && index < lst_Reward.Count ? lst_Reward[index].m_iRewardValue : 0;

    /// <summary>How many a reward gives: the amount of goods and league pieces; one of a box or an item (whose value is its ID).</summary>
    public static int RewardCount(E_ITEM_GROUP_TYPE type, int value) =>
        type is E_ITEM_GROUP_TYPE.GOLD or E_ITEM_GROUP_TYPE.JEWEL or E_ITEM_GROUP_TYPE.STAMINA or E_ITEM_GROUP_TYPE.LEAGUE_ITEM ? value : 1;

    /// <summary>The stage's own ball at its own level.</summary>
    public IngameBallData GetBallData() => new(m_iBallIndex, m_iBallSkin, m_iBallLevel);
}
