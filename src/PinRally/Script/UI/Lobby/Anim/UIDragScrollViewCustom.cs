using PinRally.Engine.Core;

namespace PinRally;

/// <summary>A marker layouts put on scroll-view children; it has no behaviour.</summary>
public class UIDragScrollViewCustom : Component { }
