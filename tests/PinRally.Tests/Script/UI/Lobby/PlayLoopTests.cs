/*
 * Plays whole trips from the lobby into a match and back, pressing the game's own buttons and
 * checking the gold, reward boxes and cards on the way. The tests boot through LobbyBoot, open the
 * alley carousel and enter by its first card; a match is ended by calling GameResult directly, so
 * nothing has to be bowled. Pop-ups and scenes arrive over several frames, so the code steps the
 * host until the expected one is current before casting or pressing it. Gold is read from the save
 * data before a payment, and the later sums are built on that reading.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The whole loop through the real scenes: lobby, stage choice, match, result, and back to the lobby.</summary>
public class PlayLoopTests
{
    /// <summary>A booted game with a guest whose tutorial is done, in the lobby with no pop-up open.</summary>
    internal static UI_Lobby BootIntoLobby(Engine.Host.GameHost host) => LobbyBoot.BootIntoLobby(host);

    /// <summary>
    /// Calls the click handler straight away after checking that the object has a Button and is
    /// active in the hierarchy. A hidden control therefore fails the test by name instead of being
    /// pressed where a player could not reach it.
    /// </summary>
    internal static void Tap(GameObject target)
    {
        var b = target.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(target.activeInHierarchy, target.name + " is hidden");
        b!.onClick.Invoke();
    }

    /// <summary>The lobby booted and its Alleys button pressed: the alley carousel.</summary>
    private static UIPopup_StageGroup OpenAlleys(Engine.Host.GameHost host)
    {
        var lobby = BootIntoLobby(host);
        Tap(lobby.FindControl("btn_Single")!);
        // The cast below needs the carousel on top of the stack, so the wait comes first; 60 is
        // the limit of steps before the assertion fails.
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        return (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
    }

    [Fact]
    public void A_stage_picked_in_the_lobby_is_played_its_result_paid_and_the_player_is_back_in_the_lobby()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = BootIntoLobby(host);

        Tap(lobby.FindControl("btn_Single")!);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        var list = Assert.IsType<UIPopup_Stage>(UIMgr.Instance.PeekCurrentPopup());
        int first = list.dic_Tiles.Keys.First();
        Tap(list.dic_Tiles[first]);

        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
        Assert.Equal(first, CommonData.Instance.STAGE_INFO!.m_iStageID);
        var stage = CommonData.Instance.STAGE_INFO!;
        // Read once the match is running and before the result is given, so that the difference
        // afterwards is the stage's reward alone.
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);

        InGameMgr.Instance.GameResult(E_GAME_MODE.NONE, E_STAGE_CLEAR_TYPE.CLEAR, false);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish, 30 * 10));
        var result = (UIPopup_Finish)UIMgr.Instance.PeekCurrentPopup()!;
        // The stage reward is already in the save data when the result pop-up appears, before a
        // card is chosen or the exit is pressed.
        Assert.Equal(gold + stage.m_iRewardGold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        host.StepFrames(15);
        Tap(result.FindControl("btn_Stage_Item_00")!);
        var card = Assert.Single(result.dic_SelectReward).Value.m_stData;
        // Only a gold card adds to the total. With 100 gold, a stage reward of 50 and a gold card
        // of 20 the player must end with 170; with a card of another type, 150.
        int paid = gold + stage.m_iRewardGold + (card.m_eType == E_STAGE_REWARD_TYPE.GOLD ? card.m_iCount : 0);
        Tap(result.FindControl("btn_Exit")!);

        // Both conditions are needed: the scene number alone does not show that the lobby's screen
        // exists, and that screen is read below.
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null, 30 * 20));
        host.StepFrames(30);
        // The lobby is fetched again because the scene change came between; the reference taken at
        // the start belongs to the earlier visit.
        lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>()!;
        Assert.Equal(paid, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        // The label groups thousands in the invariant culture, so 1234 must read 1,234 whatever
        // the machine's own culture is.
        Assert.Equal(paid.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), lobby.GetLabelTxt("txt_Gold")!.text);
        Assert.Equal(E_GAME_MODE.NONE, CommonData.Instance.m_eGameMode);
    }

    [Fact]
    public void The_crown_rewards_bar_of_an_alley_card_opens_its_rewards()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var group = OpenAlleys(host);
        Tap(group.FindPath("Scroll View/Content/Stage_Group_0/RewardBox")!.gameObject);
        Assert.Equal(0, Assert.IsType<UIPopup_StageReward>(UIMgr.Instance.PeekCurrentPopup()).StageIndex);
        UIMgr.Instance.PopUIPopup(false);
        host.StepFrames(15);

        // The second alley's card, pressed while the first is centred: its own rewards, by bar or by gift.
        Assert.Equal(0, group.m_iMinItem);
        foreach (string control in new[] { "RewardBox", "StageState/Current/img_GaugeBack/btn_Stage_Result" })
        {
            // Uses the button's Press rather than this class's Tap, with the first card still
            // centred. StageIndex must be 1, which shows that the card pressed decides the rewards
            // and not the centred one.
            group.FindPath("Scroll View/Content/Stage_Group_1/" + control)!.gameObject.GetComponent<Button>()!.Press();
            Assert.Equal(1, Assert.IsType<UIPopup_StageReward>(UIMgr.Instance.PeekCurrentPopup()).StageIndex);
            UIMgr.Instance.PopUIPopup(false);
            host.StepFrames(15);
        }
    }

    [Fact]
    public void Alley_and_league_cards_show_their_worlds_pin_picture_on_the_pin_badge()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var group = OpenAlleys(host);
        var pictures = new HashSet<Sprite>();
        int n = 0;
        // Empty groups are skipped and n goes up only for the others, so n stays in step with the
        // card names. Groups of 3, 0 and 2 stages would be looked up as cards 0 and 1.
        foreach (var (_, stages) in group.dic_StageGroup.Where(g => g.Value.Count > 0))
        {
            var stage = new StageInfo();
            Assert.True(stage.Initialize(stages[0]));
            var badge = group.FindPath($"Scroll View/Content/Stage_Group_{n++}/StageState/btn_Pin_bg/img_Pin")!.gameObject.GetComponent<Image>()!;
            Assert.NotNull(badge.sprite);
            // The comparison is by reference, so the badge must hold the very sprite object that
            // LoadUI gives for the stage's pin picture.
            Assert.Same(UIMgr.Instance.LoadUI(stage.m_sPinSprite), badge.sprite);
            pictures.Add(badge.sprite!);
        }
        Assert.True(pictures.Count > 1, "every alley card shows the same pin picture");

        // A league card: the picture of its league stage's world.
        var league = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/League_Sample", group.FindPath("Scroll View/Content"))!;
        var leagueStage = new StageInfo();
        Assert.True(leagueStage.Initialize(502100001));
        // The card is created and filled by hand under the carousel's content, which tests the
        // league set-up without opening the league list.
        group.InitLeagueGroup(league.transform, 502100001, 0);
        Assert.Same(UIMgr.Instance.LoadUI(leagueStage.m_sPinSprite), league.transform.Find("LeagueState/btn_Pin_bg/img_Pin")!.gameObject.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_league_match_against_the_computer_is_entered_from_the_lobby_paid_and_left_for_the_lobby()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = BootIntoLobby(host);
        int start = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        // The list can hold null places, so only filled ones are counted; the win must raise this
        // count by one.
        int boxes = SaveUserData.GetProbabilityItems().Count(b => b != null);

        Tap(lobby.FindControl("btn_PVP")!);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        Assert.IsType<UIPopup_Matching>(UIMgr.Instance.PeekCurrentPopup());
        var league = CommonData.Instance.STAGE_INFO!;

        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
        // The admission is taken on the way in and the reward added at the result. Starting with
        // 1000, an admission of 100 and a reward of 180 give 900 here and 1080 after the win.
        Assert.Equal(start - league.m_iAdmission, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(2, InGameMgr.Instance.GetUserInfo().Count);
        Assert.Contains(InGameMgr.Instance.GetUserInfo(), u => u is UserInfo_AI && !u.m_bIsLocal);

        InGameMgr.Instance.GameResult(E_GAME_MODE.VERSUS, E_STAGE_CLEAR_TYPE.CLEAR, true);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP, 30 * 5));
        var result = (UIPopup_Finish_PVP)UIMgr.Instance.PeekCurrentPopup()!;
        Assert.Equal(start - league.m_iAdmission + league.m_iRewardGold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(boxes + 1, SaveUserData.GetProbabilityItems().Count(b => b != null));
        host.StepFrames(15);
        Tap(result.FindControl("btn_Lobby")!);

        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null, 30 * 20));
        // The same sum as at the result pop-up: going back to the lobby must neither pay nor
        // charge again.
        Assert.Equal(start - league.m_iAdmission + league.m_iRewardGold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
    }
}
