namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The league result pop-up, opened by the real match scene on the match's result: the trophies shown are those saved with this result.</summary>
public class LeagueResultTrophyTests
{
    [Theory]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR, 0)]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL, 2)]
    [InlineData(E_STAGE_CLEAR_TYPE.DRAW, 1)]
    public void The_result_shows_the_trophies_this_result_leaves(E_STAGE_CLEAR_TYPE clear, int winsBefore)
    {
        using var rig = new LobbyRig(SceneID.INGAME, realScene: id => id == SceneID.INGAME ? new GameScene() : null);
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bComplete = true;
        var league = new StageInfo();
        Assert.True(league.Initialize(502100001));
        LobbyPlay.SetStage(league, E_GAME_MODE.VERSUS);
        for (int i = 0; i < winsBefore; i++) SaveUserData.SaveLeageStage(league, league.m_iStageGroupID, E_STAGE_CLEAR_TYPE.CLEAR);
        int before = SaveUserData.GetTotalTrophyCount();
        int[] mine = clear switch { E_STAGE_CLEAR_TYPE.CLEAR => new[] { 9, 9, 9 }, E_STAGE_CLEAR_TYPE.FAIL => new[] { 3, 3, 3 }, _ => new[] { 6, 6, 6 } };
        VersusResultTests.Match(mine, new[] { 6, 6, 6 });

        Assert.IsType<GameScene>(SceneMgr.Instance.CurrentScene);
        // No pop-up open: the result is opened at once, in the same step as the result is recorded.
        rig.Mgr.PopAllUIPopup();
        Assert.Equal(0, MatchScreen.PopupCount());
        InGameMgr.Instance.GameResult(E_GAME_MODE.VERSUS, clear, false);
        var popup = Assert.IsType<UIPopup_Finish_PVP>(rig.Mgr.PeekCurrentPopup());
        int saved = SaveUserData.GetTotalTrophyCount();
        Assert.Equal(saved.ToString(), popup.GetLabelTxt("txt_LocalTrophyCount")!.text);
        // The result did move the count (a draw keeps it), so the check above tells before from after.
        if (clear == E_STAGE_CLEAR_TYPE.CLEAR) Assert.True(saved > before);
        else if (clear == E_STAGE_CLEAR_TYPE.FAIL) Assert.True(saved < before);
        else Assert.Equal(before, saved);
    }
}
