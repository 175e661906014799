/*
 * Decides on entry whether and which item to use, then Update carries it out once the base class's
 * random wait has passed.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Whether the computer uses one of its active items this turn, by its skill row.</summary>
public class AI_UseItem : AI
{
    public bool m_bUseItem;
    public int m_iItemID = 600100001;

    public override void Enter(int level)
    {
        base.Enter(level);
        m_bUseItem = false;
        var row = GetAIInfo();
        if (row == null)
        {
            Log.Error("[AI_UseItem : Enter] Not Found AIStatusTable. Level = " + level);
            return;
        }
        // An empty first slot rules out item use altogether, even when later slots are filled.
        if (Mgr.m_bItemLock || row.m_nItemID == null || row.m_nItemID.Length == 0 || row.m_nItemID[0] == 0) return;
        m_iItemID = row.m_nItemID[0];
        int a = Rng.Next(0, 101);
        if (a >= row.m_nItemPercent) return;
        m_bUseItem = true;
        int c = Rng.Next(0, 101);
        // Each slot owns 30 rolls: 45 picks slot 1. A roll outside the bands or on an empty slot
        // keeps slot 0's item.
        for (int i = 0; i < row.m_nItemID.Length; i++)
            if (30 * i <= c && c < 30 * (i + 1) && row.m_nItemID[i] != 0) { m_iItemID = row.m_nItemID[i]; break; }
    }

    public override bool Update()
    {
        if (!base.Update()) return false;
        if (m_bUseItem) Mgr.AIUseItem(m_iItemID);
        return true;
    }
}
