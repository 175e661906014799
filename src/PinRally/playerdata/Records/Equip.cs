using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Equipped items: five equipment slots and the six ball slots (DATA_EQUIP).</summary>
[Serializable]
public class Equip : Data
{
    public const int NO_ITEM = 600000000;
    public const int STARTER_BALL = 600200001;
    public const int EQUIP_SLOT_COUNT = 5;
    public const int BALL_SLOT_COUNT = 6;

    public List<int> lst_EquipID = new();
    public int[] arr_Ball = new int[BALL_SLOT_COUNT];

    [Serializable]
    public class SaveData : SData
    {
        public List<int> lst_EquipID = new();
        public int[] arr_Ball = new int[BALL_SLOT_COUNT];
    }

    public override void Init()
    {
        lst_EquipID.Clear();
        for (int i = 0; i < EQUIP_SLOT_COUNT; i++) lst_EquipID.Add(NO_ITEM);
        for (int i = 0; i < BALL_SLOT_COUNT; i++) arr_Ball[i] = STARTER_BALL + i;
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        Init();
        if (d.lst_EquipID is { Count: > 0 })
        {
            lst_EquipID.Clear();
            lst_EquipID.AddRange(d.lst_EquipID);
        }
        else if (d.lst_EquipID != null) Repaired("Equip - no equipped items stored; the starter set is equipped");
        if (d.arr_Ball == null) return;
        if (d.arr_Ball.Length > BALL_SLOT_COUNT)
            Repaired($"Equip - {d.arr_Ball.Length} stored ball slots, keeping the first {BALL_SLOT_COUNT}");
        for (int i = 0; i < Math.Min(BALL_SLOT_COUNT, d.arr_Ball.Length); i++) arr_Ball[i] = d.arr_Ball[i];
    }

    public override bool IsValid() => lst_EquipID != null && lst_EquipID.Count > 0;

    /// <summary>
    /// The snapshot keeps the values as they are now; a ball slot naming no item of the item table is put back
    /// to its starter ball in the record, so the next save stores the repaired value.
    /// </summary>
    public SaveData GetSaveData()
    {
        var s = new SaveData { lst_EquipID = new List<int>(lst_EquipID), arr_Ball = new int[BALL_SLOT_COUNT] };
        for (int i = 0; i < BALL_SLOT_COUNT; i++)
        {
            s.arr_Ball[i] = arr_Ball[i];
            if (!Util.IsKnownItem(arr_Ball[i])) arr_Ball[i] = STARTER_BALL + i;
        }
        return s;
    }

    public List<int> GetList_EquipID() => new(lst_EquipID);

    public List<int> GetBall_ID()
    {
        var list = new List<int>(BALL_SLOT_COUNT);
        for (int i = 0; i < BALL_SLOT_COUNT; i++)
        {
            if (arr_Ball[i] == 0) arr_Ball[i] = STARTER_BALL + i;
            list.Add(arr_Ball[i]);
        }
        return list;
    }

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
