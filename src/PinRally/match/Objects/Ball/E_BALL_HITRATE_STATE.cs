/*
 * Grades a hit in three steps, from BAD up to PERPECT.
 */
namespace PinRally;

public enum E_BALL_HITRATE_STATE { BAD = 0, NICE = 1, PERPECT = 2 }
