namespace PinRally;

/// <summary>One strike event. One row of the "EventModeInfoTable" table.</summary>
public class EventModeInfoTable : IContainer<KDataRow>
{
    /// <summary>"index": event ID.</summary>
    public int m_nindex;
    /// <summary>"Event_TitleLocal": title text ID.</summary>
    public int m_nEvent_TitleLocal;
    /// <summary>"EventSlot": event kind, an E_EVENT_TYPE value.</summary>
    public int m_nEventSlot;
    /// <summary>"EventStageID_Str": first event stage (EventModeStageTable row ID).</summary>
    public int m_nEventStageID_Str;
    /// <summary>"EventStageID_End": last event stage.</summary>
    public int m_nEventStageID_End;
    /// <summary>"EventBanner_Sprite": banner sprite.</summary>
    public string m_szEventBanner_Sprite = "";
    /// <summary>"Event_EndDay": weekday the event ends, 1 to 7.</summary>
    public int m_nEvent_EndDay;
    /// <summary>"EndDay_AfterEvent": ID of the next event.</summary>
    public int m_nEndDay_AfterEvent;
    /// <summary>"RetryCost": cost of a retry.</summary>
    public int m_nRetryCost;
    /// <summary>"EventInfo_TitleLocal": information title text ID.</summary>
    public int m_nEventInfo_TitleLocal;
    /// <summary>"Description_Icon": icon of each description.</summary>
    public string?[] m_szDescription_Icon = new string?[3];
    /// <summary>"Description_Title": title text ID of each description.</summary>
    public int[] m_nDescription_Title = new int[3];
    /// <summary>"Description_Info": body text ID of each description.</summary>
    public int[] m_nDescription_Info = new int[3];
    /// <summary>"BoxSpriteName": box sprite.</summary>
    public string m_szBoxSpriteName = "";

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nEvent_TitleLocal, "Event_TitleLocal");
        row.GetData(out m_nEventSlot, "EventSlot");
        row.GetData(out m_nEventStageID_Str, "EventStageID_Str");
        row.GetData(out m_nEventStageID_End, "EventStageID_End");
        row.GetStringData(out m_szEventBanner_Sprite, 1024, "EventBanner_Sprite");
        row.GetData(out m_nEvent_EndDay, "Event_EndDay", 1, 7);
        row.GetData(out m_nEndDay_AfterEvent, "EndDay_AfterEvent");
        row.GetData(out m_nRetryCost, "RetryCost");
        row.GetData(out m_nEventInfo_TitleLocal, "EventInfo_TitleLocal");
        row.GetArrayStringData(out m_szDescription_Icon, 1024, 3, "Description_Icon");
        row.GetArrayData(out m_nDescription_Title, 3, "Description_Title");
        row.GetArrayData(out m_nDescription_Info, 3, "Description_Info");
        row.GetStringData(out m_szBoxSpriteName, 1024, "BoxSpriteName");
    }

    public int getidx() => m_nindex;
}
