/*
 * Holds the reward-box slots and box counters in memory and converts them to and from the plain
 * SaveData snapshot. Init sets the new-player values, SetSaveData applies a stored snapshot and
 * GetSaveData builds a fresh one, handing each slot to LeagueBox for its own conversion. A
 * snapshot from GetSaveData has SLOT_COUNT slots, while a stored one may have fewer or more.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The four league reward-box slots and the box counters (DATA_BOX).</summary>
[Serializable]
public class Box : Data
{
    public const int SLOT_COUNT = 4;

    public int m_iBoxFreeOpenCount;
    public LeagueBox[] lst_ProbabilityItems = NewSlots();
    public long m_fFreeBoxOpenTime;
    public long m_fLastAppTime;
    public int m_iDailyBonus;
    public int m_iSkinBoxLevel;
    public int m_iSkinBoxCount;
    public int m_iMissionBoxLevel;
    public int m_iMissionBoxCount;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iBoxFreeOpenCount;
        public LeagueBox.SaveData[] lst_ProbabilityItems = Enumerable.Range(0, SLOT_COUNT).Select(_ => new LeagueBox.SaveData()).ToArray();
        public long m_fFreeBoxOpenTime;
        public long m_fLastAppTime;
        public int m_iDailyBonus;
        public int m_iSkinBoxLevel;
        public int m_iSkinBoxCount;
        public int m_iMissionBoxLevel;
        public int m_iMissionBoxCount;
    }

    /// <summary>
    /// Builds a separate LeagueBox for each slot, so changing one slot can't change another.
    /// </summary>
    private static LeagueBox[] NewSlots() => Enumerable.Range(0, SLOT_COUNT).Select(_ => new LeagueBox()).ToArray();

    public override void Init()
    {
        m_iBoxFreeOpenCount = 0;
        m_fFreeBoxOpenTime = 0;
        m_fLastAppTime = 0;
        m_iDailyBonus = 0;
        // The box levels start at 1, unlike the counters; a record that was only constructed still
        // has 0 here until Init or SetSaveData runs.
        m_iSkinBoxLevel = 1;
        m_iSkinBoxCount = 0;
        m_iMissionBoxLevel = 1;
        m_iMissionBoxCount = 0;
        lst_ProbabilityItems = NewSlots();
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        if (d.lst_ProbabilityItems != null)
        {
            if (d.lst_ProbabilityItems.Length > SLOT_COUNT)
                Repaired($"Box - {d.lst_ProbabilityItems.Length} stored box slots, keeping the first {SLOT_COUNT}");
            // Copies only the slots both sides have: six stored slots fill all four, while three
            // fill slots 0 to 2 and leave slot 3 as it was. A null entry becomes an empty box.
            for (int i = 0; i < Math.Min(SLOT_COUNT, d.lst_ProbabilityItems.Length); i++)
                lst_ProbabilityItems[i] = d.lst_ProbabilityItems[i]?.GetLeagueBox() ?? new LeagueBox();
        }
        m_iBoxFreeOpenCount = d.m_iBoxFreeOpenCount;
        m_fFreeBoxOpenTime = d.m_fFreeBoxOpenTime;
        m_fLastAppTime = d.m_fLastAppTime;
        m_iDailyBonus = d.m_iDailyBonus;
        m_iSkinBoxLevel = d.m_iSkinBoxLevel;
        m_iSkinBoxCount = d.m_iSkinBoxCount;
        m_iMissionBoxLevel = d.m_iMissionBoxLevel;
        m_iMissionBoxCount = d.m_iMissionBoxCount;
    }

    public SaveData GetSaveData()
    {
        var s = new SaveData();
        // A null slot is written as an empty box, so the snapshot has no null entries.
        for (int i = 0; i < SLOT_COUNT; i++) s.lst_ProbabilityItems[i] = (lst_ProbabilityItems[i] ?? new LeagueBox()).GetSaveData();
        s.m_iBoxFreeOpenCount = m_iBoxFreeOpenCount;
        s.m_fFreeBoxOpenTime = m_fFreeBoxOpenTime;
        s.m_fLastAppTime = m_fLastAppTime;
        s.m_iDailyBonus = m_iDailyBonus;
        s.m_iSkinBoxLevel = m_iSkinBoxLevel;
        s.m_iSkinBoxCount = m_iSkinBoxCount;
        s.m_iMissionBoxLevel = m_iMissionBoxLevel;
        s.m_iMissionBoxCount = m_iMissionBoxCount;
        return s;
    }

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
