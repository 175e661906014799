namespace PinRally;

/// <summary>What makes a mission progress.</summary>
public enum E_MISSION_COMPLETE_TYPE
{
    NONE = 0, COUNT = 1, SPARE_COUNT = 2, STRIKE_COUNT = 3, SINGLE_PLAY = 4, MULTI_PLAY = 5, CUSTOM_PLAY = 6, USE_ITEM = 7,
}
