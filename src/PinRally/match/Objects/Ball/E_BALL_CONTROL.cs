/*
 * Tells a straight ball from a curving one.
 */
namespace PinRally;

public enum E_BALL_CONTROL { STRAIGHT = 0, CURVE = 1 }
