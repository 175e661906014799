namespace PinRally;

/// <summary>What a unit does; the category is the value over 64 (the low six bits pick a variant).</summary>
public enum ActionID
{
    ACTION_NONE = 1,
    ACTION_IDLE = 256,
    ACTION_DIE = 512,
    ACTION_HIT = 768,
    ACTION_ATTACK = 1024,
    ACTION_APPEAR = 1280,
    ACTION_MAX = 1281,
}
