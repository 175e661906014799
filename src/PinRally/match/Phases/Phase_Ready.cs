namespace PinRally;

/// <summary>Asks the rules what comes next and prepares the throw.</summary>
public class Phase_Ready : BasePhase
{
    public bool m_bReadyComplete;

    /// <summary>Guard against rules that keep asking for new frames without a throw.</summary>
    private int m_iSteps;

    public override void Enter()
    {
        m_bReadyComplete = false;
        m_iSteps = 0;
    }

    public override void Update()
    {
        var rule = Rule;
        if (rule == null) return;
        if (!m_bReadyComplete)
        {
            // The rules settle within a few answers; the bound keeps one frame from spinning forever.
            for (int guard = 0; guard < 4 && !m_bReadyComplete; guard++)
            {
                if (++m_iSteps > 200) { SetPhase(E_PHASE.END); return; }
                var state = rule.GetNextState();
                switch (state)
                {
                    case E_GAME_STATE.CREATE_FRAME:
                        rule.NewFrame();
                        break;
                    case E_GAME_STATE.NEXT_UESR:
                        rule.NextUserFrame();
                        Send(SceneMsgID.INGAME_UI_RESET);
                        if (IsVersus) Send(SceneMsgID.INGAME_UI_CHANGE_TURN, Mgr.IsLocal());
                        Mgr.m_bItemLock = false;
                        break;
                    case E_GAME_STATE.NEW_FRAME:
                        Mgr.NewFrame();
                        Complete();
                        break;
                    case E_GAME_STATE.RESET_FRAME:
                        Mgr.ResetFrame();
                        Complete();
                        break;
                    case E_GAME_STATE.FINISH_GAME:
                    default:
                        SetPhase(E_PHASE.END);
                        return;
                }
            }
            return;
        }
        if (IsCameraWalking) return;
        SetPhase(E_PHASE.DIRECTION_MY_TURN);
    }

    private void Complete()
    {
        Mgr.SetOriginalBallSize();
        m_bReadyComplete = true;
        // The tutorial match hands out its own ball for the step being taught.
        if (InGameMgr.InTutorialScene && Mgr.GetCurrentUserInfo() != null && InGameMgr.GetTutorialStepBall() is { } ball)
            Mgr.SelectBall(ball);
    }

    public override void Leave()
    {
        // Going straight to the end of the match sets up no throw.
        if (!m_bReadyComplete) return;
        Mgr.m_cInput?.SetPullBallTemplate(Mgr.m_uGhostPullBall);
        Send(SceneMsgID.INGAME_UI_UPDATE_OBJECTIVE);
        Mgr.ResetProperties();
        var cur = Mgr.GetCurrentUserInfo();
        if (cur != null && cur.m_bIsLocal && cur is not UserInfo_AI && InGameMgr.InTutorialScene)
        {
            Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, true);
            Send(SceneMsgID.INGAME_UI_UPDATE_MY_TURN, false);
        }
        else if (cur != null && Mode is E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE)
        {
            // Strike stages hand out their own ball; there is nothing to choose. The player's screen takes it
            // into the hand and brings up the throw controls; anyone else just holds it.
            if (CommonData.Instance.m_cEventStageInfo is { } stage)
            {
                if (cur.m_bIsLocal && cur is not UserInfo_AI) Send(SceneMsgID.INGAME_CHOICE_BALL, stage.GetBallData());
                else Mgr.SelectBall(stage.GetBallData());
            }
        }
        else if (cur != null && cur.m_bIsLocal && cur is not UserInfo_AI)
        {
            Send(SceneMsgID.INGAME_CHOICE_BALL, new IngameBallData());
        }
        else
        {
            Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POSITION, false);
            Send(SceneMsgID.INGAME_UI_VISIBLE_INPUT_POWER, false);
        }
        // The thrower always has a ball in hand: the one it holds, else its first offered ball.
        // The rival's ball over the relay is the copy its screen sends.
        if (cur != null && !Mgr.IsWatchingRival && (Mgr.ball == null || !Mgr.ball.IsAlive))
        {
            var pick = cur.GetSelectBall() ?? cur.GetIngameBallData().FirstOrDefault();
            if (pick != null) Mgr.SelectBall(pick);
        }
        Send(SceneMsgID.INGAME_UI_RESET);
        if (IsVersus) Send(SceneMsgID.INGAME_UI_CHANGE_TURN, Mgr.IsLocal());
    }
}
