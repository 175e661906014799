namespace PinRally;

/// <summary>What a mission box pays.</summary>
public enum E_MISSION_REWARD_TYPE { NONE = 0, GOLD = 1, ITEM = 2, BOX = 3 }
