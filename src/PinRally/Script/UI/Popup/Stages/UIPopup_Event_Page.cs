using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The event page: the running strike event (banner, name, stages cleared) and a coming-soon slot. Opening it
/// also keeps the weekly rotation going, so there is always an event to play: with none running the first
/// one starts, and one past its end date gives way to the event that follows it.
/// </summary>
public class UIPopup_Event_Page : UIPopupBase
{
    public List<EventInfo> lst_EventInfo = new();
    public Transform? m_uListParent;

    /// <summary>The events listed on this opening, in slot order.</summary>
    public List<EventInfo> CurrentEvents { get; private set; } = new();

    public UIPopup_Event_Page() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Event_Page";

    public override bool OnEnter()
    {
        m_bEndPopAni = true;
        UIShared.PlayPopupSound();
        lst_EventInfo = OfferedEvents();
        CreateEventList();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetTextValue("txt_Title", UIShared.Text(900000659));
        SetTextValue("txt_Close", UIShared.Text(900000684));
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); UIMgr.Instance.PopUIPopup(false); });
        return base.RegisterControls();
    }

    public override void OnLeave()
    {
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.SetVisibleBaseLobbyUI(true);
        base.OnLeave();
    }

    /// <summary>Every event-mode row that is an event, in table order.</summary>
    public static List<EventInfo> OfferedEvents()
    {
        var list = new List<EventInfo>();
        var table = KDataTableMgr.Instance.FindEx<KEventModeInfoTable>();
        if (table == null) return list;
        foreach (var row in table.Rows)
            if (row.m_nEventSlot != (int)E_EVENT_TYPE.NONE) list.Add(new EventInfo(row));
        return list;
    }

    /// <summary>
    /// The running event after the rotation has moved on as far as today: the saved one while its end date is
    /// ahead; its successor (with a fresh record and a new end date) once it has passed; the first offered
    /// event when none runs, when the saved one is no longer offered, or when a successor has no row.
    /// A change of event is saved at once.
    /// </summary>
    public static List<EventInfo> GetCurrentEventInfo(List<EventInfo> offered)
    {
        var result = new List<EventInfo>();
        var state = SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT);
        if (state == null || offered.Count == 0) return result;
        var running = offered.FirstOrDefault(e => e.m_iID == state.m_iCurrentEventID);
        EventInfo? start = null;
        if (running == null) start = offered[0];
        else if (running.GetRemainTime() < TimeSpan.Zero)
        {
            start = running.GetNextEvent() ?? offered[0];
        }
        if (start == null)
        {
            result.Add(running!);
            return result;
        }
        StartEvent(state, start);
        result.Add(start);
        return result;
    }

    private static void StartEvent(EventState state, EventInfo info)
    {
        state.Init();
        state.m_iCurrentEventID = info.m_iID;
        state.m_lEventEndDate = info.GetEndDateTime().Ticks;
        Log.Info("Event - start " + info.m_iID + " until " + info.GetEndDateTime().ToString("u", CultureInfo.InvariantCulture));
        CommonData.Instance.SaveData(E_USER_DATA.DATA_EVENT, true);
        CommonData.Instance.SaveSynchronise();
    }

    private void CreateEventList()
    {
        m_uListParent = FindPath("Scroll View/Viewport/Content");
        if (m_uListParent == null) return;
        CurrentEvents = GetCurrentEventInfo(lst_EventInfo);
        for (int i = 0; i < CurrentEvents.Count; i++)
        {
            var slot = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/Event_Slot", m_uListParent);
            if (slot == null) break;
            slot.name = string.Format("EVENT_{0}", i);
            UpdateEventSlot(slot, CurrentEvents[i]);
        }
        var soon = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/Event_Slot_Soon", m_uListParent);
        if (soon != null)
        {
            soon.name = "Event_Soon";
            if (soon.transform.Find("txt_Event_Soon")?.gameObject.GetComponent<Text>() is { } t) t.text = UIShared.Text(900009612);
        }
    }

    private void UpdateEventSlot(GameObject slot, EventInfo info)
    {
        var mode = slot.transform.Find("btn_Event_Mode");
        if (mode == null) return;
        if (mode.Find("img_strike")?.gameObject.GetComponent<Image>() is { } banner && UIMgr.Instance.LoadUI(info.m_sEventBanner) is { } s)
            banner.sprite = s;
        if (mode.Find("txt_Event_Mode")?.gameObject.GetComponent<Text>() is { } title) title.text = UIShared.Text(info.m_iLocalTitle);
        if (mode.Find("img_Event_Value_BG/txt_Event_Value")?.gameObject.GetComponent<Text>() is { } value)
            value.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", SaveUserData.GetEventClearCount(), info.GetEventStageInfo().Count);
        if (mode.gameObject.GetComponent<Button>() is { } b)
        {
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() =>
            {
                if (info.m_eEventType != E_EVENT_TYPE.STRIKE_MODE) return;
                UIShared.PlayCommonButtonSound();
                (UIMgr.Instance.AddUIPopup("UIPopup_Strike") as UIPopup_Strike)?.Init(info);
            });
        }
    }
}
