/*
 * Draws the event page and the strike popups in a real window and hands each one, with the path of
 * its main button, to LobbyWindowShot. Open turns a case name into a ready popup: it opens the
 * event page first to learn the current event, then closes it unless the page itself is wanted.
 * The finish popup also needs the event, stage and mode in the shared CommonData, which the test
 * clears afterwards.
 */
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The event page and the strike cards drawn in a real window over the lobby: not blank, their main button where the layout puts it.</summary>
public class StrikeWindowTests
{
    /// <summary>
    /// The last three names are not popups but states of UIPopup_Finish_Strike_Clear, resolved in
    /// the default branch of Open.
    /// </summary>
    public static TheoryData<string, string> Cards => new()
    {
        { "UIPopup_Event_Page", "Scroll View/Viewport/Content/EVENT_0/btn_Event_Mode/img_strike" },
        { "UIPopup_Strike", "btn_Enter" },
        { "UIPopup_Strike_Info", "btn_Close" },
        { "start", "btn_Open" },
        { "clear", "btn_Open" },
        { "fail", "btn_End" },
    };

    private static UIBase Open(UIMgr mgr, string what)
    {
        var page = (UIPopup_Event_Page)mgr.AddUIPopup("UIPopup_Event_Page")!;
        if (what == "UIPopup_Event_Page") return page;
        var info = page.CurrentEvents[0];
        mgr.PopAllUIPopup();
        switch (what)
        {
            case "UIPopup_Strike":
            {
                // Must precede Init, so that the card is filled from a state with two stages
                // cleared.
                SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!.m_iClearCount = 2;
                var p = (UIPopup_Strike)mgr.AddUIPopup(what)!;
                p.Init(info);
                return p;
            }
            case "UIPopup_Strike_Info":
            {
                var p = (UIPopup_Strike_Info)mgr.AddUIPopup(what)!;
                p.Init(info);
                return p;
            }
            default:
            {
                var stages = info.GetEventStageInfo();
                SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!.m_iClearCount = 2;
                CommonData.Instance.m_eGameMode = E_GAME_MODE.STRIKE;
                CommonData.Instance.m_cEventInfo = info;
                // Index 2 is the third stage, matching the two stages already cleared.
                CommonData.Instance.m_cEventStageInfo = stages[2];
                var p = (UIPopup_Finish_Strike_Clear)mgr.AddUIPopup("UIPopup_Finish_Strike_Clear")!;
                if (what == "start") p.InitStart();
                else p.InitFinish(what == "clear" ? E_STAGE_CLEAR_TYPE.CLEAR : E_STAGE_CLEAR_TYPE.FAIL, false);
                return p;
            }
        }
    }

    [WindowTheory]
    [MemberData(nameof(Cards))]
    public void A_strike_card_draws_its_window_and_main_button(string what, string button)
    {
        try { LobbyWindowShot.DrawsItsButton("strike", what, button, mgr => Open(mgr, what)); }
        finally { CommonData.Instance.ClearEvent(); }
    }
}
