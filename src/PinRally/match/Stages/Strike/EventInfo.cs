using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// One strike event: its titles and banner, the tips, the weekday it ends, the event that follows it and the
/// stamina a retry costs. Its stages are read from the stage chain that starts at <see cref="m_iStartEventID"/>.
/// Every date is on the game's UTC clock, so an event ends at the same moment for every player.
/// </summary>
public class EventInfo
{
    public const int DESC_COUNT = 3;

    public int m_iID;
    public int m_iLocalTitle;
    public E_EVENT_TYPE m_eEventType;
    public int m_iStartEventID;
    public int m_iEndEventID;
    public string m_sEventBanner = "";
    public int m_iEventEndDay;
    public int m_iNextEventID;
    public int m_iReplayCost;
    public int m_iDescLocal;
    public List<EventDesc> lst_Desc = new();

    public int EventID => m_iID;
    public int EventNameLocal => m_iLocalTitle;
    public int TitleLocal => m_iLocalTitle;
    public E_EVENT_TYPE EventType => m_eEventType;
    public string EventBanner => m_sEventBanner;
    public int EventEndDay => m_iEventEndDay;
    public int NextEventID => m_iNextEventID;
    public int RetryCost => m_iReplayCost;

    public EventInfo(EventModeInfoTable row)
    {
        m_iID = row.m_nindex;
        m_iLocalTitle = row.m_nEvent_TitleLocal;
        m_eEventType = (E_EVENT_TYPE)row.m_nEventSlot;
        m_iStartEventID = row.m_nEventStageID_Str;
        m_iEndEventID = row.m_nEventStageID_End;
        m_sEventBanner = row.m_szEventBanner_Sprite ?? "";
        m_iEventEndDay = row.m_nEvent_EndDay;
        m_iNextEventID = row.m_nEndDay_AfterEvent;
        m_iReplayCost = row.m_nRetryCost;
        m_iDescLocal = row.m_nEventInfo_TitleLocal;
        for (int i = 0; i < DESC_COUNT; i++)
            lst_Desc.Add(new EventDesc(At(row.m_nDescription_Title, i), At(row.m_nDescription_Info, i),
                row.m_szDescription_Icon != null && i < row.m_szDescription_Icon.Length ? row.m_szDescription_Icon[i] : ""));
    }

    private static int At(int[]? a, int i) => a != null && i < a.Length ? a[i] : 0;

    /// <summary>The event of that row; none when the row is missing.</summary>
    public static EventInfo? Find(int id) =>
        KTableHelper.GetEventModeInfoTable(id) is { } row ? new EventInfo(row) : null;

    /// <summary>
    /// The event's stages in play order, each a new record with its own stage. The chain ends at the row that
    /// names itself; a missing row ends it early, and a chain that loops back is cut where it repeats.
    /// </summary>
    public List<EventStageInfo> GetEventStageInfo()
    {
        var list = new List<EventStageInfo>();
        if (m_iStartEventID == 0) return list;
        var seen = new HashSet<int>();
        int id = m_iStartEventID;
        while (seen.Add(id))
        {
            var row = KTableHelper.GetEventModeStageTable(id);
            if (row == null) break;
            list.Add(new EventStageInfo(row));
            if (row.m_nNextStage == id) break;
            id = row.m_nNextStage;
        }
        return list;
    }

    public List<EventDesc> GetDescList() => lst_Desc;

    public EventDesc GetDesc(int index) => lst_Desc[index];

    public EventInfo? GetNextEvent()
    {
        var next = Find(m_iNextEventID);
        if (next == null) Log.Error("Not Found Next Event. Event ID = " + m_iNextEventID);
        return next;
    }

    /// <summary>The end weekday as a day of week (Sunday 0 ... Saturday 6); a value outside 1 to 7 means today.</summary>
    public int GetEventEndDay() => m_iEventEndDay switch
    {
        >= 1 and <= 6 => m_iEventEndDay,
        7 => 0,
        _ => (int)GameClock.UtcNow.DayOfWeek,
    };

    /// <summary>
    /// When the event ends: the UTC midnight that starts the next end weekday, 1 to 7 days ahead (an event that
    /// ends on today's weekday runs until the same day next week).
    /// </summary>
    public DateTime GetEndDateTime()
    {
        var now = GameClock.UtcNow;
        var midnight = now - new TimeSpan(now.Hour, now.Minute, now.Second);
        int d = GetEventEndDay() - (int)midnight.DayOfWeek;
        if (d <= 0) d += 7;
        return midnight.AddDays(d);
    }

    /// <summary>Time left until the end date saved for the running event; negative once it has passed.</summary>
    public TimeSpan GetRemainTime()
    {
        long end = SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)?.m_lEventEndDate ?? 0;
        return GameClock.FromTicks(end) - GameClock.UtcNow;
    }

    /// <summary>The event is the running one and its saved end date has not passed.</summary>
    public bool IsOpen()
    {
        var state = SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT);
        return state != null && state.m_iCurrentEventID == m_iID && GetRemainTime() > TimeSpan.Zero;
    }
}
