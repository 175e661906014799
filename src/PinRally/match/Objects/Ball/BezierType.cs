/*
 * Selects which Bezier formula runs, and so how many control points count.
 */
namespace PinRally;

public enum BezierType { LINEAR = 0, QUADRAIC = 1, CUBIC = 2 }
