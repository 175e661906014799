namespace PinRally;

/// <summary>Rules of the tutorial match: it never ends by itself; a throw that knocks nothing down is repeated.</summary>
public class BowlingRule_Tutorial : BowlingRule
{
    public override bool FinishGame() => false;

    public override E_GAME_STATE GetNextState()
    {
        var u = GetCurrentUserInfo();
        var f = u?.GetCurrentFrameInfo();
        if (u == null || f == null) return E_GAME_STATE.CREATE_FRAME;
        if (u.EndFrame()) return E_GAME_STATE.CREATE_FRAME;
        if (f.m_iThrowCount == 0) return E_GAME_STATE.NEW_FRAME;
        return f.GetFrameScore() > 0 ? E_GAME_STATE.CREATE_FRAME : E_GAME_STATE.RESET_FRAME;
    }
}
