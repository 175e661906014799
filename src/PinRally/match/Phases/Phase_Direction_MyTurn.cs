/*
 * Announces the thrower in a versus match when the turn has changed, holds for one second and goes
 * on to the item phase; with nothing to announce it goes on at its first update.
 */
namespace PinRally;

/// <summary>Shows whose turn it is (versus, after a turn change).</summary>
public class Phase_Direction_MyTurn : BasePhase
{
    public float m_fDirectionTime;
    public float m_fCurrentTime;
    public bool m_bShow;

    public override void Enter()
    {
        m_fCurrentTime = 0f;
        m_bShow = false;
        var pm = m_cPhaseMgr;
        if (pm == null || !IsVersus || !pm.m_bChangeTurn) return;
        m_fDirectionTime = 1f;
        var cur = Mgr.GetCurrentUserInfo();
        var f = cur?.GetCurrentFrameInfo();
        // An empty score list means the frame has no recorded throw yet.
        if (cur != null && f != null && f.lst_Score.Count == 0)
        {
            int text;
            // Either side's opening turn clears m_bFirstTurn, so the first-turn text appears only
            // when the local player opens the match.
            if (!cur.m_bIsLocal) { text = 900000185; pm.m_bFirstTurn = false; }
            else if (pm.m_bFirstTurn) { text = 900000206; pm.m_bFirstTurn = false; }
            else text = 900000207;
            m_bShow = true;
            Send(SceneMsgID.INGAME_UI_MESSAGE, MatchScreen.LocalText(text), cur.m_bIsLocal);
        }
        pm.m_bChangeTurn = false;
    }

    public override void Update()
    {
        if (m_bShow)
        {
            m_fCurrentTime += Dt;
            if (m_fCurrentTime < m_fDirectionTime) return;
        }
        SetPhase(E_PHASE.DIRECTION_ITEM);
    }
}
