namespace PinRally;

/// <summary>How a shop product is paid for.</summary>
public enum E_SHOP_PRODUCT_PRICE_TYPE { NONE = 0, GOLD = 1, FREE = 3, JEWEL = 4, AD = 5 }
