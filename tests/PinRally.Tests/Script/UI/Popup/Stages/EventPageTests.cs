/*
 * Sets the saved event state, opens the event page or the entry card, and checks which event runs
 * and what can be entered. Opening the page is what rotates the events: it may replace the running
 * event, reset the clear count and save the result. Tests that depend on dates freeze the shared
 * game clock before building the rig and restore it in a finally block. The other tests run on the
 * system clock and take whichever event the page offers.
 */
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The event page's weekly rotation on the UTC clock, and the entry card of an event past its dates.</summary>
public class EventPageTests
{
    private const int CLASSIC = 509000001, NEON = 509000002;
    // 2027-01-06 is a Wednesday; both events end on Sunday.
    private static readonly DateTime Wednesday = new(2027, 1, 6, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Midnight at the start of Sunday, 3 days and 15 hours after the frozen Wednesday 09:00.
    /// </summary>
    private static readonly DateTime NextSunday = new(2027, 1, 10, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Fetched again on each use, so a check after the page opens reads the record SaveUserData
    /// returns then, not a reference kept from before.
    /// </summary>
    private static EventState State => SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!;

    private static UIPopup_Event_Page OpenPage(LobbyRig rig)
    {
        var page = Assert.IsType<UIPopup_Event_Page>(rig.Mgr.AddUIPopup("UIPopup_Event_Page"));
        rig.Frames(2);
        return page;
    }

    /// <summary>
    /// Text of the first event slot, in the form "cleared / total".
    /// </summary>
    private static string SlotValue(UIPopup_Event_Page page) =>
        page.FindPath("Scroll View/Viewport/Content/EVENT_0/btn_Event_Mode/img_Event_Value_BG/txt_Event_Value")!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// In the third row CLASSIC ended on Tuesday 09:00 with 4 clears, so NEON must run and the slot
    /// must show 0 clears. In the second row the end is still ahead, so CLASSIC keeps its 2 clears
    /// and its end date.
    /// </summary>
    public static TheoryData<string, int, long, int, int> Rotations => new()
    {
        // what, saved event, saved end (ticks), saved clear count -> event running afterwards
        { "nothing running: the first event starts", 0, 0, 0, CLASSIC },
        { "the running event before its end stays", CLASSIC, NextSunday.Ticks, 2, CLASSIC },
        { "the running event past its end gives way to its successor", CLASSIC, Wednesday.AddDays(-1).Ticks, 4, NEON },
        { "the successor's own end passes: back to the first", NEON, Wednesday.AddMinutes(-1).Ticks, 6, CLASSIC },
        { "an event no longer offered: the first event starts", 509999999, NextSunday.Ticks, 3, CLASSIC },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Opening_the_page_keeps_an_event_running_and_saves_a_change(string what, int saved, long end, int cleared, int want)
    {
        try
        {
            // Frozen before the rig exists, so the lobby starts at the test's time. The rig is
            // declared inside the try block and is therefore disposed before the finally block
            // brings the system clock back.
            GameClock.Freeze(Wednesday);
            using var rig = new LobbyRig();
            State.m_iCurrentEventID = saved;
            State.m_lEventEndDate = end;
            State.m_iClearCount = cleared;
            // A change is expected if another event takes over or the saved one has ended. With
            // nothing saved, 0 differs from CLASSIC, so the first row counts as a change.
            bool change = saved != want || end < Wednesday.Ticks;
            var page = OpenPage(rig);

            Assert.Equal(want, Assert.Single(page.CurrentEvents).m_iID);
            Assert.Equal(want, State.m_iCurrentEventID);
            Assert.True(new DateTime(State.m_lEventEndDate, DateTimeKind.Utc) > Wednesday, what);
            int stages = page.CurrentEvents[0].GetEventStageInfo().Count;
            Assert.Equal(string.Format("{0} / {1}", change ? 0 : cleared, stages), SlotValue(page));
            Assert.NotNull(page.FindPath("Scroll View/Viewport/Content/Event_Soon"));
            // The checks on State cover the live record; this text shows whether the change was
            // also written out.
            string stored = LobbyBoot.Saved(E_USER_DATA.DATA_EVENT);
            if (change)
            {
                Assert.Equal(NextSunday.Ticks, State.m_lEventEndDate);
                Assert.True(State.m_bPreStageClear);
                Assert.Contains("\"m_iCurrentEventID\":" + want, stored);
            }
            else Assert.Equal(end, State.m_lEventEndDate);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void The_slot_opens_the_entry_card_and_the_page_gives_the_home_page_back_when_it_leaves()
    {
        using var rig = new LobbyRig();
        // Hidden first, so that finding the base active at the end proves that closing the popups
        // brought it back.
        rig.Lobby!.SetVisibleBaseLobbyUI(false);
        var page = OpenPage(rig);
        rig.Tap(page.FindPath("Scroll View/Viewport/Content/EVENT_0/btn_Event_Mode")!.gameObject);
        var card = Assert.IsType<UIPopup_Strike>(rig.Mgr.PeekCurrentPopup());
        Assert.Equal(page.CurrentEvents[0].m_iID, card.m_cEventInfo!.m_iID);
        rig.Frames(15);
        rig.Tap(card, "btn_Tip");
        Assert.IsType<UIPopup_Strike_Info>(rig.Mgr.PeekCurrentPopup());
        // Closes the info popup, the card and the page together; the page's departure should
        // restore the lobby base.
        rig.Mgr.PopAllUIPopup();
        rig.Frames(2);
        Assert.True(rig.Lobby!.FindPath("Canvas/Main_Scroll/ScrollPanel/Content03/Center/Base")!.gameObject.activeSelf);
    }

    [Fact]
    public void An_event_past_its_end_date_is_closed_on_its_entry_card()
    {
        try
        {
            GameClock.Freeze(Wednesday);
            using var rig = new LobbyRig();
            var info = EventInfo.Find(CLASSIC)!;
            State.m_iCurrentEventID = CLASSIC;
            // One hour before the frozen time, so the event is over although its ID is still the
            // current one.
            State.m_lEventEndDate = Wednesday.AddHours(-1).Ticks;
            int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);
            var card = Assert.IsType<UIPopup_Strike>(rig.Mgr.AddUIPopup("UIPopup_Strike"));
            card.Init(info);
            rig.Frames(2);

            Assert.False(card.IsOpen());
            Assert.False(card.GetButton("btn_Enter")!.interactable);
            Assert.False(card.FindControl("btn_AD")!.activeSelf);
            Assert.Equal(UIShared.Text(900000698), card.GetLabelTxt("txt_Enter_Name")!.text);
            // Both handlers are called directly, bypassing the disabled button and the hidden
            // advert button, so the refusal has to come from the handlers themselves.
            card.btn_Enter_onClick();
            card.SuccessAD();
            Assert.Empty(rig.Sent(SceneMsgID.LOBBY_ONCLICK_PLAY));
            Assert.Equal(E_GAME_MODE.NONE, CommonData.Instance.m_eGameMode);
            Assert.Equal(stamina, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
            // The end lies an hour back, yet the three time parts must read 0 and not go negative.
            Assert.Equal(UIShared.Text(900000664).Replace("[n1]", "0").Replace("[n2]", "0").Replace("[n3]", "0"), card.GetLabelTxt("txt_Timer")!.text);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void Every_stage_cleared_disables_the_entry_and_marks_every_row()
    {
        using var rig = new LobbyRig();
        var page = OpenPage(rig);
        var info = page.CurrentEvents[0];
        int n = info.GetEventStageInfo().Count;
        // Set after the page is opened, because a rotation there would reset the count to 0. A
        // count equal to the number of stages leaves no stage to play, hence the null below.
        State.m_iClearCount = n;
        var card = Assert.IsType<UIPopup_Strike>(rig.Mgr.AddUIPopup("UIPopup_Strike"));
        card.Init(info);
        rig.Frames(2);
        Assert.Null(card.GetCurrentEventStage());
        Assert.False(card.GetButton("btn_Enter")!.interactable);
        Assert.Equal(UIShared.Text(900000662), card.GetLabelTxt("txt_Enter_Name")!.text);
        var rows = card.FindPath("img_Background/Scroll View/Viewport/Content")!;
        Assert.Equal(n, rows.childCount);
        Assert.All(rows.Children, r => Assert.True(r.Find("img_Clear")!.gameObject.activeSelf));
    }
}
