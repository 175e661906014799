/*
 * Says what a lane trigger volume signals; Pit and Below share REMOVE_OBJECT.
 */
namespace PinRally;

public enum E_MapTriggerType { NONE = 0, REMOVE_OBJECT = 1, REMOVE_LANE_END_FX = 2, ARRIVE_LANE_MID = 3, ARRIVE_LANE_END = 4, GUTTER = 5, GUTTER_DISABLE = 6 }
