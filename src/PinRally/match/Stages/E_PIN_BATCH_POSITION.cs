/*
 * Names numbers cast from stage rows, so values must match the table.
 */
namespace PinRally;

public enum E_PIN_BATCH_POSITION { END = 0, MIDDLE = 1, MIXED = 2 }
