namespace PinRally;

/// <summary>How a status value applies.</summary>
public enum E_ITEM_STATUS_APPLY_TYPE
{
    NONE = 0, VALUE = 1, RATE = 2,
}
