/*
 * Names pointer phases; Pressed is 0 here but 1 in KeyState.
 */
namespace KInput;

public enum TouchState { None = -1, Pressed = 0, Released = 1, Drag = 2 }
