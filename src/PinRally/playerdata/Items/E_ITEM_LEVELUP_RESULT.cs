namespace PinRally;

/// <summary>Outcome of an item level-up.</summary>
public enum E_ITEM_LEVELUP_RESULT
{
    SUCCESS = 0, ITEM_NONE = 1, MATERIAL_COUNT = 2, GOLD = 3,
}
