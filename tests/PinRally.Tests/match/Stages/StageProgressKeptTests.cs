using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// A stage cleared in a real match opens the next one, and the opening is kept: after the game is started again
/// from what it stored, the stage list shows the next stage open.
/// </summary>
public class StageProgressKeptTests
{
    private const int FirstStage = 502001001, SecondStage = 502001002, ThirdStage = 502001003;

    [Fact]
    public void Clearing_a_stage_opens_the_next_one_for_the_next_start()
    {
        using var w = new GameTestWorld();
        try
        {
            var result = Play(w, FirstStage);
            Assert.Equal(E_STAGE_CLEAR_TYPE.CLEAR, result);
            Assert.Equal(SecondStage, SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage);

            // Started again: every record read back from where the game stored it.
            GPGSMgr.Instance.WaitForDatabase(TimeSpan.FromSeconds(10));
            MainThreadQueue.Drain();
            SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
            CommonData.Instance.CreateAndLoadUserData();
            Assert.Equal(SecondStage, SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage);

            var list = Assert.IsType<UIPopup_Stage>(UIMgr.Instance.AddUIPopup("UIPopup_Stage"));
            int group = FirstStage / 1000 % 1000;
            list.InitStage(group, new List<int>(UIPopup_StageGroup.GetStageGroup(E_PLAY_TYPE.STAGE)[group]));
            Assert.False(list.GetStageLockState(SecondStage), "the stage after the cleared one is still locked");
            Assert.True(list.dic_Tiles[FirstStage].transform.Find("img_Clear")!.gameObject.activeSelf);
            Assert.True(list.GetStageLockState(ThirdStage));
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }

    /// <summary>Boots the game straight into the stage, played by the computer, and waits for its result.</summary>
    private static E_STAGE_CLEAR_TYPE? Play(GameTestWorld w, int stageId)
    {
        GameOptions.Current = new GameOptions { Headless = true, StageId = stageId, Auto = true, Seed = 1 };
        GameApp.Boot(w.Host!);
        Assert.True(w.Host!.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.LastResult != null, 30 * 60 * 20), "the match did not finish");
        return InGameMgr.Instance.LastResult;
    }
}
