/*
 * Holds the player's daily and skin mission lists with the time of the last reset. Init fills both
 * lists from the mission table, and SetSaveData runs it first so that a list missing from the
 * snapshot falls back to the table's missions. SaveMissionData converts the single entries in both
 * directions.
 */
namespace PinRally;

/// <summary>Daily missions and skin missions with the last daily reset (DATA_MISSION).</summary>
[Serializable]
public class Mission : Data
{
    public const int CATEGORY_SKIN = 1;
    public const int CATEGORY_MISSION = 2;

    public long m_lMisstionTime;
    public List<SaveMissionData> lst_Mission = new();
    public List<SaveMissionData> lst_Skin = new();

    [Serializable]
    public class SaveData : SData
    {
        public long m_lMisstionTime;
        public List<SaveMissionData.SaveData>? lst_Mission;
        public List<SaveMissionData.SaveData>? lst_Skin;
    }

    /// <summary>The level-1 missions of the mission table, in table order, split by category.</summary>
    public override void Init()
    {
        // Only the two lists are rebuilt; m_lMisstionTime keeps its value, which is why
        // SetSaveData can set the time before calling Init.
        lst_Mission = new List<SaveMissionData>();
        lst_Skin = new List<SaveMissionData>();
        foreach (var row in Util.GetMissionRows())
        {
            // Only level-1 rows start a mission, and a row of any category other than the two
            // constants is left out.
            if (row.Level != 1) continue;
            var m = new SaveMissionData { m_iID = row.ID, m_iCurLevel = row.Level, m_iCurCount = 0, m_iType = row.Type, isGet = false };
            if (row.Category == CATEGORY_SKIN) lst_Skin.Add(m);
            else if (row.Category == CATEGORY_MISSION) lst_Mission.Add(m);
        }
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        m_lMisstionTime = d.m_lMisstionTime;
        Init();
        // Null and empty differ: a null list keeps the table's missions from Init, while an empty
        // one replaces them with no missions.
        if (d.lst_Mission != null) lst_Mission = Refill(d.lst_Mission);
        if (d.lst_Skin != null) lst_Skin = Refill(d.lst_Skin);
    }

    /// <summary>
    /// Builds new entries in stored order and skips null ones, so the result can be shorter than
    /// the stored list.
    /// </summary>
    private static List<SaveMissionData> Refill(List<SaveMissionData.SaveData> stored)
    {
        var list = new List<SaveMissionData>();
        foreach (var e in stored)
        {
            if (e == null) continue;
            var m = new SaveMissionData();
            m.SetSaveData(e);
            list.Add(m);
        }
        return list;
    }

    public override bool IsValid() => lst_Mission != null;

    public SaveData GetSaveData() => new()
    {
        m_lMisstionTime = m_lMisstionTime,
        lst_Mission = lst_Mission.Select(m => m.GetSaveData()).ToList(),
        lst_Skin = lst_Skin.Select(m => m.GetSaveData()).ToList(),
    };

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
