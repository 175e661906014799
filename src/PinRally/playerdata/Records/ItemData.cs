using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Owned items and the three active-item slots (DATA_ITEM).</summary>
[Serializable]
public class ItemData : Data
{
    public const int ACTIVE_SLOT_COUNT = 3;

    public int[] m_arrItemSlot = new int[ACTIVE_SLOT_COUNT];
    public List<SaveItemData> lst_itemData = new();
    /// <summary>Retired item IDs whose conversion has been paid: an ID the conversion keeps is never paid twice.</summary>
    public List<int> lst_ExchangedID = new();

    [Serializable]
    public class SaveData : SData
    {
        public int[] m_arrItemSlot = new int[ACTIVE_SLOT_COUNT];
        public List<SaveItemData.SaveData> lst_itemData = new();
        public List<int> lst_ExchangedID = new();
    }

    /// <summary>Seeds the owned list with the balls of the equipment's ball slots (appends; callers pass a fresh record).</summary>
    public void Init(int[] _equip)
    {
        for (int i = 0; i < m_arrItemSlot.Length; i++) m_arrItemSlot[i] = 0;
        foreach (int id in _equip)
            lst_itemData.Add(new SaveItemData { m_bGet = true, m_iID = id, m_iCount = 0, m_iLevel = 1, m_iSkinID = 0 });
    }

    public override void SetSaveData(SData _data)
    {
        var d = Expect<SaveData>(_data);
        if (d.m_arrItemSlot != null)
        {
            if (d.m_arrItemSlot.Length > ACTIVE_SLOT_COUNT)
                Repaired($"ItemData - {d.m_arrItemSlot.Length} stored active slots, keeping the first {ACTIVE_SLOT_COUNT}");
            for (int i = 0; i < Math.Min(ACTIVE_SLOT_COUNT, d.m_arrItemSlot.Length); i++) m_arrItemSlot[i] = d.m_arrItemSlot[i];
        }
        if (d.lst_itemData != null)
        {
            lst_itemData.Clear();
            foreach (var e in d.lst_itemData)
            {
                if (e == null) continue;
                var item = new SaveItemData();
                item.SetSaveData(e);
                lst_itemData.Add(item);
            }
        }
        lst_ExchangedID = d.lst_ExchangedID?.Distinct().ToList() ?? new List<int>();
    }

    public override bool IsValid() => lst_itemData != null && lst_itemData.Count > 0;

    /// <summary>The inventory's current items replace the record's list when the inventory holds any.</summary>
    public SaveData GetSaveData()
    {
        var s = new SaveData { m_arrItemSlot = (int[])m_arrItemSlot.Clone(), lst_ExchangedID = new List<int>(lst_ExchangedID) };
        if (InventoryMgr.Exists)
        {
            var current = InventoryMgr.Instance.Save_Inventory();
            if (current.Count > 0) lst_itemData = current;
        }
        s.lst_itemData = lst_itemData.Select(e => e.GetSaveData()).ToList();
        return s;
    }

    public override SData GetSnapshot() => GetSaveData();
    public override Type SnapshotType => typeof(SaveData);
}
