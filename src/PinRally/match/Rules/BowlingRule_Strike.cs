namespace PinRally;

/// <summary>Rules of the strike event: every throw is a frame of its own on a fresh rack.</summary>
public class BowlingRule_Strike : BowlingRule
{
    public override bool FinishGame()
    {
        var u = GetCurrentUserInfo();
        if (u == null) return false;
        if (u.GetStrikeModeStrikeCount() >= (m_cStageInfo?.m_iClearCondition ?? int.MaxValue)) return true;
        var f = u.GetCurrentFrameInfo();
        return u.IsMaxFrame() && f != null && f.m_iThrowCount > 0;
    }

    public override E_GAME_STATE GetNextState()
    {
        if (FinishGame()) return E_GAME_STATE.FINISH_GAME;
        var u = GetCurrentUserInfo();
        var f = u?.GetCurrentFrameInfo();
        if (u != null && u.EndFrame()) return E_GAME_STATE.CREATE_FRAME;
        if (f != null && f.m_iThrowCount == 0) return E_GAME_STATE.NEW_FRAME;
        return E_GAME_STATE.CREATE_FRAME;
    }
}
