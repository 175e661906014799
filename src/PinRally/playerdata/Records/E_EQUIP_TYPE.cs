namespace PinRally;

/// <summary>Equipment slots of the equipment record; MAX means no slot.</summary>
public enum E_EQUIP_TYPE
{
    BALL = 0, GLOVE = 1, BOOTS = 2, SKIN = 3, BALL_TRAIL = 4, MAX = 5,
}
