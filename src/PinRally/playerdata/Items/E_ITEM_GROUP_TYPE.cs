namespace PinRally;

/// <summary>Kind of a reward or shop content; ACTIVE_GROUP names a nested shop group.</summary>
public enum E_ITEM_GROUP_TYPE
{
    NONE = 0, GOLD = 1, JEWEL = 2, BOX = 3, EQUIP = 4, ACTIVE = 5, SKIN = 6, STAMINA = 7, ACTIVE_GROUP = 8, LEAGUE_ITEM = 9,
}
