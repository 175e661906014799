namespace PinRally;

/// <summary>Kinds of guided tutorial, as the tutorial table's "Type" column numbers them.</summary>
public enum E_TUTORIAL { NONE = 0, INGAME = 3, INGAME_REWARD = 4, REWARD_DIRECTION_1 = 5, REWARD_DIRECTION_2 = 6, LOBBY = 7 }
