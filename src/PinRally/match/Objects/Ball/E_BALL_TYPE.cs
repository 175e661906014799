/*
 * Separates the main ball from an ITEM ball, which DressBall renames.
 */
namespace PinRally;

public enum E_BALL_TYPE { MAIN = 0, ITEM = 1 }
