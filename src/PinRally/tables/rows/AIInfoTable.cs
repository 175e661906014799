namespace PinRally;

/// <summary>Computer-opponent profiles. One row of the "AIInfoTable" table.</summary>
public class AIInfoTable : IContainer<KDataRow>
{
    /// <summary>"index": profile ID.</summary>
    public int m_nindex;
    /// <summary>"AvatarNumber": avatar.</summary>
    public int m_nAvatarNumber;
    /// <summary>"Name": shown name.</summary>
    public string m_szName = "";
    /// <summary>"ALLevel_Power": power skill level.</summary>
    public int m_nALLevel_Power;
    /// <summary>"AILevel_Curve": curve skill level.</summary>
    public int m_nAILevel_Curve;
    /// <summary>"Awake_pin": pin threshold of the level raise.</summary>
    public int m_nAwake_pin;
    /// <summary>"Awake_AddAILV": levels added when it applies.</summary>
    public int m_nAwake_AddAILV;
    /// <summary>"BallID": ball item IDs.</summary>
    public int[] m_nBallID = new int[6];
    /// <summary>"Ball_Upgrade": level of each ball.</summary>
    public int[] m_nBall_Upgrade = new int[6];
    /// <summary>"SkinID": skin item ID of each ball.</summary>
    public int[] m_nSkinID = new int[6];
    /// <summary>"League": league number.</summary>
    public int m_nLeague;
    /// <summary>"Trophy_Min": lowest trophy count.</summary>
    public int m_nTrophy_Min;
    /// <summary>"Trophy_Max": highest trophy count.</summary>
    public int m_nTrophy_Max;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nAvatarNumber, "AvatarNumber");
        row.GetStringData(out m_szName, 1024, "Name");
        row.GetData(out m_nALLevel_Power, "ALLevel_Power");
        row.GetData(out m_nAILevel_Curve, "AILevel_Curve");
        row.GetData(out m_nAwake_pin, "Awake_pin");
        row.GetData(out m_nAwake_AddAILV, "Awake_AddAILV");
        row.GetArrayData(out m_nBallID, 6, "BallID");
        row.GetArrayData(out m_nBall_Upgrade, 6, "Ball_Upgrade");
        row.GetArrayData(out m_nSkinID, 6, "SkinID");
        row.GetData(out m_nLeague, "League");
        row.GetData(out m_nTrophy_Min, "Trophy_Min");
        row.GetData(out m_nTrophy_Max, "Trophy_Max");
    }

    public int getidx() => m_nindex;
}
