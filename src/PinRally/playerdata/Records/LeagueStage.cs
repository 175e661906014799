/*
 * Tracks the player's results per league in three lists that share one index: entry i of the
 * scores, points and trophies belongs to the same league. InitLeague sizes all three from the
 * system table's league count. SetSaveData rebuilds them that way and then lays the stored entries
 * over the zeros, so a save made with another league count still loads with lists of equal length.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>League progress: one score, point and trophy entry per league (DATA_PVP).</summary>
[Serializable]
public class LeagueStage : Data
{
    public const int FIRST_LEAGUE_STAGE = 502100001;

    public int m_iLastleagueGroup;
    public List<LeagueStageScore> lst_LeagueStage = new();
    public List<LeagueStageScore> lst_LeagueStagePoint = new();
    public List<int> lst_LeagueTrophy = new();
    public int m_iPlayCount;
    public int m_iLastPlayerLeagueGroup;

    [Serializable]
    public class SaveData : SData
    {
        public int m_iLastleagueGroup;
        public List<LeagueStageScore.SaveData>? lst_LeagueStage;
        public List<LeagueStageScore.SaveData>? lst_LeagueStagePoint;
        public List<int>? lst_LeagueTrophy;
        public int m_iPlayCount;
        public int m_iLastPlayLeagueGroup;
    }

    /// <summary>
    /// Replaces the three lists with zeroed ones and clears the play count, but leaves both
    /// league-group fields alone. A negative league count is treated as zero and gives empty lists.
    /// </summary>
    public void InitLeague()
    {
        lst_LeagueStage = new List<LeagueStageScore>();
        lst_LeagueStagePoint = new List<LeagueStageScore>();
        lst_LeagueTrophy = new List<int>();
        int n = Math.Max(0, Util.GetSystemValue(E_SYSTEM.TOTAL_LEAGUE_COUNT));
        for (int i = 0; i < n; i++)
        {
            lst_LeagueStage.Add(new LeagueStageScore());
            lst_LeagueStagePoint.Add(new LeagueStageScore());
            lst_LeagueTrophy.Add(0);
        }
        m_iPlayCount = 0;
    }

    public override void Init()
    {
        m_iLastleagueGroup = FIRST_LEAGUE_STAGE;
        m_iLastPlayerLeagueGroup = FIRST_LEAGUE_STAGE;
        InitLeague();
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_iLastleagueGroup = d.m_iLastleagueGroup;
        m_iLastPlayerLeagueGroup = d.m_iLastPlayLeagueGroup;
        // Has to come before the stored lists and play count are applied, because it clears them.
        InitLeague();
        // Lists are fitted to today's league count: extra leagues are dropped, missing ones start at zero.
        // Without a league count (a broken system table) the stored lists are kept whole rather than lost.
        if (lst_LeagueTrophy.Count == 0)
        {
            // The longest stored list sets the length, so none is cut and the three stay parallel:
            // with 3 trophies, 5 scores and 5 points, five entries are made and the last two
            // trophies stay 0.
            int stored = Math.Max(d.lst_LeagueTrophy?.Count ?? 0, Math.Max(d.lst_LeagueStage?.Count ?? 0, d.lst_LeagueStagePoint?.Count ?? 0));
            for (int i = 0; i < stored; i++)
            {
                lst_LeagueStage.Add(new LeagueStageScore());
                lst_LeagueStagePoint.Add(new LeagueStageScore());
                lst_LeagueTrophy.Add(0);
            }
        }
        int n = lst_LeagueTrophy.Count;
        // Reports only a trophy list that is present but empty, together with scores that are
        // missing or empty. A null trophy list, or a league count of zero, is not noted as a
        // repair.
        if (n > 0 && d.lst_LeagueTrophy is { Count: 0 } && d.lst_LeagueStage is not { Count: > 0 })
            Repaired($"LeagueStage - the stored league lists are empty, {n} leagues: every league starts at zero");
        Fit(d.lst_LeagueStage, lst_LeagueStage, n, "scores");
        Fit(d.lst_LeagueStagePoint, lst_LeagueStagePoint, n, "points");
        if (d.lst_LeagueTrophy != null)
        {
            if (d.lst_LeagueTrophy.Count > n)
                Repaired($"LeagueStage - {d.lst_LeagueTrophy.Count} stored trophy entries, {n} leagues: extra entries dropped");
            for (int i = 0; i < Math.Min(n, d.lst_LeagueTrophy.Count); i++) lst_LeagueTrophy[i] = d.lst_LeagueTrophy[i];
        }
        m_iPlayCount = d.m_iPlayCount;
    }

    /// <summary>
    /// Overlays stored entries on a list that already has n entries. With n = 5, seven stored
    /// entries lose the last two and are noted as a repair; three leave entries 3 and 4 at zero. A
    /// null list changes nothing, and a null entry becomes a zero score.
    /// </summary>
    private static void Fit(List<LeagueStageScore.SaveData>? stored, List<LeagueStageScore> into, int n, string what)
    {
        if (stored == null) return;
        if (stored.Count > n)
            Repaired($"LeagueStage - {stored.Count} stored league {what}, {n} leagues: extra entries dropped");
        for (int i = 0; i < Math.Min(n, stored.Count); i++)
        {
            var s = new LeagueStageScore();
            if (stored[i] != null) s.SetSaveData(stored[i]);
            into[i] = s;
        }
    }

    /// <summary>
    /// With no league count and nothing stored, the lists stay empty and the record counts as
    /// invalid.
    /// </summary>
    public override bool IsValid() =>
        lst_LeagueStage is { Count: > 0 } && lst_LeagueStagePoint is { Count: > 0 } && lst_LeagueTrophy is { Count: > 0 };

    public SaveData GetSaveData() => new()
    {
        m_iLastleagueGroup = m_iLastleagueGroup,
        lst_LeagueStage = lst_LeagueStage.Select(s => s.GetSaveData()).ToList(),
        lst_LeagueStagePoint = lst_LeagueStagePoint.Select(s => s.GetSaveData()).ToList(),
        lst_LeagueTrophy = new List<int>(lst_LeagueTrophy),
        m_iPlayCount = m_iPlayCount,
        m_iLastPlayLeagueGroup = m_iLastPlayerLeagueGroup,
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
