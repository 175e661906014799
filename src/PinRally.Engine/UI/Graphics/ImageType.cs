namespace PinRally.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

/// <summary>The shape of a filled image's fill.</summary>
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
