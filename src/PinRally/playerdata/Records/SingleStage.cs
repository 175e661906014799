using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Single-stage progress and the claimed crown rewards of each stage group (DATA_SINGLE).</summary>
[Serializable]
public class SingleStage : Data
{
    public const int FIRST_STAGE = 502001001;

    public int m_iFinalStage;
    public int m_iBeforePlayStage;
    public List<SaveStageRewardData> lst_Reward = new();
    public long m_lDailyRewardTime;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iFinalStage;
        public int m_iBeforePlayStage;
        public List<SaveStageRewardData.SaveData>? lst_Reward;
        public long m_lDailyRewardTime;
    }

    /// <summary>One entry per stage-reward row, in table order, with one unclaimed flag per reward step.</summary>
    public void InitStageResult()
    {
        lst_Reward = new List<SaveStageRewardData>();
        foreach (int steps in Util.GetStageRewardStepCounts())
        {
            var r = new SaveStageRewardData { lst_RewardData = new List<bool>() };
            for (int i = 0; i < steps; i++) r.lst_RewardData.Add(false);
            lst_Reward.Add(r);
        }
    }

    public override void Init()
    {
        m_iFinalStage = FIRST_STAGE;
        m_iBeforePlayStage = FIRST_STAGE;
        m_lDailyRewardTime = 0;
        InitStageResult();
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iFinalStage = d.m_iFinalStage;
        m_iBeforePlayStage = d.m_iBeforePlayStage;
        m_lDailyRewardTime = d.m_lDailyRewardTime;
        InitStageResult();
        if (d.lst_Reward == null) return;
        // Without a stage-reward table the stored groups are kept whole rather than lost.
        if (lst_Reward.Count == 0)
            foreach (var _ in d.lst_Reward) lst_Reward.Add(new SaveStageRewardData { lst_RewardData = new List<bool>() });
        // Stored groups are fitted to today's table: groups the table no longer has are dropped,
        // new groups keep their fresh entries, so a content update never loses the player's claims.
        if (d.lst_Reward.Count > lst_Reward.Count)
            Repaired($"SingleStage - {d.lst_Reward.Count} stored reward groups, the table has {lst_Reward.Count}: extra groups dropped");
        int n = Math.Min(d.lst_Reward.Count, lst_Reward.Count);
        for (int i = 0; i < n; i++)
        {
            if (d.lst_Reward[i] == null) continue;
            int steps = lst_Reward[i].lst_RewardData?.Count ?? 0;
            var entry = new SaveStageRewardData();
            entry.SetSaveData(d.lst_Reward[i]);
            entry.lst_RewardData ??= new List<bool>();
            while (entry.lst_RewardData.Count < steps) entry.lst_RewardData.Add(false);
            lst_Reward[i] = entry;
        }
    }

    public override bool IsValid() => lst_Reward != null && lst_Reward.Count > 0;

    public SaveData GetSaveData() => new()
    {
        m_iFinalStage = m_iFinalStage,
        m_iBeforePlayStage = m_iBeforePlayStage,
        lst_Reward = lst_Reward.Select(r => r.GetSaveData()).ToList(),
        m_lDailyRewardTime = m_lDailyRewardTime,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
