/*
 * Lists three exclusive states for an object, with NONE as default.
 */
namespace PinRally;

public enum E_OBJECT_STATE { NONE = 0, REMOVE_TARGET = 1, DONT_HIT_TARGET = 2 }
