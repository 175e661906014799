/*
 * Names pin group shapes cast from stage rows; keep the values stable.
 */
namespace PinRally;

public enum E_PIN_BATCH_SHAPE { TRIANGLE = 0, SQURE = 1 }
