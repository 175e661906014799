namespace PinRally;

/// <summary>Where an effect draws among blended objects; the value is the render queue.</summary>
public enum EFFECT_RENDERQUEUETYPE { BOTTOM_BOTTOM = 2900, BOTTOM = 2999, DEFAULT = 3000, TOP = 3005 }
