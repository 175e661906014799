/*
 * Decides, after each throw, whether an objective stage is won, lost or goes on, and which rack
 * step comes next. GetNextState first asks FinishGame, which judges the current player's frame by
 * stage type and stores the verdict in m_eStageClearType through Finish. FinishGame is therefore
 * no plain query: it can also leave a forced next step in m_eForceState, which GetNextState clears
 * beforehand and reads afterwards. Initialize must run first, since the target and the stage type
 * come from the stage it loads.
 */
namespace PinRally;

/// <summary>Rules of a single stage with an objective: the match ends as soon as the objective is met or lost.</summary>
public class BowlingRule_Stage : BowlingRule
{
    /// <summary>
    /// The stage's clear condition, read as pins, points, cleared racks or spares depending on the
    /// stage type.
    /// </summary>
    public int m_iPinCount;
    public int m_iTotalRemovePinCount;
    public E_GAME_STATE m_eForceState = E_GAME_STATE.NONE;

    public override bool Initialize(List<UserInfo> users, int maxBallCount, int maxFrameCount)
    {
        base.Initialize(users, maxBallCount, maxFrameCount);
        m_cStageInfo = MatchContext.Stage;
        m_iPinCount = m_cStageInfo?.m_iClearCondition ?? 0;
        m_iCurrentRemovePinCount = 0;
        m_iTotalRemovePinCount = 0;
        // Has to follow the base call, which stores the caller's ball count; the stage's own count
        // replaces it.
        if (m_cStageInfo != null) m_iMaxBallCount = m_cStageInfo.m_iBallCount;
        return true;
    }

    private E_STAGE_TYPE StageType => m_cStageInfo?.m_eStageType ?? E_STAGE_TYPE.NONE;

    public override E_GAME_STATE GetNextState()
    {
        // The base flow still calls the FinishGame override below, so a SCORE stage keeps its own
        // end check.
        if (StageType is E_STAGE_TYPE.SCORE or E_STAGE_TYPE.NONE) return base.GetNextState();
        m_eForceState = E_GAME_STATE.NONE;
        if (FinishGame()) return E_GAME_STATE.FINISH_GAME;
        var f = GetCurrentUserInfo()?.GetCurrentFrameInfo();
        // FinishGame let this pass, so frames remain: the spoiled frame is dropped, even with
        // balls left.
        if (f != null && Hit_DontTouchPinCount() > 0) return E_GAME_STATE.CREATE_FRAME;
        if (m_eForceState != E_GAME_STATE.NONE) return m_eForceState;
        // A frame that has ended (a strike before its last ball) moves on; its spare balls have nothing to hit.
        if (f != null && f.endState == E_END_STATE.END) return E_GAME_STATE.CREATE_FRAME;
        if (f != null && f.GetBallCount() > 0)
        {
            int balls = m_cStageInfo?.m_iBallCount ?? f.m_iMaxBallCount;
            // With two balls, one throw leaves 1 < 2, so the same frame goes on; an untouched
            // frame has 2 and gets NEW_FRAME below.
            if (f.GetBallCount() < balls) return E_GAME_STATE.RESET_FRAME;
            if (f.m_iThrowCount == 0) return E_GAME_STATE.NEW_FRAME;
        }
        return E_GAME_STATE.CREATE_FRAME;
    }

    public override bool FinishGame()
    {
        var u = GetCurrentUserInfo();
        var f = u?.GetCurrentFrameInfo();
        if (u == null || f == null) return false;
        // Past the last frame without a decision: the objective was not met.
        if (u.m_iCurrentFrame > u.m_iMaxFrame) return Finish(E_STAGE_CLEAR_TYPE.FAIL);
        if (f.m_iThrowCount == 0) return false;
        bool last = u.IsMaxFrame();
        bool ended = f.endState == E_END_STATE.END;
        // Comes before the objectives, so a throw that fells a protected pin can't win, even if it
        // also meets the target.
        if (Hit_DontTouchPinCount() > 0)
        {
            if (!last) return false;
            return Finish(E_STAGE_CLEAR_TYPE.FAIL);
        }
        switch (StageType)
        {
            case E_STAGE_TYPE.PIN_DOWN_COUNT:
                if (Pin_Down_Count_Total() >= m_iPinCount) { MatchItems.AddSingleRecord(); return Finish(E_STAGE_CLEAR_TYPE.CLEAR); }
                return Fallback(last, ended);
            case E_STAGE_TYPE.PIN_CONDTION:
            {
                var targets = GetPin(E_OBJECT_STATE.REMOVE_TARGET);
                if (targets.Count == 0)
                {
                    // Only the current frame counts here: 10 pins with 3 standing gives 7.
                    int knocked = (m_cStageInfo?.GetMaxPinCount() ?? 0) - f.m_iPinCount;
                    if (knocked >= m_cStageInfo?.m_iClearCondition) return Finish(E_STAGE_CLEAR_TYPE.CLEAR);
                    return Fallback(last, ended);
                }
                // Targets must all fall within one frame, though over several balls if need be.
                if (Hit_RemoveTargetCount() == targets.Count) { MatchItems.AddSingleRecord(); return Finish(E_STAGE_CLEAR_TYPE.CLEAR); }
                if (ended)
                {
                    if (last) return Finish(E_STAGE_CLEAR_TYPE.FAIL);
                    m_eForceState = E_GAME_STATE.CREATE_FRAME;
                }
                return false;
            }
            case E_STAGE_TYPE.SCORE:
                if (GetCurrentTotalScore() >= m_iPinCount) return Finish(E_STAGE_CLEAR_TYPE.CLEAR);
                if (last && (f.m_iBallCount <= 0 || f.m_iPinCount <= 0)) return Finish(E_STAGE_CLEAR_TYPE.FAIL);
                return false;
            case E_STAGE_TYPE.STRIKE:
                if (u.GetStrikeModeStrikeCount() >= m_iPinCount) return Finish(E_STAGE_CLEAR_TYPE.CLEAR);
                if (last && (f.m_iBallCount <= 0 || f.m_iPinCount <= 0)) return Finish(E_STAGE_CLEAR_TYPE.FAIL);
                return false;
            case E_STAGE_TYPE.SPARE:
            {
                if (u.GetPinStateCount(E_PIN_STATE.SPARE) >= m_iPinCount) return Finish(E_STAGE_CLEAR_TYPE.CLEAR);
                // A strike with the first of two balls leaves nothing to spare, so the stage is
                // lost at once, in whichever frame it happens.
                if (f.m_iBallCount == 1 && f.m_iPinCount <= 0 && f.m_iThrowCount == 1) return Finish(E_STAGE_CLEAR_TYPE.FAIL);
                if (!last) return false;
                if (f.m_iBallCount > 0 && !ended) return false;
                return Finish(f.m_iPinCount > 0 ? E_STAGE_CLEAR_TYPE.FAIL : E_STAGE_CLEAR_TYPE.CLEAR);
            }
            default:
                return base.FinishGame();
        }
    }

    private bool Finish(E_STAGE_CLEAR_TYPE type)
    {
        m_eStageClearType = type;
        return true;
    }

    /// <summary>
    /// Short-circuiting keeps the verdict untouched until the last frame has ended.
    /// </summary>
    private bool Fallback(bool last, bool ended) => last && ended && Finish(E_STAGE_CLEAR_TYPE.FAIL);

    /// <summary>Fallen pins over the frames, leaving out every frame in which a protected pin fell.</summary>
    public override int Pin_Down_Count_Total()
    {
        var u = GetCurrentUserInfo();
        if (u == null) return 0;
        // Frames of 8, 9 and 6 pins, with a protected pin down in the first, total 15.
        var guarded = GetPin(E_OBJECT_STATE.DONT_HIT_TARGET);
        int n = 0;
        foreach (var f in u.dic_Frame.Values)
            if (GetSamePinCount(guarded, f.lst_downPinIndex) == 0) n += f.lst_downPinIndex.Count;
        return n;
    }
}
