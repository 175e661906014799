namespace PinRally;

/// <summary>What kind of product a shop row sells.</summary>
public enum E_SHOP_PRODUCT_TYPE
{
    NONE = 0, RANDOM_BOX = 1, GOLD = 2, DAILY_ITEM = 3, PACKAGE = 4, JEWAL = 5, ACTIVE_ITEM = 6, STAMINA = 7,
    SKIN = 8, GLOVE = 9, BOOTS = 10, MOVETOGLOVE = 91, MOVETOBOOTS = 92, MOVETOSKIN = 93, MOVETOITEM = 94,
}
