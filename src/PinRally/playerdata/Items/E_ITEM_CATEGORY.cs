namespace PinRally;

/// <summary>Kind of an item (item table column ItemCategory).</summary>
public enum E_ITEM_CATEGORY
{
    NONE = 0, BALL = 1, GLOVE = 2, BOOTS = 3, ACTIVE = 4, SKIN_BALL = 5, MAX = 6,
}
