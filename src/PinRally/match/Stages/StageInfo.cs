/*
 * Turns a stage id into a filled record by joining several tables. Initialize copies the stage
 * row's numbers, then builds the pin lists with GetPinList, the obstacles with GetObstacleList and
 * the thumbnails with UpdateWorldSprite. The last two read ids that Initialize has just stored, so
 * they depend on that order. GetSceneName, GetMapWidth and GetPreLeaugeAdmission also need those
 * stored fields, but do their lookups when called. A missing stage row fails the load, while
 * missing pin group, obstacle or world rows leave gaps and the load still succeeds.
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
    /// Compared in two places with different results: PinInfo.Initialize keeps the slot as a
    /// placeholder, while GetObstacleList skips it.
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
    public int m_iClearCondition;
    public int m_iBallCount;
    public int m_iMaxFrameCount;
    public int[]? m_iPinCount;
    /// <summary>
    /// Has one entry per pin group id in the stage row, in row order; an entry is null when that
    /// group's row is missing.
    /// </summary>
    public List<List<PinInfo>?>? lst_PinInfo;
    public List<Obstacle>? lst_Obstacbles;
    public int m_iRewardGold;
    public int m_iRewardGold_First;
    public int m_iRewardItem;
    public int m_iNextStage;
    public int m_iAdmission;
    public int m_iExp;
    /// <summary>
    /// Held as zero or below when the table's value is positive, because Initialize flips the sign.
    /// </summary>
    public int m_iWinPoint;
    public int m_iLosePoint;
    public int m_iMaxPoint;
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
        if (m_iPinCount == null) return 0;
        int sum = 0;
        foreach (int n in m_iPinCount) sum += n;
        return sum;
    }

    /// <summary>Fills the record from the stage table; false (record unchanged) when the row is missing.</summary>
    public bool Initialize(int stageID)
    {
        // The lookup comes before any assignment, so a failed load leaves the earlier values in
        // place.
        var row = KTableHelper.GetStageTable(stageID);
        if (row == null)
        {
            Log.Error("[StageInfo:Initialize] Not Found StageTable. StageID = " + stageID);
            return false;
        }
        m_iStageID = stageID;
        m_ePlayType = (E_PLAY_TYPE)row.m_nPlayType;
        m_iStageGroupID = row.m_nStageGroup;
        m_iStageObstacleGroupID = row.m_nObstacleGroupID;
        m_iStageNumber = row.m_nStageNumber;
        m_iMapID = row.m_nWorldID;
        m_eStageType = (E_STAGE_TYPE)row.m_nStageType;
        // Enum arrays can't be cast from an int array in C#, so each element is converted in turn,
        // keeping the row's order and length.
        m_eBatchShape = new E_PIN_BATCH_SHAPE[row.m_nPinBatchShape.Length];
        for (int i = 0; i < m_eBatchShape.Length; i++) m_eBatchShape[i] = (E_PIN_BATCH_SHAPE)row.m_nPinBatchShape[i];
        m_eBatchPosition = (E_PIN_BATCH_POSITION)row.m_nPinBatchPosition;
        m_iClearCondition = row.m_nClearCondition;
        m_iBallCount = row.m_nBallCount;
        m_iMaxFrameCount = row.m_nFrameCount;
        // Cloned so that a change to this record's counts does not reach the table row.
        m_iPinCount = (int[])row.m_nPinCount.Clone();
        lst_PinInfo = new List<List<PinInfo>?>();
        // A null result is still added, which keeps list index i lined up with group i of the row.
        foreach (int group in row.m_nPinObjectID) lst_PinInfo.Add(GetPinList(group));
        m_iRewardGold = row.m_nGoldReward;
        m_iRewardGold_First = row.m_nGoldReward_First;
        m_iRewardItem = row.m_nItemReward;
        m_iNextStage = row.m_nNextStage;
        m_iAdmission = row.m_nAdmission;
        m_iExp = row.m_nexp;
        m_iWinPoint = row.m_nWinPoint;
        // The table's number is negated so it can be added like a gain: 30 in the row becomes -30
        // here.
        m_iLosePoint = -row.m_nLosePoint;
        m_iMaxPoint = row.m_nMaxPoint;
        m_iClearObjective = row.m_nStageLocal;
        m_iPinLevel = row.m_nPinLV;
        m_iAddPowerLevel = row.m_nInStage_Add_PowerLV;
        m_iAddCurveLevel = row.m_nInStage_Add_CurveLV;
        m_iRewardFree = row.m_nClearReward_Free;
        m_iRewardAD = row.m_nClearReward_AD;
        m_iTimingGaugeSpeed = row.m_nTimingGauge_Percent;
        m_iUnlockTrophyCount = row.m_nUnLockPoint;
        // Must follow the assignment of m_iStageObstacleGroupID, which GetObstacleList reads
        // instead of taking a parameter.
        lst_Obstacbles = GetObstacleList();
        // Needs m_iMapID set above. Its result is not checked, so a missing world row does not
        // make the load fail.
        UpdateWorldSprite();
        return true;
    }

    /// <summary>The pins of one pin-group row (placeholders keep their place); no list when the row is missing.</summary>
    public List<PinInfo>? GetPinList(int groupID)
    {
        var row = KTableHelper.GetStagePinGroupTable(groupID);
        if (row == null) return null;
        var list = new List<PinInfo>();
        foreach (int id in row.m_nPin)
        {
            var info = new PinInfo();
            // Empty slots return true and stay in the list. An id with no object row returns false
            // and is left out, so the pins after it move up one index.
            if (info.Initialize(id)) list.Add(info);
        }
        return list;
    }

    /// <summary>Fresh obstacle records of the stage's obstacle group.</summary>
    public List<Obstacle> GetObstacleList()
    {
        var list = new List<Obstacle>();
        var row = KTableHelper.GetWorldObjectGroupTable(m_iStageObstacleGroupID);
        if (row == null)
        {
            Log.Error("[StageInfo : GetObstacle] NOt Found Table. Obstacle Group ID = " + m_iStageObstacleGroupID);
            // An empty list rather than null, so callers can loop over the result without a check.
            return list;
        }
        // The position, scale and rotation arrays are read with the same index, so each must be at
        // least as long as m_nObstacleID.
        for (int i = 0; i < row.m_nObstacleID.Length; i++)
        {
            int id = row.m_nObstacleID[i];
            // Empty slots and ids without an object row are skipped, so an index in the result
            // need not match the row's index.
            if (id == EMPTY_OBJECT_ID || KTableHelper.GetObjectTable(id) == null) continue;
            var o = new Obstacle();
            o.Initialize(id,
                new Vector3(row.m_fPosX[i], row.m_fPosY[i], row.m_fPosZ[i]),
                new Vector3(row.m_fScaleX[i], row.m_fScaleY[i], row.m_fScaleZ[i]),
                new Vector3(row.m_fRotX[i], row.m_fRotY[i], row.m_fRotZ[i]));
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Can be called again after m_iMapID changes to refresh both thumbnails.
    /// </summary>
    public void UpdateWorldSprite()
    {
        var w = KTableHelper.GetWorldTable(m_iMapID);
        if (w == null)
        {
            Log.Error(string.Format("Not Found Table Data. {0}", m_iMapID));
            // Both sprite names keep what they held: empty strings on a new record.
            return;
        }
        m_sStageSprite = w.m_szThumb_Map;
        m_sPinSprite = w.m_szThumb_Pin;
    }

    /// <summary>
    /// Looks up the world row by m_iMapID when called; a missing row logs a warning and gives an
    /// empty name, which callers should expect.
    /// </summary>
    public string GetSceneName()
    {
        var w = KTableHelper.GetWorldTable(m_iMapID);
        if (w != null) return w.m_szSceneName;
        Log.Warning("Not Found World Table");
        return "";
    }

    /// <summary>
    /// A missing world row gives a width of 0 without logging, so check for zero before dividing by
    /// it.
    /// </summary>
    public float GetMapWidth() => KTableHelper.GetWorldTable(m_iMapID)?.m_fWidth ?? 0f;

    /// <summary>Entry gold of the league below this one.</summary>
    public int GetPreLeaugeAdmission()
    {
        // Group 1 does not search for a stage before it and uses half its own entry cost; integer
        // division turns 101 into 50.
        if (m_iStageGroupID == 1) return m_iAdmission / 2;
        var table = KDataTableMgr.Instance.FindEx<KStageTable>();
        if (table == null) return 0;
        // Follows the stage links backwards: the first row whose next stage is this one supplies
        // the cost. If row 11 names 12 as next and costs 500, stage 12 gets 500. With no such row
        // the result is 0.
        foreach (var r in table.Rows)
            if (r.m_nNextStage == m_iStageID) return r.m_nAdmission;
        return 0;
    }
}
