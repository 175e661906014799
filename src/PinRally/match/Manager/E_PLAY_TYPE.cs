/*
 * Tells stage play from PVP; the zero default is neither.
 */
namespace PinRally;

public enum E_PLAY_TYPE { NONE = 0, STAGE = 1, PVP = 2 }
