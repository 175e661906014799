/*
 * Verdict of a match; equal totals in versus give DRAW.
 */
namespace PinRally;

public enum E_STAGE_CLEAR_TYPE { CLEAR = 0, FAIL = 1, DRAW = 2 }
