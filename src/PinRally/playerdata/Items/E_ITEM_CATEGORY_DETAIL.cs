namespace PinRally;

/// <summary>Ball kind (item table column ItemCategoryDetail).</summary>
public enum E_ITEM_CATEGORY_DETAIL
{
    NONE = 0, GENERAL = 1, CURVE_BALL = 2, POWER_BALL = 3, BALANCE_BALL = 4, NOVICE_BALL = 5, MAX = 6,
}
