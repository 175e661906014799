namespace PinRally;

/// <summary>What the rules want done before the next ball.</summary>
public enum E_GAME_STATE { NONE = 0, CREATE_FRAME = 1, NEXT_UESR = 2, NEW_FRAME = 3, RESET_FRAME = 4, FINISH_GAME = 5 }
