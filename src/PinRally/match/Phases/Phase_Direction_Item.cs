namespace PinRally;

/// <summary>Applies the items queued against the thrower, then starts the turn clock.</summary>
public class Phase_Direction_Item : BasePhase
{
    public bool m_bOnItemDirection;
    public float m_fWaitTime;

    public override void Enter()
    {
        m_fWaitTime = 0f;
        m_bOnItemDirection = false;
        if (IsNetwork)
        {
            // Connected: the thrower's side applies what waits for the local player and tells the rival.
            var local = Mgr.GetUserInfo(true);
            if (local == null || !Mgr.UsingItem(local.m_sName) || !Mgr.IsMyTurn()) return;
            var all = Mgr.GetApplyItemList();
            if (all.Count > 0) MatchRelay.SendApplyItem(all, local.m_sName);
            var applied = Mgr.ApplyTargetItem(local.m_sName);
            // The second value tells the message whom the item acts on: the thrower here.
            if (applied != null) Send(SceneMsgID.INGAME_UI_USE_ITEM_MESSAGE, applied, true);
            m_bOnItemDirection = true;
            return;
        }
        var cur = Mgr.GetCurrentUserInfo();
        if (cur == null) return;
        var item = Mgr.ApplyTargetItem(cur.m_sName);
        if (item == null) return;
        Send(SceneMsgID.INGAME_UI_USE_ITEM_MESSAGE, item, cur.m_bIsLocal);
        m_bOnItemDirection = true;
    }

    public override void Update()
    {
        if (m_bOnItemDirection)
        {
            m_fWaitTime += Dt;
            if (m_fWaitTime < 1f) return;
        }
        SetPhase(E_PHASE.INPUT);
    }

    public override void Leave()
    {
        if (Mgr.IsMyTurn())
            Send(SceneMsgID.INGAME_UI_START_TIMER, Mgr.GetCurrentUserInfo() is not UserInfo_AI);
        // The screen watching the rival runs the rival's ring on its own clock (the input phase counts the
        // rival's seconds here too), from the moment the rival may throw.
        else if (RivalOverRelay())
            Send(SceneMsgID.INGAME_UI_START_TIMER, false);
        Mgr.m_cInput?.SetBall(Mgr.ball);
    }
}
