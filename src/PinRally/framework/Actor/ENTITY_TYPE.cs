namespace PinRally;

/// <summary>Kind of an actor.</summary>
public enum ENTITY_TYPE
{
    UNDEFINED = 0,
    GAMEOBJECT = 1,
    BALL = 2,
    BOWLING_PIN = 3,
    OBSTACLE_BOX = 4,
    ENTITY_MAX = 5,
}
