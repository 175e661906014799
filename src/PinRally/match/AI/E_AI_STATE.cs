/*
 * Keys the steps of the computer's turn, which UserInfo_AI.Next puts in order.
 */
namespace PinRally;

public enum E_AI_STATE { NONE = 0, IDLE = 1, USE_ITEM = 2, SELECT_BALL = 3, BALL_POSITION = 4, INPUT = 5, FIRE = 6 }
