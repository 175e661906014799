/*
 * Holds a stage's setup, goal and payouts in public fields, and repeats many of them as read-only
 * properties that return the field's current value. Arrays and lists are handed out by reference,
 * so a caller that edits PIN_COUNT or PIN_INFOS edits this record. GetMaxPinCount adds up the pin
 * counts on demand, and ClearObjective copies the numbers it needs when it is constructed.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// One stage as the match sees it: its lane, pin groups, fixed obstacles, objective, frames and balls, and what
/// it costs and pays. Built from a stage-table row and the rows it points to; cheap, never cached.
/// </summary>
public class StageInfo
{
    /// <summary>
    /// Marks a slot with no object. PinInfo.Initialize accepts it without a table lookup and
    /// returns true, so the slot stays in its list with default values.
    /// </summary>
    public const int EMPTY_OBJECT_ID = 300000000;

    public int m_iStageID;
    public E_PLAY_TYPE m_ePlayType;
    public int m_iStageGroupID;
    public int m_iStageObstacleGroupID;
    public int m_iStageNumber;
    public int m_iMapID;
    public E_STAGE_TYPE m_eStageType;
    public E_PIN_BATCH_SHAPE[]? m_eBatchShape;
    public E_PIN_BATCH_POSITION m_eBatchPosition;
    /// <summary>
    /// ClearObjective shows this as the goal, except in a pin-condition stage, where the match's
    /// target pin count can replace it.
    /// </summary>
    public int m_iClearCondition;
    public int m_iBallCount;
    public int m_iMaxFrameCount;
    public int[]? m_iPinCount;
    /// <summary>
    /// The outer list and each inner list can be null, so check both before reading pins.
    /// </summary>
    public List<List<PinInfo>?>? lst_PinInfo;
    public List<Obstacle>? lst_Obstacbles;
    public int m_iRewardGold;
    public int m_iRewardGold_First;
    public int m_iRewardItem;
    public int m_iNextStage;
    public int m_iAdmission;
    public int m_iExp;
    public int m_iWinPoint;
    public int m_iLosePoint;
    public int m_iMaxPoint;
    /// <summary>
    /// Text id of the objective sentence in its plural form; ClearObjective tries this id plus 50
    /// when the count is one.
    /// </summary>
    public int m_iClearObjective;
    public float m_iPinLevel;
    public int m_iAddPowerLevel;
    public int m_iAddCurveLevel;
    public string m_sStageSprite = "";
    public string m_sPinSprite = "";
    public int m_iRewardFree;
    public int m_iRewardAD;
    public float m_iTimingGaugeSpeed;
    public int m_iUnlockTrophyCount;

    public int STAGE_ID => m_iStageID;
    public int STAGE_GROUP_ID => m_iStageGroupID;
    public int STAGE_NUMBER => m_iStageNumber;
    public int MAP_ID => m_iMapID;
    public E_STAGE_TYPE STAGE_TYPE => m_eStageType;
    public E_PIN_BATCH_SHAPE[]? PIN_BATCH_SHAPE => m_eBatchShape;
    public E_PIN_BATCH_POSITION PIN_BATCH_POSITION => m_eBatchPosition;
    public int CLEAR_CONDITION => m_iClearCondition;
    public int MAX_BALL_COUNT => m_iBallCount;
    public int MAX_FRAME_COUNT => m_iMaxFrameCount;
    public int[]? PIN_COUNT => m_iPinCount;
    public List<List<PinInfo>?>? PIN_INFOS => lst_PinInfo;
    public int REWARD_GOLD => m_iRewardGold;
    public int REWARD_ITEM => m_iRewardItem;
    public int NEXT_STAGE => m_iNextStage;
    public int ADMISSION => m_iAdmission;
    public int EXP => m_iExp;
    public int WINPOINT => m_iWinPoint;
    public int LOSEPOINT => m_iLosePoint;
    public int MAXPOINT => m_iMaxPoint;
    public int CLEAR_OBJECTIVE => m_iClearObjective;
    public float PIN_LEVEL => m_iPinLevel;
    public int ADD_POWER_LEVEL => m_iAddPowerLevel;
    public int ADD_CURVE_LEVEL => m_iAddCurveLevel;
    public string STAGE_SPRITE => m_sStageSprite;
    public string PIN_SPRITE => m_sPinSprite;
    public int REWARD_FREE => m_iRewardFree;
    public int REWARD_AD => m_iRewardAD;
    public float TIMING_GAUGE_SPEED => m_iTimingGaugeSpeed;
    public int UnlockTrophyCount => m_iUnlockTrophyCount;

    /// <summary>Sum of the rack positions of both pin groups, whatever the batch position.</summary>
    public int GetMaxPinCount()
    {
        // No counts yet gives 0, as does an empty array; counts of 10 and 6 give 16.
        if (m_iPinCount == null) return 0;
        int sum = 0;
        foreach (int n in m_iPinCount) sum += n;
        return sum;
    }
}
