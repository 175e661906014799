/*
 * Runs a turn as a state machine, with a table of phase objects and a record of the current and
 * previous phase. Initialize has to come first, since it fills the table; after that Update steps
 * only the current phase, and phases move the turn on by calling SetPhase.
 */
namespace PinRally;

/// <summary>The turn-phase machine: one phase object per phase, stepped every frame by the match manager.</summary>
public class PhaseMgr
{
    public E_GAME_MODE m_eGameMode;
    public Dictionary<E_PHASE, BasePhase> dic_Phase = new();
    public E_PHASE m_eCurrentPhase = E_PHASE.NONE;
    public E_PHASE m_ePreviousPhase = E_PHASE.NONE;
    public bool m_bFirstTurn;
    public bool m_bChangeTurn;

    public E_PHASE CURRENT_PHASE => m_eCurrentPhase;

    public void Initialize(E_GAME_MODE mode)
    {
        m_eGameMode = mode;
        dic_Phase = new Dictionary<E_PHASE, BasePhase>
        {
            [E_PHASE.NONE] = new BasePhase(),
            [E_PHASE.TUTORIAL] = new Phase_Tutorial(),
            [E_PHASE.READY] = new Phase_Ready(),
            [E_PHASE.DIRECTION_MY_TURN] = new Phase_Direction_MyTurn(),
            [E_PHASE.DIRECTION_ITEM] = new Phase_Direction_Item(),
            [E_PHASE.INPUT] = new Phase_Input(),
            [E_PHASE.SIMULATE] = new Phase_Simulate(),
            [E_PHASE.SIMULATE_END] = new Phase_SimulateEnd(),
            [E_PHASE.SCORE] = new Phase_Score(),
            [E_PHASE.END] = new Phase_End(),
        };
        // The phases read the game mode and change phase through this link; without it their mode
        // is NONE and their SetPhase does nothing.
        foreach (var p in dic_Phase.Values) p.m_cPhaseMgr = this;
        m_eCurrentPhase = E_PHASE.NONE;
        m_ePreviousPhase = E_PHASE.NONE;
        m_bFirstTurn = true;
        m_bChangeTurn = true;
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_RESET);
        if (mode == E_GAME_MODE.VERSUS)
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_CHANGE_TURN, InGameMgr.Instance.IsLocal());
    }

    public void Update()
    {
        if (dic_Phase.TryGetValue(m_eCurrentPhase, out var p)) p.Update();
    }

    /// <summary>Leave of the old phase and Enter of the new one both run while the old one is still current.</summary>
    public void SetPhase(E_PHASE next)
    {
        // A phase missing from the table is refused before anything is left, so the current one
        // carries on. After Destroy every request ends here.
        if (!dic_Phase.TryGetValue(next, out var phase)) return;
        if (dic_Phase.TryGetValue(m_eCurrentPhase, out var cur)) cur.Leave();
        // Phases call SetPhase from their own Update, so Leave and Enter both finish inside that
        // call, and whatever the caller does next runs with the new phase already current.
        phase.Enter();
        m_ePreviousPhase = m_eCurrentPhase;
        m_eCurrentPhase = next;
    }

    public void Destroy() => dic_Phase.Clear();
}
