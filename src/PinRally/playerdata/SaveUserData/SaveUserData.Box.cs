using PinRally.Engine.Core;

namespace PinRally;

public static partial class SaveUserData
{
    public const int BOX_SLOT_COUNT = 4;

    /// <summary>The four league-box slots as boxes; none for an empty slot.</summary>
    public static ProbabilityItemBox?[] GetProbabilityItems()
    {
        var boxes = new ProbabilityItemBox?[BOX_SLOT_COUNT];
        var box = GetUserData<Box>(E_USER_DATA.DATA_BOX);
        if (box?.lst_ProbabilityItems == null) return boxes;
        for (int i = 0; i < BOX_SLOT_COUNT && i < box.lst_ProbabilityItems.Length; i++)
        {
            LeagueBox? slot = box.lst_ProbabilityItems[i];
            if (slot == null || slot.m_iItemBoxID == 0) continue;
            var item = new ProbabilityItemBox();
            item.Initialize(slot.m_iItemBoxID);
            item.UpdateSaveData(slot);
            boxes[i] = item;
        }
        return boxes;
    }

    /// <summary>
    /// Puts a box into the first empty slot and saves. With all four slots taken nothing changes and the
    /// answer is false, with a warning: callers check <see cref="IsFullBox"/> first, or tell the player
    /// the box could not be kept.
    /// </summary>
    public static bool AddProbabilityItem(ProbabilityItemBox _item)
    {
        var box = GetUserData<Box>(E_USER_DATA.DATA_BOX);
        if (box == null || _item == null) return false;
        var items = GetProbabilityItems();
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] != null && items[i]!.m_iItemBoxID != 0) continue;
            box.lst_ProbabilityItems[i] = _item.GetSaveData();
            SaveAndSynchronise(E_USER_DATA.DATA_BOX);
            return true;
        }
        Log.Warning($"SaveUserData - AddProbabilityItem - all {BOX_SLOT_COUNT} box slots are full; box {_item.m_iItemBoxID} not kept");
        return false;
    }

    /// <summary>Stores a slot's new state (after opening, skipping or finishing) and saves.</summary>
    public static void UpdateLeagueBox(int _index, LeagueBox _box)
    {
        var box = GetUserData<Box>(E_USER_DATA.DATA_BOX);
        if (box == null || _index < 0 || _index >= box.lst_ProbabilityItems.Length)
        {
            Log.Error($"SaveUserData - UpdateLeagueBox - slot {_index} is out of range");
            return;
        }
        box.lst_ProbabilityItems[_index] = _box ?? new LeagueBox();
        SaveAndSynchronise(E_USER_DATA.DATA_BOX);
    }

    /// <summary>All four slots hold a box with a reward row.</summary>
    public static bool IsFullBox()
    {
        foreach (var item in GetProbabilityItems())
            if (item == null || item.m_iProbabilityID == 0) return false;
        return true;
    }

    public static bool IsBoxFreeOpen() =>
        (GetUserData<Box>(E_USER_DATA.DATA_BOX)?.m_iBoxFreeOpenCount ?? 0) < Util.GetSystemValue(E_SYSTEM.FIRST_USER_BOX_FREE_COUNT);

    /// <summary>One first-user free opening used. No save.</summary>
    public static void AddBoxFreeOpenCount()
    {
        var box = GetUserData<Box>(E_USER_DATA.DATA_BOX);
        if (box != null) box.m_iBoxFreeOpenCount += 1;
    }

    /// <summary>Time until the free box is back: the UTC midnight after the last claim; zero or less when it is.</summary>
    public static TimeSpan RemainFreeBoxTime() => GameClock.RemainToMidnightAfter(GetUserData<Box>(E_USER_DATA.DATA_BOX)?.m_fLastAppTime ?? 0);

    /// <summary>Adds a claimed mission's reward count to its box. No save.</summary>
    public static void UpdateBoxData(E_MISSION_CATEGORY _category, int _rewardCount)
    {
        var box = GetUserData<Box>(E_USER_DATA.DATA_BOX);
        if (box == null) return;
        if (_category == E_MISSION_CATEGORY.SKIN) box.m_iSkinBoxCount += _rewardCount;
        else if (_category == E_MISSION_CATEGORY.MISSION) box.m_iMissionBoxCount += _rewardCount;
    }

    /// <summary>A category's box back to level 1 and empty. No save.</summary>
    public static void ResetMissionBox(E_MISSION_CATEGORY _category)
    {
        var box = GetUserData<Box>(E_USER_DATA.DATA_BOX);
        if (box == null) return;
        if (_category == E_MISSION_CATEGORY.SKIN) { box.m_iSkinBoxLevel = 1; box.m_iSkinBoxCount = 0; }
        else if (_category == E_MISSION_CATEGORY.MISSION) { box.m_iMissionBoxLevel = 1; box.m_iMissionBoxCount = 0; }
    }
}
