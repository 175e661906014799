namespace PinRally;

/// <summary>The telegram codes a unit understands.</summary>
public enum Msg_Type
{
    UNIT_IDLE = 0,
    UNIT_HIT = 1,
    UNIT_DIE = 2,
    UNIT_ATTACK = 3,
    UNIT_APPEAR = 4,
    MSG_TYPE_MAX = 5,
}
