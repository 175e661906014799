/*
 * Selects which count ClearObjective reports; values must match the stage table.
 */
namespace PinRally;

public enum E_STAGE_TYPE { NONE = 0, PIN_DOWN_COUNT = 1, PIN_CONDTION = 2, SCORE = 3, STRIKE = 4, SPARE = 5 }
