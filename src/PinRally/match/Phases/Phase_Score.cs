namespace PinRally;

/// <summary>Shows the score, passes the turn when the frame is over and clears the lane.</summary>
public class Phase_Score : BasePhase
{
    public float m_fWaitTime;
    public float m_fCurrentTime;
    public bool m_bShow;

    public override void Enter()
    {
        m_fCurrentTime = 0f;
        m_fWaitTime = IsVersus ? 1.5f : 0f;
        m_bShow = false;
        Mgr.SetSightCover(false);
    }

    public override void Update()
    {
        if (IsVersus)
        {
            m_fCurrentTime += Dt;
            if (!m_bShow)
            {
                if (m_fCurrentTime < m_fWaitTime) return;
                Send(SceneMsgID.INGAME_UI_SHOW_SCORE, false, false);
                MatchRelay.SendShowScore(false);
                m_bShow = true;
                m_fCurrentTime = 0f;
                m_fWaitTime = 1f;
                return;
            }
            if (m_fCurrentTime < m_fWaitTime) return;
        }
        SetPhase(E_PHASE.READY);
    }

    public override void Leave()
    {
        var rule = Rule;
        var cur = Mgr.GetCurrentUserInfo();
        if (rule == null || cur == null) return;
        var f = cur.GetCurrentFrameInfo();
        bool frameEnded = cur.EndFrame();
        if (frameEnded)
        {
            if (cur is not UserInfo_AI && Mgr.IsMyTurn()) Mgr.m_eBeforeMyControl = Mgr.m_eControl;
            Send(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN_RECOVERY, cur.m_bIsLocal);
            if (m_cPhaseMgr != null) m_cPhaseMgr.m_bChangeTurn = true;
            // Over the relay each screen keeps its own place; against the computer the place follows the turn.
            if (!rule.ChangeTurn() && !IsNetwork) rule.m_myTurnIndex = rule.GetNextUserIndex();
        }
        else if (IsVersus && f != null && f.IsLastFrame)
        {
            bool strikeFirst = f.lst_Score.Count == 1 && f.lst_Score[0] == 10;
            bool spareTwo = f.lst_Score.Count == 2 && f.m_iBallCount == 1 && f.GetFrameScore() % 10 == 0;
            if (strikeFirst || spareTwo) Send(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN_RECOVERY, cur.m_bIsLocal);
        }
        Mgr.ReturnCameraPosition();
        // Watching the rival: its screen clears its lane and the copies here go with its objects.
        if (Mgr.IsWatchingRival) return;
        if (IsNetwork && Mgr.IsMyTurn()) MatchRelay.SendRemoveObstacle();
        Mgr.ClearItemObstacle();
        if (frameEnded && IsVersus) Mgr.ObjectReset();
        else
        {
            Mgr.SendRemoveBallObjects();
            Mgr.SendRemovePinObject(Mgr.listDownPinsIndex);
            Mgr.RemoveDownPins();
            Mgr.RemoveBall();
        }
    }
}
