namespace PinRally;

/// <summary>What the lobby hands to the match and back: the game mode, the stage or strike event in play and the versus players.</summary>
public partial class CommonData
{
    public E_GAME_MODE m_eGameMode = E_GAME_MODE.NONE;
    public StageInfo? m_cStageInfo;
    public StageInfo? m_cPreFinalStage;
    public List<UserInfo>? lst_VersusUserInfo;
    /// <summary>The strike event chosen in the lobby.</summary>
    public EventInfo? m_cEventInfo;
    /// <summary>The event stage being played.</summary>
    public EventStageInfo? m_cEventStageInfo;

    public E_GAME_MODE GAME_MODE { get => m_eGameMode; set => m_eGameMode = value; }

    public bool IsStrikeMode => m_eGameMode is E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE;

    public EventInfo? EVENT_INFO { get => m_cEventInfo; set => m_cEventInfo = value; }
    public EventStageInfo? EVENT_STAGE { get => m_cEventStageInfo; set => m_cEventStageInfo = value; }

    /// <summary>
    /// The stage of the match being prepared or played: in the strike modes the event stage's own stage
    /// (the plain stage when no event stage is set, so a strike match never runs without a stage).
    /// </summary>
    public StageInfo? STAGE_INFO
    {
        get => IsStrikeMode && m_cEventStageInfo != null ? m_cEventStageInfo.m_cStageInfo : m_cStageInfo;
        set => m_cStageInfo = value;
    }

    /// <summary>Back from a strike event: no event, no event stage, no mode.</summary>
    public void ClearEvent()
    {
        m_eGameMode = E_GAME_MODE.NONE;
        m_cEventInfo = null;
        m_cEventStageInfo = null;
    }

    /// <summary>The furthest stage as it was before a clear advanced it.</summary>
    public StageInfo? PreFinalStage => m_cPreFinalStage;

    public void SetPreFinalStage(int _stageID)
    {
        var info = new StageInfo();
        info.Initialize(_stageID);
        m_cPreFinalStage = info;
    }

    public void ClearPreFinalStage() => m_cPreFinalStage = null;
}
