using PinRally.Engine.Core;

namespace PinRally;

public static partial class SaveUserData
{
    public const int BALL_SLOT_COUNT = 6;

    /// <summary>Equips an inventory item: a ball into ball slot <paramref name="_index"/> (swapping with the slot it already held), other kinds into their slot. Saves.</summary>
    public static void ChangeEquip(InventoryItem _item, int _index)
    {
        var equip = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        if (equip == null || _item == null) return;
        if (_item.m_eItemCategory == E_ITEM_CATEGORY.BALL)
        {
            if (_index < 0 || _index >= equip.arr_Ball.Length)
            {
                Log.Error($"SaveUserData - ChangeEquip - ball slot {_index} is out of range");
                return;
            }
            int held = Array.IndexOf(equip.arr_Ball, _item.m_iItemID);
            if (held >= 0) equip.arr_Ball[held] = equip.arr_Ball[_index];
            equip.arr_Ball[_index] = _item.m_iItemID;
        }
        else
        {
            int slot = (int)Util.GetItemCategoryEquip(_item.m_eItemCategory);
            if (slot < 0 || slot >= equip.lst_EquipID.Count) return;
            equip.lst_EquipID[slot] = _item.m_iItemID;
        }
        SaveAndSynchronise(E_USER_DATA.DATA_EQUIP);
    }

    /// <summary>Equips an owned item in slot <paramref name="_type"/>, emptying any other slot that held it. Saves; false when not owned.</summary>
    public static bool SetEquipItem(E_EQUIP_TYPE _type, int _itemID)
    {
        var equip = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        int slot = (int)_type;
        if (equip == null || InventoryMgr.Instance.GetInventoryItem(_itemID) == null) return false;
        if (slot < 0 || slot >= equip.lst_EquipID.Count) return false;
        for (int i = 0; i < equip.lst_EquipID.Count; i++)
            if (equip.lst_EquipID[i] == _itemID) equip.lst_EquipID[i] = ProbabilityItemBox.NO_ITEM;
        equip.lst_EquipID[slot] = _itemID;
        SaveAndSynchronise(E_USER_DATA.DATA_EQUIP);
        return true;
    }

    public static int GetEquipItemID(E_EQUIP_TYPE _equipType)
    {
        var list = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)?.lst_EquipID;
        int i = (int)_equipType;
        return list != null && i >= 0 && i < list.Count ? list[i] : ProbabilityItemBox.NO_ITEM;
    }

    /// <summary>The item is equipped as that kind: a ball in a ball slot, a skin on an equipped ball, others in their slot.</summary>
    public static bool CheckEquip(E_EQUIP_TYPE _equipType, int _itemID)
    {
        var equip = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        if (equip == null) return false;
        switch (_equipType)
        {
            case E_EQUIP_TYPE.BALL:
                return Array.IndexOf(equip.arr_Ball, _itemID) >= 0;
            case E_EQUIP_TYPE.SKIN:
                foreach (int ball in equip.arr_Ball)
                    if (InventoryMgr.Instance.GetInventoryItem(ball) is { } owned && owned.m_iSkinID == _itemID) return true;
                return false;
            default:
                return equip.lst_EquipID.Contains(_itemID);
        }
    }

    /// <summary>Empties a slot. No save.</summary>
    public static void ClearEquipItem(E_EQUIP_TYPE _equipType)
    {
        var list = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)?.lst_EquipID;
        int i = (int)_equipType;
        if (list != null && i >= 0 && i < list.Count) list[i] = ProbabilityItemBox.NO_ITEM;
    }

    /// <summary>The ball in ball slot <paramref name="_index"/>; -1 for a slot number outside 0 to 5.</summary>
    public static int GetEquipBall(int _index)
    {
        var equip = GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        if (equip == null || _index < 0 || _index >= BALL_SLOT_COUNT || _index >= equip.arr_Ball.Length) return -1;
        return equip.arr_Ball[_index];
    }

    public static List<int> GetEquipBallList() => new(GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)?.arr_Ball ?? Array.Empty<int>());
}
