namespace PinRally;

/// <summary>One stage of a strike event. One row of the "EventModeStageTable" table.</summary>
public class EventModeStageTable : IContainer<KDataRow>
{
    /// <summary>"index": event stage ID.</summary>
    public int m_nindex;
    /// <summary>"NextStage": next event stage; a row naming itself ends the chain.</summary>
    public int m_nNextStage;
    /// <summary>"EventStage_Num": event stage number.</summary>
    public int m_nEventStage_Num;
    /// <summary>"SummaryLocal": summary text ID.</summary>
    public int m_nSummaryLocal;
    /// <summary>"Stade_ID": the StageTable row played.</summary>
    public int m_nStade_ID;
    /// <summary>"Ball_ID": item ID of the fixed ball.</summary>
    public int m_nBall_ID;
    /// <summary>"Ball_Upgrade": level of that ball.</summary>
    public int m_nBall_Upgrade;
    /// <summary>"BallSkin_ID": skin item ID of that ball.</summary>
    public int m_nBallSkin_ID;
    /// <summary>"RewardType": kind of each reward.</summary>
    public int[] m_nRewardType = new int[3];
    /// <summary>"RewardCount": amount of each reward.</summary>
    public int[] m_nRewardCount = new int[3];

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nNextStage, "NextStage");
        row.GetData(out m_nEventStage_Num, "EventStage_Num");
        row.GetData(out m_nSummaryLocal, "SummaryLocal");
        row.GetData(out m_nStade_ID, "Stade_ID");
        row.GetData(out m_nBall_ID, "Ball_ID");
        row.GetData(out m_nBall_Upgrade, "Ball_Upgrade");
        row.GetData(out m_nBallSkin_ID, "BallSkin_ID");
        row.GetArrayData(out m_nRewardType, 3, "RewardType");
        row.GetArrayData(out m_nRewardCount, 3, "RewardCount");
    }

    public int getidx() => m_nindex;
}
