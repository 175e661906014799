/*
 * Numbers the match modes explicitly; an unset field reads NONE.
 */
namespace PinRally;

public enum E_GAME_MODE { NONE = 0, PRACTICE = 1, VERSUS = 2, STRIKE = 3, STRIKE_PRACTICE = 4 }
