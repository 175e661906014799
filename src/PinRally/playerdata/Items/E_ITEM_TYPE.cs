namespace PinRally;

/// <summary>Item type (item table column ItemType).</summary>
public enum E_ITEM_TYPE
{
    NONE = 0, EQUIP = 1, CONSUMEABLE = 2, SKIN = 3,
}
