/*
 * Draws pop-ups and lobby pages in a real window, each through LobbyWindowShot.DrawsItsButton,
 * which gets a delegate that brings up the screen and the path of a control to look for. Open
 * prepares the pop-ups that need data, and the page tests reuse it or set lobby state directly
 * before returning the UI to be drawn.
 */
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The profile, ranking, level-bonus and reward pop-ups drawn in a real window over the lobby.</summary>
public class ProfilePopupWindowTests
{
    public static TheoryData<string, string> Popups => new()
    {
        { "UIPopup_Profile", "btn_Close" },
        { "UIPopup_Select_Avatar", "btn_Choice" },
        { "UIPopup_Ranking", "btn_Close" },
        { "UIPopup_LevelReward", "btn_Close" },
        { "UIPopup_Reward_Direction", "btn_Next" },
    };

    private static UIBase Open(UIMgr mgr, string name)
    {
        switch (name)
        {
            case "UIPopup_Ranking":
            {
                // The shared list is cleared and filled before the pop-up is added, so that its
                // rows are there when it opens. The own entry is the 21st, at rank 25.
                var list = CommonData.Instance.listRanking;
                list.Clear();
                for (int r = 1; r <= 20; r++) list.Add(new RankingItem(r, 5000 - r * 100, "Bowler " + r, r % 33, false));
                list.Add(new RankingItem(25, 1234, "Me", 7, true));
                return mgr.AddUIPopup(name)!;
            }
            case "UIPopup_Reward_Direction":
            {
                var p = (UIPopup_Reward_Direction)mgr.AddUIPopup(name)!;
                // One equipment reward and one gold reward are passed in after the pop-up is on
                // the stack, so the drawing has items to show.
                p.Init_Center(new RewardList(new List<ItemTypeValue>
                {
                    new(E_ITEM_GROUP_TYPE.EQUIP, 600201101, 4),
                    new(E_ITEM_GROUP_TYPE.GOLD, 0, 300),
                }));
                return p;
            }
            default: return mgr.AddUIPopup(name)!;
        }
    }

    [WindowFact]
    public void The_home_page_draws_its_mission_and_skin_boxes()
    {
        LobbyWindowShot.DrawsItsButton("lobby", "home", "btn_MissionBox", mgr => mgr.GetCurrentUI<UI_Lobby>()!);
    }

    [WindowFact]
    public void The_ranking_page_draws_its_rows()
    {
        LobbyWindowShot.DrawsItsButton("lobby", "ranking", "btn_Gold", mgr =>
        {
            // Opened only because Open fills the shared ranking list; the pop-up is removed at
            // once, and the social page then draws its rows from that list.
            Open(mgr, "UIPopup_Ranking");
            mgr.PopAllUIPopup();
            var lobby = mgr.GetCurrentUI<UI_Lobby>()!;
            lobby.btn_Social_onClick();
            return lobby;
        });
    }

    [WindowFact]
    public void The_lobby_guide_draws_its_row_over_the_lobby()
    {
        LobbyWindowShot.DrawsItsButton("lobby", "guide", "Canvas/Tutorial_Lobby/TextBG", mgr =>
        {
            // The flag must be cleared before InitTutorial is called. The lobby is already up at
            // this point, so the guide is started by hand.
            SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial = false;
            var lobby = mgr.GetCurrentUI<UI_Lobby>()!;
            lobby.InitTutorial();
            return lobby;
        });
    }

    [WindowFact]
    public void The_reward_result_draws_its_grid()
    {
        LobbyWindowShot.DrawsItsButton("popup", "reward-result", "Result/ItemSlot_Type_01/Box/img_Item_Box", mgr =>
        {
            var p = (UIPopup_Reward_Direction)Open(mgr, "UIPopup_Reward_Direction");
            // Marks the sequence as complete so that the result grid is what gets drawn; the
            // control looked for is inside that grid.
            p.m_bComplete = true;
            return p;
        });
    }

    [WindowTheory]
    [MemberData(nameof(Popups))]
    public void A_pop_up_draws_its_window_and_main_button(string name, string button)
    {
        // The pop-up is opened inside the delegate because it needs the manager that
        // DrawsItsButton hands over.
        LobbyWindowShot.DrawsItsButton("popup", name, button, mgr => Open(mgr, name));
    }
}
