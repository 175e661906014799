namespace PinRally;

/// <summary>How an item is bought (item table column Purchase_Type).</summary>
public enum E_INVENTORY_PURCHASE_TYPE
{
    CANT_GET = 0, ADS = 1, ADS_COOLTIME = 2, GOLD = 101, JEWEL = 201, CASH = 301, PACKAGE = 401,
}
