namespace PinRally;

/// <summary>One row per stage. One row of the "StageTable" table.</summary>
public class StageTable : IContainer<KDataRow>
{
    /// <summary>"index": stage ID.</summary>
    public int m_nindex;
    /// <summary>"WorldID": map: a WorldTable row ID.</summary>
    public int m_nWorldID;
    /// <summary>"PlayType": an E_PLAY_TYPE value.</summary>
    public int m_nPlayType;
    /// <summary>"StageGroup": stage group (league) number.</summary>
    public int m_nStageGroup;
    /// <summary>"StageNumber": number of the stage within its group.</summary>
    public int m_nStageNumber;
    /// <summary>"StageType": objective kind, an E_STAGE_TYPE value.</summary>
    public int m_nStageType;
    /// <summary>"StageLocal": text ID of the objective description.</summary>
    public int m_nStageLocal;
    /// <summary>"NextStage": next stage's ID; 502001000 means none.</summary>
    public int m_nNextStage;
    /// <summary>"PinBatchPosition": an E_PIN_BATCH_POSITION value.</summary>
    public int m_nPinBatchPosition;
    /// <summary>"PinBatchShape": an E_PIN_BATCH_SHAPE value per pin group.</summary>
    public int[] m_nPinBatchShape = new int[2];
    /// <summary>"PinObjectID": a StagePinGroupTable row ID per pin group.</summary>
    public int[] m_nPinObjectID = new int[2];
    /// <summary>"ObstacleGroupID": a WorldObjectGroupTable row ID.</summary>
    public int m_nObstacleGroupID;
    /// <summary>"ClearCondition": target value of the objective.</summary>
    public int m_nClearCondition;
    /// <summary>"BallCount": balls per frame.</summary>
    public int m_nBallCount;
    /// <summary>The most frames a stage can have.</summary>
    public const int MAX_FRAME_COUNT = 10;

    /// <summary>"FrameCount": frames in the stage (1 to <see cref="MAX_FRAME_COUNT"/>).</summary>
    public int m_nFrameCount;
    /// <summary>"PinCount": rack positions to fill per pin group.</summary>
    public int[] m_nPinCount = new int[2];
    /// <summary>"GoldReward": gold paid for a result.</summary>
    public int m_nGoldReward;
    /// <summary>"GoldReward_First": gold reward of the first clear.</summary>
    public int m_nGoldReward_First;
    /// <summary>"ItemReward": reward box (a ProbabilityBoxTable row ID) of a league result.</summary>
    public int m_nItemReward;
    /// <summary>"ClearReward_Free": ClearRewardTable row of the free reward pick.</summary>
    public int m_nClearReward_Free;
    /// <summary>"ClearReward_AD": ClearRewardTable row of the reward pick after an advert.</summary>
    public int m_nClearReward_AD;
    /// <summary>"Admission": entry cost of the stage.</summary>
    public int m_nAdmission;
    /// <summary>"WinPoint": league trophies for a win.</summary>
    public int m_nWinPoint;
    /// <summary>"LosePoint": league trophies lost on a loss (written as a positive number).</summary>
    public int m_nLosePoint;
    /// <summary>"MaxPoint": trophy ceiling of the league.</summary>
    public int m_nMaxPoint;
    /// <summary>"UnLockPoint": trophies needed to unlock the stage.</summary>
    public int m_nUnLockPoint;
    /// <summary>"exp": player experience for the stage.</summary>
    public int m_nexp;
    /// <summary>"PinLV": pin level of the stage.</summary>
    public int m_nPinLV;
    /// <summary>"InStage_Add_PowerLV": power level added inside the stage.</summary>
    public int m_nInStage_Add_PowerLV;
    /// <summary>"InStage_Add_CurveLV": curve level added inside the stage.</summary>
    public int m_nInStage_Add_CurveLV;
    /// <summary>"TimingGauge_Percent": timing-gauge speed percent of the stage.</summary>
    public int m_nTimingGauge_Percent;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nWorldID, "WorldID");
        row.GetEnum<E_PLAY_TYPE>(out m_nPlayType, "PlayType");
        row.GetData(out m_nStageGroup, "StageGroup");
        row.GetData(out m_nStageNumber, "StageNumber");
        row.GetEnum<E_STAGE_TYPE>(out m_nStageType, "StageType");
        row.GetData(out m_nStageLocal, "StageLocal");
        row.GetData(out m_nNextStage, "NextStage");
        row.GetEnum<E_PIN_BATCH_POSITION>(out m_nPinBatchPosition, "PinBatchPosition");
        row.GetEnumArray<E_PIN_BATCH_SHAPE>(out m_nPinBatchShape, 2, "PinBatchShape");
        row.GetArrayData(out m_nPinObjectID, 2, "PinObjectID");
        row.GetData(out m_nObstacleGroupID, "ObstacleGroupID");
        row.GetData(out m_nClearCondition, "ClearCondition");
        // A match is played with these counts: a negative one can never end a frame or fill a rack.
        row.GetData(out m_nBallCount, "BallCount", 0, int.MaxValue);
        // A stage of no frames never starts its first and one of billions never ends: a game of bowling has ten
        // frames at most.
        row.GetData(out m_nFrameCount, "FrameCount", 1, MAX_FRAME_COUNT);
        row.GetArrayData(out m_nPinCount, 2, "PinCount", 0, StagePinGroupTable.RACK_SIZE);
        row.GetData(out m_nGoldReward, "GoldReward");
        row.GetData(out m_nGoldReward_First, "GoldReward_First");
        row.GetData(out m_nItemReward, "ItemReward");
        row.GetData(out m_nClearReward_Free, "ClearReward_Free");
        row.GetData(out m_nClearReward_AD, "ClearReward_AD");
        row.GetData(out m_nAdmission, "Admission");
        row.GetData(out m_nWinPoint, "WinPoint");
        row.GetData(out m_nLosePoint, "LosePoint");
        row.GetData(out m_nMaxPoint, "MaxPoint");
        row.GetData(out m_nUnLockPoint, "UnLockPoint");
        row.GetData(out m_nexp, "exp");
        row.GetData(out m_nPinLV, "PinLV");
        row.GetData(out m_nInStage_Add_PowerLV, "InStage_Add_PowerLV");
        row.GetData(out m_nInStage_Add_CurveLV, "InStage_Add_CurveLV");
        row.GetData(out m_nTimingGauge_Percent, "TimingGauge_Percent");
    }

    public int getidx() => m_nindex;
}
