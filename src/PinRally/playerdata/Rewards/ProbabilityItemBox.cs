namespace PinRally;

/// <summary>
/// One reward box: its catalogue part from the box table and the state of the slot it sits in (opening
/// timer, advert skips). Its draws read the box's reward row; each draw keeps its own rule (see WeightedDraw).
/// </summary>
public class ProbabilityItemBox
{
    public const int NO_ITEM = 600000000;

    public int m_iItemBoxID;
    public int m_iBoxGrade;
    public int m_iProbabilityID;
    public string m_sName = "";
    public string m_sSpriteName = "";
    public int m_iItemType;
    public int m_iLeagueNumber;
    public int m_iOpneTime;
    public int m_iOpenGold;
    public long m_lOpenStartTime;
    public bool m_bOpen;
    public bool m_bCompleteOpen;
    public int m_iMinGold;
    public int m_iMaxGold;
    public int m_iJewel;
    public int m_iCountType;
    public int m_iCount;
    public int m_iFixedItemCount;
    public int m_iFixedItemGrade;
    public string m_sPrefabName = "";
    public int m_iSkipCount;
    public long m_lSkipTime;
    public int m_iOpenType;
    public List<int> lst_grdeCount = new();
    public List<int> lst_dropRate = new();

    public ProbabilityItemBox() { }

    public ProbabilityItemBox(int _boxID) { Initialize(_boxID); }

    /// <summary>Fills the catalogue part from the box row and starts a fresh slot state; a missing row leaves the box as it was.</summary>
    public void Initialize(int _boxID)
    {
        ProbabilityBoxTable? row = KTableHelper.GetProbabilityBoxTable(_boxID);
        if (row == null) return;
        m_iItemBoxID = _boxID;
        m_iBoxGrade = row.m_nGrade;
        m_iProbabilityID = row.m_nReward;
        m_sName = CommonData.Instance.GetLocalString(row.m_nName);
        m_sSpriteName = row.m_szSpriteName ?? "";
        m_iLeagueNumber = row.m_nLeagueNumber;
        m_iOpneTime = row.m_nOpenTime;
        m_iOpenGold = row.m_nOpenGold;
        m_iMinGold = row.m_nMinGold;
        m_iMaxGold = row.m_nMaxGold;
        m_iJewel = row.m_nJewel;
        m_iCountType = row.m_nCount_Type;
        m_iCount = row.m_nCount;
        m_iFixedItemCount = row.m_nFixedItemCount;
        m_iFixedItemGrade = row.m_nFixedItemGrade;
        m_sPrefabName = row.m_szPrefabName ?? "";
        m_iOpenType = row.m_nOpenType;
        lst_grdeCount = row.m_nGradeCount != null ? new List<int>(row.m_nGradeCount) : new List<int>();
        lst_dropRate = row.m_nDrop_Rate != null ? new List<int>(row.m_nDrop_Rate) : new List<int>();
        m_bOpen = false;
        m_bCompleteOpen = false;
        m_lOpenStartTime = 0;
        m_iSkipCount = 0;
        m_lSkipTime = 0;
    }

    /// <summary>Starts the opening timer unless it runs already. The caller stores the slot.</summary>
    public void Open(int _index)
    {
        if (m_bOpen) return;
        m_bOpen = true;
        m_bCompleteOpen = false;
        m_lOpenStartTime = GameClock.NowTicks;
    }

    /// <summary>The advert skip's cool-down is over.</summary>
    public bool SkipPossible() => GameClock.CoolDownRemain(m_lSkipTime, Util.GetSystemValue(E_SYSTEM.BOX_OPEN_AD_COOL)).TotalSeconds <= 0;

    public LeagueBox GetSaveData() => new()
    {
        m_iItemBoxID = m_iItemBoxID,
        m_iOpneTime = m_iOpneTime,
        m_lOpenStartTime = m_lOpenStartTime,
        m_bOpen = m_bOpen,
        m_bCompleteOpen = m_bCompleteOpen,
        m_iSkipCount = m_iSkipCount,
        m_lSkipTime = m_lSkipTime,
    };

    public void UpdateSaveData(LeagueBox _box)
    {
        if (_box == null) return;
        m_iItemBoxID = _box.m_iItemBoxID;
        m_iOpneTime = _box.m_iOpneTime;
        m_lOpenStartTime = _box.m_lOpenStartTime;
        m_bOpen = _box.m_bOpen;
        m_bCompleteOpen = _box.m_bCompleteOpen;
        m_iSkipCount = _box.m_iSkipCount;
        m_lSkipTime = _box.m_lSkipTime;
    }

    // ---- draws -------------------------------------------------------------------------------------

    /// <summary>Zero weights skipped; the first running sum that reaches the roll.</summary>
    public int GetPercentIndex(int[] _percent) => WeightedDraw.FirstNonZeroReaching(_percent, WeightedDraw.Roll());

    /// <summary>
    /// One item from the box's reward row. A row whose weights fall short of the roll, or a missing row,
    /// gives 0 (no item) instead of reading outside the row.
    /// </summary>
    public int GetItem()
    {
        ItemRewardTable? row = KTableHelper.GetItemRewardTable(m_iProbabilityID);
        if (row?.m_nReward == null) return 0;
        int i = GetPercentIndex(row.m_nPercent);
        return i >= 0 && i < row.m_nReward.Length ? row.m_nReward[i] : 0;
    }

    /// <summary>The box's number of independent draws; duplicates kept.</summary>
    public List<int> GetRandomItem()
    {
        var list = new List<int>();
        for (int n = 0; n < m_iCount; n++) list.Add(GetItem());
        return list;
    }

    /// <summary>Every weight counted; the first running sum that exceeds the roll.</summary>
    public int GetProbabilityIndex(int[] _probablity) => WeightedDraw.FirstExceeding(_probablity, WeightedDraw.Roll());

    /// <summary>One reward ID for a league result: -1 when nothing was reached or the reward is "no item"; 0 without a row.</summary>
    public int GetProbabilityItem()
    {
        ItemRewardTable? row = KTableHelper.GetItemRewardTable(m_iProbabilityID);
        if (row?.m_nReward == null) return 0;
        int i = GetProbabilityIndex(row.m_nPercent);
        if (i < 0 || i >= row.m_nReward.Length) return -1;
        int reward = row.m_nReward[i];
        return reward == NO_ITEM ? -1 : reward;
    }

    /// <summary>Hits per reward ID over the box's draws, in order of first hit.</summary>
    public List<KeyValuePair<int, int>> GetBoxOpenDataList()
    {
        var hits = new List<KeyValuePair<int, int>>();
        ItemRewardTable? row = KTableHelper.GetItemRewardTable(m_iProbabilityID);
        if (row?.m_nReward == null || row.m_nPercent == null) return hits;
        for (int n = 0; n < m_iCountType; n++)
        {
            int j = WeightedDraw.FirstReaching(row.m_nPercent, WeightedDraw.Roll(), row.m_nReward.Length);
            if (j < 0) continue;
            AddHit(hits, row.m_nReward[j]);
        }
        return hits;
    }

    /// <summary>The box's pieces shared out over the items it hit.</summary>
    public List<BoxOpenData> GetBoxOpenData() => ShareOut(GetBoxOpenDataList(), m_iCount, m_iCountType);

    /// <summary>
    /// Pieces per item: Count x hits / Count_Type, truncated; what truncation leaves over goes to the
    /// item hit last. Count 10 over 3 draws with A hit twice then B once gives A 6 and B 4.
    /// </summary>
    public static List<BoxOpenData> ShareOut(IReadOnlyList<KeyValuePair<int, int>> hits, int count, int countType)
    {
        var list = new List<BoxOpenData>();
        if (countType <= 0) return list;
        long total = 0;
        foreach (var (id, n) in hits)
        {
            int pieces = (int)((long)count * n / countType);
            list.Add(new BoxOpenData(id, pieces));
            total += pieces;
        }
        if (count - total > 0 && list.Count > 0)
        {
            var last = list[^1];
            last.m_iCount += (int)(count - total);
            list[^1] = last;
        }
        return list;
    }

    private static void AddHit(List<KeyValuePair<int, int>> hits, int id)
    {
        for (int k = 0; k < hits.Count; k++)
        {
            if (hits[k].Key != id) continue;
            hits[k] = new KeyValuePair<int, int>(id, hits[k].Value + 1);
            return;
        }
        hits.Add(new KeyValuePair<int, int>(id, 1));
    }
}
