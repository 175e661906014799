/*
 * Marks a match as running or over; unset fields read PLAYING.
 */
namespace PinRally;

public enum E_END_STATE { PLAYING = 0, END = 1 }
