namespace PinRally;

/// <summary>The seventeen player-data records; the names are also their storage keys, the numbers never change.</summary>
public enum E_USER_DATA
{
    DATA_PROFILE = 0, DATA_LEVEL = 1, DATA_GOODS = 2, DATA_SINGLE = 3, DATA_PVP = 4, DATA_EQUIP = 5, DATA_BOX = 6,
    DATA_ITEM = 7, DATA_SHOP = 8, DATA_OPTION = 9, DATA_STAMINA = 10, DATA_RANKING = 11, DATA_MISSION = 12,
    DATA_TUTORIAL = 13, DATA_ATTENDANCE = 14, DATA_GAMECONPIG = 15, DATA_EVENT = 16,
}
