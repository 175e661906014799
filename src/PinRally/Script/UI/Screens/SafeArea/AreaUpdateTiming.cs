namespace PinRally;

/// <summary>When the safe area is applied (flags).</summary>
[Flags]
public enum AreaUpdateTiming
{
    None = 0,
    OnMessage = 1,
    Awake = 2,
    OnEnable = 4,
    Start = 8,
    Update = 16,
    FixedUpdate = 32,
}
