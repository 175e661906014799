namespace PinRally;

/// <summary>Where the screens follow inventory changes without the inventory knowing them (the lobby's upgrade badge).</summary>
public static class InventoryHooks
{
    /// <summary>Called after every inventory save; the lobby screen refreshes its upgrade notice from it.</summary>
    public static Action? OnInventorySaved;
}
