using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The clear-reward draw of one stage: the free pick, or the pick after an advert.</summary>
public class StageReward
{
    public bool m_bFree;
    /// <summary>Exclusive upper end of the draw.</summary>
    public readonly int MAX = WeightedDraw.MAX;
    public List<StageRewardData> lst_items = new();

    public bool IsFree => m_bFree;

    public StageReward(int _index, bool _isFree)
    {
        m_bFree = _isFree;
        ClearRewardTable? row = KTableHelper.GetClearRewardTable(_index);
        if (row == null)
        {
            Log.Warning($"StageReward - ClearRewardTable row {_index} not found");
            return;
        }
        int n = row.m_nPercent?.Length ?? 0;
        for (int i = 0; i < n; i++)
        {
            int value = row.m_nRewardID != null && i < row.m_nRewardID.Length ? row.m_nRewardID[i] : 0;
            int count = row.m_nCount != null && i < row.m_nCount.Length ? row.m_nCount[i] : 0;
            lst_items.Add(new StageRewardData(row.m_nPercent![i], value, count));
        }
    }

    /// <summary>One card: the first whose running weight exceeds the roll; the first card when none does.</summary>
    public StageRewardData RandomReward()
    {
        if (lst_items.Count == 0) return default;
        var weights = new int[lst_items.Count];
        for (int i = 0; i < weights.Length; i++) weights[i] = lst_items[i].m_iPercent;
        return lst_items[WeightedDraw.FirstExceedingOrFirst(weights, GameRandom.Range(0, MAX))];
    }
}
