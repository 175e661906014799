/*
 * Opens each listed pop-up over the lobby in a real window and hands it to
 * LobbyWindowShot.DrawsItsButton together with the path of a control to look for. Open does the
 * setup a pop-up needs after AddUIPopup, so that it has content when it is drawn.
 */
using System.Numerics;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>Each lobby economy pop-up drawn in a real window over the lobby: not blank, its window panel where the layout puts it.</summary>
public class PopupWindowTests
{
    /// <summary>
    /// Each row pairs a pop-up with a control of its own layout; a pop-up that needs more than
    /// AddUIPopup must also get a case in Open.
    /// </summary>
    public static TheoryData<string, string> Popups => new()
    {
        { "UIPopup_Box_Open", "btn_Open" },
        { "UIPopup_FreeBox", "btn_Free" },
        { "UIPopup_Daily_Reward", "btn_D_Reward_Slot_07" },
        { "UIPopup_Roulette", "btn_Choice" },
        { "UIPopup_Stamina", "btn_Stamina_00" },
        { "UIPopup_Mission_Info", "btn_Mission_Disable" },
    };

    /// <summary>
    /// Three pop-ups are filled by a call of their own once they are on the stack; the default case
    /// covers those that AddUIPopup alone makes ready.
    /// </summary>
    private static UIBase Open(UIMgr mgr, string name)
    {
        switch (name)
        {
            case "UIPopup_Box_Open":
            {
                var box = new ProbabilityItemBox(603000101);
                var p = (UIPopup_Box_Open)mgr.AddUIPopup(name)!;
                p.Initialize(new UI_ProbabilityBox(box, null, 1), 0, true);
                return p;
            }
            case "UIPopup_FreeBox":
            {
                var p = (UIPopup_FreeBox)mgr.AddUIPopup(name)!;
                p.InitWindow();
                return p;
            }
            case "UIPopup_Mission_Info":
            {
                SaveUserData.CheckTable();
                var p = (UIPopup_Mission_Info)mgr.AddUIPopup(name)!;
                p.InitWindow(E_MISSION_CATEGORY.MISSION);
                return p;
            }
            default: return mgr.AddUIPopup(name)!;
        }
    }

    [WindowTheory]
    [MemberData(nameof(Popups))]
    public void A_pop_up_draws_its_window_and_main_button(string name, string button)
    {
        LobbyWindowShot.DrawsItsButton("popup", name, button, mgr => Open(mgr, name));
    }
}
