namespace PinRally;

/// <summary>Lane section the ball has reached.</summary>
public enum E_BALL_POS_TYPE { DEFUALT = 0, MID = 1, END = 2 }
