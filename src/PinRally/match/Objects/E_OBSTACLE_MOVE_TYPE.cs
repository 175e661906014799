/*
 * Picks an obstacle's swing axis and direction; 4 to 6 mirror 1 to 3.
 */
namespace PinRally;

public enum E_OBSTACLE_MOVE_TYPE { NONE = 0, LEFT_RIGHT = 1, FRONT_BACK = 2, UP_DOWN = 3, RIGHT_LEFT = 4, BACK_FRONT = 5, DOWN_UP = 6 }
