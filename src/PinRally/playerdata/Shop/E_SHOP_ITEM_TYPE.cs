namespace PinRally;

/// <summary>How a shop row is shown.</summary>
public enum E_SHOP_ITEM_TYPE { NONE = 0, SCROLL_VIEW_GROUP = 1, GROUP = 2, BUTTON = 3, BIG_BUTTON = 4, SHORTCUT_BUTTON = 5 }
