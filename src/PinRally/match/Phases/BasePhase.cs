using PinRally.Engine.Core;

namespace PinRally;

/// <summary>One phase of a turn; the base does nothing.</summary>
public class BasePhase
{
    public PhaseMgr? m_cPhaseMgr;

    public virtual void Enter() { }
    public virtual void Update() { }
    public virtual void Leave() { }

    public bool IsCameraWalking => MatchCamera.IsWorking;
    public bool IsNetwork => MatchRelay.IsConnecting;

    /// <summary>The thrower is the rival on the other end of the relay (this screen is watching).</summary>
    protected bool RivalOverRelay() => IsNetwork && Mgr.GetCurrentUserInfo() is { m_bIsLocal: false } cur && cur is not UserInfo_AI;

    protected static InGameMgr Mgr => InGameMgr.Instance;
    protected static BowlingRule? Rule => InGameMgr.Instance.m_cRule;
    protected E_GAME_MODE Mode => m_cPhaseMgr?.m_eGameMode ?? E_GAME_MODE.NONE;
    protected bool IsVersus => Mode == E_GAME_MODE.VERSUS;
    protected void SetPhase(E_PHASE p) => m_cPhaseMgr?.SetPhase(p);
    protected static void Send(SceneMsgID id, object? a = null, object? b = null) => SceneMgr.Instance.SendSceneEvent(id, a, b);
    protected static float Dt => Time.deltaTime;
}
