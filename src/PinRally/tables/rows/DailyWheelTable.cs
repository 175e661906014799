namespace PinRally;

/// <summary>The slots of the reward wheel. One row of the "DailyWheelTable" table.</summary>
public class DailyWheelTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"TourLevel": the slot is offered when this equals the player's furthest league number.</summary>
    public int m_nTourLevel;
    /// <summary>"SpriteName": sprite.</summary>
    public string m_szSpriteName = "";
    /// <summary>"Component_Local": label text ID.</summary>
    public int m_nComponent_Local;
    /// <summary>"Component_Type": slot kind.</summary>
    public int m_nComponent_Type;
    /// <summary>"Percent": weight of the slot.</summary>
    public int m_nPercent;
    /// <summary>"ItemType": reward kind.</summary>
    public int m_nItemType;
    /// <summary>"Reward": reward value.</summary>
    public int m_nReward;
    /// <summary>"Count": reward count.</summary>
    public int m_nCount;

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nTourLevel, "TourLevel");
        row.GetStringData(out m_szSpriteName, 1024, "SpriteName");
        row.GetData(out m_nComponent_Local, "Component_Local");
        row.GetData(out m_nComponent_Type, "Component_Type");
        row.GetData(out m_nPercent, "Percent");
        row.GetData(out m_nItemType, "ItemType");
        row.GetData(out m_nReward, "Reward");
        row.GetData(out m_nCount, "Count");
    }

    public int getidx() => m_nindex;
}
