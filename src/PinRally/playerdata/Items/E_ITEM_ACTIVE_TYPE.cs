namespace PinRally;

/// <summary>What an active item does in a match (item table column ActiveType).</summary>
public enum E_ITEM_ACTIVE_TYPE
{
    NONE = 0, BALL_SIZE_DOWN = 1, BALL_SIZE_UP = 2, SHIELD = 3, SIGHT_COVER = 4, REVERSE = 5, OBSTACLE = 6,
    BALL_DOUBLE = 7, ITEM_LOCK = 8, JUDGEMENT_SPEED_UP = 9,
}
