/*
 * Tells which key change CheckKeyState found, with None for no change.
 */
namespace KInput;

public enum KeyState { None = 0, Pressed = 1, Released = 2 }
