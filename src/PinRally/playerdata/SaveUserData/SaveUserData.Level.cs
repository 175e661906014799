namespace PinRally;

public static partial class SaveUserData
{
    private const int USER_LEVEL_ROW = 110000000;

    public static int GetUserLevel() => GetUserData<Level>(E_USER_DATA.DATA_LEVEL)?.m_iLevel ?? 1;

    /// <summary>Experience needed to leave a level; 0 when the level has no row.</summary>
    public static int GetCurLevelMaxExp(int _level) => KTableHelper.GetUserLevelTable(USER_LEVEL_ROW + _level)?.m_nNext_Exp ?? 0;

    /// <summary>
    /// Adds experience. A gain may cross several thresholds: each level is left against its own
    /// threshold, and each level reached is reported once (the milestone report only knows exact levels,
    /// so a jump from 4 to 6 still reports 5). At the top level experience keeps gathering.
    /// </summary>
    public static void UpdateLevelExp(int _exp)
    {
        var level = GetUserData<Level>(E_USER_DATA.DATA_LEVEL);
        if (level == null) return;
        int maxLevel = Util.GetSystemValue(E_SYSTEM.MAX_LEVEL);
        int L = level.m_iLevel;
        long total = (long)level.m_iLevelExp + _exp;
        var reached = new List<int>();
        if (total >= GetCurLevelMaxExp(L))
        {
            while (L < maxLevel)
            {
                int c = GetCurLevelMaxExp(L);
                if (total < c) break;
                total -= c;
                L += 1;
                reached.Add(L);
            }
        }
        if (reached.Count > 0)
        {
            CommonData.Instance.m_bIsLevelUp = true;
            foreach (int l in reached) GPGSMgr.Instance.ADJustEvent_Level_Achieve(l);
        }
        level.m_iLevel = L;
        level.m_iLevelExp = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        SaveAndSynchronise(E_USER_DATA.DATA_LEVEL);
    }
}
