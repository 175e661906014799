namespace PinRally;

/// <summary>Which way a scroll view's content grows: widthwise or heightwise.</summary>
public enum E_SCROLL_VIEW_DIRECTION { LOW = 0, COLUMN = 1 }
