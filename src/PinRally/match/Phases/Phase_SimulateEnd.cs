namespace PinRally;

/// <summary>Counts the fallen pins into the frame and shows the throw's outcome.</summary>
public class Phase_SimulateEnd : BasePhase
{
    public float m_fCurrentTime;
    public float m_fWaitTime;

    public override void Enter()
    {
        m_fCurrentTime = 0f;
        m_fWaitTime = 1f;
        MatchScreen.CloseAllPopups();
        var rule = Rule;
        var cur = Mgr.GetCurrentUserInfo();
        if (rule == null || cur == null) return;
        bool rivalOverRelay = IsNetwork && !Mgr.IsMyTurn() && Mgr.HasRivalScore;
        var ids = rivalOverRelay ? Mgr.TakeRivalScore() : new List<int>(Mgr.listDownPinsIndex);
        bool counts = cur.m_bIsLocal || cur is UserInfo_AI || rivalOverRelay;
        if (!Mgr.m_bFire)
        {
            if (counts) rule.SetDownPins(ids);
            rule.PacketScore(ids);
            Send(SceneMsgID.INGAME_UI_SHOW_EFFECT_MESSAGE, "Common_text_miss");
            return;
        }
        Send(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN, ids, cur.m_bIsLocal);
        if (counts) rule.SetDownPins(ids);
        rule.PacketScore(ids);
        // The guided match shows Strike!/Spare! as a league match does; a stage shows its objective instead.
        if (InGameMgr.InTutorialScene || Mode is E_GAME_MODE.VERSUS or E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE)
        {
            Send(SceneMsgID.INGAME_UI_SHOW_PIN_STATE, (E_PIN_STATE)rule.GetCurrentUserPinState(), true);
            m_fWaitTime = MatchScreen.GetPinStateEffectTime();
        }
        else Send(SceneMsgID.INGAME_UI_UPDATE_OBJECTIVE);
        cur.ChangeIngameBallIndex();
    }

    public override void Update()
    {
        m_fCurrentTime += Dt;
        if (m_fCurrentTime < m_fWaitTime) return;
        SetPhase(E_PHASE.SCORE);
    }

    public override void Leave()
    {
        if (!IsVersus) return;
        Send(SceneMsgID.INGAME_UI_SHOW_SCORE, true, Mgr.IsLocal());
        Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, false);
        Send(SceneMsgID.INGAME_UI_END_TIMER, Mgr.GetCurrentUserInfo() is not UserInfo_AI);
        // The rival's throw is over: its ring, run here, stops and fills again.
        if (RivalOverRelay()) Send(SceneMsgID.INGAME_UI_END_TIMER, false);
    }
}
