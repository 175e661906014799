/*
 * Runs the computer's turn as a state machine over AI step objects, and derives its status from
 * the selected ball. InitAIInfo must come first, as it creates the steps; without them UpdateAI
 * has nothing to advance. Each UpdateAI call updates the current step and, when that step reports
 * it is done, exits it and enters the next with a freshly computed skill level. Reaching FIRE
 * throws the ball and ends the turn until ResetAI starts another.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The computer opponent: a player that plays its turn as a chain of small steps.</summary>
public class UserInfo_AI : UserInfo
{
    public bool m_bEndState;
    /// <summary>
    /// Read by AI_Input as the control to throw with and by GetAiLevel to choose between the two
    /// skill levels.
    /// </summary>
    public E_BALL_CONTROL m_eBallCon = E_BALL_CONTROL.STRAIGHT;
    public int m_iAILevel_Power;
    public int m_iAILevel_Curve;
    public E_AI_STATE m_eAIState = E_AI_STATE.NONE;
    public Dictionary<E_AI_STATE, AI> dic_AIState = new();

    /// <summary>Plays the local player's side (headless simulations): counts as the local player.</summary>
    public bool m_bAutoPlay;

    public bool END_STATE => m_bEndState;

    public override bool IsAI() => true;

    public override bool Initialize(int userId, string userName, List<UserEquip>? equip, int leagueScore)
    {
        base.Initialize(userId, userName, equip, leagueScore);
        CalculateStatus_AI();
        return true;
    }

    /// <summary>Each offered ball keeps the level of the equipment it was made from.</summary>
    public override void CreateBallData(List<UserEquip> equip)
    {
        lst_BallData = new List<IngameBallData>();
        foreach (var e in equip)
            if (MatchItems.IsBall(e)) lst_BallData.Add(MatchItems.MakeBallData(e.m_iItemID, e.m_iSkinID, e.m_iItemLevel));
    }

    public override IngameBallData? GetSelectBall()
    {
        // Reading the selection can change it: with no real ball selected, one is drawn from the
        // match's random generator. The status is not recomputed here; SetLevel does that.
        if (m_stSelectData == null || m_stSelectData.m_iItemID == 0 || m_stSelectData.m_iItemID == IngameBallData.NONE_ITEM_ID)
            BallChoice();
        return m_stSelectData;
    }

    /// <summary>A uniformly random offered ball becomes the selected ball (none when nothing is offered).</summary>
    public void BallChoice()
    {
        var balls = GetIngameBallData();
        if (balls.Count == 0) return;
        m_stSelectData = balls[InGameMgr.Random.Next(balls.Count)];
    }

    public void CalculateStatus_AI()
    {
        // Replaced before the check, so having no selected ball leaves an empty status and not the
        // previous ball's.
        dic_Status = new Dictionary<int, int>();
        if (m_stSelectData == null || m_stSelectData.m_iItemID == 0) return;
        dic_Status = MatchItems.SumStatus(new List<UserEquip> { new(m_stSelectData.m_iItemID, m_stSelectData.m_iSkinID, m_stSelectData.m_iLevel) }, false);
    }

    public override void CalculateStatus() => CalculateStatus_AI();

    public void SetLevel() => CalculateStatus_AI();

    public void InitAIInfo(int aiLevel_power, int aiLevel_curve)
    {
        m_iAILevel_Power = aiLevel_power;
        m_iAILevel_Curve = aiLevel_curve;
        dic_AIState = new Dictionary<E_AI_STATE, AI>();
        Register(E_AI_STATE.IDLE, new AI_Idle());
        Register(E_AI_STATE.SELECT_BALL, new AI_SelectBall());
        Register(E_AI_STATE.BALL_POSITION, new AI_BallPosition());
        Register(E_AI_STATE.INPUT, new AI_Input());
        Register(E_AI_STATE.USE_ITEM, new AI_UseItem());
        Register(E_AI_STATE.FIRE, new AI_Fire());
        m_eAIState = E_AI_STATE.IDLE;
        // Level 0 does no harm here, since the idle step stores the level but never looks up a row
        // with it.
        dic_AIState[E_AI_STATE.IDLE].Enter(0);
    }

    private void Register(E_AI_STATE state, AI ai) => dic_AIState[state] = ai;

    public void SetAIControl(E_BALL_CONTROL con) => m_eBallCon = con;

    /// <summary>The skill row in force: by control, raised late in a frame when few pins are left.</summary>
    public int GetAiLevel()
    {
        int level = m_eBallCon != E_BALL_CONTROL.STRAIGHT ? m_iAILevel_Curve : m_iAILevel_Power;
        var row = KTableHelper.GetAIInfoTable(m_iID);
        // With m_nAwake_pin 3 and m_nAwake_AddAILV 2, the level rises by 2 once three or fewer
        // pins remain.
        if (row != null && InGameMgr.Instance.GetPinInfos().Count <= row.m_nAwake_pin) level += row.m_nAwake_AddAILV;
        return level;
    }

    private static E_AI_STATE Next(E_AI_STATE s) => s switch
    {
        E_AI_STATE.IDLE => E_AI_STATE.USE_ITEM,
        E_AI_STATE.USE_ITEM => E_AI_STATE.SELECT_BALL,
        E_AI_STATE.SELECT_BALL => E_AI_STATE.BALL_POSITION,
        E_AI_STATE.BALL_POSITION => E_AI_STATE.INPUT,
        E_AI_STATE.INPUT => E_AI_STATE.FIRE,
        _ => E_AI_STATE.FIRE,
    };

    /// <summary>One step of the computer's turn; fires once the chain reaches FIRE.</summary>
    public void UpdateAI(E_GAME_STATE state)
    {
        if (m_bEndState) return;
        if (dic_AIState.TryGetValue(m_eAIState, out var cur) && cur.Update())
        {
            // Exit runs before the next Enter because steps pass results on there, as AI_Input
            // does with its throw inputs. The entered step gets its first Update on a later call.
            cur.Exit();
            m_eAIState = Next(m_eAIState);
            if (dic_AIState.TryGetValue(m_eAIState, out var nxt)) nxt.Enter(GetAiLevel());
        }
        // Checked after the transition, so the throw happens in the same call that finishes INPUT;
        // m_bEndState then keeps it from repeating.
        if (m_eAIState == E_AI_STATE.FIRE)
        {
            InGameMgr.Instance.Fire(0);
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_VISIBLE_BALL_INFO, false);
            m_bEndState = true;
        }
    }

    public void ResetAI()
    {
        m_eAIState = E_AI_STATE.IDLE;
        m_bEndState = false;
        // The step objects are reused from turn to turn, so each has to clear its own state in
        // Enter or Exit.
        if (dic_AIState.TryGetValue(E_AI_STATE.IDLE, out var idle)) idle.Enter(GetAiLevel());
    }
}
