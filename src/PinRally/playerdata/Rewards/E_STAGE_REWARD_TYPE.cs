namespace PinRally;

/// <summary>Kind of a stage clear-reward card.</summary>
public enum E_STAGE_REWARD_TYPE { NONE = 0, GOLD = 1, JEWEL = 2, ITEM = 600000000 }
