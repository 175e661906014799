namespace PinRally;

/// <summary>What the lobby hands to the match and back: the game mode, the stage in play and the versus players.</summary>
public partial class CommonData
{
    public E_GAME_MODE m_eGameMode = E_GAME_MODE.NONE;
    public StageInfo? m_cStageInfo;
    public StageInfo? m_cPreFinalStage;
    public List<UserInfo>? lst_VersusUserInfo;

    public E_GAME_MODE GAME_MODE { get => m_eGameMode; set => m_eGameMode = value; }

    public bool IsStrikeMode => m_eGameMode is E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE;

    /// <summary>The stage of the match being prepared or played.</summary>
    public StageInfo? STAGE_INFO { get => m_cStageInfo; set => m_cStageInfo = value; }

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
