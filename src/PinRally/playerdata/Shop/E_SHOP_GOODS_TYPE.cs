namespace PinRally;

/// <summary>What a shop product gives.</summary>
public enum E_SHOP_GOODS_TYPE { NONE = 0, GOLD = 1, ITEM = 2, BOX = 3, JEWEL = 4, STAMINA = 5 }
