namespace PinRally;

/// <summary>The equipment page's tabs.</summary>
public enum E_INVENTORY_TAP
{
    NONE = 0, BALL = 1, EQUIP = 2, SKIN = 3, ACTIVE_ITEM = 4,
}
