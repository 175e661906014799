/*
 * Plays four alley stages in one session and checks that the stage-counting missions advance once
 * per stage, whichever way the stage was entered. The Finish helper waits for a running match,
 * forces its result and returns the result popup, whose buttons start the next stage.
 * StagesCounted sums the counters, and the expected total grows by one share per stage from the
 * value read at the start. At the end the records are dropped and loaded again to prove that the
 * total was stored.
 */
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>Every alley stage played counts for the missions that count stages, however it was entered (the list, Next, the
/// paid retry, the advert's free retry).</summary>
public class StagePlayMissionTests
{
    /// <summary>The running missions that count alley stages.</summary>
    private static List<SaveMissionData> StageMissions()
    {
        // The lists hold no category of their own, so it is supplied for the GetMission lookup
        // along with the type and current level. Empty slots count as no match, which makes the
        // later null-forgiving select sound. The selection is made afresh on each call.
        var mission = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;
        bool Counts(SaveMissionData? m, E_MISSION_CATEGORY c) =>
            m != null && CommonData.Instance.GetMission((int)c, m.m_iType, m.m_iCurLevel).m_eColpleteType == E_MISSION_COMPLETE_TYPE.SINGLE_PLAY;
        return mission.lst_Mission.Where(m => Counts(m, E_MISSION_CATEGORY.MISSION))
            .Concat(mission.lst_Skin.Where(m => Counts(m, E_MISSION_CATEGORY.SKIN))).Select(m => m!).ToList();
    }

    private static int StagesCounted() => StageMissions().Sum(m => m.m_iCurCount);

    private static UIPopup_Finish Finish(Engine.Host.GameHost host, E_STAGE_CLEAR_TYPE clear, UIPopup_Finish? previous = null)
    {
        // The result can be forced once a match is running, so this waits up to 600 frames for it
        // and then lets it play for 90 more.
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20), "the stage starts");
        host.StepFrames(30 * 3);
        InGameMgr.Instance.GameResult(E_GAME_MODE.NONE, clear, false);
        // Excluding the previous popup stops the wait from ending on the last stage's result if
        // that is still on top.
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish f && f != previous, 30 * 10), "the result shows");
        var result = (UIPopup_Finish)UIMgr.Instance.PeekCurrentPopup()!;
        // After 15 more frames the same popup must be on top, so a second result opened over it
        // would be noticed.
        host.StepFrames(15);
        Assert.Same(result, UIMgr.Instance.PeekCurrentPopup());
        return result;
    }

    [Fact]
    public void Stages_entered_with_next_and_retry_count_as_played_like_the_one_from_the_list()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        int before = StagesCounted();
        // One stage raises every stage-counting mission, so the sum grows by their number. With
        // two such missions a stage adds 2 and four stages add 8.
        int perStage = StageMissions().Count;
        Assert.True(perStage > 0, "a mission that counts stages is running");

        PlayLoopTests.Tap(lobby.FindControl("btn_Single")!);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        PlayLoopTests.Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        var list = Assert.IsType<UIPopup_Stage>(UIMgr.Instance.PeekCurrentPopup());
        PlayLoopTests.Tap(list.dic_Tiles[list.dic_Tiles.Keys.First()]);

        // Cleared, then on with Next: the second stage is counted.
        var result = Finish(host, E_STAGE_CLEAR_TYPE.CLEAR);
        Assert.Equal(before + perStage, StagesCounted());
        PlayLoopTests.Tap(result.FindControl("btn_Stage_Item_00")!);
        PlayLoopTests.Tap(result.FindControl("btn_Next")!);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20), "the next stage starts");
        // The count is compared as soon as the stage is running, before its result, so entering is
        // what counts and not winning.
        Assert.Equal(before + 2 * perStage, StagesCounted());

        // Lost, then the retry on the same button: the third.
        result = Finish(host, E_STAGE_CLEAR_TYPE.FAIL, result);
        // Gives the result popup 120 frames before its button is tapped.
        host.StepFrames(30 * 4);
        PlayLoopTests.Tap(result.FindControl("btn_Next")!);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20), "the retry starts");
        Assert.Equal(before + 3 * perStage, StagesCounted());

        // Lost again, then the free retry for watching the advert: the fourth.
        result = Finish(host, E_STAGE_CLEAR_TYPE.FAIL, result);
        host.StepFrames(30 * 4);
        PlayLoopTests.Tap(result.FindControl("btn_AD")!);
        Assert.True(host.StepUntil(() => AdvertScreen.Showing, 30), "the advert did not start");
        // All conditions are needed together: the advert is over, a match is running in the game
        // scene, and the old result popup is gone. The scene and the playing flag alone could
        // still describe the stage just lost.
        Assert.True(host.StepUntil(() => !AdvertScreen.Showing && SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame
            && UIMgr.Instance.PeekCurrentPopup() is not UIPopup_Finish, 30 * 40), "the advert's retry did not start");
        Assert.Equal(before + 4 * perStage, StagesCounted());

        // The count is stored, not only held.
        SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        // The dictionary was emptied just before, so the total below has to come from the stored
        // data.
        CommonData.Instance.LoadAllUserData();
        Assert.Equal(before + 4 * perStage, StagesCounted());
    }
}
