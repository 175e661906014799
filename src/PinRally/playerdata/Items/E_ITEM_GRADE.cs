namespace PinRally;

/// <summary>Item grade (item table column ItemGrade).</summary>
public enum E_ITEM_GRADE
{
    NONE = 0, NORMAL = 1, MAGIC = 2, RARE = 3, UNIQUE = 4, EPIC = 5,
}
