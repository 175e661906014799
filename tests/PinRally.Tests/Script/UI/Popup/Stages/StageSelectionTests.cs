/*
 * Follows the way from the lobby to a match, for single stages and for the league. Single play
 * goes from the alley carousel to the stage list, where a tap pays stamina, fills LobbyPlay and
 * sends the play message after a delay. League play goes from the carousel to a matching popup,
 * which adds a computer rival once the search time is up and then charges gold and sends its own
 * message. The remaining tests check stage locks and the gem price.
 */
namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>From the lobby's alley button to the match: the carousel, the stage list and the start of the chosen stage.</summary>
public class StageSelectionTests
{
    private static void SetFurthest(int stageID)
    {
        SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage = stageID;
    }

    [Fact]
    public void Choosing_an_open_stage_pays_its_stamina_and_starts_that_stage()
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        rig.Frames(30);
        rig.Tap(lobby, "btn_Single");
        rig.Frames(20);
        var group = Assert.IsType<UIPopup_StageGroup>(rig.Mgr.PeekCurrentPopup());
        Assert.False(lobby.FindPath("Canvas/Main_Scroll/ScrollPanel/Content03/Center/Base")!.gameObject.activeSelf);
        Assert.NotEmpty(group.lst_uRectTransform);

        // The first alley's tile, then its first stage.
        var tile = group.FindPath("Scroll View/Content/Stage_Group_0")!;
        rig.Frames(30);
        rig.Tap(tile.Find("btn_Enter")!.gameObject);
        var list = Assert.IsType<UIPopup_Stage>(rig.Mgr.PeekCurrentPopup());
        // The carousel stays open beneath the list but its root is hidden.
        Assert.False(group.UIROOT!.activeSelf);
        int first = list.dic_Tiles.Keys.First();
        var stage = new StageInfo();
        Assert.True(stage.Initialize(first));
        // Taken before the taps, so the deduction can be checked as exactly one admission.
        int stamina = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA);
        Assert.True(stamina >= stage.m_iAdmission);

        rig.Frames(10);
        rig.Tap(list.dic_Tiles[first]);
        // The second tap falls within the start delay and must neither pay again nor send a second
        // message.
        rig.Tap(list.dic_Tiles[first]);
        Assert.Equal(stamina - stage.m_iAdmission, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA));
        Assert.Equal(first, LobbyPlay.Stage!.m_iStageID);
        Assert.Equal(E_GAME_MODE.NONE, LobbyPlay.GameMode);
        Assert.Equal(stamina - stage.m_iAdmission, int.Parse(lobby.GetLabelTxt("txt_Stamina")!.text));
        // Payment and stage choice happen at once, while the message waits for PLAY_DELAY;
        // checking on both sides of the wait pins that order.
        Assert.Empty(rig.Sent(SceneMsgID.LOBBY_ONCLICK_PLAY));
        rig.Seconds(UIPopup_Stage.PLAY_DELAY);
        Assert.Single(rig.Sent(SceneMsgID.LOBBY_ONCLICK_PLAY));
    }

    // Furthest stage: alley 2, stage 3.
    [Theory]
    [InlineData(502002001, false, true)]
    [InlineData(502002002, false, true)]
    [InlineData(502002003, false, false)]
    [InlineData(502002004, true, false)]
    [InlineData(502001005, false, true)]
    [InlineData(502003001, true, false)]
    public void Stages_before_the_furthest_are_cleared_and_those_after_it_locked(int stageID, bool locked, bool cleared)
    {
        using var rig = new LobbyRig();
        SetFurthest(502002003);
        // Takes the alley number from the middle digits: 502002003 / 1000 is 502002, and % 1000
        // leaves 2.
        int group = stageID / 1000 % 1000;
        var ids = UIPopup_StageGroup.GetStageGroup(E_PLAY_TYPE.STAGE)[group];
        var list = Assert.IsType<UIPopup_Stage>(rig.Mgr.AddUIPopup("UIPopup_Stage"));
        // Passes a copy, so the popup does not share the list held in the group table.
        list.InitStage(group, new List<int>(ids));

        // The furthest stage itself is neither locked nor cleared: 502002003 is open to play,
        // 502002002 is cleared and 502002004 is locked.
        Assert.Equal(locked, list.GetStageLockState(stageID));
        var tile = list.dic_Tiles[stageID];
        Assert.Equal(locked, tile.transform.Find("img_Lock")!.gameObject.activeSelf);
        Assert.Equal(cleared, tile.transform.Find("img_Clear")!.gameObject.activeSelf);
        Assert.Equal(!locked, tile.GetComponent<PinRally.Engine.UI.Button>()!.interactable);
    }

    /// <summary>
    /// The multiplier lowers the price: 100 / (20 * 2) is 2.5, rounded up to 3. At multiplier 1, 20
    /// gold costs 1 gem and 21 already costs 2.
    /// </summary>
    [Theory]
    [InlineData(30, 1f, 2)]
    [InlineData(20, 1f, 1)]
    [InlineData(21, 1f, 2)]
    [InlineData(100, 2f, 3)]
    public void A_league_gold_shortfall_costs_a_gem_per_twenty_gold_rounded_up(int lack, float multiplier, int gems)
    {
        Assert.Equal(gems, UIPopup_StageGroup.GemPrice(lack, multiplier));
    }

    [Fact]
    public void The_league_search_takes_the_computer_rival_and_starts_the_match_with_the_entry_paid()
    {
        using var rig = new LobbyRig();
        SaveUserData.AddGold(1000, true);
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        tutorial.m_bComplete = true;
        var group = Assert.IsType<UIPopup_StageGroup>(rig.Mgr.AddUIPopup("UIPopup_StageGroup"));
        group.InitWindow(E_PLAY_TYPE.PVP);
        Assert.NotEmpty(group.lst_uRectTransform);
        // Read after the 1000 gold is added, so it is the balance from which the entry is later
        // deducted.
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);

        group.btn_Enter_OnClick(1);
        var matching = Assert.IsType<UIPopup_Matching>(rig.Mgr.PeekCurrentPopup());
        var league = LobbyPlay.Stage!;
        Assert.Equal(UIPopup_StageGroup.LEAGUE_STAGE_BASE + 1, league.m_iStageID);
        Assert.Equal(E_GAME_MODE.VERSUS, LobbyPlay.GameMode);
        // While the search runs, the local player is alone in the list; the rival joins as the
        // second entry.
        Assert.True(Assert.Single(LobbyPlay.VersusUsers).m_bIsLocal);

        // Stops half a second short of the limit, where no rival may be chosen yet; the next
        // second passes the limit by half a second.
        rig.Seconds(UIPopup_Matching.MAX_MATCHING_TIME - 0.5f);
        Assert.False(matching.m_bSelectMatchingUser);
        rig.Seconds(1f);
        Assert.True(matching.isAi);
        Assert.Equal(2, LobbyPlay.VersusUsers.Count);
        Assert.IsType<UserInfo_AI>(LobbyPlay.VersusUsers[1]);
        Assert.False(matching.FindControl("btn_Exit")!.activeSelf);
        // Finding the rival costs nothing yet. The entry is charged during the wait that follows,
        // when the exit button is already hidden.
        Assert.Equal(gold, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));

        rig.Seconds(UIPopup_Matching.WAIT_COMPLETE_TIME + 1.2f);
        Assert.Equal(gold - league.m_iAdmission, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        var play = Assert.Single(rig.Sent(SceneMsgID.LOBBY_ONCLICK_PVP_PLAY));
        Assert.Equal(true, play.P1);
        Assert.Equal(league.m_iRewardGold.ToString(), matching.GetLabelTxt("txt_Reward_Count")!.text);
    }
}
